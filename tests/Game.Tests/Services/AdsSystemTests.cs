/*
 * Drives the ads facade in a services scene whose headless mediation records each call by name and
 * can be told to fail, close early or wait. A test asks for a video with a callback, steps the
 * loop where needed, then compares the collected answers with the recorded calls. The provider
 * behind the facade is static: it outlives a scene change and gives way when UseProvider is called
 * or another platform is attached.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.Ads;

namespace Holdout.Game.Tests.Services;

public sealed class AdsSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object of this class for each test, so the scene and the answers below
    /// start fresh.
    /// </summary>
    private readonly ServicesScene _s = ServicesScene.Create();
    private readonly List<string> _answers = [];

    public void Dispose() => _s.Dispose();

    [Fact]
    public void First_facade_initialises_the_service_once_per_run_and_never_logs_the_key()
    {
        using var log = Log.Capture();
        var provider = AdsSystem.Provider;

        Assert.IsType<MediationAdsProvider>(provider);
        // The order counts: the service is initialised before anything is loaded, and both kinds
        // of video are requested up front.
        Assert.Equal(["Initialize", "ValidateIntegration", "Load RewardedVideo", "Load Interstitial"], _s.Mediation.Calls);
        Assert.True(_s.Mediation.AppKeyGiven);

        // The tick lets the scene change happen, so the request below comes from a facade in the
        // second scene.
        _s.Loop.Scenes.Load(1);
        _s.Tick();
        _s.Ads.ShowRewarded(ok => _answers.Add("next scene " + ok), AdPlacements.Revive);

        Assert.Same(provider, AdsSystem.Provider);
        Assert.Equal(1, _s.Mediation.Calls.Count(c => c == "Initialize"));
        // No tick separates this from the request: with the default show behaviour the answer has
        // already arrived when ShowRewarded returns.
        Assert.Equal(["next scene True"], _answers);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(ServicesScene.AppKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two cases stop a request before it reaches the service; the other three get as far
    /// as a show call.
    /// </summary>
    public enum Case
    {
        Offline,
        NothingLoaded,
        ShowFails,
        ClosedEarly,
        WatchedToEnd,
    }

    /// <summary>
    /// In each row, shown says whether the service received a show call and success what the
    /// callback hears. Closing early still counts as success; a failed show does not.
    /// </summary>
    [Theory]
    [InlineData(Case.Offline, false, false)]
    [InlineData(Case.NothingLoaded, false, false)]
    [InlineData(Case.ShowFails, true, false)]
    [InlineData(Case.ClosedEarly, true, true)]
    [InlineData(Case.WatchedToEnd, true, true)]
    public void Facade_answers_once_with_the_outcome_of_the_video(Case c, bool shown, bool success)
    {
        // WatchedToEnd needs no branch, because it is the mediation's default behaviour.
        switch (c)
        {
            case Case.Offline:
                _s.Network.IsReachable = false;
                break;
            case Case.NothingLoaded:
                _s.Mediation.SetAvailable(AdKind.RewardedVideo, false);
                break;
            case Case.ShowFails:
                _s.Mediation.ShowBehaviour = HeadlessShow.Fails;
                break;
            case Case.ClosedEarly:
                _s.Mediation.ShowBehaviour = HeadlessShow.ClosedEarly;
                break;
        }

        // A show that will fail cannot be foreseen, so availability is still true for ShowFails.
        Assert.Equal(c is not (Case.Offline or Case.NothingLoaded), _s.Ads.IsAvailableRV());
        _s.Ads.ShowRewarded(ok => _answers.Add(ok.ToString()), AdPlacements.DoubleEarn);
        // Extra frames give a wrongly repeated answer time to appear; the list must hold exactly
        // one.
        _s.Tick(3);

        Assert.Equal([success.ToString()], _answers);
        Assert.Equal(shown, _s.Mediation.Calls.Contains("Show RewardedVideo double_earn"));
    }

    [Fact]
    public void Event_from_another_thread_is_answered_on_the_next_frame_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var answeredOn = -1;
        _s.Mediation.ShowBehaviour = HeadlessShow.Manual;
        // Set after the first video has loaded, so that one can be shown while the next load hangs
        // until CompleteLoad.
        _s.Mediation.LoadBehaviour = HeadlessLoad.Manual;
        _s.Ads.ShowRewarded(ok =>
        {
            _answers.Add(ok.ToString());
            answeredOn = Environment.CurrentManagedThreadId;
        }, AdPlacements.FreeLootbox);
        _s.Tick();
        Assert.Empty(_answers);

        // Closed before the end of the video: still a success.
        var service = new Thread(() => _s.Mediation.FinishShow(rewarded: false));
        service.Start();
        service.Join();
        // Join guarantees that the close has been reported by now, yet the callback has not run:
        // it waits for the loop's next tick.
        Assert.Empty(_answers);

        _s.Tick();
        Assert.Equal(["True"], _answers);
        Assert.Equal(mainThread, answeredOn);
        Assert.False(_s.Ads.ReturnClickedReward());

        // The next video was asked for as soon as this one closed; availability returns with the load.
        Assert.Equal("Load RewardedVideo", _s.Mediation.Calls[^1]);
        Assert.False(_s.Ads.IsAvailableRV());
        _s.Mediation.CompleteLoad(AdKind.RewardedVideo);
        Assert.True(_s.Ads.IsAvailableRV());
    }

    /// <summary>
    /// In both rows the second request replaces the first callback. Without a video it is refused
    /// before reaching the service, giving one show call; with one it reaches the service and is
    /// turned down there, giving two.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Second_quick_request_drops_the_first_so_only_the_second_caller_hears(bool secondHasVideo)
    {
        _s.Mediation.ShowBehaviour = HeadlessShow.Manual;
        _s.Ads.ShowRewarded(ok => _answers.Add("first " + ok), AdPlacements.Revive);
        _s.Mediation.SetAvailable(AdKind.RewardedVideo, secondHasVideo);
        _s.Ads.ShowRewarded(ok => _answers.Add("second " + ok), AdPlacements.Revive);

        _s.Tick(2);
        // The first video now ends with a reward, but its callback is gone, so no "first True" may
        // appear.
        _s.Mediation.FinishShow(rewarded: true);
        _s.Tick(3);

        // With a video the second show reaches the service, which refuses it while the first is open.
        Assert.Equal(["second False"], _answers);
        Assert.Equal(secondHasVideo ? 2 : 1, _s.Mediation.Calls.Count(c => c.StartsWith("Show ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Application_pause_reaches_the_service()
    {
        _s.Loop.SetApplicationPaused(true);
        _s.Loop.SetApplicationPaused(false);

        // The filter leaves out the start-up calls and keeps the order of pause and resume.
        Assert.Equal(["Pause True", "Pause False"], _s.Mediation.Calls.Where(c => c.StartsWith("Pause", StringComparison.Ordinal)));
    }

    [Fact]
    public void Fake_provider_grants_at_once_and_reports_a_click_but_still_needs_a_network()
    {
        AdsSystem.UseProvider(new FakeAdsProvider());
        _s.Ads.ShowRewarded(ok => _answers.Add(ok.ToString()), AdPlacements.Revive);
        _s.Ads.ShowInter(ok => _answers.Add("inter " + ok), "any");
        // Both answers are in without a tick, unlike an answer that comes from another thread.
        Assert.Equal(["True", "inter True"], _answers);
        Assert.True(_s.Ads.ReturnClickedReward());
        // The fake provider replaces the mediation completely; the service sees no show call.
        Assert.DoesNotContain(_s.Mediation.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));

        _s.Network.IsReachable = false;
        _s.Ads.ShowRewarded(ok => _answers.Add("offline " + ok), AdPlacements.Revive);
        Assert.Equal("offline False", _answers[^1]);

        // A fake provider stays for the run: a new scene keeps it.
        _s.Loop.Scenes.Load(1);
        _s.Tick();
        Assert.IsType<FakeAdsProvider>(AdsSystem.Provider);
    }

    [Fact]
    public void A_new_platform_bundle_gets_its_own_provider_and_the_old_service_is_let_go()
    {
        var old = AdsSystem.Provider;
        var other = new GameLoop(6);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(other);
        other.Scenes.Add("other", ServicesScene.BuildSystem);
        other.Scenes.LoadImmediately(0);
        var mediation = (HeadlessAdMediation)platform.Ads;

        // Building a facade on another platform replaces the static provider, even though the
        // first scene still exists.
        Assert.NotSame(old, AdsSystem.Provider);
        Assert.Equal(["Initialize", "ValidateIntegration", "Load RewardedVideo", "Load Interstitial"], mediation.Calls);
        other.Scenes.Active!.FindComponent<AdsSystem>()!.ShowRewarded(ok => _answers.Add(ok.ToString()), AdPlacements.Revive);
        Assert.Equal(["True"], _answers);

        // The old service's close no longer makes anyone ask it for the next video.
        _s.Mediation.Show(AdKind.RewardedVideo, AdPlacements.Revive);
        // A close normally triggers a new load, so a provider still listening would have put "Load
        // RewardedVideo" after this entry.
        Assert.Equal("Show RewardedVideo revive", _s.Mediation.Calls[^1]);
    }

    [Fact]
    public void Without_platform_services_and_no_provider_there_is_no_video()
    {
        // Clears the provider first; otherwise the one made for the fixture's platform could
        // answer for the bare loop.
        AdsSystem.UseProvider(null);
        using var log = Log.Capture();
        var bare = new GameLoop(5);
        bare.Scenes.Add("bare", ServicesScene.BuildSystem);
        bare.Scenes.LoadImmediately(0);
        var ads = bare.Scenes.Active!.FindComponent<AdsSystem>()!;

        Assert.False(ads.IsAvailableRV());
        ads.ShowRewarded(ok => _answers.Add(ok.ToString()), AdPlacements.Revive);
        // The caller still gets an answer, so code waiting on the callback does not hang.
        Assert.Equal(["False"], _answers);
        Assert.True(log.Contains("no platform services", LogLevel.Warning));
        Assert.Null(AdsSystem.Provider);
    }
}
