using Holdout.Engine.Animation;
using Holdout.Engine.Core;

namespace Holdout.Content.Visuals;

/// <summary>
/// Poses a figure from its animation controller each frame: reads the base layer's state and normalized
/// time (and, during a blend, the state being left), asks the motion for the pose, lays the upper-body
/// layer over it by that layer's weight and turns the rig's parts. It runs after the controller on the same
/// object (its late update comes later in creation order), so a pose always shows the controller's frame.
/// </summary>
public sealed class FigurePoser : Component
{
    private static readonly int RunParameter = AnimatorGraph.IdOf(ZombieAnimator.Run);

    private FigureRig? _rig;
    private AnimationController? _animator;

    public FigureMotion? Motion { get; set; }

    /// <summary>The controller layer whose weight holds the arms out; -1 for none.</summary>
    public int ReachLayer { get; set; } = -1;

    /// <summary>The pose applied last (for tests and tools).</summary>
    public FigurePose Current { get; private set; }

    protected override void OnCreate()
    {
        _rig = GetComponent<FigureRig>();
        _animator = GetComponent<AnimationController>();
    }

    protected override void OnLateUpdate() => Pose();

    /// <summary>Evaluates and applies the pose now.</summary>
    public void Pose()
    {
        var animator = _animator;
        var motion = Motion;
        if (_rig is null || animator?.Graph is null || motion is null)
        {
            return;
        }

        var run = animator.HasParameter(ZombieAnimator.Run) ? animator.GetFloat(RunParameter) : 0f;
        var current = animator.GetCurrentState();
        var pose = default(FigurePose);
        motion.Evaluate(current, run, ref pose);
        var allowance = motion.ReachAllowance(current.StateId);
        if (animator.IsInTransition())
        {
            var previous = animator.GetPreviousState();
            var from = default(FigurePose);
            motion.Evaluate(previous, run, ref from);
            var k = animator.GetTransitionProgress();
            k = k * k * (3f - (2f * k));
            pose = FigurePose.Lerp(from, pose, k);
            allowance = MathUtil.Lerp(motion.ReachAllowance(previous.StateId), allowance, k);
        }

        if (ReachLayer >= 0 && ReachLayer < animator.LayerCount && allowance > 0f)
        {
            var weight = animator.GetLayerWeight(ReachLayer);
            if (weight > 0f)
            {
                motion.Reach(ref pose, animator.GetCurrentState(ReachLayer).ClipTime, weight * allowance);
            }
        }

        Current = pose;
        _rig.Apply(pose);
    }
}
