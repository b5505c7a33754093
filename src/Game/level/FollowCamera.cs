using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>
/// Keeps the camera object at a fixed offset from its target (the hero when none is set), after every other
/// update of the frame. The level controller sets the offset, the pitch and the field of view.
/// </summary>
public sealed class FollowCamera : Component
{
    public SceneObject? Target;

    public Vector3 Offset;

    private Camera? _camera;

    /// <summary>The camera on the same object, if any.</summary>
    public Camera? Camera => _camera ??= GetComponent<Camera>();

    public float FieldOfView
    {
        get => Camera?.FieldOfView ?? 60f;
        set
        {
            if (Camera is { } camera)
            {
                camera.FieldOfView = value;
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (Target is null && Scene.FindComponent<PlayerController>() is { } hero)
        {
            Target = hero.SceneObject;
        }
    }

    protected override void OnLateUpdate()
    {
        if (Target is { IsDestroyed: false } target)
        {
            Transform.Position = target.Transform.Position + Offset;
        }
    }
}
