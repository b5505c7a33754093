/*
 * Checks how a level ends: the revive offer after a fall, the finish screen with its payout, and
 * the stage unlocks saved on leaving. Tests fire ActivateRevievCanvas or FinishSignal on the bus,
 * let the level run for measured times, and press buttons through the pilot or call the view
 * directly. They then read signals, purse, preferences and the loaded scene's index. The first
 * FinishSignal settles the level, so many checks count signals to show that a late tap, a second
 * fall or a repeated finish adds nothing.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Finale;

public sealed class LevelEndTests
{
    /// <summary>
    /// The level is returned started and running, so a test can fire its ending straight away.
    /// Options such as a preset purse have to go in through configure, before the load.
    /// </summary>
    private static LevelFixture Level(Action<LevelOptions>? configure = null)
    {
        var level = FinaleLevel.Load(configure);
        level.Settle();
        level.StartLevel();
        level.Tick();
        return level;
    }

    /// <summary>The hero falls: the offer opens paused after its quarter-second fade.</summary>
    private static void Fall(LevelFixture level)
    {
        level.Bus.Fire(new ActivateRevievCanvas());
        // Slightly more than the 0.25-second fade, so the pause and the buttons are in place on
        // return. Later waits in the tests start from this point, 0.3 seconds after the fall.
        level.RunSeconds(0.3f);
    }

    /// <summary>
    /// Joins each event's name and parameters into one string, so that a single prefix check covers
    /// both the event and its leading parameters.
    /// </summary>
    private static List<string> Reports(LevelFixture level) =>
        [.. ((RecordingEventReporter)level.Platform.EventReporter).Events.Select(e => e.Name + e.Parameters)];

    [Fact]
    public void Revive_once_by_video_then_the_next_fall_ends_the_level_at_once()
    {
        using var level = Level();
        Fall(level);
        var view = level.Revive();
        Assert.True(level.Game.IsOnPause);
        Assert.True(view.VideoAvailable);
        Assert.True(level.Pilot().TapRevive());
        // The one chance is spent at the tap, not when the revive arrives. This is what makes the
        // second fall below skip the offer.
        Assert.True(view.UsedLastChance);

        // A second late: resumed, second chance, the damage boost, and the watch report half a second after that.
        level.RunSeconds(0.9f);
        // Nothing at 0.9 seconds and a revive at 1.1 puts the delay after the tap at one second.
        Assert.Empty(level.Signals.Of<SecondChance>());
        level.RunSeconds(0.2f);
        Assert.Single(level.Signals.Of<SecondChance>());
        Assert.Equal(0.5f, Assert.Single(level.Signals.Of<BoostPlayerWhenRevive>()).BoostProcent);
        Assert.False(level.Game.IsOnPause);
        level.RunSeconds(0.6f);
        Assert.Equal(1, level.Game.Revived);
        var ads = Reports(level).Where(r => r.StartsWith("video_ads", StringComparison.Ordinal)).ToList();
        // The list keeps the order of reporting, so the indexes below also check that available
        // comes before started and started before watch.
        Assert.Equal(3, ads.Count);
        Assert.StartsWith("video_ads_available{ad_type=rewarded, placement=revive, result=success", ads[0]);
        Assert.StartsWith("video_ads_started{ad_type=rewarded, placement=revive, result=start", ads[1]);
        Assert.StartsWith("video_ads_watch{ad_type=rewarded, placement=revive, result=watched", ads[2]);

        level.Bus.Fire(new ActivateRevievCanvas());
        // No time passes between the signal and these checks: with the chance used up, the loss is
        // fired within the same call.
        Assert.False(view.IsShown);
        var lost = Assert.Single(level.Signals.Of<FinishSignal>());
        Assert.False(lost.IsWin);
        Assert.Equal("lose", Assert.Single(level.Signals.Of<TriggerLoseAnalytics>()).result);
    }

    [Fact]
    public void Decline_comes_two_seconds_into_the_offer_and_loses_the_level_unpaused()
    {
        using var level = Level();
        Fall(level);
        // The decline button is not there yet when the offer has just opened, so the tap finds
        // nothing and returns false.
        Assert.False(level.Pilot().TapDecline());
        level.RunSeconds(3.1f);
        Assert.True(level.Pilot().TapDecline());
        // Checked without a tick in between: the tap itself both lifts the pause and fires the
        // loss.
        Assert.False(level.Game.IsOnPause);
        Assert.False(Assert.Single(level.Signals.Of<FinishSignal>()).IsWin);
        Assert.Empty(level.Signals.Of<SecondChance>());

        // The finish screen follows two seconds later; nothing else answers any more.
        Assert.False(level.Pilot().TapRevive());
        level.RunSeconds(2.1f);
        Assert.True(level.FinishView().IsShown);
        Assert.Equal(("Defeat", Template.Scripts.UI.WinLose.FinishView.DefeatColor), (level.FinishView()._result!.Text, level.FinishView()._result!.Color));
    }

    [Fact]
    public void Countdown_running_out_loses_the_level_and_a_late_tap_finds_nothing()
    {
        using var level = Level();
        Fall(level);
        level.RunSeconds(6.9f);
        // Still open at 0.3 + 6.9 = 7.2 seconds after the fall and lost by 7.4, which fits a
        // quarter-second fade followed by a seven-second countdown.
        Assert.Empty(level.Signals.Of<FinishSignal>());
        level.RunSeconds(0.2f);
        Assert.Single(level.Signals.Of<FinishSignal>());
        Assert.False(level.Game.IsOnPause);
        Assert.False(level.Revive().TakesTaps);
        // Called on the view itself, past the pilot, to show that the view refuses a late answer
        // on its own.
        level.Revive().ClickButton(true);
        Assert.Single(level.Signals.Of<FinishSignal>());
        Assert.Empty(level.Signals.Of<SecondChance>());
    }

    [Theory]
    [InlineData(false, HeadlessShow.WatchedToEnd)] // grey button: no video to show
    [InlineData(true, HeadlessShow.Fails)]
    [InlineData(true, HeadlessShow.ClosedEarly)]
    public void Revive_without_a_video_loses_the_level_and_never_leaves_it_paused(bool available, HeadlessShow show)
    {
        using var level = Level();
        var ads = level.Mediation();
        ads.ShowBehaviour = show;
        if (!available)
        {
            // Loading goes to manual before the video is taken away, so that the offer stays
            // without one. Both have to happen before the fall, since the button's state is
            // checked as soon as the offer is open.
            ads.LoadBehaviour = HeadlessLoad.Manual;
            ads.SetAvailable(AdKind.RewardedVideo, false);
        }

        Fall(level);
        Assert.Equal(available, level.Revive().VideoAvailable);
        Assert.Equal(available ? Holdout.Engine.Core.Color.White : Template.Scripts.UI.WinLose.ReviveView.Grey, level.Revive()._adButton!.NormalTint);
        Assert.True(level.Pilot().TapRevive());
        // Covers the one-second delay between the tap and its outcome, whether revive or loss.
        level.RunSeconds(1.5f);
        Assert.False(level.Game.IsOnPause);

        // An early close still counts as watched; a failure or no video is a loss.
        var revived = show == HeadlessShow.ClosedEarly;
        Assert.Equal(revived ? 1 : 0, level.Signals.Of<SecondChance>().Count);
        Assert.Equal(revived ? 0 : 1, level.Signals.Of<FinishSignal>().Count);
        // Longer than the whole countdown, so a timer left running after the answer would have
        // paused or ended the level again by now.
        level.RunSeconds(10f);
        Assert.False(level.Game.IsOnPause);
    }

    [Fact]
    public void Hero_and_house_falling_together_open_one_offer()
    {
        using var level = Level();
        // Drops what start-up recorded, so that the pause counted below can only come from the
        // offer.
        level.Signals.Clear();
        level.Bus.Fire(new ActivateRevievCanvas());
        level.Tick();
        // The second fall comes one tick after the first, while the offer is still fading in.
        level.Bus.Fire(new ActivateRevievCanvas());
        level.RunSeconds(0.3f);
        Assert.Single(level.Signals.Of<Pause>(), p => p.value);
        Assert.True(level.Pilot().TapRevive());
        level.RunSeconds(1.2f);
        Assert.Single(level.Signals.Of<SecondChance>());
        Assert.Empty(level.Signals.Of<FinishSignal>());
    }

    /// <summary>
    /// The first case goes past the limit: MaxValue - 3 + 7 is 4 too many and would wrap to a
    /// negative number. The second starts full, and the third lands exactly on the maximum.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 3, 7, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 7, 7, int.MaxValue)]
    public void Earnings_paid_into_a_nearly_full_purse_stop_at_the_maximum(int money, int earned, int expected)
    {
        using var level = Level(o => o.Preferences = p => p.SetInt(MoneySystem.PlayerMoneyPrefsId, money));
        level.Bus.Fire(new FinishSignal(true, 0, false, new FinishData(string.Empty, "3/3", "02:05", "41", earned)));
        level.RunSeconds(2.1f);
        Assert.True(level.Pilot().TapContinue());
        Assert.Equal(expected, level.Money());

        // A full purse still spends, and the largest reward fills it again without wrapping.
        var purse = level.Scene.FindComponent<MoneySystem>()!;
        Assert.True(purse.Decrement(5));
        Assert.Equal(expected - 5, level.Money());
        // Plain int addition would give (MaxValue - 5) + MaxValue = -7 here, so the sum has to be
        // capped and not just added.
        Assert.True(purse.Add(int.MaxValue));
        Assert.Equal(int.MaxValue, level.Money());
    }

    /// <summary>
    /// With 5 in the purse beforehand, the cases end at 19, 12 and 5. The last earns nothing, and
    /// its double button stays hidden.
    /// </summary>
    [Theory]
    [InlineData(7, true, 14)]
    [InlineData(7, false, 7)]
    [InlineData(0, false, 0)]
    public void Finish_screen_pays_the_earnings_once_doubled_after_the_video(int earned, bool watch, int paid)
    {
        using var level = Level(o => o.Preferences = p => p.SetInt(MoneySystem.PlayerMoneyPrefsId, 5));
        level.Bus.Fire(new FinishSignal(true, 0, false, new FinishData(string.Empty, "3/3", "02:05", "41", earned)));
        level.RunSeconds(2.1f);
        var view = level.FinishView();
        Assert.True(view.IsShown);
        Assert.Equal(earned > 0, view._doubleEarnButton!.SceneObject.ActiveSelf);
        Assert.Equal(("Wave 3/3", "Time 02:05", "Kills 41"), (view._wave!.Text, view._time!.Text, view._kills!.Text));
        Assert.Equal(("Victory", Template.Scripts.UI.WinLose.FinishView.VictoryColor), (view._result!.Text, view._result.Color));
        if (watch)
        {
            Assert.True(level.Pilot().TapDoubleEarn());
            level.Tick(2);
            Assert.Equal("14", view._earned!.Text);
            Assert.False(view._doubleEarnButton.SceneObject.ActiveSelf);
        }

        Assert.True(level.Pilot().TapContinue());
        // Both exits are called again after the first has paid; a second payout would show as more
        // than 5 + paid.
        view.OnRestart();
        view.OnCollect();
        Assert.Equal(5 + paid, level.Money());
        // The scene change takes effect on the next tick, so the purse is read before it, while
        // this level's objects are still there.
        level.Tick();
        Assert.Equal(1, level.Scene.BuildIndex); // back to the menu
    }

    [Fact]
    public void Doubling_without_a_video_hides_the_button_and_pays_the_plain_earnings()
    {
        using var level = Level();
        level.Mediation().LoadBehaviour = HeadlessLoad.Manual;
        level.Mediation().SetAvailable(AdKind.RewardedVideo, false);
        level.Bus.Fire(new FinishSignal(false, 0, false, new FinishData(string.Empty, "1/3", "00:40", "5", 3)));
        level.RunSeconds(2.1f);
        var view = level.FinishView();
        Assert.Equal(Template.Scripts.UI.WinLose.FinishView.Grey, view._doubleEarnButton!.NormalTint);
        // The grey button still takes the tap; with no video to show it only disappears, and the 3
        // earned stay 3.
        Assert.True(level.Pilot().TapDoubleEarn());
        Assert.False(view._doubleEarnButton.SceneObject.ActiveSelf);
        // Replay pays out as continue does, and a lost level pays too.
        Assert.True(level.Pilot().TapReplay());
        Assert.Equal(3, level.Money());
        level.Tick();
        Assert.Equal(2, level.Scene.BuildIndex); // the level again
    }

    [Fact]
    public void Only_the_first_finish_counts_and_a_second_is_logged_and_ignored()
    {
        // Opened before the level so that it is disposed after it and catches the warning whenever
        // it is logged.
        using var log = Log.Capture();
        using var level = Level();
        level.Bus.Fire(new FinishSignal(false, 0, false, new FinishData(string.Empty, "1/3", "00:10", "2", 4)));
        // The second signal differs in result and earnings, so the 4 shown below can only come
        // from the first.
        level.Bus.Fire(new FinishSignal(true, 0, false, new FinishData(string.Empty, "3/3", "09:10", "99", 40)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Ignore second time call");
        level.RunSeconds(2.1f);
        Assert.Equal("4", level.FinishView()._earned!.Text);
    }

    /// <summary>
    /// The rows are a first win, a repeated win, a first win one stage on, a win with no scene
    /// after it, and a loss. The third sets extremeModeUnlocked because build index 3 was won, and
    /// the fourth does so even though nothing new is unlocked.
    /// </summary>
    public static TheoryData<int, int, bool, int, int[]> UnlockCases => new()
    {
        // build index, extra scenes after it, win, lastUnlockedStage before; expected: lastUnlocked, wasUnlockedNew, next unlocked, extreme, lastPlayed
        { 2, 1, true, 0, [1, 1, 1, 0, 0] },
        { 2, 1, true, 1, [1, 0, 0, 0, 0] },
        { 3, 1, true, 1, [2, 1, 1, 1, 1] },
        { 3, 0, true, 1, [1, 0, 0, 1, 1] },
        { 2, 1, false, 0, [0, 0, 0, 0, -1] },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Leaving_records_a_first_win_as_the_next_stages_unlock(int buildIndex, int extraScenes, bool win, int lastUnlocked, int[] expected)
    {
        using var level = FinaleLevel.Load(o =>
        {
            o.BuildIndex = buildIndex;
            o.Preferences = p => p.SetInt("lastUnlockedStage", lastUnlocked);
        });
        for (var i = 0; i < extraScenes; i++)
        {
            // Empty scenes are enough: their presence after the current one is what decides
            // whether there is a next stage to unlock.
            level.Loop.Scenes.Add("later" + i, static _ => { });
        }

        level.Settle();
        level.Bus.Fire(new FinishSignal(win, 0, false, default));
        level.Scene.FindComponent<Template.Scripts.UI.WinLose.FinishLevelHandler>()!.CompletedLevel();
        // Stages count from zero at build index 2, so the current stage is buildIndex - 2 and the
        // next is buildIndex - 1. Winning index 2 therefore writes stage1Unlocked.
        var next = buildIndex - 1;
        // The order has to match the columns of UnlockCases. The default of -1 for lastPlayedStage
        // tells a value that was not written from stage 0.
        int[] actual =
            [
                level.Prefs.GetInt("lastUnlockedStage"),
                level.Prefs.GetInt("wasUnlockedNewStage"),
                level.Prefs.GetInt("stage" + next + "Unlocked"),
                level.Prefs.GetInt("extremeModeUnlocked"),
                level.Prefs.GetInt("lastPlayedStage", -1),
            ];
        Assert.Equal(expected, actual);
        // The saved run is dropped after a loss as well as after a win.
        Assert.Single(level.Signals.Of<DeleteSavedGameplayData>());
    }
}
