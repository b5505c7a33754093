using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Tweening;

/// <summary>
/// The hero's store of resources and tokens: counts both, shows the stock as a backpack that grows with it,
/// pays resources one by one into spend points and reports the counts to the level's display.
/// </summary>
public partial class ResourcesController : InjectedComponent
{
    /// <summary>Resources added at once by the desktop shortcut.</summary>
    public const int ShortcutResources = 200;

    /// <summary>Seconds a paid resource takes to fly into the spend point.</summary>
    public const float PaymentFlight = 0.2f;

    /// <summary>How high above the hero a paid resource starts.</summary>
    public const float PaymentRise = 2f;

    private static readonly WaitSeconds HeldWait = new(0.1f);

    private bool _paused;

    internal Blueprint<Resource>? _resourceBlueprint;

    internal List<BackpackData> _backpackDatas = [];

    private bool _canSpend = true;

    private int _resourceCount;

    private int _jetonsCount;

    private int _maxResourceCount;

    private Routine? _spendRoutine;

    private readonly Vector3[] _paymentPath = new Vector3[3];
    private Func<Resource>? _createResource;

    public int ResourceCount => _resourceCount;

    public int JetonsCount => _jetonsCount;

    /// <summary>Soft resources picked up in this level, whatever was paid out of them since.</summary>
    public int CollectedResources { get; private set; }

    /// <summary>The highest stock carried in this level; it sets the pace of payments.</summary>
    public int MaxResourceCount => _maxResourceCount;

    /// <summary>True while a spending routine is held (running, or run dry and waiting for the stop).</summary>
    public bool IsSpending => _spendRoutine is not null;

    /// <summary>
    /// Seconds between two payments for a peak stock of <paramref name="maxResourceCount"/>: 1 / peak, except
    /// that slower than 0.5 s becomes 0.075 s and faster than 0.04 s becomes 0.02 s.
    /// </summary>
    public static float SpendInterval(int maxResourceCount)
    {
        var t = 1f / maxResourceCount;
        if (t > 0.5f || maxResourceCount <= 0)
        {
            return 0.075f;
        }

        return t < 0.04f ? 0.02f : t;
    }

    public override void OnSyncStart()
    {
        _signalBus.Sub<Pause>(this, OnPause);
        _signalBus.Sub<LoadLastResourceCount>(this, OnLoadLastResourceCount);
        UpdateBackpackData(_resourceCount);
    }

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        FireView();
    }

    public void AddResource()
    {
        CollectedResources = CollectedResources.SaturatingAdd(1);
        _resourceCount = _resourceCount.SaturatingAdd(1);
        if (_resourceCount > _maxResourceCount)
        {
            _maxResourceCount = _resourceCount;
        }

        UpdateBackpackData(_resourceCount);
        FireView();
    }

    public void AddJeton()
    {
        _jetonsCount = _jetonsCount.SaturatingAdd(1);
        FireView();
    }

    public void RemoveResourceCount(int count)
    {
        _resourceCount -= count;
        UpdateBackpackData(_resourceCount);
        FireView();
    }

    /// <summary>Spending is allowed only while the player is not steering.</summary>
    public void CanSpend(bool value) => _canSpend = value;

    /// <summary>Starts paying into a spend point at <paramref name="point"/>, <paramref name="action"/> once per resource; or stops.</summary>
    public void SpendResources(bool start, Action? action, Vector3 point)
    {
        if (start)
        {
            if (_spendRoutine is null)
            {
                _spendRoutine = StartRoutine(SpendRoutine(action, point));
            }

            return;
        }

        if (_spendRoutine is not null)
        {
            StopRoutine(_spendRoutine);
            _spendRoutine = null;
        }
    }

    /// <summary>Shows the backpack of the highest threshold reached, grown by half a percent per resource above it (at most 1.5).</summary>
    public void UpdateBackpackData(int count)
    {
        var shown = false;
        for (var i = _backpackDatas.Count - 1; i >= 0; i--)
        {
            var data = _backpackDatas[i];
            if (data._backpack is not { } backpack || backpack.IsDestroyed)
            {
                continue;
            }

            if (!shown && data._minResourceCount <= count)
            {
                shown = true;
                backpack.SetActive(true);
                backpack.Transform.LocalScale = new Vector3(1f + (0.005f * Math.Min(count - data._minResourceCount, 100)));
            }
            else
            {
                backpack.SetActive(false);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (LaunchOptions.DevMode && Scene.Loop.Input.WasKeyPressed(Key.J))
        {
            _resourceCount = _resourceCount.SaturatingAdd(ShortcutResources);
            if (_resourceCount > _maxResourceCount)
            {
                _maxResourceCount = _resourceCount;
            }

            UpdateBackpackData(_resourceCount);
            FireView();
        }
    }

    /// <summary>The pickups pooled in this level belong to its scene: the pools are emptied with it.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Pool<Resource>.ForceClearAll();
        Pool<Jeton>.ForceClearAll();
    }

    private IEnumerator SpendRoutine(Action? action, Vector3 point)
    {
        var interval = new WaitSeconds(SpendInterval(_maxResourceCount));
        while (_resourceCount >= 1)
        {
            if (_paused || !_canSpend)
            {
                yield return HeldWait;
                continue;
            }

            RemoveResourceCount(1);
            SendPayment(point);
            action?.Invoke();
            yield return interval;
        }
    }

    // A paid resource is only a picture: it flies from above the hero into the spend point along a curve.
    private void SendPayment(Vector3 point)
    {
        if (Pool<Resource>.Count == 0 && _resourceBlueprint is null)
        {
            return;
        }

        var resource = Pool<Resource>.GetFromPool(_createResource ??= CreateResource);
        resource.UseAsVisual();
        var start = Transform.Position + new Vector3(0f, PaymentRise, 0f);
        resource.Transform.Position = start;
        var distance = Vector3.Distance(start, point);
        _paymentPath[0] = start;
        _paymentPath[1] = Vector3.Lerp(start, point, 0.4f) + new Vector3(0f, distance * 0.5f, 0f);
        _paymentPath[2] = point;
        Tween.MoveAlong(resource.Transform, _paymentPath, PaymentFlight).WhenDone(resource.ReturnToPoolAction);
        Sfx.At(Sfx.SpendPay, point);
    }

    private Resource CreateResource() => _resourceBlueprint!.Create(Scene, Transform.Position);

    private void OnPause(Pause signal) => _paused = signal.value;

    private void OnLoadLastResourceCount(LoadLastResourceCount signal)
    {
        _resourceCount = signal.ResourceCount;
        _jetonsCount = signal.JetonsCount;
        UpdateBackpackData(_resourceCount);
        FireView();
    }

    private void FireView() => _signalBus?.Fire(new OnUpdateResourceView(_resourceCount, _jetonsCount));
}
