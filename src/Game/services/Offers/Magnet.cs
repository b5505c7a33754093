using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

/// <summary>The magnet crate: the hero's touch pulls every dropped resource and token to him at once.</summary>
public partial class Magnet : BonusCrate
{
    [Find]
    internal PlayerController? _playerController;

    private Action? _hidden;

    public override void OnSyncStart()
    {
        base.OnSyncStart();
        _signalBus.Sub<TriggerMagnet>(this, OnThrow);
    }

    /// <summary>Shrinks away and lets the next crate come after the cool-down.</summary>
    public override void Hide()
    {
        StopWaiting();
        _particleSystem?.Play();
        Tween.Scale(Transform, _transitionScale, HideSeconds).WhenDone(_hidden ??= Park);
        _signalBus.Fire(new TriggerBonusesCooldown());
    }

    protected override void OnLanded()
    {
    }

    protected override void OnHeroTouch(PlayerController hero)
    {
        if (!IsWaiting)
        {
            return;
        }

        _signalBus.Fire(new MagnetAllResources(hero.SceneObject));
        Hide();
    }

    protected override void Expire() => Hide();

    private void OnThrow(TriggerMagnet signal)
    {
        if (IsWaiting || IsFlying)
        {
            return;
        }

        Throw(signal.initPosition, signal.crateAppearPosition);
    }
}
