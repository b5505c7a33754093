using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

/// <summary>The warning decal of a boss attack: its fill grows over a second, it lingers, then shrinks away.</summary>
public partial class BossDamageArea : InjectedComponent
{
    public const float FillSeconds = 1f;
    public const float HoldSeconds = 0.5f;
    public const float ShrinkSeconds = 1f;

    [In]
    private WaitSystem? _waitSystem;

    internal Transform? _fillImage;

    public void StartFill()
    {
        if (_fillImage is null)
        {
            Shrink();
            return;
        }

        _fillImage.LocalScale = Vector3.Zero;
        Tween.Scale(_fillImage, Vector3.One, FillSeconds).WithEasing(Easing.Linear).WhenDone(AfterFill);
    }

    private void AfterFill()
    {
        if (_waitSystem is not null)
        {
            _waitSystem.WaitRoutine(HoldSeconds, Shrink);
        }
        else
        {
            Shrink();
        }
    }

    private void Shrink()
    {
        if (IsDestroyed)
        {
            return;
        }

        Tween.Scale(Transform, Vector3.Zero, ShrinkSeconds).WithEasing(Easing.Linear).WhenDone(() => Scene.Destroy(SceneObject));
    }
}
