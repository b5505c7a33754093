using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// Deals the upgrade cards: pauses the level, draws distinct cards from the level's pool onto the card slots
/// and, once one is chosen, hides the panel and shows the chosen card's explanation. Requests that come while
/// cards are on screen wait in a queue and are dealt, one after another, once the previous deal has gone.
/// </summary>
public partial class ChoiceController : InjectedComponent
{
    public const float PanelFade = 0.2f;
    public const float BannerFade = 0.1f;
    public const float BannerSeconds = 2f;

    /// <summary>A waiting deal comes this long after a choice: past the chosen card's settle and the panel's fade.</summary>
    public const float QueuedDealDelay = 0.45f;

    [In]
    private WaitSystem _waitSystem = null!;

    internal List<ChoiceConfig> _upgradesList = [];

    internal UiGroup? _upgradesCanvasGroup;

    internal UiGroup? _explanationCanvasGroup;

    internal UiText? _explanationText;

    [Find]
    private AttackHandler? _attackHandler;

    private readonly List<ChoiceConfig> _onlyOurUpgrades = [];

    private readonly List<Choice> _choiceList = [];

    private readonly List<bool> _queue = [];

    private bool _choosingNow;

    private readonly List<ChoiceConfig> _byPriority = [];
    private readonly List<int> _drawIndices = [];
    private readonly Action _dealQueued;
    private readonly Action _hideBanner;
    private int _bannerHidesPending;
    private bool _queuedDealPending;

    public ChoiceController()
    {
        _dealQueued = DealQueued;
        _hideBanner = HideBanner;
    }

    /// <summary>True while cards are on screen (or a deal is being set up).</summary>
    public bool ChoosingNow => _choosingNow;

    /// <summary>Requested deals not yet chosen from, the one on screen included.</summary>
    public int QueueCount => _queue.Count;

    public IReadOnlyList<ChoiceConfig> UpgradesList => _upgradesList;

    /// <summary>The cards that may be drawn now (as of the last deal).</summary>
    public IReadOnlyList<ChoiceConfig> OnlyOurUpgrades => _onlyOurUpgrades;

    public IReadOnlyList<Choice> ChoiceList => _choiceList;

    public override void OnSyncStart()
    {
        _choiceList.Clear();
        SceneObject.GetComponentsInChildren(_choiceList, includeInactive: true);
        _signalBus.Sub<ShowChoiceUI>(this, OnShowChoiceUI);
        _signalBus.Sub<OnChose>(this, OnChoseSignal);
        _signalBus.Sub<RemoveUpgradeFromList>(this, OnRemoveUpgradeFromList);
        if (_upgradesCanvasGroup is not null)
        {
            _upgradesCanvasGroup.Alpha = 0f;
            _upgradesCanvasGroup.Interactable = false;
            _upgradesCanvasGroup.BlocksTaps = false;
        }

        if (_explanationCanvasGroup is not null)
        {
            _explanationCanvasGroup.Alpha = 0f;
            _explanationCanvasGroup.BlocksTaps = false;
        }
    }

    /// <summary>A random card of <paramref name="priority"/> from the pool (Medium falls back to Low); none when the pool has no such card.</summary>
    public ChoiceConfig? ReturnUpgradeByPriority(UpgradePriority priority)
    {
        Collect(priority);
        if (_byPriority.Count == 0 && priority == UpgradePriority.Medium)
        {
            Collect(UpgradePriority.Low);
        }

        return _byPriority.Count == 0 ? null : _byPriority[Scene.Loop.Random.Range(0, _byPriority.Count)];
    }

    /// <summary>Gathers the cards that may be drawn now: weapon cards only for a weapon a free mount takes.</summary>
    public void FindPossibleUpgrades()
    {
        _onlyOurUpgrades.Clear();
        var attack = _attackHandler is { IsDestroyed: false } a ? a : null;
        var weapons = attack?.ReturnPossibleWeaponTypes();
        var canEquip = attack?.CanEquipNewWeapon() ?? false;
        foreach (var card in _upgradesList)
        {
            if (card.upgradeType != UpgradeType.Weapon || (canEquip && weapons!.Contains(card.weaponType)))
            {
                _onlyOurUpgrades.Add(card);
            }
        }
    }

    /// <summary>On a keyboard the number keys 1, 2, 3 … pick the card in that slot.</summary>
    protected override void OnUpdate()
    {
        if (!_choosingNow)
        {
            return;
        }

        var input = Scene.Loop.Input;
        var slots = Math.Min(_choiceList.Count, 9);
        for (var i = 0; i < slots; i++)
        {
            if (input.WasKeyPressed(Key.Digit1 + i) && _choiceList[i].Pick())
            {
                return;
            }
        }
    }

    public void SetupChoices(bool show)
    {
        if (_choosingNow)
        {
            return;
        }

        _choosingNow = true;
        ShowPanel(show);
        if (_queue.Count > 0)
        {
            _signalBus.Fire(new Pause(true));
            FindPossibleUpgrades();
            if (_onlyOurUpgrades.Count == 0)
            {
                SkipDeals();
                return;
            }

            Deal();
            return;
        }

        _choosingNow = false;
    }

    public void AddInQueue() => _queue.Add(true);

    public void RemoveFromQueue()
    {
        if (_queue.Count > 0)
        {
            _queue.RemoveAt(0);
            _choosingNow = false;
        }
    }

    /// <summary>After a card is applied: taps off, the panel away, the explanation shown for a moment.</summary>
    public void OnChose(string text)
    {
        DisableClickPossibility();
        RemoveFromQueue();
        if (_queue.Count > 0)
        {
            // The next deal comes as a fresh deal once this one has gone, not under the fading panel.
            ShowPanel(false);
            if (!_queuedDealPending)
            {
                _queuedDealPending = true;
                _waitSystem.WaitRoutine(QueuedDealDelay, _dealQueued);
            }
        }
        else
        {
            SetupChoices(false);
        }

        ShowBanner(text);
    }

    public void DisableClickPossibility()
    {
        foreach (var choice in _choiceList)
        {
            choice.ChangeClick(false);
        }
    }

    private void Deal()
    {
        // Distinct cards, as many as exist: a pool smaller than the row leaves slots empty instead of redrawing forever.
        _drawIndices.Clear();
        for (var i = 0; i < _onlyOurUpgrades.Count; i++)
        {
            _drawIndices.Add(i);
        }

        Sfx.Play(Sfx.CardDeal);
        var random = Scene.Loop.Random;
        foreach (var slot in _choiceList)
        {
            if (_drawIndices.Count == 0)
            {
                slot.SceneObject.SetActive(false);
                continue;
            }

            var pick = random.Range(0, _drawIndices.Count);
            var card = _onlyOurUpgrades[_drawIndices[pick]];
            _drawIndices[pick] = _drawIndices[^1];
            _drawIndices.RemoveAt(_drawIndices.Count - 1);
            slot.SceneObject.SetActive(true);
            slot.SetupChoice(true, card);
        }
    }

    // Nothing can be drawn: the payment stays made (its price has risen), the requests are dropped and play goes on.
    private void SkipDeals()
    {
        Log.Warning("Upgrade cards: nothing left to deal; the level goes on without cards.");
        _queue.Clear();
        _choosingNow = false;
        ShowPanel(false);
        _signalBus.Fire(new Pause(false));
    }

    private void DealQueued()
    {
        _queuedDealPending = false;
        SetupChoices(true);
    }

    private void ShowPanel(bool show)
    {
        if (_upgradesCanvasGroup is not { } group)
        {
            return;
        }

        Tween.Fade(group, show ? 1f : 0f, PanelFade);
        group.Interactable = show;
        group.BlocksTaps = show;
    }

    private void ShowBanner(string text)
    {
        if (_explanationText is not null)
        {
            _explanationText.Text = text;
        }

        if (_explanationCanvasGroup is not null)
        {
            Tween.Fade(_explanationCanvasGroup, 1f, BannerFade).WithEasing(Easing.Linear);
        }

        // A later banner keeps its full time: only the last pending hide fades it.
        _bannerHidesPending++;
        _waitSystem.WaitRoutine(BannerSeconds, _hideBanner);
    }

    private void HideBanner()
    {
        _bannerHidesPending--;
        if (_bannerHidesPending > 0 || _explanationCanvasGroup is null)
        {
            return;
        }

        Tween.Fade(_explanationCanvasGroup, 0f, BannerFade).WithEasing(Easing.Linear);
    }

    private void Collect(UpgradePriority priority)
    {
        _byPriority.Clear();
        foreach (var card in _upgradesList)
        {
            if (card.UpgradePriority == priority)
            {
                _byPriority.Add(card);
            }
        }
    }

    private void OnShowChoiceUI(ShowChoiceUI signal)
    {
        if (!signal.value)
        {
            return;
        }

        AddInQueue();
        SetupChoices(true);
    }

    private void OnChoseSignal(OnChose signal) => OnChose(signal.onChoseText);

    private void OnRemoveUpgradeFromList(RemoveUpgradeFromList signal)
    {
        for (var i = 0; i < _upgradesList.Count; i++)
        {
            if (ReferenceEquals(_upgradesList[i].upgradeConfig, signal.config))
            {
                _upgradesList.RemoveAt(i);
                return;
            }
        }
    }
}
