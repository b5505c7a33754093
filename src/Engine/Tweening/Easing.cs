/*
 * Turns a tween's linear progress into eased progress through a stateless switch on the curve's
 * enum value. Zero is Linear, so an unset Easing field means constant pace, not the tween default.
 */
namespace Holdout.Engine.Tweening;

/// <summary>Shape of a tween's progress over time. New tweens use <see cref="Tween.DefaultEasing"/> (quadratic ease-out).</summary>
public enum Easing
{
    /// <summary>Constant pace.</summary>
    Linear,
    QuadraticIn,

    /// <summary>Fast start, soft stop: the default.</summary>
    QuadraticOut,
    QuadraticInOut,
    CubicOut,
    QuinticIn,
    QuinticOut,
    QuinticInOut,
    SineInOut,
}

/// <summary>The easing curves: each maps 0 to 0 and 1 to 1.</summary>
public static class Easings
{
    /// <summary>
    /// Does not clamp t, so callers must keep it within 0 to 1: QuadraticOut at 1.5 falls back to
    /// 0.75.
    /// </summary>
    public static float Evaluate(Easing easing, float t)
    {
        switch (easing)
        {
            case Easing.Linear:
                return t;
            case Easing.QuadraticIn:
                return t * t;
            case Easing.QuadraticOut:
                return t * (2f - t);
            case Easing.QuadraticInOut:
                // The second half mirrors the first, and both give 0.5 at the midpoint; t = 0.75
                // gives 1 - 2 * 0.0625 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Easing.CubicOut:
                {
                    var u = 1f - t;
                    return 1f - (u * u * u);
                }

            case Easing.QuinticIn:
                return t * t * t * t * t;
            case Easing.QuinticOut:
                {
                    var u = 1f - t;
                    return 1f - (u * u * u * u * u);
                }

            case Easing.QuinticInOut:
                {
                    if (t < 0.5f)
                    {
                        // The factor 16 makes this half reach 0.5 at t = 0.5 (16 / 32), where the
                        // mirrored half takes over without a jump.
                        return 16f * t * t * t * t * t;
                    }

                    var u = 1f - t;
                    return 1f - (16f * u * u * u * u * u);
                }

            case Easing.SineInOut:
                return 0.5f - (0.5f * MathF.Cos(MathF.PI * t));
            // A value outside the enum plays as linear instead of throwing.
            default:
                return t;
        }
    }
}
