using System.Numerics;
using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;

namespace Holdout.Content.Scenes;

/// <summary>
/// A zombie of the preview scene acting out one thing: walking to a point and striking there, lying dead,
/// or climbing out of the ground now and then. Moves by itself (no physics or navigation), by game time.
/// </summary>
public sealed class PreviewActor : Component, IAnimationEventReceiver
{
    private AnimationController? _animator;
    private float _nextAttack;
    private float _clock;

    public enum Act
    {
        WalkAndStrike,
        LieDead,
        Climb,
    }

    public Act Mode { get; set; }

    public Vector3 Target { get; set; }

    public float Speed { get; set; } = 1.5f;

    /// <summary>Distance from the target at which the walker stops and strikes.</summary>
    public float Reach { get; set; } = 1.2f;

    public float AttackDelay { get; set; } = 1.8f;

    /// <summary>"Death 1" or "Death 2" for a dead one.</summary>
    public string Death { get; set; } = ZombieAnimator.Death2;

    /// <summary>Seconds already played when the scene opens (a corpse has finished falling).</summary>
    public float Head { get; set; }

    protected override void OnCreate() => _animator = GetComponent<AnimationController>();

    protected override void OnFirstFrame()
    {
        if (_animator is null)
        {
            return;
        }

        if (Mode == Act.LieDead)
        {
            _animator.SetLayerWeight(ZombieAnimator.ReachLayer, 0f);
            _animator.SetTrigger(Death);
        }
        else if (Mode == Act.Climb)
        {
            _animator.SetTrigger(ZombieAnimator.Climb);
        }

        _clock = Head;
    }

    protected override void OnUpdate()
    {
        if (_animator is null)
        {
            return;
        }

        _clock += Time.DeltaTime;
        switch (Mode)
        {
            case Act.WalkAndStrike:
                Walk();
                break;
            case Act.Climb when _clock > 6f:
                _clock = 0f;
                _animator.ResetToDefaults();
                _animator.SetTrigger(ZombieAnimator.Climb);
                break;
        }
    }

    public void OnAnimationEvent(AnimationController source, in ClipEvent clipEvent)
    {
        // The preview has nothing to hit; the event only needs a receiver.
    }

    private void Walk()
    {
        var position = Transform.Position;
        var to = MathUtil.Flat(Target - position);
        var distance = to.Length();
        if (distance > Reach)
        {
            var step = MathF.Min(distance - Reach, Speed * Time.DeltaTime);
            Transform.Position = position + (to / distance * step);
            Transform.Rotation = MathUtil.YawRotation(to);
            _animator!.SetFloat(ZombieAnimator.Run, Speed);
            return;
        }

        _animator!.SetFloat(ZombieAnimator.Run, 0f);
        if (_clock >= _nextAttack)
        {
            _nextAttack = _clock + AttackDelay;
            _animator.SetTrigger(ZombieAnimator.Attack);
        }
    }
}
