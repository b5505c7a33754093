using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// A landing sensor under a doll: the first time the ground enters it, a second later a rag-doll zombie is asked
/// for at the sensor's spot and the doll is done.
/// </summary>
public partial class DollTrigger : InjectedComponent
{
    [In]
    private WaitSystem? _waitSystem;

    internal SceneObject? _parent;

    internal bool _collided;

    /// <summary>The doll this sensor lands; it gets the sensor's rearming and retires after the spawn.</summary>
    internal Doll? _doll;
    private Action? _spawn;

    public bool Collided => _collided;

    public override void OnSyncStart() => _doll?.Triggers.Add(this);

    /// <summary>Ready for the next throw.</summary>
    internal void Rearm() => _collided = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_collided || other.SceneObject.Layer != Layers.Ground || _doll is { IsFlying: false })
        {
            return;
        }

        _collided = true;
        _waitSystem?.WaitRoutine(Doll.SpawnDelay, _spawn ??= SpawnZombie);
    }

    private void SpawnZombie()
    {
        if (IsDestroyed)
        {
            return;
        }

        _signalBus.Fire(new SpawnEnemy(EnemyType.RagdollZombie, Transform.Position));
        if (_doll is not null)
        {
            _doll.Retire();
        }
        else if (_parent is not null)
        {
            Scene.Destroy(_parent);
        }
    }
}
