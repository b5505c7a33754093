using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

/// <summary>A soldier's configuration: the blueprint of the weapon it carries.</summary>
public sealed class MercenaryData
{
    public Blueprint? Weapon;
}

/// <summary>
/// A recruited soldier: patrols near the defence point and shoots the nearest zombie until none has been in reach
/// for five seconds, in turn; takes the soldier upgrades; is struck by zombies as a friendly unit; runs to the
/// helicopter when the hero boards it.
/// </summary>
public partial class Mercenary : HelperUnit
{
    public const float PatrolRange = 8f;
    public const float PauseWait = 0.25f;
    public const float FirstWait = 0.1f;
    public const float LoopWait = 1f;
    public const float TurnSeconds = 0.25f;
    public const float DestroyDelay = 5f;

    public static readonly int RunId = AnimatorGraph.IdOf("Run");

    private static readonly WaitSeconds _pauseWait = new(PauseWait);
    private static readonly WaitSeconds _firstWait = new(FirstWait);
    private static readonly WaitSeconds _loopWait = new(LoopWait);

    private float _additionalHealth;

    private int _additionalDamage;

    internal MercenaryData _data = new();

    internal SceneObject? _weaponParent;

    private Weapon? _weapon;

    private MercenaryState? _state;
    private MercenaryPatrol? _patrol;
    private MercenaryAttack? _attack;

    private Action<bool>? _onPauseCallBack;

    private Action<SceneObject>? _turn;

    public Mercenary()
        : base(AIType.Soldier, DestroyDelay, RunId, devStrike: 10f)
    {
    }

    public MercenaryState? State => _state;

    public Weapon? Weapon => _weapon;

    public int AdditionalDamage => _additionalDamage;

    protected override bool PauseHoldsAgent => _state is MercenaryPatrol;

    protected override bool EvacuationLiftsPause => false;

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        BeginService();
        _signalBus.Sub<UpdateSoldiers>(UpdateStats);
        if (_data.Weapon is { } blueprint)
        {
            var parent = _weaponParent ?? SceneObject;
            var created = blueprint.Instantiate(Scene, parent.Transform.Position, parent.Transform.Rotation, parent);
            created.Transform.LocalPosition = Vector3.Zero;
            created.Transform.LocalRotation = Quaternion.Identity;
            _weapon = created.GetComponent<Weapon>();
        }

        // The shooting runs detached on the game-wide runner; a stopped one may still wait out its last reload
        // when the next begins, so two wrappers.
        Scene.Routines.ReserveDetached(2);

        _duty = StartRoutine(ManageStates());
    }

    /// <summary>Takes the upgrade totals; with <c>reheal</c> the soldier is healed to its new maximum.</summary>
    public void UpdateStats(UpdateSoldiers signal)
    {
        if (IsDestroyed || IsDead)
        {
            return;
        }

        _additionalHealth = signal.additionalHealth;
        _additionalDamage = signal.additionalDamage;
        _maxHealth = _initialHealth + _additionalHealth;
        _healthBar?.SaveFullHealth(_maxHealth);
        if (signal.reheal)
        {
            Health = _maxHealth;
        }

        _state?.UpdateParameters(new UpdatedParameters(_additionalDamage));
    }

    protected override void OnPaused(bool paused) => _onPauseCallBack?.Invoke(paused);

    protected override void OnDutyEnded() => _state?.OnExitState();

    protected override void StartRunAnimation() => _animator?.SetTrigger(MercenaryPatrol.RunningId);

    protected override void OnUpdate()
    {
        if (_gameController is { IsOnPause: true } && !_pause)
        {
            OnPause(new Pause(true));
            return;
        }

        base.OnUpdate();
    }

    protected override void OnDestroyed()
    {
        // The shooting routine lives on the game-wide runner; it must not outlive the soldier.
        if (_state is MercenaryAttack attack)
        {
            attack.OnExitState();
        }
        base.OnDestroyed();
    }

    protected override void OnFinish(FinishSignal signal)
    {
        base.OnFinish(signal);
        if (!IsDestroyed && _duty is not null)
        {
            StopRoutine(_duty);
            _duty = null;
            _state?.OnExitState();
        }
    }

    private IEnumerator ManageStates()
    {
        var first = true;
        _patrol ??= new MercenaryPatrol();
        _state = _patrol;
        while (true)
        {
            while (_pause)
            {
                yield return _pauseWait;
            }

            var house = _gameController?.ReturnCurrentStageInfo().TargetPos is { } target ? target.Position : Vector3.Zero;
            _state.OnEnterState(new MercenaryDataNeeded(house, PatrolRange, _pathAgent, _animator, _weapon, _range?.Radius ?? 0f));
            _state.UpdateParameters(new UpdatedParameters(_additionalDamage));
            yield return first ? _firstWait : _loopWait;
            _state.OnAction(Transform.Position, _turn ??= TurnTo);
            first = false;
            while (!_state.ActionFinished())
            {
                yield return null;
            }

            _state.OnExitState();

            // One patrol and one attack per soldier, taken in turns: a soldier switching every few seconds
            // builds nothing.
            if (_state is MercenaryPatrol)
            {
                _attack ??= new MercenaryAttack();
                _onPauseCallBack = _attack.GetOnPause();
                _state = _attack;
            }
            else
            {
                _state = _patrol;
            }
        }
    }

    private void TurnTo(SceneObject target)
    {
        if (IsDestroyed || target.IsDestroyed)
        {
            return;
        }

        var at = target.Transform.Position;
        at.Y = Transform.Position.Y;
        if (at != Transform.Position)
        {
            Tween.TurnToFace(Transform, at, TurnSeconds);
        }
    }
}
