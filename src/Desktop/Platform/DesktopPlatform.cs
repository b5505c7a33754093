using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;

namespace Holdout.Desktop.Platform;

/// <summary>Builds the desktop set of outside services over the player's data folder.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Resolves the data folder (<paramref name="dataDirOption"/> is the value of <c>--data-dir</c>, or null), reads
    /// the shipped settings and the player's override, opens the preference store and the notification schedule,
    /// and attaches everything to <paramref name="loop"/>. Dispose the result at exit to save the store.
    /// </summary>
    /// <exception cref="DataFolderException">The data folder cannot be used; its message is meant for the player.</exception>
    /// <exception cref="DataFolderInUseException">Another running copy of the game holds the data folder.</exception>
    public static PlatformServices Create(string? dataDirOption, GameLoop loop, string? shippedSettingsPath = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var (folder, rule) = DataFolder.Locate(dataDirOption, Environment.GetEnvironmentVariable);

        // Taken before any file of the folder is read, so a second copy leaves everything as it found it.
        var folderLock = DataFolder.Claim(folder, rule);
        PlatformServices services;
        try
        {
            Log.Info($"Data folder: {folder} (from {rule}).");
            var settings = Settings.Load(shippedSettingsPath ?? Settings.ShippedPath, Settings.OverridePathIn(folder));
            // The game's "now" can be moved on by the development keys; the analytics files keep the real time.
            var clock = SystemClock.Instance;
            var gameClock = new ShiftedClock(clock);
            services = new PlatformServices
            {
                DataFolder = folder,
                Display = DisplaySettings.Load(folder),
                FolderLock = folderLock,
                Settings = settings,
                Preferences = PreferenceStore.Open(folder),
                Clock = gameClock,
                Ads = new SimulatedAdMediation(settings),
                EventReporter = new JsonLinesEventReporter(Path.Combine(folder, JsonLinesEventReporter.FileName), clock, settings.AnalyticsEnabled),
                ProductAnalytics = new JsonLinesProductAnalytics(Path.Combine(folder, JsonLinesProductAnalytics.FileName), clock, settings.AnalyticsEnabled),
                InstallAttribution = new RecordingInstallAttribution(),
                SocialPlatform = new RecordingSocialPlatform(),
                Notifications = LocalNotifications.Open(folder),
                Haptics = new RecordingHaptics(),
                Browser = new ExternalBrowser(new SystemProcessStarter(), BrowserOpener.ForCurrentOs()),
                Reachability = new OsReachability(),
            };
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }

        services.Attach(loop);
        return services;
    }
}
