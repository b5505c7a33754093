using Holdout.Engine.Platform;
using Template.Scripts.Savable;

namespace Template.Scripts.Utils;

/// <summary>Told how long the game was not updating (closed or suspended).</summary>
public interface IMissingHandler
{
    void OnMissing(double secondsMissing);
}

/// <summary>
/// Notices time that passed while the game was not running or not updating: every frame it compares the local
/// clock with the moment it stored last frame (a 64-bit tick count in the id-keyed store) and, after a gap of more
/// than a second, tells its handlers once, on the first frame after the gap.
/// </summary>
public sealed class MissingDetector : IUpdater
{
    private readonly SavableAPI _savableApi;
    private readonly ushort _id;
    private readonly IClock _clock;
    private readonly List<IMissingHandler> _list = [];

    public MissingDetector(SavableAPI savableApi, TimeService timeService, ushort id, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(savableApi);
        ArgumentNullException.ThrowIfNull(timeService);
        _savableApi = savableApi;
        _id = id;
        _clock = clock ?? SystemClock.Instance;
        timeService.Register(this);
    }

    public void Register(IMissingHandler handler) => _list.Add(handler);

    public void UnRegister(IMissingHandler handler) => _list.Remove(handler);

    public void OnUpdate(float deltaTime)
    {
        var now = _clock.Now.Ticks;
        var last = _savableApi.GetLong(_id, now);
        var seconds = (now - last) / (double)TimeSpan.TicksPerSecond;
        if (seconds > 1.0)
        {
            for (var i = 0; i < _list.Count; i++)
            {
                _list[i].OnMissing(seconds);
            }
        }

        _savableApi.SaveLong(_id, now);
    }
}

/// <summary>Counts whole days since a stored moment of the local clock, halves going to the even neighbour.</summary>
public sealed class DailyDetector
{
    private readonly SavableAPI _savable;
    private readonly ushort _saveId;

    public DailyDetector(SavableAPI savable, ushort saveId)
    {
        ArgumentNullException.ThrowIfNull(savable);
        _savable = savable;
        _saveId = saveId;
    }

    public int GetCurrentDay(DateTime now)
    {
        var stored = _savable.GetLong(_saveId, now.Ticks);
        var days = (now.Ticks - stored) / (double)TimeSpan.TicksPerDay;
        return (int)Math.Round(days, MidpointRounding.ToEven);
    }

    public void SetCurrentDay(DateTime now) => _savable.SaveLong(_saveId, now.Ticks);
}
