using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// A spend point that sells again and again: the hero standing in it pays resources one by one; a full price
/// opens the upgrade cards (power-up point) or recruits one unit, and the price grows by a fixed step. What was
/// paid towards the next sale stays paid when the hero leaves.
/// </summary>
public partial class ResourceTaker : InjectedComponent
{
    /// <summary>Seconds the bar takes to follow a payment.</summary>
    public const float FillSeconds = 0.1f;

    [In]
    private WaitSystem _waitSystem = null!;

    internal bool _isPowerUp;

    internal int _initialPrice = 10;

    internal int _additionalPrice = 5;

    internal AIType _aiType = AIType.Null;

    internal WorldText? _resourceCount;

    internal UiImage? _fillImage;

    /// <summary>Where the "Need N more" hint is written, over the count.</summary>
    internal WorldText? _hintText;

    private readonly SpendHint _hint = new();

    private int _upgradesCount;

    private int _currentResourcesSpentCount;

    private readonly Action _onPaid;
    private ResourcesController? _visitor;
    private Tween _fill;

    public ResourceTaker() => _onPaid = OnResourcePaid;

    public bool IsPowerUp => _isPowerUp;

    public AIType AIType => _aiType;

    /// <summary>The price of the next sale.</summary>
    public int Price => _initialPrice;

    public int UpgradesCount => _upgradesCount;

    public int CurrentResourcesSpentCount => _currentResourcesSpentCount;

    public SpendHint Hint => _hint;

    public override void OnSyncStart()
    {
        _signalBus.Sub<UpdateResourceTakerData>(this, UpdateData);
        UpdateView();
    }

    public UpgradePanelData ReturnData() => new()
    {
        IsPowerUp = _isPowerUp,
        Type = _aiType,
        UpgradesCount = _upgradesCount,
        LastSpendCount = _currentResourcesSpentCount,
    };

    /// <summary>Delivers one sale: the upgrade cards, or one unit of this point's kind.</summary>
    public void ActionByType(bool canEquipNewWeapon)
    {
        if (_isPowerUp)
        {
            _signalBus.Fire(new ShowChoiceUI(true, canEquipNewWeapon));
        }
        else
        {
            _signalBus.Fire(new CreateSoldiers(1, _aiType, Transform.Position));
        }

        _upgradesCount++;
    }

    public void UpdateView()
    {
        var price = Math.Max(1, _initialPrice);
        if (_fillImage is not null)
        {
            _fill.Stop();
            _fill = Tween.Fill(_fillImage, (float)_currentResourcesSpentCount / price, FillSeconds).WithEasing(Easing.Linear);
        }

        if (_resourceCount is not null)
        {
            _resourceCount.Text = SpendText.Of(_currentResourcesSpentCount, _initialPrice);
        }
    }

    /// <summary>Applies a saved state on top of the authored start price.</summary>
    public void CalculateData(int upgradeCount, int lastSpend)
    {
        _upgradesCount = upgradeCount;
        _currentResourcesSpentCount = lastSpend;
        _initialPrice += upgradeCount * _additionalPrice;
        if (_initialPrice < _currentResourcesSpentCount)
        {
            _initialPrice += _additionalPrice;
            _upgradesCount++;
            _currentResourcesSpentCount = 0;
        }

        UpdateView();
    }

    protected override void OnUpdate() => _hint.Tick(Scene.Loop.Time.DeltaTime, _hintText, _resourceCount);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || other.SceneObject.GetComponentInParent<ResourcesController>() is not { } store)
        {
            return;
        }

        _visitor = store;
        _hint.Offer(_initialPrice - _currentResourcesSpentCount - store.ResourceCount, _hintText, _resourceCount);
        store.SpendResources(true, _onPaid, Transform.Position);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || other.SceneObject.GetComponentInParent<ResourcesController>() is not { } store)
        {
            return;
        }

        store.SpendResources(false, null, Transform.Position);
        if (ReferenceEquals(_visitor, store))
        {
            _visitor = null;
        }
    }

    private void OnResourcePaid()
    {
        _currentResourcesSpentCount++;
        if (_currentResourcesSpentCount >= _initialPrice)
        {
            _initialPrice += _additionalPrice;
            _currentResourcesSpentCount = 0;
            var canEquip = _visitor?.GetComponent<AttackHandler>()?.CanEquipNewWeapon() ?? false;
            Sfx.At(Sfx.SpendDone, Transform.Position);
            ActionByType(canEquip);
        }

        UpdateView();
    }

    private void UpdateData(UpdateResourceTakerData data)
    {
        var applies = data.IsPowerUp ? _isPowerUp : !_isPowerUp && data.AIType == _aiType;
        if (applies)
        {
            CalculateData(data.UpgradeCount, data.CurrentSpendCount);
        }
    }
}

/// <summary>The "{0}/{1}" text of spend points, without formatting a new string for a pair already shown.</summary>
internal static class SpendText
{
    private static readonly Dictionary<long, string> Cache = [];

    public static string Of(int paid, int price)
    {
        var key = ((long)paid << 32) | (uint)price;
        if (!Cache.TryGetValue(key, out var text))
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", paid, price);
            if (Cache.Count < 4096)
            {
                Cache[key] = text;
            }
        }

        return text;
    }
}
