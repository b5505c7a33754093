using System.Collections;
using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;

/// <summary>
/// One box of the shop. It draws one item the player does not own yet, weighted by the items' priorities, and adds
/// it at stage 0: paid with money, or, for the free box of the day, after a rewarded video once a day by
/// <see cref="TimeManager"/>. A box whose items are all owned draws nothing: its buttons are not clickable and
/// its price reads <see cref="AllOwnedText"/>.
/// </summary>
public sealed partial class LootBox : InjectedComponent
{
    public const string Placement = "free_lootbox";

    /// <summary>The label of a box with nothing left to draw.</summary>
    public const string AllOwnedText = "ALL OWNED";

    private static readonly WaitSeconds CooldownRefresh = new(60f);

    [In]
    private MoneySystem? _moneySystem;

    [In]
    private AdsSystem? _adsSystem;

    [In]
    private AnalyticsHandler? _analyticsHandler;

    internal bool _boxForAd;
    internal int _price;
    internal LootboxItems _items = new();
    internal int _lootboxID;
    internal Sprite? _closedBox;
    internal Sprite? _openBox;
    internal UiButton? _lootboxButton;
    internal UiButton? _lootboxButtonForAd;
    internal UiText? _lootboxPrice;
    internal SceneObject? _cooldownBlock;
    internal UiText? _cooldown;

    /// <summary>The draw's source; the loop's seeded random when not set.</summary>
    internal GameRandom? _random;

    private readonly List<InventoryItem> _pool = [];
    private bool _oneTimeTapped;
    private Routine? _timeRoutine;

    /// <summary>Paid openings of this box ("lootboxesOpen{id}").</summary>
    public int LootboxesOpened
    {
        get => Prefs.GetInt(PrefsKeys.LootboxesOpen(_lootboxID));
        set => Prefs.SetInt(PrefsKeys.LootboxesOpen(_lootboxID), value);
    }

    public bool IsCoolingDown => _boxForAd && TimeManager.RemainingTimeInSeconds() < TimeManager.Day;

    public override void OnSyncStart()
    {
        _lootboxButton?.Clicked.Add(PickItem);
        _lootboxButtonForAd?.Clicked.Add(PickItemForAD);
    }

    public override void OnSyncAfterStart() => CheckIfIsAvailableAd(true);

    public bool ReturnIfIsAvailableItem() => BuildPool().Count > 0;

    /// <summary>A weighted draw among the items not owned: each enters the pool as many times as its priority. Null when the pool is empty.</summary>
    public InventoryItem? ReturnRandomItem()
    {
        var pool = BuildPool();
        if (pool.Count == 0)
        {
            return null;
        }

        var random = _random ?? GameLoop.Current?.Random ?? new GameRandom(1);
        return pool[random.Range(0, pool.Count)];
    }

    /// <summary>The buy button. Nothing when the money does not suffice or nothing is left to draw (no payment for an empty box).</summary>
    public void PickItem()
    {
        if (_moneySystem is null || !_moneySystem.IsPurchasable(_price) || !ReturnIfIsAvailableItem())
        {
            return;
        }

        LootboxesOpened++;
        _moneySystem.Decrement(_price);
        var item = ReturnRandomItem()!;
        SetBuyClickable(false);
        CollectItem(item);
        FireOpen(item);
    }

    /// <summary>The video button.</summary>
    public void PickItemForAD()
    {
        var available = _adsSystem?.IsAvailableRV() ?? false;
        if (!available && _oneTimeTapped)
        {
            return;
        }

        _analyticsHandler?.AdAvailable("rewarded", Placement, available);
        if (available)
        {
            _analyticsHandler?.AdStarted("rewarded", Placement, "start");
            _adsSystem!.ShowRewarded(OnVideoResult, Placement);
        }
        else
        {
            _oneTimeTapped = true;
        }

        _signalBus.Fire(new UpdateMoneyView(_moneySystem?.PlayerMoney ?? 0));
    }

    public void CollectItem(InventoryItem item)
    {
        SaveSystem.Instance.AddNewObject(SaveType.Items, item.ID, 0, false);
        _signalBus.Fire(default(RedrawAssets));
        SetBuyClickable(true);
        _signalBus.Fire(new UpdateMoneyView(_moneySystem?.PlayerMoney ?? 0));
    }

    /// <summary>Which button shows (buy, video or the cool-down), and that neither is clickable with nothing left to draw.</summary>
    public void CheckIfIsAvailableAd(bool startTimer)
    {
        if (startTimer && _timeRoutine is not null)
        {
            StopRoutine(_timeRoutine);
            _timeRoutine = null;
        }

        if (!_boxForAd)
        {
            SetShown(_lootboxButton, true);
            SetShown(_lootboxButtonForAd, false);
        }
        else if (IsCoolingDown)
        {
            _cooldownBlock?.SetActive(true);
            SetShown(_lootboxButtonForAd, false);
            SetShown(_lootboxButton, true);
            if (startTimer && SceneObject.ActiveInHierarchy)
            {
                _timeRoutine = StartRoutine(UpdateTime());
            }
        }
        else
        {
            SetShown(_lootboxButtonForAd, true);
            _cooldownBlock?.SetActive(false);
            SetShown(_lootboxButton, false);
        }

        var available = ReturnIfIsAvailableItem();
        if (!available)
        {
            SetBuyClickable(false);
            if (_lootboxButtonForAd is not null)
            {
                _lootboxButtonForAd.Interactable = false;
            }

            if (_lootboxPrice is not null)
            {
                _lootboxPrice.Text = AllOwnedText;
            }
        }
        else if (_lootboxButtonForAd is not null && _lootboxButtonForAd.SceneObject.ActiveSelf)
        {
            _lootboxButtonForAd.Interactable = true;
        }
    }

    [Sub]
    private void OnShowTargetMenu(ShowTargetMenu signal)
    {
        if (signal.menuID == MenuID.Shop)
        {
            CheckIfIsAvailableAd(true);
        }
    }

    [Sub]
    private void OnCollectedItemFromBox(OnCollectedItemFromBox signal) => CheckIfIsAvailableAd(true);

    [Sub]
    private void OnUpdateMoneyView(UpdateMoneyView signal)
    {
        if (!ReturnIfIsAvailableItem())
        {
            return;
        }

        SetBuyClickable((_moneySystem?.PlayerMoney ?? 0) >= _price);
        if (_lootboxPrice is not null)
        {
            _lootboxPrice.Text = _price.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnVideoResult(bool watched)
    {
        if (!watched)
        {
            _analyticsHandler?.AdWatch("rewarded", Placement, "canceled");
            return;
        }

        var item = ReturnRandomItem();
        if (item is null)
        {
            return; // everything was won meanwhile: the day's box stays free
        }

        TimeManager.SaveCurrentTime();
        _analyticsHandler?.AdWatch("rewarded", Placement, "watched");
        SetBuyClickable(false);
        CollectItem(item);
        FireOpen(item);
        _signalBus.Fire(new StartNotification(NotificationType.FreeLootBox, false, 0f));
    }

    private void FireOpen(InventoryItem item)
    {
        var first = item.itemData.Count > 0 ? item.itemData[0] : new ItemData();
        Log.Info($"Lootbox {_lootboxID} opened: {item.Name} ({item.ItemRarity}).");
        _signalBus.Fire(new TriggerBoxOpen(true, item.Name, item.ItemRarity, _closedBox, _openBox, item.Image, first.Health, first.Damage, first.Speed));
    }

    private IEnumerator UpdateTime()
    {
        while (true)
        {
            if (_cooldown is not null)
            {
                _cooldown.Text = TimeManager.RemainingTimeInString();
            }

            CheckIfIsAvailableAd(false);
            yield return CooldownRefresh;
        }
    }

    private List<InventoryItem> BuildPool()
    {
        _pool.Clear();
        var owned = SaveSystem.Instance.LoadItems().data;
        foreach (var entry in _items.items)
        {
            if (entry?.Item is not { } item || owned.Exists(r => r.ID == item.ID))
            {
                continue;
            }

            for (var i = 0; i < entry.Priority; i++)
            {
                _pool.Add(item);
            }
        }

        return _pool;
    }

    private void SetBuyClickable(bool clickable)
    {
        if (_lootboxButton is not null)
        {
            _lootboxButton.Interactable = clickable;
        }
    }

    private static void SetShown(UiButton? button, bool shown) => button?.SceneObject.SetActive(shown);
}
