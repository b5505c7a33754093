/*
 * Checks the simulated ad service, whose loads and videos advance with ticks of game time, and the
 * headless one, whose outcomes the test scripts. Simulated() builds an initialised service with a
 * 2 s load, a 5 s video and a 1 s close delay, and Loaded() takes it on to a loaded video with an
 * empty log. Run() feeds it frames of 1/60 s, so 120 frames make a load and 300 a video. Record()
 * turns the service's events into strings in one list, which the tests compare whole to pin both
 * content and order.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Holdout.Engine.Tests.Platform;

public sealed class AdMediationTests
{
    /// <summary>
    /// Waits are counted in these frames, 60 to the second. Tests check the frame just before a
    /// limit and the limit itself (119 and 120, 299 and 300), so the service must reach 2 s or 5 s
    /// in spite of float rounding.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_simulated_video_becomes_available_after_the_load_time_of_game_time()
    {
        var (ads, events) = Simulated();
        ads.Load(AdKind.RewardedVideo);

        Run(ads, 119);
        Assert.False(ads.IsAvailable(AdKind.RewardedVideo));
        Assert.True(ads.IsLoading(AdKind.RewardedVideo));
        Run(ads, 1);
        Assert.True(ads.IsAvailable(AdKind.RewardedVideo));
        // Availability is kept per kind, so loading a video must not make an interstitial
        // available.
        Assert.False(ads.IsAvailable(AdKind.Interstitial));

        // A second load of a loaded video changes nothing.
        ads.Load(AdKind.RewardedVideo);
        // 200 frames are longer than a full load, so a load started again would have added a
        // second "Loaded" line.
        Run(ads, 200);
        Assert.Equal(["Loaded RewardedVideo"], events);
    }

    [Fact]
    public void Showing_with_nothing_loaded_fails_and_opens_nothing()
    {
        var (ads, events) = Simulated();
        ads.Show(AdKind.RewardedVideo, "revive");

        // No tick runs before this check: the failure has to be raised within Show itself.
        Assert.Equal(["ShowFailed RewardedVideo revive: no ad loaded"], events);
        Assert.False(ads.Overlay.Visible);
    }

    [Fact]
    public void A_video_closed_before_the_countdown_ends_is_closed_without_reward()
    {
        var ads = Loaded(out var events);
        ads.Show(AdKind.RewardedVideo, "double_earn");

        Assert.True(ads.Overlay.Visible);
        Assert.Equal("double_earn", ads.Overlay.Placement);
        Assert.Equal(5, ads.Overlay.SecondsLeftWhole);
        // Showing uses up the loaded video at once, not when it is closed.
        Assert.False(ads.IsAvailable(AdKind.RewardedVideo));

        // 30 frames are 0.5 s, still inside the 1 s close delay, so Close must answer false and
        // leave the overlay open.
        Run(ads, 30);
        Assert.False(ads.Overlay.CloseEnabled);
        Assert.False(ads.Overlay.Close());
        Assert.True(ads.Overlay.Visible);

        Run(ads, 60);
        Assert.True(ads.Overlay.CloseEnabled);
        // 90 frames have run in all, so 1.5 s are gone and 3.5 s remain. The whole-second figure
        // rounds up to 4.
        Assert.Equal(4, ads.Overlay.SecondsLeftWhole);
        Assert.True(ads.Overlay.Close());

        Assert.Equal(["Shown RewardedVideo double_earn", "Closed RewardedVideo double_earn"], events);
        Assert.False(ads.Overlay.Visible);
        Assert.False(ads.IsAvailable(AdKind.RewardedVideo));
    }

    [Fact]
    public void A_video_closed_after_the_countdown_is_rewarded_then_closed_and_the_next_load_starts_over()
    {
        var ads = Loaded(out var events);
        ads.Show(AdKind.RewardedVideo, "free_lootbox");

        Run(ads, 299);
        Assert.False(ads.Overlay.CountdownFinished);
        Run(ads, 1);
        Assert.True(ads.Overlay.CountdownFinished);
        Assert.Equal(0, ads.Overlay.SecondsLeftWhole);
        // Compared exactly, so progress must end at 1 even though the time was added up from 300
        // rounded steps.
        Assert.Equal(1f, ads.Overlay.Progress);
        Assert.True(ads.Overlay.Close());

        // The reward comes before the close, so a listener that acts on Closed already knows
        // whether the player earned it.
        Assert.Equal(["Shown RewardedVideo free_lootbox", "Rewarded free_lootbox", "Closed RewardedVideo free_lootbox"], events);

        ads.Load(AdKind.RewardedVideo);
        // The shown video is gone, so a full 2 s load is needed again.
        Run(ads, 120);
        Assert.True(ads.IsAvailable(AdKind.RewardedVideo));
    }

    [Fact]
    public void Pausing_the_application_stops_the_load_and_the_countdown()
    {
        var (ads, _) = Simulated();
        ads.Load(AdKind.RewardedVideo);
        Run(ads, 60);
        ads.SetPaused(true);
        // 600 frames are 10 s, enough to finish the load several times over if paused ticks
        // counted.
        Run(ads, 600);
        Assert.False(ads.IsAvailable(AdKind.RewardedVideo));
        ads.SetPaused(false);
        // 60 frames ran before the pause, so another 60 complete the load: pausing holds the
        // progress and does not reset it.
        Run(ads, 60);
        Assert.True(ads.IsAvailable(AdKind.RewardedVideo));

        ads.Show(AdKind.RewardedVideo, "revive");
        ads.SetPaused(true);
        Run(ads, 600);
        // Exactly the full 5 s, since the video was paused before its first tick.
        Assert.Equal(5f, ads.Overlay.SecondsLeft);
    }

    [Fact]
    public void Without_an_application_key_the_service_stays_down_and_loads_fail()
    {
        var ads = new SimulatedAdMediation(2, 5, 1);
        var events = Record(ads);
        using var capture = Log.Capture();

        ads.Initialize("");
        ads.Load(AdKind.RewardedVideo);

        Assert.False(ads.IsInitialized);
        // Initialize and Load together log exactly one error, which names the setting. The failed
        // load is told through the LoadFailed event and adds no error of its own.
        Assert.Contains("adsAppKey", Assert.Single(capture.Errors), StringComparison.Ordinal);
        Assert.Equal(["LoadFailed RewardedVideo: the service is not initialised"], events);
    }

    [Fact]
    public void The_platform_bundle_ticks_the_simulated_service_with_the_loop()
    {
        var loop = new GameLoop();
        var headless = PlatformServices.CreateHeadless();
        var ads = new SimulatedAdMediation(2, 5, 1);
        // Takes the other services from a headless bundle, so the simulated ads are the one
        // service here that depends on the loop's ticks.
        using var services = new PlatformServices
        {
            Settings = headless.Settings,
            Preferences = headless.Preferences,
            Clock = headless.Clock,
            Ads = ads,
            EventReporter = headless.EventReporter,
            ProductAnalytics = headless.ProductAnalytics,
            InstallAttribution = headless.InstallAttribution,
            SocialPlatform = headless.SocialPlatform,
            Notifications = headless.Notifications,
            Haptics = headless.Haptics,
            Browser = headless.Browser,
            Reachability = headless.Reachability,
        };
        // Attaching makes this bundle the current one and hooks it to the loop. The test never
        // calls Tick itself, so the load can finish only through loop.Run.
        services.Attach(loop);
        Assert.Same(services, PlatformServices.Current);

        ads.Initialize("0a1b2c3d4");
        ads.Load(AdKind.RewardedVideo);
        loop.Run(120, Frame);
        Assert.True(ads.IsAvailable(AdKind.RewardedVideo));

        // The using declaration disposes the bundle again when the method ends, so Dispose has to
        // bear a second call.
        services.Dispose();
        Assert.Null(PlatformServices.For(loop));
    }

    [Theory]
    [InlineData(HeadlessShow.WatchedToEnd, "Shown RewardedVideo revive|Rewarded revive|Closed RewardedVideo revive")]
    [InlineData(HeadlessShow.ClosedEarly, "Shown RewardedVideo revive|Closed RewardedVideo revive")]
    [InlineData(HeadlessShow.Fails, "ShowFailed RewardedVideo revive: show failure scripted by the test")]
    public void The_headless_service_ends_a_show_the_way_the_test_scripted(HeadlessShow behaviour, string expected)
    {
        var ads = new HeadlessAdMediation { ShowBehaviour = behaviour };
        var events = Record(ads);
        ads.Initialize("");
        ads.Load(AdKind.RewardedVideo);
        // Load completes within the call by default. Clearing drops its "Loaded" line so that the
        // list starts with the show.
        events.Clear();

        ads.Show(AdKind.RewardedVideo, "revive");

        Assert.Equal(expected.Split('|'), events);
        // Holds for the scripted failure too: a failed show still uses up the loaded ad.
        Assert.False(ads.IsAvailable(AdKind.RewardedVideo));
        Assert.Equal(["Initialize", "Load RewardedVideo", "Show RewardedVideo revive"], ads.Calls);
    }

    [Fact]
    public void The_headless_service_can_hold_a_load_and_a_show_open_until_the_test_ends_them()
    {
        var ads = new HeadlessAdMediation { LoadBehaviour = HeadlessLoad.Manual, ShowBehaviour = HeadlessShow.Manual };
        var events = Record(ads);
        ads.Load(AdKind.RewardedVideo);
        // The load is still open, so this show must fail without disturbing it; the next line
        // checks that it is still loading.
        ads.Show(AdKind.RewardedVideo, "revive");
        Assert.True(ads.IsLoading(AdKind.RewardedVideo));

        ads.CompleteLoad(AdKind.RewardedVideo);
        ads.Show(AdKind.RewardedVideo, "revive");
        Assert.Equal("revive", ads.ShowingPlacement);
        // Ends the held show without a reward, so "Closed" follows "Shown" directly.
        ads.FinishShow(rewarded: false);

        Assert.Equal(["ShowFailed RewardedVideo revive: no ad loaded", "Loaded RewardedVideo", "Shown RewardedVideo revive", "Closed RewardedVideo revive"], events);
    }

    private static (SimulatedAdMediation Ads, List<string> Events) Simulated()
    {
        var ads = new SimulatedAdMediation(loadSeconds: 2, videoSeconds: 5, closeDelaySeconds: 1);
        ads.Initialize("0a1b2c3d4");
        return (ads, Record(ads));
    }

    /// <summary>
    /// Returns a service with a video ready to show. The recorded list is cleared and handed out,
    /// not replaced, because the event handlers go on appending to that same instance.
    /// </summary>
    private static SimulatedAdMediation Loaded(out List<string> events)
    {
        var (ads, recorded) = Simulated();
        ads.Load(AdKind.RewardedVideo);
        Run(ads, 120);
        recorded.Clear();
        events = recorded;
        return ads;
    }

    private static void Run(SimulatedAdMediation ads, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            ads.Tick(Frame);
        }
    }

    /// <summary>
    /// Subscribes to the service's events and returns the live list they append to. Call it before
    /// the action under test, since earlier events are not recovered. Rewarded carries just the
    /// placement, so its line has no ad kind.
    /// </summary>
    private static List<string> Record(IAdMediation ads)
    {
        var events = new List<string>();
        ads.Loaded += k => events.Add($"Loaded {k}");
        ads.LoadFailed += (k, why) => events.Add($"LoadFailed {k}: {why}");
        ads.Shown += (k, p) => events.Add($"Shown {k} {p}");
        ads.ShowFailed += (k, p, why) => events.Add($"ShowFailed {k} {p}: {why}");
        ads.Closed += (k, p) => events.Add($"Closed {k} {p}");
        ads.Rewarded += p => events.Add($"Rewarded {p}");
        return events;
    }
}
