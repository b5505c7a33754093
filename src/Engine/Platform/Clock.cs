namespace Holdout.Engine.Platform;

/// <summary>The device clock. Game code asks this, never <see cref="DateTime.Now"/>, so tests can set the time.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    /// <summary>Local wall-clock time (day of the month, hour... as the player sees them).</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static SystemClock Instance { get; } = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that moves only when told; <see cref="Now"/> is UTC shifted by a fixed offset.</summary>
public sealed class TestClock : IClock
{
    public TestClock(DateTime utcNow, TimeSpan utcOffset = default)
    {
        UtcNow = AsUtc(utcNow);
        UtcOffset = utcOffset;
    }

    /// <summary>12:00 UTC on 1 January 2030, offset zero: a fixed start for deterministic tests.</summary>
    public TestClock()
        : this(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc))
    {
    }

    public DateTime UtcNow { get; private set; }

    public TimeSpan UtcOffset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Unspecified);

    public void Set(DateTime utcNow) => UtcNow = AsUtc(utcNow);

    /// <summary>Sets the local time the player sees, keeping the offset.</summary>
    public void SetLocal(DateTime localNow) => UtcNow = DateTime.SpecifyKind(localNow - UtcOffset, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;

    private static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };
}

/// <summary>Another clock moved on by an offset the game can advance (the development keys' "next day").</summary>
public sealed class ShiftedClock(IClock inner) : IClock
{
    public TimeSpan Offset { get; private set; }

    public DateTime UtcNow => inner.UtcNow + Offset;

    public DateTime Now => inner.Now + Offset;

    public void Advance(TimeSpan by) => Offset += by;
}
