/// <summary>
/// The hero's store of resources and tokens. For now it only counts and reports; spending, the backpack and
/// the restore of saved counts come with the economy work.
/// </summary>
public partial class ResourcesController : InjectedComponent
{
    private int _resourceCount;
    private int _jetonsCount;
    private int _maxResourceCount;

    public int ResourceCount => _resourceCount;

    public int JetonsCount => _jetonsCount;

    public void AddResource()
    {
        _resourceCount++;
        if (_resourceCount > _maxResourceCount)
        {
            _maxResourceCount = _resourceCount;
        }

        FireView();
    }

    public void AddJeton()
    {
        _jetonsCount++;
        FireView();
    }

    public void RemoveResourceCount(int count)
    {
        _resourceCount -= count;
        FireView();
    }

    /// <summary>The pickups pooled in this level belong to its scene: the pools are emptied with it.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Pool<Resource>.ForceClearAll();
        Pool<Jeton>.ForceClearAll();
    }

    private void FireView() => _signalBus?.Fire(new OnUpdateResourceView(_resourceCount, _jetonsCount));
}
