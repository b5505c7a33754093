/*
 * Plays one timed routine on each enabling: the component's own transform rolls to 20 degrees,
 * back, to -20 and back, then the inner image, if there is one, shrinks to nothing. The tweens run
 * by themselves while the waits set the pace, so a tween's length and the wait after it must
 * change together.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

/// <summary>An icon over a character that wobbles twice and pops away each time it is shown.</summary>
public sealed class Emotion : Component
{
    private static readonly WaitSeconds Half = new(0.5f);
    private static readonly WaitSeconds Second = new(1f);
    private static readonly WaitSeconds PopGap = new(0.12f);

    /// <summary>The inner image that pops.</summary>
    internal Transform? _image;

    protected override void OnEnable() => StartRoutine(Play());

    private IEnumerator Play()
    {
        Tween.Rotate(Transform, Roll(20f), 0.5f);
        yield return Half;
        Tween.Rotate(Transform, Roll(0f), 0.5f).WithEasing(Easing.Linear);
        yield return Half;
        Tween.Rotate(Transform, Roll(-20f), 0.5f).WithEasing(Easing.Linear);
        yield return Half;
        Tween.Rotate(Transform, Roll(0f), 0.5f).WithEasing(Easing.Linear);
        // Half a second for the last swing and half a second of rest, so the shrinking starts 2.5
        // s after enabling.
        yield return Second;
        if (_image is null)
        {
            yield break;
        }

        Tween.Scale(_image, 0.2f, 0.1f);
        // Slightly longer than the 0.1 s tween, so the two scalings do not overlap.
        yield return PopGap;
        Tween.Scale(_image, 0f, 0.1f);
    }

    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
}
