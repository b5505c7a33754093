using System.Collections;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Tweening;

/// <summary>Attack: the strike started in reach, and its hit on everything around at the clip's hit frame.</summary>
public partial class Enemy
{
    // The area hit's own buffer: hits run from animation events, never inside a target pass.
    private static readonly Collider[] _attackHits = new Collider[RaycastBufferSize];

    // Targets one blow can reach at once (the hero, a unit or two, a fence); more only grow the list once.
    private const int StruckCapacity = 16;

    private readonly List<IDamagebleByZombies> _struck = [];

    /// <summary>The hit, at the attack animation's hit frame: every target within reach takes the zombie's damage.</summary>
    public void CheckForEnemies()
    {
        _struck.Clear();
        var world = Scene.GetSystem<PhysicsWorld>();
        var count = world.SphereSweepUp(Transform.Position, _damageRange, _attackHits);
        for (var i = 0; i < count; i++)
        {
            var hit = _attackHits[i];
            _attackHits[i] = null!;
            if (!hit.IsTrigger && hit.SceneObject.GetComponent<IDamagebleByZombies>() is { } target)
            {
                _struck.Add(target);
            }
        }

        AttackEnemies(_struck);
    }

    void IAnimationEventReceiver.OnAnimationEvent(AnimationController source, in ClipEvent clipEvent)
    {
        // A strike that lands after death (a clip still playing out) deals nothing.
        if (clipEvent.Id == CheckForEnemiesId && _isActive)
        {
            CheckForEnemies();
        }
    }

    protected virtual void AttackEnemies(List<IDamagebleByZombies> targets)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            targets[i].TakeDamage(_damage);
        }
    }

    /// <summary>
    /// One strike: face the destination, start the attack animation and its sound, wait the attack delay, then
    /// <paramref name="completion"/>. A zombie strikes one blow at a time, so the same body serves every strike.
    /// </summary>
    protected IEnumerator Attack_Routine(Action completion) => (_attackBody ??= new AttackBody(this)).Begin(completion);

    private AttackBody? _attackBody;

    private void BeginAttack()
    {
        if (_pathAgent is not null && _pathAgent.HasDestination)
        {
            Tween.TurnToFace(Transform, _pathAgent.Destination, 0.1f);
        }

        _animator?.SetTrigger(AttackId);
        Sfx.At(Sfx.ZombieAttack, Transform.Position);
    }

    private sealed class AttackBody(Enemy enemy) : IEnumerator
    {
        private Action? _completion;
        private int _step;

        public object? Current { get; private set; }

        public AttackBody Begin(Action completion)
        {
            _completion = completion;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    enemy.BeginAttack();
                    Current = enemy._attackWait ??= new WaitSeconds(enemy._attackDelay);
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    _completion!();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
    }

    private void AttackDone() => _canAttack = true;
}
