/*
 * Runs whole levels through LevelFixture and checks what the wave driver leaves behind: fired
 * signals, stored preferences and level reports. A test sets options and starting preferences in
 * Load, then calls Settle and StartLevel before it advances time, using RunKillingUntil where a
 * wave must be cleared to go on. Closing sub-waves split a stage into waves, and what follows the
 * last one counts as one more, so two closing sub-waves read as three waves.
 */
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Level;

/// <summary>What the wave driver remembers and reports: best results, wave numbering for analytics, the rate-us offer, the end.</summary>
public class WaveResultsTests
{
    /// <summary>
    /// One zombie that has to die before the level goes on: the smallest sub-wave that ends a wave.
    /// With one kill per wave, the wave and kill counts expected below can be worked out by
    /// counting the calls.
    /// </summary>
    private static WaveStage Closing(int next = 1) => new() { type = EnemyType.SlowZombie, count = 1, delay = 0.2f, nextSubwaveDelay = next, waitBeforeAllZombiesDie = true };

    /// <summary>
    /// Flattens the start and finish reports, in the order they were sent, to text such as
    /// "level_start 5" or "level_finish 5 win". The result parameter is read for finishes only.
    /// </summary>
    private static string[] LevelReports(LevelFixture level) =>
    [
        .. ((RecordingEventReporter)level.Platform.EventReporter).Events
            .Where(e => e.Name is "level_start" or "level_finish")
            .Select(e => e.Name + " " + e.Parameters["level_number"] + (e.Name == "level_finish" ? " " + e.Parameters["result"] : "")),
    ];

    /// <summary>
    /// Four closing sub-waves give four countdowns (N), and the dialog (R) has to fall after the
    /// second and before the third, when the third wave is cleared. Build index 2 or a stored
    /// RateUs of 1 leaves plain "NNNN".
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(3, 1, false)]
    public void The_rate_us_dialog_opens_at_the_close_of_wave_three_on_later_levels_until_answered(int buildIndex, int answered, bool opens)
    {
        using var level = LevelFixture.Load(o =>
        {
            o.BuildIndex = buildIndex;
            o.Wave = LevelFixture.WaveOf(Closing(), Closing(), Closing(), Closing());
            o.Preferences = p => p.SetInt("RateUs", answered);
        });
        level.Settle();
        level.StartLevel();
        Assert.True(level.RunKillingUntil(() => level.Signals.Of<NextWaveCounter>().Count == 4, 40f));

        var rateUs = level.Signals.All.Where(s => s.Signal is OpenRateUs or NextWaveCounter).Select(s => s.Signal is OpenRateUs ? "R" : "N");
        Assert.Equal(opens ? "NNRNN" : "NNNN", string.Concat(rateUs));
    }

    /// <summary>
    /// Four waves are already stored for level 0, so this level, which stores its own count under
    /// level1_waves, starts at 5. Two closing sub-waves and the boss make waves 5, 6 and 7, and 3
    /// is stored.
    /// </summary>
    [Fact]
    public void Waves_are_numbered_over_all_levels_in_the_level_reports()
    {
        using var level = LevelFixture.Load(o =>
        {
            o.BuildIndex = 3;
            o.Wave = LevelFixture.WaveOf(Closing(), Closing());
            o.Boss = true;
            o.Preferences = p => p.SetInt("level0_waves", 4);
        });
        level.Settle();
        level.StartLevel();
        Assert.True(level.RunKillingUntil(() => level.Boss!.Activations > 0, 30f));
        // The run above stops as soon as the boss wakes, with wave 7 started but not finished;
        // killing him sends the last win report and calls the helicopter.
        level.Boss!.TakeDamage(1000);

        Assert.Equal(["level_start 5", "level_finish 5 win", "level_start 6", "level_finish 6 win", "level_start 7", "level_finish 7 win"], LevelReports(level));
        Assert.Equal(3, level.Prefs.GetInt("level1_waves"));
        var heli = Assert.Single(level.Signals.Of<CallHeli>());
        Assert.Equal(level.Options.EvacuationDelay, heli._delay);
    }

    [Fact]
    public void The_finish_stops_the_driver_and_keeps_only_a_better_wave()
    {
        using var level = LevelFixture.Load(o =>
        {
            // Fifty zombies half a second apart take about 25 seconds, so the second sub-wave is
            // still spawning when the finish is fired. Only then does an unchanged zombie count
            // prove that the driver stopped.
            o.Wave = LevelFixture.WaveOf(Closing(), new WaveStage { type = EnemyType.SlowZombie, count = 50, delay = 0.5f });
            o.Preferences = p => p.SetInt("stage0bestWave", 1);
        });
        level.Settle();
        level.StartLevel();
        Assert.True(level.RunKillingUntil(() => level.Waves.ViewWaveID == 2, 20f));
        level.RunSeconds(2f);
        level.Bus.Fire(new FinishSignal(false, 0, false, level.Waves.ReturnFinishData()));
        var spawned = level.Zombies(activeOnly: false).Count;
        var timer = level.Waves.OverallTimeFromLevelStarted;
        level.RunSeconds(3f);

        Assert.Equal(spawned, level.Zombies(activeOnly: false).Count);
        Assert.Equal(timer, level.Waves.OverallTimeFromLevelStarted);
        // The finish itself raises the best wave from 1 to 2, while the stage's wave count stays
        // unwritten until the level is left.
        Assert.Equal(2, level.Prefs.GetInt("stage0bestWave"));
        Assert.Equal(0, level.Prefs.GetInt("stage0maxWave"));

        // Leaving the level writes the stage's wave count; a worse wave never replaces a better one.
        level.Prefs.SetInt("stage0bestWave", 5);
        level.Loop.Scenes.LoadImmediately(1);
        Assert.Equal(5, level.Prefs.GetInt("stage0bestWave"));
        Assert.Equal(2, level.Prefs.GetInt("stage0maxWave"));
    }

    [Fact]
    public void The_finish_data_carries_waves_time_kills_and_tokens()
    {
        using var level = LevelFixture.Load(o => o.Wave = LevelFixture.WaveOf(Closing(), Closing()));
        level.Settle();
        level.StartLevel();
        Assert.True(level.RunKillingUntil(() => level.Waves.ViewWaveID == 2, 20f));
        level.Hero!.GetComponent<ResourcesController>()!.AddJeton();
        // RunSeconds kills nobody, so the kill count stays at the one zombie of wave 1. The 61
        // seconds add to the few that wave took, hence a time just over a minute.
        level.RunSeconds(61f);

        var data = level.Waves.ReturnFinishData();
        Assert.Equal(("", "2/3", "1", 1), (data.name, data.waves, data.kills, data.earned));
        Assert.Matches("^01:0[0-9]$", data.time);
    }

    [Fact]
    public void A_level_without_stages_spawns_nothing_and_a_stage_without_waves_goes_straight_to_the_boss()
    {
        // The block disposes the idle level before the second one is loaded. Both levels count 0
        // waves: the extra wave after the last closing sub-wave is not added when there are no
        // sub-waves, even with a boss.
        using (var idle = LevelFixture.Load(o => o.NoStage = true))
        {
            idle.Settle();
            idle.StartLevel();
            idle.RunSeconds(3f);
            Assert.Equal(0, idle.Waves.TotalWavesCount);
            Assert.Empty(idle.Signals.Of<UpdateWave>());
            Assert.Empty(idle.Zombies(activeOnly: false));
        }

        using var empty = LevelFixture.Load(o => o.Boss = true);
        empty.Settle();
        Assert.Equal(0, empty.Waves.TotalWavesCount);
        empty.StartLevel();
        Assert.True(empty.RunUntil(() => empty.Boss!.Activations == 1, 2f));
    }

    [Fact]
    public void A_lost_or_left_classic_level_reports_the_wave_reached()
    {
        using var level = LevelFixture.Load(o => o.Wave = LevelFixture.WaveOf(Closing(), Closing()));
        level.Settle();
        level.StartLevel();
        Assert.True(level.RunKillingUntil(() => level.Waves.ViewWaveID == 2, 20f));
        // The text carried by the signal becomes the result in the report. Wave 1 has already sent
        // its own reports, so only the last entry is compared.
        level.Bus.Fire(new TriggerLoseAnalytics("leave"));
        Assert.Equal("level_finish 2 leave", LevelReports(level)[^1]);
    }
}
