using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;

/// <summary>
/// The reward chest panel, opened by the chest crate: a low and a medium card; the player takes the first one,
/// or both. The take-one button only comes two seconds after the panel, so a hasty tap takes both.
/// </summary>
public partial class RewardChestView : InjectedComponent
{
    public const float PanelFade = 0.5f;

    [Find]
    private ChoiceController? _choiceController;

    [In]
    private AdsSystem? _adsSystem;

    [In]
    private AnalyticsHandler? _analyticsHandler;

    internal UiGroup? _canvasGroup;
    internal UiImage? _lowPriorityUpgradeImage;
    internal UiImage? _mediumPriorityUpgradeImage;
    internal UiButton? _getOneButton;
    internal UiButton? _getAllForAdButton;
    internal UiText? _lowPriorityText;
    internal UiText? _mediumPriorityText;
    internal Holdout.Engine.Rendering.Sprite? _nonAdImage;
    internal float _delayBeforeNoButtonAppear = 2f;

    private Routine? _setupRoutine;
    private Routine? _fadeRoutine;

    /// <summary>The two cards on offer now.</summary>
    public ChoiceConfig? Low { get; private set; }

    public ChoiceConfig? Medium { get; private set; }

    /// <summary>The panel is on show and takes taps.</summary>
    public bool IsShown => _canvasGroup is { Interactable: true };

    public UiButton? GetOneButton => _getOneButton;

    public UiButton? GetAllButton => _getAllForAdButton;

    public override void OnSyncStart()
    {
        _signalBus.Sub<TriggerAdCrateView>(this, OnTriggerAdCrateView);
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksTaps = false;
        }
    }

    private void OnTriggerAdCrateView(TriggerAdCrateView signal)
    {
        if (_canvasGroup is not null)
        {
            Tween.Fade(_canvasGroup, signal.show ? 1f : 0f, PanelFade);
            _canvasGroup.Interactable = signal.show;
            _canvasGroup.BlocksTaps = signal.show;
        }

        if (_getAllForAdButton?.Target is UiImage picture)
        {
            picture.Sprite = _nonAdImage ?? picture.Sprite;
        }

        if (signal.show)
        {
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
            all.NormalTint = _adsSystem?.IsAvailableRV() ?? false ? Color.White : InGameAdsView.Grey;
            if (all.SceneObject.FindChild("NoVideo") is { } note)
            {
                note.SetActive(!(_adsSystem?.IsAvailableRV() ?? false));
            }

            all.Clicked.Add(() => TakeAll(low, medium));
        }

        _getOneButton?.Clicked.Add(() => TakeOne(low));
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

        if (lines.Count == 0)
        {
            _signalBus.Fire(new Pause(false));
            return;
        }

        _signalBus.Fire(new TriggerRVRevenueContainer(lines, true));
    }

    private void Close()
    {
        if (_setupRoutine is not null)
        {
            StopRoutine(_setupRoutine);
            _setupRoutine = null;
            _signalBus.Fire(new TriggerAdCrateView(false));
        }

        if (_fadeRoutine is not null)
        {
            StopRoutine(_fadeRoutine);
            _fadeRoutine = null;
        }
    }

    private void Apply(ChoiceConfig card) => _signalBus.Fire(new HandleUpgrades(card, false));

    internal static void Show(UiImage? image, UiText? text, ChoiceConfig? card)
    {
        if (image is not null)
        {
            image.Sprite = card?.upgradeSprite;
        }

        if (text is not null)
        {
            text.Text = card?.upgradeText ?? string.Empty;
        }
    }

    /// <summary>Touchable at once; its opacity grows by the frame time until it is fully shown.</summary>
    internal static IEnumerator FadeIn(UiButton? button)
    {
        if (button is null)
        {
            yield break;
        }

        SetButton(button, 0f, true);
        var group = button.GetComponent<UiGroup>();
        while (group is not null && group.Alpha < 1f)
        {
            yield return null;
            group.Alpha = MathF.Min(1f, group.Alpha + (GameLoop.Current?.Time.DeltaTime ?? 0f));
        }
    }

    internal static void SetButton(UiButton? button, float alpha, bool touchable)
    {
        if (button is null)
        {
            return;
        }

        if (button.GetComponent<UiGroup>() is { } group)
        {
            group.Alpha = alpha;
            group.Interactable = touchable;
            group.BlocksTaps = touchable;
        }

        button.Interactable = touchable;
    }
}
