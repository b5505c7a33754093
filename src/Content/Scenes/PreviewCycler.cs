using Holdout.Content.Visuals;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;

namespace Holdout.Content.Scenes;

/// <summary>
/// Plays a zombie's animations in a loop for the look-at scenes: run, attack, run, fall backwards, stand up,
/// fall forwards, and (for climbers) climb out of the ground. Driven by game time from a per-figure offset,
/// so a gallery shows every phase at once and a run repeats exactly.
/// </summary>
public sealed class PreviewCycler : Component, IAnimationEventReceiver
{
    public const float CycleSeconds = 13f;

    private AnimationController? _animator;
    private int _step = -1;

    /// <summary>Seconds into the cycle at the first frame.</summary>
    public float Offset { get; set; }

    /// <summary>The "Run" value while running (the kind's speed).</summary>
    public float Speed { get; set; } = 1.5f;

    public bool Climbs { get; set; }

    /// <summary>Hit frames seen (the attack's event reaches the figure).</summary>
    public int Hits { get; private set; }

    protected override void OnCreate() => _animator = GetComponent<AnimationController>();

    protected override void OnUpdate()
    {
        if (_animator is null)
        {
            return;
        }

        var t = (float)((Time.Time + Offset) % CycleSeconds);
        var step = t switch
        {
            < 3.5f => 0,
            < 5f => 1,
            < 6.2f => 2,
            < 8.6f => 3,
            < 9.2f => 4,
            < 11.6f => 5,
            _ => 6,
        };
        if (step == _step)
        {
            return;
        }

        _step = step;
        var a = _animator;
        switch (step)
        {
            case 0:
            case 2:
                a.SetFloat(ZombieAnimator.Run, Speed);
                break;
            case 1:
                a.SetFloat(ZombieAnimator.Run, 0f);
                a.SetTrigger(ZombieAnimator.Attack);
                break;
            case 3:
                Die(a, ZombieAnimator.Death1);
                break;
            case 4:
                a.ResetToDefaults();
                break;
            case 5:
                Die(a, ZombieAnimator.Death2);
                break;
            default:
                a.ResetToDefaults();
                if (Climbs)
                {
                    a.SetTrigger(ZombieAnimator.Climb);
                }

                break;
        }
    }

    public void OnAnimationEvent(AnimationController source, in ClipEvent clipEvent)
    {
        if (clipEvent.Name == ZombieAnimator.CheckForEnemies)
        {
            Hits++;
        }
    }

    private static void Die(AnimationController a, string trigger)
    {
        a.SetFloat(ZombieAnimator.Run, 0f);
        a.SetLayerWeight(ZombieAnimator.ReachLayer, 0f);
        a.SetTrigger(trigger);
    }
}
