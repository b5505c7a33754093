/*
 * Shows the two-card chest panel on TriggerAdCrateView and passes the player's choice to the panel
 * of received rewards. Setup draws both cards and wires the buttons; TakeAll or TakeOne then
 * builds an RVRevenue for each card, whose callback applies the card once the player continues.
 * Both also send TriggerBonusesCooldown, which starts the wait for the next crate, and call Close,
 * whose TriggerAdCrateView(false) comes back to the handler here and fades the panel out.
 */
using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using Template.Scripts.Ads;

/// <summary>
/// The reward chest panel, opened by the chest crate: a low and a medium card; the player takes the first one,
/// or both. The take-one button only comes two seconds after the panel, so a hasty tap takes both.
/// </summary>
public partial class RewardChestView : CardOfferView
{
    internal UiImage? _lowPriorityUpgradeImage;
    internal UiImage? _mediumPriorityUpgradeImage;
    internal UiButton? _getOneButton;
    internal UiButton? _getAllForAdButton;
    internal UiText? _lowPriorityText;
    internal UiText? _mediumPriorityText;
    internal float _delayBeforeNoButtonAppear = 2f;

    /// <summary>The two cards on offer now.</summary>
    public ChoiceConfig? Low { get; private set; }

    public ChoiceConfig? Medium { get; private set; }

    public UiButton? GetOneButton => _getOneButton;

    public UiButton? GetAllButton => _getAllForAdButton;

    public override void OnSyncStart()
    {
        _signalBus.Sub<TriggerAdCrateView>(this, OnTriggerAdCrateView);
        base.OnSyncStart();
    }

    private void OnTriggerAdCrateView(TriggerAdCrateView signal)
    {
        FadePanel(signal.show);
        UseNonAdPicture(_getAllForAdButton);
        if (signal.show)
        {
            // A setup still waiting from an earlier show is stopped, or it would fade in the
            // take-one button too soon for the new panel.
            if (_setupRoutine is not null)
            {
                StopRoutine(_setupRoutine);
            }

            _setupRoutine = StartRoutine(Setup());
        }
    }

    private IEnumerator Setup()
    {
        SetButton(_getOneButton, 0f, false);
        // The handlers hold the cards drawn for one panel, so those of the last panel go before
        // new ones are added.
        _getOneButton?.Clicked.Clear();
        _getAllForAdButton?.Clicked.Clear();
        var low = _choiceController?.ReturnUpgradeByPriority(UpgradePriority.Low);
        var medium = _choiceController?.ReturnUpgradeByPriority(UpgradePriority.Medium);
        Low = low;
        Medium = medium;
        Show(_lowPriorityUpgradeImage, _lowPriorityText, low);
        Show(_mediumPriorityUpgradeImage, _mediumPriorityText, medium);
        if (_getAllForAdButton is { } all)
        {
            MarkVideo(all);
            all.Clicked.Add(() => TakeAll(low, medium));
        }

        _getOneButton?.Clicked.Add(() => TakeOne(low));
        // The wait is built here because its length is an instance field, not a constant.
        yield return new WaitSeconds(_delayBeforeNoButtonAppear);
        _fadeRoutine = StartRoutine(FadeIn(_getOneButton));
    }

    private void TakeAll(ChoiceConfig? low, ChoiceConfig? medium)
    {
        var lines = new List<RVRevenue>(2);
        if (low is not null)
        {
            lines.Add(new RVRevenue(low.upgradeSprite, low.upgradeText, () => Apply(low)));
        }

        if (medium is not null)
        {
            // The medium line comes second and its Collect runs last, so it does the closing: it
            // hides the panel and lifts the pause after both cards are applied. A card that came
            // back with another priority is not removed from the list.
            lines.Add(new RVRevenue(medium.upgradeSprite, medium.upgradeText, () =>
            {
                Apply(medium);
                _signalBus.Fire(new TriggerRVRevenueContainer([], false));
                if (medium.UpgradePriority == UpgradePriority.Medium)
                {
                    _signalBus.Fire(new RemoveUpgradeFromList(medium.upgradeConfig));
                }

                _signalBus.Fire(new Pause(false));
            }));
        }

        _signalBus.Fire(new TriggerRVRevenueContainer(lines, true));
        _signalBus.Fire(new TriggerBonusesCooldown());
        Close();
    }

    private void TakeOne(ChoiceConfig? low)
    {
        Close();
        _signalBus.Fire(new TriggerBonusesCooldown());
        var lines = new List<RVRevenue>(1);
        if (low is not null)
        {
            lines.Add(new RVRevenue(low.upgradeSprite, low.upgradeText, () =>
            {
                Apply(low);
                _signalBus.Fire(new TriggerRVRevenueContainer([], false));
                _signalBus.Fire(new Pause(false));
            }));
        }

        // Without a card there is no panel whose continue button would lift the pause, so it is
        // lifted at once.
        if (lines.Count == 0)
        {
            _signalBus.Fire(new Pause(false));
            return;
        }

        _signalBus.Fire(new TriggerRVRevenueContainer(lines, true));
    }

    private void Close()
    {
        if (StopOffer())
        {
            _signalBus.Fire(new TriggerAdCrateView(false));
        }
    }

    private void Apply(ChoiceConfig card) => _signalBus.Fire(new HandleUpgrades(card, false));
}
