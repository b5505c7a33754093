/*
 * Runs the free upgrade offer as a cycle of cool-down and panel. Cooldown counts unpaused seconds
 * and then sets _canTriggerAD; the next TriggerFreeUpgradeView with show set opens the panel, and
 * Setup clears the flag, pauses the game, draws a card and wires the buttons. Take and Decline
 * both end in Close, which starts the next cool-down. Close can also fire
 * TriggerFreeUpgradeView(false), so the handler here runs for the panel's own closing signal too.
 */
using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using Template.Scripts.Ads;

/// <summary>
/// The free upgrade panel: right after the player chose a card, and at most once per cool-down of twice the
/// authored delay in unpaused seconds, it offers one low card to take or decline. In the first stage the
/// cool-down starts with the first chosen card, so that card never brings a free upgrade.
/// </summary>
public partial class FreeUpgradeForAdView : CardOfferView
{
    public const float NoThanksDelay = 3f;
    public const int FirstStageBuildIndex = 2;

    private static readonly WaitSeconds _second = new(1f);
    private static readonly WaitSeconds _pausedPoll = new(0.2f);
    private static readonly WaitSeconds _noThanksWait = new(NoThanksDelay);

    internal UiImage? _lowPriorityUpgradeImage;
    internal UiButton? _getUpgradeForAdButton;
    internal UiButton? _noThanksButton;
    internal UiText? _upgradeText;

    private Routine? _cooldownRoutine;
    private bool _pause;
    private bool _canTriggerAD;
    private bool _firstUpgrade = true;

    /// <summary>The cool-down has run out: the next chosen card brings the offer.</summary>
    public bool CanTriggerAD => _canTriggerAD;

    /// <summary>Unpaused seconds counted in the cool-down now running.</summary>
    public int CooldownSeconds { get; private set; }

    public bool CooldownRunning => _cooldownRoutine is not null;

    public ChoiceConfig? Card { get; private set; }

    public UiButton? TakeButton => _getUpgradeForAdButton;

    public UiButton? NoThanksButton => _noThanksButton;

    public override void OnSyncStart()
    {
        _signalBus.Sub<Pause>(this, OnPause);
        _signalBus.Sub<TriggerFreeUpgradeView>(this, OnTriggerFreeUpgradeView);
        base.OnSyncStart();

        if (Scene.BuildIndex != FirstStageBuildIndex)
        {
            StartCooldown();
        }
    }

    private void OnTriggerFreeUpgradeView(TriggerFreeUpgradeView signal)
    {
        if (_firstUpgrade)
        {
            _firstUpgrade = false;
            // A cool-down already running or already over is left as it is; outside the first
            // stage OnSyncStart has started one, and a restart would lose the seconds counted.
            if (_cooldownRoutine is null && !_canTriggerAD)
            {
                StartCooldown();
            }
        }

        UseNonAdPicture(_getUpgradeForAdButton);
        var open = signal.show && _canTriggerAD;
        FadePanel(open);

        if (open)
        {
            _setupRoutine = StartRoutine(Setup());
        }
    }

    private IEnumerator Setup()
    {
        _signalBus.Fire(new Pause(true));
        _canTriggerAD = false;
        SetButton(_noThanksButton, 0f, false);
        // Handlers of the last offer are dropped first; otherwise one tap would also run Take with
        // the card of an earlier offer.
        _getUpgradeForAdButton?.Clicked.Clear();
        _noThanksButton?.Clicked.Clear();
        var low = _choiceController?.ReturnUpgradeByPriority(UpgradePriority.Low);
        Card = low;
        Show(_lowPriorityUpgradeImage, _upgradeText, low);
        if (_getUpgradeForAdButton is { } take)
        {
            MarkVideo(take);
            take.Clicked.Add(() => Take(low));
        }

        _noThanksButton?.Clicked.Add(Decline);
        yield return _noThanksWait;
        _fadeRoutine = StartRoutine(FadeIn(_noThanksButton));
    }

    /// <summary>
    /// The card is applied only when the player continues from the panel of received rewards: the
    /// callback runs then, hides that panel and lifts the pause. With no card there is no such
    /// panel, so the pause is lifted directly.
    /// </summary>
    private void Take(ChoiceConfig? low)
    {
        if (low is not null)
        {
            var line = new RVRevenue(low.upgradeSprite, low.upgradeText, () =>
            {
                _signalBus.Fire(new HandleUpgrades(low, false));
                _signalBus.Fire(new TriggerRVRevenueContainer([], false));
                _signalBus.Fire(new Pause(false));
            });
            _signalBus.Fire(new TriggerRVRevenueContainer([line], true));
        }
        else
        {
            _signalBus.Fire(new Pause(false));
        }

        Close();
    }

    private void Decline()
    {
        Close();
        _signalBus.Fire(new Pause(false));
    }

    private void Close()
    {
        if (StopOffer())
        {
            _signalBus.Fire(new TriggerFreeUpgradeView(false));
        }

        StartCooldown();
    }

    private void StartCooldown()
    {
        // Stopping the old routine keeps a single counter; two at once would both raise
        // CooldownSeconds and shorten the wait.
        if (_cooldownRoutine is not null)
        {
            StopRoutine(_cooldownRoutine);
        }

        _cooldownRoutine = StartRoutine(Cooldown());
    }

    private IEnumerator Cooldown()
    {
        // With AdsData missing or destroyed the delay is 60, so the offer is ready after 2 * 60 =
        // 120 counted seconds. The pause is looked at only between seconds: one that has begun is
        // counted even if a pause starts during it.
        var delay = AdsData.instance is { IsDestroyed: false } data ? data.FreeUpgradeDelay : 60;
        CooldownSeconds = 0;
        while (CooldownSeconds < 2 * delay)
        {
            if (_pause)
            {
                yield return _pausedPoll;
                continue;
            }

            yield return _second;
            CooldownSeconds++;
        }

        // Null means that no cool-down runs; CooldownRunning and the first-upgrade check rely on
        // it.
        _cooldownRoutine = null;
        _canTriggerAD = true;
    }

    private void OnPause(Pause signal) => _pause = signal.value;
}
