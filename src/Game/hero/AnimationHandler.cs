/*
 * Once the start signal has come and while no pause holds, each update writes Forward and Right to
 * the animator. Their meaning switches with AttackHandler.AtLeastOneTarget: with a target they are
 * the stick direction measured against the hero's facing, without one Forward is the body's speed.
 * A pause also disables the animator, and a lost finish fires Die.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Physics;
using Holdout.Engine.UI;

/// <summary>Feeds the hero's animation controller the walk relative to its facing, and the death on a lost level.</summary>
public partial class AnimationHandler : Handler
{
    public static readonly int ForwardId = AnimatorGraph.IdOf("Forward");
    public static readonly int RightId = AnimatorGraph.IdOf("Right");
    public static readonly int DieId = AnimatorGraph.IdOf("Die");

    internal UiJoystick? _joystick;

    [Get]
    internal RigidBody? _body;

    [GetChild]
    internal AnimationController? _animator;

    [Get]
    internal AttackHandler? _attackHandler;

    /// <summary>
    /// Set by the first lost finish, so a repeated signal does not trigger the death again.
    /// </summary>
    internal bool _died;

    internal bool _pause;

    internal bool _gameStarted;

    public override void OnUpdate(State state)
    {
        if (_pause || !_gameStarted || _animator is null)
        {
            return;
        }

        float forward, right;
        if (_attackHandler is { AtLeastOneTarget: true })
        {
            var h = _joystick?.Horizontal ?? 0f;
            var v = _joystick?.Vertical ?? 0f;
            var m = (Vector3.UnitZ * v) + (Vector3.UnitX * h);
            // Normalizing a zero vector gives NaN, so a centred stick stays zero. Facing +Z with h
            // 0 and v -1, forward comes out as -1 and right as 0.
            m = m == Vector3.Zero ? m : Vector3.Normalize(m);
            forward = Vector3.Dot(m, Transform.Forward);
            right = Vector3.Dot(m, Transform.Right);
        }
        else
        {
            forward = _body?.Velocity.Length() ?? 0f;
            right = 0f;
        }

        _animator.SetFloat(ForwardId, forward);
        _animator.SetFloat(RightId, right);
    }

    [Sub]
    private void OnStartLevel(OnStartLevel signal) => _gameStarted = true;

    [Sub]
    private void OnFinish(FinishSignal signal)
    {
        if (signal.IsWin || _died)
        {
            return;
        }

        _died = true;
        _animator?.SetTrigger(DieId);
    }

    [Sub]
    private void OnPause(Pause signal)
    {
        _pause = signal.value;
        if (_animator is not null)
        {
            _animator.Enabled = !signal.value;
        }
    }
}
