using System.Collections;
using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;

namespace Template.Scripts.UI.WinLose;

/// <summary>
/// The revive offer, once per level: when the hero or the house falls the level pauses and a countdown runs;
/// a sponsored video revives the hero with a damage boost, declining or running out of time loses the level.
/// With no video to show the revive button is grey, and tapping it loses the level as a failed video does, so
/// the level never stays paused without a way out.
/// </summary>
public partial class ReviveView : InjectedComponent
{
    public const float FadeSeconds = 0.25f;
    public const float DeclineDelay = 2f;
    public const float DeclineFadeSeconds = 1f;
    public const float ResumeDelay = 1f;
    public const float ReviveBoost = 0.5f;

    public static readonly Color Grey = new(0.8f, 0.8f, 0.8f, 1f);

    private static readonly WaitSeconds OneSecond = new(1f);

    [In]
    private AdsSystem? _adsSystem;

    [In]
    private AnalyticsHandler? _analyticsHandler;

    [In]
    private WaitSystem? _waitSystem;

    [In]
    private WavesHandler? _wavesHandler;

    [Get]
    private UiGroup? _canvasGroup;

    internal UiImage? _filledCircle;

    internal UiText? _counter;

    internal UiButton? _adButton;

    internal UiButton? _closeAdButton;

    internal UiText? _closeAdText;

    internal int _viewActiveTime = 7;

    private bool _usedLastChance;
    private bool _gameFinished;
    private bool _shown;
    private bool _takingTaps;
    private bool _isAvailable;
    private Routine? _waitForAction;

    /// <summary>The offer is on screen (from the first fade until it is answered).</summary>
    public bool IsShown => _shown;

    /// <summary>The offer's buttons answer taps.</summary>
    public bool TakesTaps => _takingTaps;

    public bool UsedLastChance => _usedLastChance;

    /// <summary>Whether a video was available when the offer opened (white revive button) or not (grey).</summary>
    public bool VideoAvailable => _isAvailable;

    public override void OnSyncStart()
    {
        SetTaps(false);
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
        }

        _adButton?.Clicked.Add(OnAdButton);
        _closeAdButton?.Clicked.Add(Decline);
        _signalBus.Sub<ActivateRevievCanvas>(OnActivateRevievCanvas);
        _signalBus.Sub<FinishSignal>(OnFinishSignal);
    }

    /// <summary>The revive button's tap, with the availability found when the offer opened.</summary>
    public void ClickButton(bool isAvailable)
    {
        if (!_takingTaps)
        {
            return;
        }

        SetTaps(false);
        _analyticsHandler?.AdAvailable(AdPlacements.Rewarded, AdPlacements.Revive, isAvailable);
        StopCountdown();
        _usedLastChance = true;
        if (!isAvailable || _adsSystem is null)
        {
            // Nothing to watch: the tap answers the offer, and a revive that cannot be had is a loss.
            Lose(fade: true);
            return;
        }

        _analyticsHandler?.AdStarted(AdPlacements.Rewarded, AdPlacements.Revive, "start");
        _adsSystem.ShowRewarded(OnVideo, AdPlacements.Revive);
    }

    /// <summary>The decline button's tap.</summary>
    public void Decline()
    {
        if (!_takingTaps)
        {
            return;
        }

        SetTaps(false);
        StopCountdown();
        _usedLastChance = true;
        Lose(fade: true);
    }

    private void OnAdButton() => ClickButton(_isAvailable);

    private void OnActivateRevievCanvas(ActivateRevievCanvas signal)
    {
        // The hero and the house can both fall while the offer is up: one offer answers both.
        if (_gameFinished || _shown)
        {
            return;
        }

        if (_usedLastChance)
        {
            FireLost();
            return;
        }

        _shown = true;
        if (_closeAdText is not null)
        {
            _closeAdText.Color = new Color(1f, 1f, 1f, 0f);
        }

        _closeAdButton?.SceneObject.SetActive(false);
        _signalBus.Fire(new Pause(true));
        if (_canvasGroup is null)
        {
            Opened();
            return;
        }

        Tween.Fade(_canvasGroup, 1f, FadeSeconds).WithEasing(Easing.Linear).WhenDone(Opened);
    }

    private void Opened()
    {
        if (!_shown)
        {
            return;
        }

        _isAvailable = _adsSystem?.IsAvailableRV() ?? false;
        if (_adButton is not null)
        {
            _adButton.NormalTint = _isAvailable ? Color.White : Grey;
        }

        SetTaps(true);
        _waitForAction = StartRoutine(Countdown());
        if (_closeAdText is not null)
        {
            Tween.Tint(_closeAdText, Color.White, DeclineFadeSeconds).WithDelay(DeclineDelay).WithEasing(Easing.Linear)
                .WhenDone(ShowDecline);
        }
        else
        {
            _waitSystem?.WaitRoutine(DeclineDelay + DeclineFadeSeconds, ShowDecline);
        }
    }

    private void ShowDecline()
    {
        if (_takingTaps)
        {
            _closeAdButton?.SceneObject.SetActive(true);
        }
    }

    private IEnumerator Countdown()
    {
        var seconds = Math.Max(0, _viewActiveTime);
        if (_filledCircle is not null)
        {
            _filledCircle.FillAmount = 1f;
            Tween.Fill(_filledCircle, 0f, seconds).WithEasing(Easing.Linear);
        }

        for (var left = seconds; left > 0; left--)
        {
            ShowCounter(left);
            Sfx.Play(Sfx.ReviveTick);
            yield return OneSecond;
        }

        ShowCounter(0);
        _waitForAction = null;
        SetTaps(false);
        _usedLastChance = true;
        Lose(fade: true);
    }

    private void ShowCounter(int seconds)
    {
        if (_counter is not null)
        {
            _counter.Text = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnVideo(bool success)
    {
        if (success)
        {
            FadeOut();
            _waitSystem?.WaitRoutine(ResumeDelay, Revive);
            if (_waitSystem is null)
            {
                Revive();
            }

            return;
        }

        _analyticsHandler?.AdWatch(AdPlacements.Rewarded, AdPlacements.Revive, "canceled");
        Lose(fade: true);
    }

    private void Revive()
    {
        _signalBus.Fire(new Pause(false));
        _signalBus.Fire(new SecondChance());
        _signalBus.Fire(new BoostPlayerWhenRevive(ReviveBoost));
        _analyticsHandler?.AdWatch(AdPlacements.Rewarded, AdPlacements.Revive, "watched");
    }

    private void Lose(bool fade)
    {
        if (fade)
        {
            FadeOut();
        }

        FireLost();
        _signalBus.Fire(new Pause(false));
    }

    private void FireLost()
    {
        var data = _wavesHandler?.ReturnFinishData() ?? default;
        _signalBus.Fire(new FinishSignal(false, 0, false, data));
        _signalBus.Fire(new TriggerLoseAnalytics("lose"));
    }

    private void FadeOut()
    {
        _shown = false;
        SetTaps(false);
        if (_canvasGroup is not null)
        {
            Tween.Fade(_canvasGroup, 0f, FadeSeconds).WithEasing(Easing.Linear);
        }
    }

    private void StopCountdown()
    {
        if (_waitForAction is { IsRunning: true })
        {
            StopRoutine(_waitForAction);
        }

        _waitForAction = null;
        if (_filledCircle is not null)
        {
            Tween.Of(_filledCircle).StopTarget(_filledCircle);
        }
    }

    private void SetTaps(bool on)
    {
        _takingTaps = on;
        if (_canvasGroup is not null)
        {
            _canvasGroup.Interactable = on;
            _canvasGroup.BlocksTaps = on;
        }
    }

    /// <summary>
    /// The level ended another way while the offer was up (the helicopter left with the hero): the offer closes
    /// without an answer and the level is no longer held paused.
    /// </summary>
    private void OnFinishSignal(FinishSignal signal)
    {
        _gameFinished = true;
        if (!_shown)
        {
            return;
        }

        StopCountdown();
        FadeOut();
        _signalBus.Fire(new Pause(false));
    }
}
