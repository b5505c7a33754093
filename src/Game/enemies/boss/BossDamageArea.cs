using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

/// <summary>
/// The warning decal of a boss attack: its fill grows over a second, it lingers, then shrinks away, and goes back
/// hidden to the boss that marked it (destroyed when it has none).
/// </summary>
public partial class BossDamageArea : InjectedComponent
{
    public const float FillSeconds = 1f;
    public const float HoldSeconds = 0.5f;
    public const float ShrinkSeconds = 1f;

    [In]
    private WaitSystem? _waitSystem;

    internal Transform? _fillImage;

    /// <summary>Where a shrunk decal is kept for the next mark; none: it is destroyed.</summary>
    internal List<BossDamageArea>? _spares;

    private Action? _afterFill;
    private Action? _shrink;
    private Action? _putAway;

    public override void OnSyncStart()
    {
        _afterFill ??= AfterFill;
        _shrink ??= Shrink;
        _putAway ??= PutAway;
    }

    public void StartFill()
    {
        if (_fillImage is null)
        {
            Shrink();
            return;
        }

        _fillImage.LocalScale = Vector3.Zero;
        Tween.Scale(_fillImage, Vector3.One, FillSeconds).WithEasing(Easing.Linear).WhenDone(_afterFill ??= AfterFill);
    }

    private void AfterFill()
    {
        if (_waitSystem is not null)
        {
            _waitSystem.Wait(HoldSeconds, _shrink ??= Shrink);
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

        Tween.Scale(Transform, Vector3.Zero, ShrinkSeconds).WithEasing(Easing.Linear).WhenDone(_putAway ??= PutAway);
    }

    private void PutAway()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (_spares is null)
        {
            Scene.Destroy(SceneObject);
            return;
        }

        SceneObject.SetActive(false);
        _spares.Add(this);
    }
}
