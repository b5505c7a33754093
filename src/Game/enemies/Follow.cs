using System.Numerics;
using Holdout.Engine.Core;

/// <summary>Follows another object at the offset it had when it was created.</summary>
public sealed class Follow : Component
{
    internal Transform? _target;

    public Vector3 threshold;

    protected override void OnCreate()
    {
        if (_target is not null)
        {
            threshold = Transform.Position - _target.Position;
        }
    }

    protected override void OnUpdate()
    {
        if (_target is { SceneObject.IsDestroyed: false } target)
        {
            Transform.Position = target.Position + threshold;
        }
    }
}
