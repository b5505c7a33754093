/*
 * Turns the joystick's direction into a velocity on the hero's rigid body. OnUpdate picks the
 * direction and whether to turn, and Move filters it, scales it by the speed, bends it along
 * obstacles through Slide and writes it to the body. Signals change the shared state between
 * steps: clothes and upgrades raise the speed, a pause skips OnUpdate, and the end of the level
 * blocks Move.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.UI;

/// <summary>Walks the hero at a constant speed in the joystick's direction; faces the walk unless a weapon has a target.</summary>
public partial class MovementHandler : Handler
{
    public const float SpeedCeiling = 220f;
    public const float DeadZone = 0.1f;

    internal float _moveSpeed = 120f;

    internal UiJoystick? _joystick;

    [Get]
    internal AttackHandler? _attackHandler;

    [Get]
    internal RigidBody? _body;

    internal bool _died;

    private PhysicsWorld? _physics;
    private CapsuleCollider? _collider;
    /// <summary>
    /// Handed to SlideAlongWalls by reference, so what it writes in one step is there in the next.
    /// </summary>
    private int _slideSense;

    internal bool _paused;

    public float MoveSpeed => _moveSpeed;

    public override void OnUpdate(State state)
    {
        if (_paused)
        {
            return;
        }

        Vector3 direction;
        bool lookAt;
        if (_state == State.Run && _joystick is not null)
        {
            var x = _joystick.Horizontal;
            var y = _joystick.Vertical;
            direction = new Vector3(x, 0f, y);
            lookAt = _attackHandler is null || !_attackHandler.AtLeastOneTarget;
        }
        else
        {
            // A zero direction still goes through Move, which overwrites the last walking
            // velocity; skipping the call would leave the hero gliding.
            direction = Vector3.Zero;
            lookAt = false;
        }

        Move(direction, lookAt);
    }

    public void Move(Vector3 direction, bool lookAt)
    {
        if (_died || _body is null)
        {
            return;
        }

        var d = Filter(direction);
        // The velocity is scaled by the fixed step: speed 120 with a step of 0.02 gives 2.4.
        var s = _moveSpeed * (GameLoop.Current?.Time.FixedDeltaTime ?? 0.02f);
        var velocity = new Vector3(d.X * s, 0f, d.Z * s);
        if (velocity != Vector3.Zero)
        {
            velocity = Slide(velocity);
        }

        _body.Velocity = velocity;
        if (lookAt && velocity != Vector3.Zero)
        {
            // Only the direction to this point matters, not its distance. It follows the velocity
            // after sliding, so along a wall the hero faces the way he really moves.
            var step = Math.Clamp(GameLoop.Current?.Time.FixedDeltaTime ?? 0.02f, 0f, 1f);
            Transform.LookAt(Transform.Position + (Vector3.Normalize(velocity) * step));
        }
    }

    // Pressed against scenery, a fence or the house, the hero walks on along it rather than stopping dead.
    private Vector3 Slide(Vector3 velocity)
    {
        _physics ??= Scene.TryGetSystem<PhysicsWorld>();
        _collider ??= GetComponent<CapsuleCollider>();
        // Without a physics world or a capsule the velocity passes unchanged.
        return _physics is null || _collider is null ? velocity : _physics.SlideAlongWalls(_collider, velocity, ref _slideSense);
    }

    /// <summary>Ground direction after the dead zone, normalised: the knob's distance does not change the speed.</summary>
    public static Vector3 Filter(Vector3 direction)
    {
        // Each axis is tested alone: (0.05, 0, 0.5) becomes (0, 0, 1), while (0.3, 0, 0.4) becomes
        // (0.6, 0, 0.8).
        var x = MathF.Abs(direction.X) < DeadZone ? 0f : direction.X;
        var z = MathF.Abs(direction.Z) < DeadZone ? 0f : direction.Z;
        var d = new Vector3(x, 0f, z);
        return d == Vector3.Zero ? d : Vector3.Normalize(d);
    }

    [Sub]
    private void OnPause(Pause signal) => _paused = signal.value;

    /// <summary>
    /// Bonuses add up on the current speed until the ceiling: 200 plus 30 gives 220.
    /// </summary>
    [Sub]
    private void OnClothes(UpgradePlayerStatsByClothes signal) => _moveSpeed = MathF.Min(_moveSpeed + signal.MoveSpeed, SpeedCeiling);

    [Sub]
    private void OnUpgrade(UpgradePlayerStats signal)
    {
        if (signal.upgradConfig is { } config)
        {
            _moveSpeed = MathF.Min(_moveSpeed + config.MovingSpeed, SpeedCeiling);
        }
    }

    [Sub]
    private void OnFinish(FinishSignal signal)
    {
        // Set on a win as well as a loss. Move returns early from then on and can no longer zero
        // the velocity, so the body is stopped here.
        _died = true;
        _body?.Stop();
    }
}
