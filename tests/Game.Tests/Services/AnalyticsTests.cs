/*
 * Checks that one analytics call reaches two services, event reporting and product analytics, each
 * with its own event names and keys. Reports() and ProductEvents() give what the services received
 * as text, and the reporter's Buffered count shows whether reports were sent at once or are still
 * waiting. Most tests name an operation in a data row and run it through a switch. The rest cover
 * the delayed watch report, the once-only failure report and the logger provider, which is read
 * through a captured log.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.Ads;
using Template.Scripts.Analytics;

namespace Holdout.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly ServicesScene _s = ServicesScene.Create();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Taken from the provider's own constant, so the expected ad events follow it if the name
    /// changes.
    /// </summary>
    private const string Network = DesignEventsAnalytics.AdNetwork;

    /// <summary>Operation; what the event-reporting service got; whether it was asked to send at once; what the product service got.</summary>
    public static TheoryData<string, string[], bool, string[]> FanOut => new()
    {
        {
            "LevelStart", ["level_start{level_number=12, level_count=3, game_mode=classic}"], true,
            ["design level_start{level_number=12, level_count=3, game_mode=classic}"]
        },
        {
            "LevelFinish", ["level_finish{level_number=4, level_count=2, game_mode=survive, time=60, result=win, continue=1}"], true,
            ["design level_finish{level_number=4, level_count=2, game_mode=survive, time=60, result=win, continue=1}"]
        },
        { "RateUs", ["rate_us{show_reason=new_player, rate_result=4}"], true, ["design rate_us{rate_result=4}"] },
        { "WaveStart", ["level_number{level_number=3}"], true, ["progression progression{status=start, progression=3}"] },
        { "WaveFinish", ["level_wave_finish{level_number=3, level_wave=2, result=complete}"], true, ["progression progression{status=complete, progression=3}"] },
        {
            "AdAvailable offline", ["video_ads_available{ad_type=rewarded, placement=revive, result=not_available, connection=0}"], false,
            [$"ad ad{{action=request, ad_type=rewarded_video, network={Network}, placement=revive}}"]
        },
        {
            "AdStarted interstitial", ["video_ads_started{ad_type=interstitial, placement=double_earn, result=start, connection=1}"], false,
            [$"ad ad{{action=show, ad_type=interstitial, network={Network}, placement=double_earn}}"]
        },
        {
            "BuySkin", ["skin_unlock{skin_type=hero, skin_name=night ranger, skin_rarity=basic, unlock_type=specific_currency}"], false,
            ["design skin_unlock{skin_type=hero, skin_name=night ranger, skin_rarity=basic, unlock_type=specific_currency}"]
        },
        { "CustomEvent", ["bonus_shown{}", "bonus_shown{}"], true, [] },
        { "LevelFail twice", ["level_finish{level_number=5, result=fail, time=42}"], true, [] },
        { "Restart", [], false, [] },
    };

    [Theory]
    [MemberData(nameof(FanOut))]
    public void Each_report_reaches_both_services_with_its_names_and_keys(string operation, string[] reports, bool flushed, string[] product)
    {
        var a = _s.Analytics;
        switch (operation)
        {
            case "LevelStart":
                // The arguments are level, mode and count, whereas the event lists level, count
                // and mode; the expected text fixes the order of the keys.
                a.LevelStart(12, "classic", 3);
                break;
            case "LevelFinish":
                a.LevelFinish(4, "survive", 2, 60, "win", 1);
                break;
            case "RateUs":
                // The reason goes to event reporting only; the product event keeps just the
                // rating.
                a.RateUs("new_player", 4);
                break;
            case "WaveStart":
                // Only the level, 3, shows up in the two start events; the wave, 2, is in neither.
                a.WaveStart(3, 2);
                break;
            case "WaveFinish":
                // Here the wave does appear, as level_wave=2, but only in the report; the product
                // progression again carries the level.
                a.WaveFinish(3, 2);
                break;
            case "AdAvailable offline":
                // Connection is read when the report is made, so going offline first gives
                // connection=0. The false argument becomes not_available.
                _s.Network.IsReachable = false;
                a.AdAvailable(AdPlacements.Rewarded, AdPlacements.Revive, false);
                break;
            case "AdStarted interstitial":
                // The product service gets interstitial unchanged, while rewarded is renamed to
                // rewarded_video for it.
                a.AdStarted("interstitial", AdPlacements.DoubleEarn, "start");
                break;
            case "BuySkin":
                // Skin type, name and rarity are lowercased before they are sent, so Night Ranger
                // arrives as night ranger.
                a.BuySkin("Hero", "Night Ranger", "Basic", "specific_currency");
                break;
            case "CustomEvent":
                // The two parts are joined to bonus_shown. The product service receives nothing
                // for it.
                a.CustomEvent("bonus", "shown");
                break;
            case "LevelFail twice":
                a.LevelFail(5, 42);
                // Swallowed: a handler reports a failure once, so only level 5 with 42 seconds is
                // expected.
                a.LevelFail(6, 50);
                break;
            case "Restart":
                // Reaches neither service, so its row expects two empty lists.
                a.Restart(5, 42);
                break;
        }

        Assert.Equal(reports, _s.Reports());
        Assert.Equal(product, _s.ProductEvents());
        // A flushed report leaves the buffer empty; otherwise each report of the row is still
        // waiting in it.
        Assert.Equal(flushed ? 0 : reports.Length, _s.Reporter.Buffered);
    }

    [Fact]
    public void Providers_are_event_reporting_then_product_and_numbers_stay_integers()
    {
        // Collection checks the providers by position, so swapping them fails even if both are
        // present.
        Assert.Collection(_s.Analytics.Providers, p => Assert.IsType<ReportEventsAnalytics>(p), p => Assert.IsType<DesignEventsAnalytics>(p));
        Assert.True(_s.Product.IsInitialized);

        _s.Analytics.LevelFinish(4, "classic", 2, 17, "lose", 0);

        var sent = _s.Reporter.Events[0].Parameters;
        // The text form used elsewhere cannot tell the integer 4 from the text "4"; comparing
        // values does.
        Assert.Equal(AnalyticsValue.FromInteger(4), sent["level_number"]);
        Assert.Equal(AnalyticsValue.FromInteger(0), sent["continue"]);
        Assert.Equal(AnalyticsValue.FromText("lose"), sent["result"]);
        Assert.Equal(AnalyticsValue.FromInteger(17), _s.Product.Events[0].Parameters["time"]);
    }

    /// <summary>
    /// A click only upgrades "watched" to "clicked". "canceled" stays as it is even with a click,
    /// and an unknown result is sent as "canceled".
    /// </summary>
    [Theory]
    [InlineData("watched", false, "watched")]
    [InlineData("watched", true, "clicked")]
    [InlineData("canceled", true, "canceled")]
    [InlineData("anything else", false, "canceled")]
    public void Watch_report_goes_out_half_a_second_later_with_the_click_of_the_video_that_just_ended(string result, bool clicked, string sent)
    {
        if (clicked)
        {
            // The fake provider reports a click with its video, which is how the clicked rows get
            // theirs.
            AdsSystem.UseProvider(new FakeAdsProvider());
        }

        // The caller reports from inside its answer, before the facade has stored the click report.
        _s.Ads.ShowRewarded(_ => _s.Analytics.AdWatch(AdPlacements.Rewarded, AdPlacements.FreeLootbox, result), AdPlacements.FreeLootbox);
        // Nothing may be out after seven ticks, and the eighth sends it. With the half second in
        // the test's name, that makes a tick a sixteenth of a second.
        _s.Tick(7);
        Assert.Empty(_s.Reports());

        _s.Tick();
        Assert.Equal([$"video_ads_watch{{ad_type=rewarded, placement=free_lootbox, result={sent}, connection=1}}"], _s.Reports());
        // The product event carries no result, so it is the same for all four rows.
        Assert.Equal([$"ad ad{{action=reward_received, ad_type=rewarded_video, network={Network}, placement=free_lootbox}}"], _s.ProductEvents());
        // Watch reports are not flushed; this one still waits in the buffer.
        Assert.Equal(1, _s.Reporter.Buffered);
    }

    [Fact]
    public void Watch_report_is_lost_when_the_scene_ends_first()
    {
        _s.Analytics.AdWatch(AdPlacements.Rewarded, AdPlacements.Revive, "watched");
        _s.Loop.Scenes.Load(1);
        // Sixteen ticks are twice the delay, so a report that had survived the scene change would
        // be out by now.
        _s.Tick(16);

        Assert.Empty(_s.Reports());
        Assert.Empty(_s.ProductEvents());
    }

    [Fact]
    public void Failure_is_reported_once_per_handler_and_again_in_the_next_scene()
    {
        _s.Analytics.LevelFail(1, 10);
        _s.Loop.Scenes.Load(1);
        _s.Tick();
        // The new scene brings a new handler whose once-only mark is unset, so time 20 is sent and
        // time 30 is dropped.
        _s.Analytics.LevelFail(1, 20);
        _s.Analytics.LevelFail(1, 30);

        Assert.Equal(["level_finish{level_number=1, result=fail, time=10}", "level_finish{level_number=1, result=fail, time=20}"], _s.Reports());
    }

    /// <summary>
    /// The expected lines are literal, colour tags included. Some labels run straight into their
    /// value, such as LevelStart3 for level 3, and the test holds them to exactly that.
    /// </summary>
    public static TheoryData<string, string> LogLines => new()
    {
        { "RateUs", "<color=red>RateUs:Reasonnew_player: RateResult:5</color>" },
        { "WaveStart", "<color=red>LevelStart3: WaveStart:2</color>" },
        { "WaveFinish", "<color=red>LevelStart3: WaveFinish:2</color>" },
        { "AdsAvailable", "<color=red>AdAvailable:AdType:rewarded: Placement:revive: Result:success</color>" },
        { "AdsStarted", "<color=red>AdStarted:AdType:rewarded: Placement:revive: Result:start</color>" },
        { "AdsWatch", "<color=red>AdWatch:AdType:rewarded: Placement:revive: Result:canceled</color>" },
        { "BuySkin", "<color=red>SkinType:hero||SkinName:night ranger||SkinRarity:basic||UnlockType:specific_currency</color>" },
        { "CustomEvent", "<color=red>Custom_bonus_shown</color>" },
        { "LevelStart", "<color=red>LevelStart_12|GameMode:classic|LevelCount:3</color>" },
        { "LevelFinish", "<color=red>LevelFinish_12|GameMode:survive|LevelCount:3|Time:60|Result:leave|Continue:1</color>" },
        { "FailLevel", "<color=red>FailLevel_5: 42 seconds</color>" },
        { "Restart", "<color=red>Restart_5: 42 seconds</color>" },
    };

    [Theory]
    [MemberData(nameof(LogLines))]
    public void Logger_provider_writes_one_readable_line_per_call(string operation, string line)
    {
        // The logger is called directly, without the handler in front, so the arguments are
        // already in handled form: lowercase names, and "success" instead of true.
        var logger = new LoggerAnalytics();
        using var log = Log.Capture();
        switch (operation)
        {
            case "RateUs":
                logger.RateUs("new_player", 5);
                break;
            case "WaveStart":
                logger.WaveStart(3, 2);
                break;
            case "WaveFinish":
                logger.WaveFinish(3, 2);
                break;
            case "AdsAvailable":
                logger.AdsAvailable("rewarded", "revive", "success");
                break;
            case "AdsStarted":
                logger.AdsStarted("rewarded", "revive", "start");
                break;
            case "AdsWatch":
                logger.AdsWatch("rewarded", "revive", "canceled");
                break;
            case "BuySkin":
                logger.BuySkin("hero", "night ranger", "basic", "specific_currency");
                break;
            case "CustomEvent":
                logger.CustomEvent("bonus", "shown");
                break;
            case "LevelStart":
                logger.LevelStart(12, "classic", 3);
                break;
            case "LevelFinish":
                logger.LevelFinish(12, "survive", 3, 60, "leave", 1);
                break;
            case "FailLevel":
                logger.FailLevel(5, 42);
                break;
            case "Restart":
                logger.Restart(5, 42);
                break;
        }

        // Compares the whole list, so a second line from the same call would fail as well.
        Assert.Equal([line], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void An_added_logger_receives_the_handled_form_of_each_report()
    {
        using var log = Log.Capture();
        // An added provider joins the existing two; it does not replace them.
        _s.Analytics.AddProvider(new LoggerAnalytics());

        // The handler turns true into "success" before any provider sees it.
        _s.Analytics.AdAvailable(AdPlacements.Rewarded, AdPlacements.DoubleEarn, true);
        _s.Analytics.BuySkin("Hero", "Night Ranger", "Basic", "Specific_Currency");

        Assert.Equal(
            [
                "<color=red>AdAvailable:AdType:rewarded: Placement:double_earn: Result:success</color>",
                "<color=red>SkinType:hero||SkinName:night ranger||SkinRarity:basic||UnlockType:specific_currency</color>",
            ],
            log.Entries.Select(e => e.Message));
        // Event reporting still received both calls.
        Assert.Equal(2, _s.Reporter.Events.Count);
    }
}
