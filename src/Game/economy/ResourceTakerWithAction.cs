using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// A spend point that sells once: when its price is paid it runs its authored action lists in order and
/// closes for the rest of the level.
/// </summary>
public partial class ResourceTakerWithAction : InjectedComponent
{
    [In]
    private WaitSystem _waitSystem = null!;

    internal List<UiAction> _completionActions = [];

    internal int _initialPrice = 5;

    internal WorldText? _resourceCount;

    internal UiImage? _fillImage;

    /// <summary>Where the "Need N more" hint is written, over the count.</summary>
    internal WorldText? _hintText;

    private readonly SpendHint _hint = new();

    private int _currentResourcesSpentCount;

    private bool _canSpend = true;

    private readonly Action _onPaid;
    private ResourcesController? _visitor;
    private Tween _fill;

    public ResourceTakerWithAction() => _onPaid = OnResourcePaid;

    public int Price => _initialPrice;

    public int CurrentResourcesSpentCount => _currentResourcesSpentCount;

    public SpendHint Hint => _hint;

    /// <summary>False once the single sale is made.</summary>
    public bool CanSpend => _canSpend;

    public override void OnSyncStart() => UpdateView();

    /// <summary>An action of the authored lists: stands the construction of <paramref name="objIndex"/> up at full health.</summary>
    public void BuildConstruction(int objIndex) => _signalBus.Fire(new UpdateUnitHealth(1f, objIndex));

    public void UpdateView()
    {
        if (_fillImage is not null)
        {
            _fill.Stop();
            _fill = Tween.Fill(_fillImage, (float)_currentResourcesSpentCount / Math.Max(1, _initialPrice), ResourceTaker.FillSeconds).WithEasing(Easing.Linear);
        }

        if (_resourceCount is not null)
        {
            _resourceCount.Text = SpendText.Of(_currentResourcesSpentCount, _initialPrice);
        }
    }

    protected override void OnUpdate() => _hint.Tick(Scene.Loop.Time.DeltaTime, _hintText, _resourceCount);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_canSpend || other.IsTrigger || other.SceneObject.GetComponentInParent<ResourcesController>() is not { } store)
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

        // Only a payment this point started is stopped; after the sale the hero may be paying elsewhere.
        if (ReferenceEquals(_visitor, store))
        {
            store.SpendResources(false, null, Transform.Position);
            _visitor = null;
        }
    }

    private void OnResourcePaid()
    {
        if (!_canSpend)
        {
            return;
        }

        _currentResourcesSpentCount++;
        if (_currentResourcesSpentCount == _initialPrice)
        {
            _canSpend = false;
            Sfx.At(Sfx.SpendDone, Transform.Position);
            foreach (var actions in _completionActions)
            {
                actions.Invoke();
            }

            _visitor?.SpendResources(false, null, Transform.Position);
            _visitor = null;
        }

        UpdateView();
    }
}
