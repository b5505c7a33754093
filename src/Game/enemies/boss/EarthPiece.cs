using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Tweening;

/// <summary>
/// A piece of ground that bursts up two metres in half a second and sinks back in a second; whatever solid target
/// enters it on the way takes its damage once per entry.
/// </summary>
public partial class EarthPiece : InjectedComponent
{
    public const float Rise = 2f;
    public const float UpSeconds = 0.5f;
    public const float DownSeconds = 1f;

    internal int _damage = 25;

    [In]
    internal WaitSystem? _waitSystem;

    private AreaEarthquake? _owner;
    private Vector3 _base;
    private bool _active;
    private Action? _sink;
    private Action? _done;

    public bool IsActive => _active;

    /// <summary>Rises from where it stands, sinks back, then goes back to <paramref name="owner"/>.</summary>
    public void Burst(AreaEarthquake? owner)
    {
        _owner = owner;
        _base = Transform.Position;
        _active = true;
        Tween.Move(Transform, _base + new Vector3(0f, Rise, 0f), UpSeconds).WhenDone(_sink ??= Sink);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_active && !other.IsTrigger && other.SceneObject.GetComponent<IDamagebleByZombies>() is { } target)
        {
            target.TakeDamage(_damage);
        }
    }

    private void Sink() => Tween.Move(Transform, _base, DownSeconds).WhenDone(_done ??= Done);

    private void Done()
    {
        _active = false;
        if (_owner is { IsDestroyed: false } owner)
        {
            owner.Return(this);
        }
        else
        {
            Scene.Destroy(SceneObject);
        }
    }
}
