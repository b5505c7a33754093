using System.Runtime.CompilerServices;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;

namespace Holdout.Engine.Platform;

/// <summary>
/// One of each outside service, plus the preference store and the settings: the host builds the desktop set,
/// tests the headless set (<see cref="CreateHeadless"/>). Attached to a <see cref="GameLoop"/>, the bundle is
/// what <see cref="Current"/> returns for that loop, its ticked services run at the end of every frame and the
/// store flushes after them.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    private static readonly ConditionalWeakTable<GameLoop, PlatformServices> ByLoop = [];

    private GameLoop? _loop;
    private Action? _tick;
    private ITickedService[] _ticked = [];

    /// <summary>Folder of the player's files; null for a headless set kept in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The lock on <see cref="DataFolder"/>, released last at dispose.</summary>
    public IDisposable? FolderLock { get; init; }

    public required Settings Settings { get; init; }

    /// <summary>The window's settings the player chooses (3D resolution).</summary>
    public DisplaySettings Display { get; init; } = DisplaySettings.InMemory();

    public required PreferenceStore Preferences { get; init; }

    public required IClock Clock { get; init; }

    public required IAdMediation Ads { get; init; }

    public required IEventReporter EventReporter { get; init; }

    public required IProductAnalytics ProductAnalytics { get; init; }

    public required IInstallAttribution InstallAttribution { get; init; }

    public required ISocialPlatform SocialPlatform { get; init; }

    public required ILocalNotifications Notifications { get; init; }

    public required IHaptics Haptics { get; init; }

    public required IBrowser Browser { get; init; }

    public required IReachability Reachability { get; init; }

    /// <summary>The bundle attached to <see cref="GameLoop.Current"/>, if any.</summary>
    public static PlatformServices? Current => For(GameLoop.Current);

    public static PlatformServices? For(GameLoop? loop) => loop is not null && ByLoop.TryGetValue(loop, out var services) ? services : null;

    /// <summary>
    /// Everything in memory, nothing outside touched: a scriptable ad service, recording analytics, a clock at a
    /// fixed time, a browser that only records. Cast the members to their headless types to script or inspect them.
    /// </summary>
    public static PlatformServices CreateHeadless(Settings? settings = null, IClock? clock = null)
    {
        clock ??= new TestClock();
        return new PlatformServices
        {
            Settings = settings ?? Settings.BuiltIn(),
            Preferences = PreferenceStore.InMemory(),
            Clock = clock,
            Ads = new HeadlessAdMediation(),
            EventReporter = new RecordingEventReporter(clock),
            ProductAnalytics = new RecordingProductAnalytics(clock),
            InstallAttribution = new RecordingInstallAttribution(),
            SocialPlatform = new RecordingSocialPlatform(),
            Notifications = LocalNotifications.InMemory(),
            Haptics = new RecordingHaptics(),
            Browser = new HeadlessBrowser(),
            Reachability = new HeadlessReachability(),
        };
    }

    /// <summary>Makes this the bundle of <paramref name="loop"/>: ticks its timed services and flushes the store at each frame's end.</summary>
    public void Attach(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Detach();
        _loop = loop;
        ByLoop.AddOrUpdate(loop, this);
        var ticked = new List<ITickedService>();
        foreach (var service in new object[] { Ads, EventReporter, ProductAnalytics, InstallAttribution, SocialPlatform, Notifications, Haptics, Browser, Reachability, Clock })
        {
            if (service is ITickedService t)
            {
                ticked.Add(t);
            }
        }

        _ticked = [.. ticked];
        _tick = () =>
        {
            var dt = loop.Time.DeltaTime;
            for (var i = 0; i < _ticked.Length; i++)
            {
                _ticked[i].Tick(dt);
            }
        };
        loop.AddEndOfFrame(_tick);
        Preferences.Attach(loop);
    }

    public void Detach()
    {
        if (_loop is null)
        {
            return;
        }

        _loop.RemoveEndOfFrame(_tick!);
        if (ByLoop.TryGetValue(_loop, out var attached) && ReferenceEquals(attached, this))
        {
            ByLoop.Remove(_loop);
        }

        Preferences.Detach();
        _loop = null;
        _tick = null;
    }

    /// <summary>Saves the preferences and detaches (the host calls it at exit).</summary>
    public void Dispose()
    {
        Detach();
        try
        {
            Preferences.Dispose();
        }
        finally
        {
            FolderLock?.Dispose();
        }
    }
}
