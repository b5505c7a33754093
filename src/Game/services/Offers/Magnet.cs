using Holdout.Engine.Core;

/// <summary>The magnet crate: the hero's touch pulls every dropped resource and token to him at once.</summary>
public partial class Magnet : BonusCrate
{
    [Find]
    internal PlayerController? _playerController;

    public override void OnSyncStart()
    {
        base.OnSyncStart();
        _signalBus.Sub<TriggerMagnet>(this, OnThrow);
    }

    public override void Hide() => ShrinkAway();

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

    private void OnThrow(TriggerMagnet signal) => ThrowIfIdle(signal.initPosition, signal.crateAppearPosition);
}
