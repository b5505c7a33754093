using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Template.Scripts.Ads;

/// <summary>
/// The reward chest crate: when the hero walks into it the lid swings open and the chest offer takes over;
/// the offer hides the crate when it closes. Only one chest is out at a time.
/// </summary>
public partial class AdCrate : BonusCrate
{
    public const float LidSeconds = 0.5f;
    public const float LidDegrees = -30f;
    public const float PunchSeconds = 0.4f;

    [In]
    private AdsSystem? _adsSystem;

    internal Transform? _crateTop;

    private bool _canTriggerAd;
    private Action? _lidOpened;
    private Action? _punched;

    /// <summary>The hero may open it now.</summary>
    public bool CanTriggerAd => _canTriggerAd;

    public override void OnSyncStart()
    {
        base.OnSyncStart();
        _signalBus.Sub<TriggerAdCrate>(this, OnThrow);
        _signalBus.Sub<TriggerAdCrateView>(this, OnView);
    }

    public override void Hide()
    {
        StopWaiting();
        _particleSystem?.Play();
        Tween.ScalePunch(Transform, new Vector3(_transitionScale), PunchSeconds, 2, 0.3f).WhenDone(_punched ??= AfterPunch);
    }

    protected override void OnLanded() => _canTriggerAd = true;

    protected override void OnHeroTouch(PlayerController hero)
    {
        if (!_canTriggerAd)
        {
            return;
        }

        _canTriggerAd = false;
        StopWaiting();
        if (_crateTop is not null)
        {
            Tween.Rotate(_crateTop, Lid(LidDegrees), LidSeconds).WhenDone(_lidOpened ??= LidOpened);
        }
        else
        {
            LidOpened();
        }
    }

    protected override void Expire()
    {
        _canTriggerAd = false;
        Hide();
        _signalBus.Fire(new TriggerBonusesCooldown());
    }

    private void LidOpened()
    {
        _signalBus.Fire(new TriggerAdCrateView(true));
        _signalBus.Fire(new Pause(true));
        _particleSystem?.Stop();
        StopWaiting();
    }

    private void AfterPunch()
    {
        _particleSystem?.Stop();
        _canTriggerAd = false;
        if (_crateTop is not null)
        {
            Tween.Rotate(_crateTop, Quaternion.Identity, LidSeconds);
        }

        Park();
    }

    private void OnThrow(TriggerAdCrate signal)
    {
        // A chest already out keeps its place; the one thrown now is lost.
        if (_waitingRoutine is not null || _canTriggerAd || IsFlying)
        {
            return;
        }

        if (!(_adsSystem?.IsAvailableRV() ?? false))
        {
            Park();
            _signalBus.Fire(new TriggerBonusesCooldown());
            return;
        }

        Throw(signal.initPosition, signal.crateAppearPosition);
    }

    private void OnView(TriggerAdCrateView signal)
    {
        if (!signal.show && !IsParked)
        {
            Hide();
        }
    }

    private static Quaternion Lid(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));
}
