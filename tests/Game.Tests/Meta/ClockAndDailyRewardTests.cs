/*
 * Checks the clock arithmetic of TimeManager and the seven-day reward cycle of DailyRewardUI, both
 * of which work on the day of the month and not on full dates. A MetaScene supplies a clock set by
 * hand, preferences that last from one visit to the next, and the list of fired signals.
 * VisitPanel builds a new panel on each call, so a test moves the clock, visits again and sees
 * what the stored last day and cycle index lead to. Opening an offering panel already records the
 * day, with no claim needed.
 */
namespace Holdout.Game.Tests.Meta;

public sealed class ClockAndDailyRewardTests
{
    private static readonly DateTime Noon10th = new(2030, 3, 10, 12, 0, 0);

    /// <summary>
    /// Columns are the case name, the time saved, the time read, the elapsed seconds and the text
    /// for what is left of 24 hours. Hours and minutes are cut towards zero and each keeps its
    /// sign: 88200 seconds leave -1800, which reads "0:-30". From the 31st at 23:59 to the 1st at
    /// 00:01, the parts are 30 days, -23 hours and -58 minutes, or 2505720 seconds; that leaves
    /// -2419320, which reads "-672:-02".
    /// </summary>
    public static TheoryData<string, DateTime, DateTime, int, string> Elapsed() => new()
    {
        { "right after the save", Noon10th, Noon10th, 0, "24:00" },
        { "90 minutes later", Noon10th, Noon10th.AddMinutes(90), 5400, "22:30" },
        { "a day later", Noon10th, Noon10th.AddDays(1), 86400, "0:00" },
        { "a clock set back reads a longer wait", Noon10th, Noon10th.AddHours(-1), -3600, "25:00" },
        { "past the day the text goes negative", Noon10th, Noon10th.AddSeconds(90000), 90000, "-1:00" },
        { "half an hour past the day", Noon10th, Noon10th.AddSeconds(88200), 88200, "0:-30" },
        { "a month later on the same date is the same day", Noon10th, Noon10th.AddMonths(1).AddHours(1), 3600, "23:00" },
        { "the 31st to the 1st reads 30 days", new DateTime(2030, 1, 31, 23, 59, 0), new DateTime(2030, 2, 1, 0, 1, 0), ((0 + (30 * 24) - 23) * 3600) + (-58 * 60), "-672:-02" },
    };

    [Theory]
    [MemberData(nameof(Elapsed))]
    public void The_clock_counts_days_of_the_month_as_written(string name, DateTime saved, DateTime now, int seconds, string text)
    {
        using var meta = new MetaScene(saved);
        meta.Visit(static _ => { });
        // The save takes the time from the scene's clock, so it must come before the clock is
        // moved to the second time.
        TimeManager.SaveCurrentTime();
        meta.Clock.SetLocal(now);

        // Passing the name as the message tells which row failed.
        Assert.True(seconds == TimeManager.RemainingTimeInSeconds(), name);
        Assert.Equal(text, TimeManager.RemainingTimeInString());
    }

    [Fact]
    public void Nothing_saved_reads_just_over_a_day_and_the_next_daily_reward_is_at_one_oclock()
    {
        using var meta = new MetaScene(new DateTime(2030, 3, 10, 14, 30, 20));
        meta.Visit(static _ => { });

        Assert.Equal(86401, TimeManager.RemainingTimeInSeconds());
        // From 14:30:20 to one o'clock the next day counts as 10 hours 30 minutes: the 20 seconds
        // are ignored.
        Assert.Equal((10 * 3600) + (30 * 60), TimeManager.CalculateTimeInSecondsUntillNewDaily());
        meta.Clock.SetLocal(new DateTime(2030, 3, 11, 0, 30, 0));
        // At 00:30 the target is one o'clock tomorrow, not the one half an hour away, so the wait
        // is 24 hours and 30 minutes.
        Assert.Equal(24 * 3600 + 1800, TimeManager.CalculateTimeInSecondsUntillNewDaily());
    }

    /// <summary>Visits on the given days (offsets from 10 March 2030), and the day offered on each (-1: the panel is skipped).</summary>
    public static TheoryData<string, int[], int[]> Visits() => new()
    {
        { "the first visit ever offers day 1", [0], [0] },
        { "consecutive days advance; a missed day restarts", [0, 1, 2, 4], [0, 1, 2, 0] },
        { "seven days, then the cycle starts again", [0, 1, 2, 3, 4, 5, 6, 7, 8], [0, 1, 2, 3, 4, 5, 6, 0, 1] },
        { "a second visit the same day is skipped", [0, 0, 1], [0, -1, 1] },
        { "a day going backwards restarts", [2, 1], [0, 0] },
        { "the turn of a month restarts (31 March, 1 and 2 April)", [21, 22, 23], [0, 0, 1] },
    };

    /// <summary>
    /// No reward is claimed here, so the cycle moves on by visits alone. The next day is offered
    /// only when the day of the month is exactly one more than the stored one; the same day skips
    /// the panel and anything else restarts at index 0. That is why 31 March to 1 April restarts
    /// although the days are consecutive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Visits))]
    public void The_daily_cycle_follows_the_days_of_the_month(string name, int[] days, int[] offered)
    {
        using var meta = new MetaScene(Noon10th);
        for (var i = 0; i < days.Length; i++)
        {
            meta.Clock.SetLocal(Noon10th.AddDays(days[i]));
            var panel = VisitPanel(meta);
            Assert.True(offered[i] == (panel.IsOffering ? panel.CurrentDayId : -1), $"{name}: visit {i + 1}");
        }
    }

    /// <summary>
    /// The first visit uses up the day, so the second panel on the same date has nothing to offer.
    /// It stays transparent and moves on by itself: 0.25 seconds is just past the delay.
    /// </summary>
    [Fact]
    public void A_skipped_panel_loads_the_menu_after_a_fifth_of_a_second()
    {
        using var meta = new MetaScene(Noon10th);
        VisitPanel(meta);
        var panel = VisitPanel(meta);

        Assert.False(panel.IsOffering);
        Assert.Equal(0f, panel._canvasGroup!.Alpha);
        Assert.DoesNotContain(meta.Fired, s => s is LoadSaves);
        meta.Seconds(0.25f);
        Assert.Single(meta.Fired, s => s is LoadSaves);
    }

    [Fact]
    public void Claiming_grants_the_days_reward_once_and_loads_the_menu()
    {
        using var meta = new MetaScene(Noon10th);
        var rewards = MetaScene.Meta.DailyRewards;
        var panel = VisitPanel(meta);
        // The money check below means something only if the first day pays tokens.
        Assert.Equal(RewardType.Tokens, rewards[0].Type);
        Assert.Contains(meta.Fired, s => s is StartNotification { Type: NotificationType.DailyReward });

        panel._claimButton!.Click();
        // The second click must neither pay again nor load the menu twice.
        panel._claimButton.Click();
        Assert.Equal(rewards[0].Tokens, meta.Money.PlayerMoney);
        Assert.Single(meta.Fired, s => s is LoadSaves);

        // Day 2 is an item at stage 0, not equipped; a skin day puts the skin on.
        meta.Clock.SetLocal(Noon10th.AddDays(1));
        panel = VisitPanel(meta);
        panel.Claim();
        var item = Assert.Single(SaveSystem.Instance.LoadItems().data);
        Assert.Equal((rewards[1].ItemId, 0, false), (item.ID, item.Stage, item.Equiped));

        // The skin day is looked up in the reward table and its reward handed straight to the
        // panel, which saves visiting every day up to it.
        var skinDay = rewards.ToList().FindIndex(r => r.Type == RewardType.Skins);
        panel.HandleRewards(new Reward { RewardType = RewardType.Skins, ReceivedSkinID = rewards[skinDay].SkinId });
        Assert.Equal(rewards[skinDay].SkinId, SaveSystem.Instance.LoadEquippedSkinID());
    }

    [Fact]
    public void The_blocks_show_the_offered_day_and_tick_the_ones_before()
    {
        using var meta = new MetaScene(Noon10th);
        // Day 9 stored with index 2 makes the 10th the next day in a row, so index 3 is offered.
        // Indexes 0 to 2 are ticked, and the label counts from one: "DAY 4".
        meta.Prefs.SetInt(PrefsKeys.LastDayReward, 9);
        meta.Prefs.SetInt(PrefsKeys.LastDayRewardID, 2);
        var panel = VisitPanel(meta);

        Assert.Equal(3, panel.CurrentDayId);
        Assert.Equal([true, true, true, false, false, false, false], panel._rewardItems.Select(b => b.IsChecked));
        Assert.Equal(3, panel._rewardItems.FindIndex(b => b.IsCurrent));
        Assert.Equal("DAY 4", panel._rewardItems[3]._dayText!.Text);
    }

    [Fact]
    public void A_damaged_cycle_index_restarts_the_cycle()
    {
        using var meta = new MetaScene(Noon10th);
        meta.Prefs.SetInt(PrefsKeys.LastDayReward, 9);
        // The day itself follows on correctly, so only the negative index can cause the restart at
        // 0.
        meta.Prefs.SetInt(PrefsKeys.LastDayRewardID, -7);

        Assert.Equal(0, VisitPanel(meta).CurrentDayId);
    }

    [Fact]
    public void The_next_day_key_moves_the_platform_clock_only_in_dev_mode()
    {
        using var meta = new MetaScene(Noon10th);
        meta.Visit(static o => o.AddComponent<DevClockKeys>());
        var input = meta.Loop.Input;
        input.SetKey(Holdout.Engine.Input.Key.N, true);
        meta.Frames(1);
        Assert.Equal(Noon10th, meta.Clock.Now);

        Holdout.Engine.Core.LaunchOptions.DevMode = true;
        // The key is still held from the first half; it has to be seen released for a frame before
        // it can count as a new press.
        input.SetKey(Holdout.Engine.Input.Key.N, false);
        meta.Frames(1);
        input.SetKey(Holdout.Engine.Input.Key.N, true);
        meta.Frames(1);
        Assert.Equal(Noon10th.AddDays(1), meta.Clock.Now);
        VisitPanel(meta);
        // The visit stores the 11th, which shows that the daily reward reads the same clock that
        // the key moved.
        Assert.Equal(11, meta.Prefs.GetInt(PrefsKeys.LastDayReward));
    }

    /// <summary>
    /// Builds the panel with its button, group, reward table and one labelled block per day, and
    /// returns it once the visit has decided whether to offer. The fields are filled inside the
    /// callback, so they are in place before that decision. The callback runs before Visit returns,
    /// which is what allows the non-null return.
    /// </summary>
    private static DailyRewardUI VisitPanel(MetaScene meta)
    {
        DailyRewardUI? panel = null;
        meta.Visit(o =>
        {
            var group = o.AddComponent<Holdout.Engine.UI.UiGroup>();
            var claim = o.Scene.CreateObject("Claim", o).AddComponent<Holdout.Engine.UI.UiButton>();
            panel = o.AddComponent<DailyRewardUI>();
            panel._canvasGroup = group;
            panel._claimButton = claim;
            panel._config = MetaScene.Meta.ToDailyRewardConfig(MetaScene.Meta.ToAllItems());
            for (var i = 0; i < DailyRewardUI.Days; i++)
            {
                var block = o.Scene.CreateObject("Day" + i, o).AddComponent<RewardItem>();
                block._dayText = o.Scene.CreateObject("Label", block.SceneObject).AddComponent<Holdout.Engine.UI.UiText>();
                panel._rewardItems.Add(block);
            }
        });
        return panel!;
    }
}
