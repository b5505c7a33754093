/*
 * Carries analytics events from game code to a reporting service as a name plus an ordered list of
 * typed parameters. Callers build the list by chaining Add, with implicit conversions turning
 * plain ints, longs, doubles and strings into tagged values. Two interfaces receive events: one
 * for named events that are buffered until flushed, one for design, progression and ad events. The
 * in-memory implementations stamp each event with a clock's UTC time and store it in call order.
 * Progression and ad calls first pass through a shared helper that turns their enums into fixed
 * text parameters.
 */
using System.Collections;
using System.Globalization;

namespace Holdout.Engine.Platform;

/// <summary>
/// Integer has the value zero, so a default AnalyticsValue is a valid integer 0. Reordering the
/// members would change what a default value means.
/// </summary>
public enum AnalyticsValueKind : byte
{
    Integer,
    Number,
    Text,
}

/// <summary>One parameter value: integers stay integers and text stays text all the way to the service.</summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    /// <summary>
    /// Kind decides which of the three fields counts. The factories leave the other two at zero or
    /// null, which lets equality and hashing compare all the fields without looking at Kind first.
    /// </summary>
    private readonly long _integer;
    private readonly double _number;
    private readonly string? _text;

    private AnalyticsValue(AnalyticsValueKind kind, long integer, double number, string? text)
    {
        Kind = kind;
        _integer = integer;
        _number = number;
        _text = text;
    }

    public AnalyticsValueKind Kind { get; }

    public long Integer => Kind == AnalyticsValueKind.Integer ? _integer : throw new InvalidOperationException("Not an integer value.");

    /// <summary>
    /// Integers are widened on request, so a caller can read either numeric kind here, while
    /// Integer refuses a Number. A double holds whole numbers exactly up to 2^53; larger ones may
    /// round, as 9007199254740993 reads back as 9007199254740992.
    /// </summary>
    public double Number => Kind switch
    {
        AnalyticsValueKind.Number => _number,
        AnalyticsValueKind.Integer => _integer,
        _ => throw new InvalidOperationException("Not a numeric value."),
    };

    public string Text => Kind == AnalyticsValueKind.Text ? _text! : throw new InvalidOperationException("Not a text value.");

    public static AnalyticsValue FromInteger(long value) => new(AnalyticsValueKind.Integer, value, 0, null);

    public static AnalyticsValue FromNumber(double value) => new(AnalyticsValueKind.Number, 0, value, null);

    /// <summary>
    /// Null becomes empty text, so a Text value never holds null; Text and ToString rely on this
    /// when they suppress the null warning.
    /// </summary>
    public static AnalyticsValue FromText(string value) => new(AnalyticsValueKind.Text, 0, 0, value ?? string.Empty);

    public static implicit operator AnalyticsValue(int value) => FromInteger(value);

    public static implicit operator AnalyticsValue(long value) => FromInteger(value);

    /// <summary>
    /// A float argument also arrives here, widened to double, so 0.1f is stored as roughly
    /// 0.100000001 rather than 0.1.
    /// </summary>
    public static implicit operator AnalyticsValue(double value) => FromNumber(value);

    public static implicit operator AnalyticsValue(string value) => FromText(value);

    public static bool operator ==(AnalyticsValue left, AnalyticsValue right) => left.Equals(right);

    public static bool operator !=(AnalyticsValue left, AnalyticsValue right) => !left.Equals(right);

    /// <summary>
    /// Kind takes part, so integer 1 and number 1.0 are different values. double.Equals, unlike ==,
    /// treats NaN as equal to itself, which keeps a NaN value equal to its own copy.
    /// </summary>
    public bool Equals(AnalyticsValue other) =>
        Kind == other.Kind && _integer == other._integer && _number.Equals(other._number) && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AnalyticsValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _integer, _number, _text);

    /// <summary>
    /// The invariant culture keeps 2.5 as "2.5" on a device whose language writes a decimal comma,
    /// and "R" gives digits that parse back to the same double.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Integer => _integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Number => _number.ToString("R", CultureInfo.InvariantCulture),
        _ => _text!,
    };
}

/// <summary>An ordered parameter map (the services receive the parameters in the order they were added).</summary>
public sealed class AnalyticsParameters : IReadOnlyList<KeyValuePair<string, AnalyticsValue>>
{
    /// <summary>
    /// Keys are unique because Add is the one place that inserts a single pair, and it searches
    /// first. Lookups scan the list in order, with case-sensitive key comparison.
    /// </summary>
    private readonly List<KeyValuePair<string, AnalyticsValue>> _items = [];

    public int Count => _items.Count;

    public KeyValuePair<string, AnalyticsValue> this[int index] => _items[index];

    /// <summary>Adds or, for a key already present, replaces in place.</summary>
    public AnalyticsParameters Add(string key, AnalyticsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);

        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Key == key)
            {
                // The key keeps its first position: adding a=1, b=2, then a=3 gives {a=3, b=2}.
                _items[i] = new(key, value);
                return this;
            }
        }

        _items.Add(new(key, value));
        return this;
    }

    /// <summary>
    /// On a miss the out value is the default, which reads as integer 0, so the returned bool must
    /// be checked to tell it from a stored zero.
    /// </summary>
    public bool TryGetValue(string key, out AnalyticsValue value)
    {
        foreach (var item in _items)
        {
            if (item.Key == key)
            {
                value = item.Value;
                return true;
            }
        }

        value = default;
        return false;
    }

    public AnalyticsValue this[string key] => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"No analytics parameter '{key}'.");

    /// <summary>
    /// Pairs are immutable, so copying the list is enough: a later Add on either map leaves the
    /// other unchanged.
    /// </summary>
    public AnalyticsParameters Copy()
    {
        var copy = new AnalyticsParameters();
        copy._items.AddRange(_items);
        return copy;
    }

    public IEnumerator<KeyValuePair<string, AnalyticsValue>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString()
    {
        var parts = new string[_items.Count];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = _items[i].Key + "=" + _items[i].Value;
        }

        return "{" + string.Join(", ", parts) + "}";
    }
}

/// <summary>One event as a sink saw it. <see cref="Type"/>: "event", "design", "progression" or "ad".</summary>
public sealed record AnalyticsEvent(DateTime TimeUtc, string Type, string Name, AnalyticsParameters Parameters);

/// <summary>The event-reporting service: named events with parameters, buffered until <see cref="Flush"/>.</summary>
public interface IEventReporter
{
    void ReportEvent(string name, AnalyticsParameters? parameters = null);

    /// <summary>Asks the service to send what it has buffered at once.</summary>
    void Flush();
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum AdAction
{
    Request,
    Show,
    RewardReceived,
    Clicked,
    FailedShow,
}

/// <summary>The product-analytics service: design events with fields, progression events and ad events.</summary>
public interface IProductAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    void DesignEvent(string name, AnalyticsParameters? fields = null);

    void ProgressionEvent(ProgressionStatus status, string progression);

    void AdEvent(AdAction action, AdKind adType, string network, string placement);
}

/// <summary>How the product events are spelled as named events with parameters (files and recordings alike).</summary>
internal static class ProductEventShape
{
    public static AnalyticsParameters Progression(ProgressionStatus status, string progression) =>
        new AnalyticsParameters().Add("status", StatusName(status)).Add("progression", progression);

    /// <summary>
    /// Any ad type other than RewardedVideo is spelled "interstitial", so a new AdKind member needs
    /// its own case here.
    /// </summary>
    public static AnalyticsParameters Ad(AdAction action, AdKind adType, string network, string placement) =>
        new AnalyticsParameters().Add("action", ActionName(action)).Add("ad_type", adType == AdKind.RewardedVideo ? "rewarded_video" : "interstitial")
            .Add("network", network).Add("placement", placement);

    /// <summary>
    /// The last arm covers Fail and also any undefined status, so a new member would be reported as
    /// "fail" until given an arm.
    /// </summary>
    private static string StatusName(ProgressionStatus s) => s switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    private static string ActionName(AdAction a) => a switch
    {
        AdAction.Request => "request",
        AdAction.Show => "show",
        AdAction.RewardReceived => "reward_received",
        AdAction.Clicked => "clicked",
        _ => "failed_show",
    };
}

/// <summary>Keeps every reported event in memory (tests).</summary>
public sealed class RecordingEventReporter(IClock? clock = null) : IEventReporter
{
    private readonly IClock _clock = clock ?? SystemClock.Instance;
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public int FlushCount { get; private set; }

    /// <summary>Events reported since the last flush.</summary>
    public int Buffered { get; private set; }

    public void ReportEvent(string name, AnalyticsParameters? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The copy freezes the parameters as they were at the call, so the caller may reuse its
        // map. A null map is stored as an empty one, sparing readers a null check.
        _events.Add(new AnalyticsEvent(_clock.UtcNow, "event", name, parameters?.Copy() ?? []));
        Buffered++;
    }

    /// <summary>
    /// Recorded events stay in the list; only the buffered count restarts. Three reports, a flush
    /// and one more report leave four events, Buffered 1 and FlushCount 1.
    /// </summary>
    public void Flush()
    {
        FlushCount++;
        Buffered = 0;
    }
}

/// <summary>Keeps every product event in memory (tests).</summary>
public sealed class RecordingProductAnalytics(IClock? clock = null) : IProductAnalytics
{
    private readonly IClock _clock = clock ?? SystemClock.Instance;
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public bool IsInitialized { get; private set; }

    public int InitializeCount { get; private set; }

    /// <summary>
    /// Repeated calls are counted rather than rejected, so a test can detect a double start. Events
    /// are recorded whether or not this has run.
    /// </summary>
    public void Initialize()
    {
        InitializeCount++;
        IsInitialized = true;
    }

    public void DesignEvent(string name, AnalyticsParameters? fields = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        _events.Add(new AnalyticsEvent(_clock.UtcNow, "design", name, fields?.Copy() ?? []));
    }

    /// <summary>
    /// The event name is the same for every progression; the status and the progression's own name
    /// are found in the parameters.
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        _events.Add(new AnalyticsEvent(_clock.UtcNow, "progression", "progression", ProductEventShape.Progression(status, progression)));

    public void AdEvent(AdAction action, AdKind adType, string network, string placement) =>
        _events.Add(new AnalyticsEvent(_clock.UtcNow, "ad", "ad", ProductEventShape.Ad(action, adType, network, placement)));
}
