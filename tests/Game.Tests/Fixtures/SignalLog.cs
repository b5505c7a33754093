/*
 * Subscribes to a fixed set of signal types on a bus and keeps what arrives in one list, in order
 * of arrival, which the queries filter by type. Signals fired before construction are missed, and
 * a type the constructor does not list needs its own Record call before it is fired.
 */
namespace Holdout.Game.Tests.Fixtures;

/// <summary>Records the level signals tests look at, each with the game time it was fired at.</summary>
internal sealed class SignalLog
{
    private readonly List<(double Time, object Signal)> _all = [];

    public SignalLog(SignalBus bus)
    {
        Bus = bus;
        Record<UpdateWave>();
        Record<NextWaveCounter>();
        Record<TriggerInGameAdButton>();
        Record<OpenRateUs>();
        Record<CallHeli>();
        Record<Pause>();
        Record<SetInitialWave>();
        Record<ActivateRevievCanvas>();
        Record<WarningAboutHouseDanger>();
        Record<TriggerInGameBonuses>();
        Record<UpdateSoldiersParameters>();
        Record<BossDefeated>();
        Record<OnStartLevel>();
        Record<FinishSignal>();
        Record<OnUpdateResourceView>();
    }

    public SignalBus Bus { get; }

    public IReadOnlyList<(double Time, object Signal)> All => _all;

    public List<T> Of<T>()
        where T : struct, ISignal
    {
        var list = new List<T>();
        foreach (var (_, s) in _all)
        {
            if (s is T t)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>
    /// Walks the same list in the same order as Of, so index i in both results is the same signal
    /// if nothing was recorded or cleared in between.
    /// </summary>
    public List<double> TimesOf<T>()
        where T : struct, ISignal
    {
        var list = new List<double>();
        foreach (var (time, s) in _all)
        {
            if (s is T)
            {
                list.Add(time);
            }
        }

        return list;
    }

    public void Clear() => _all.Clear();

    /// <summary>False stops recording (each recorded signal is boxed: allocation tests turn it off).</summary>
    public bool Recording { get; set; } = true;

    public void Record<T>()
        where T : struct, ISignal =>
        Bus.Sub<T>(this, s =>
        {
            // Checked per signal, not at subscription, so recording can stop and resume without
            // subscribing again.
            if (Recording)
            {
                // Without a current loop the time is stored as 0.
                _all.Add((Holdout.Engine.Core.GameLoop.Current?.Time.Time ?? 0, s));
            }
        });
}
