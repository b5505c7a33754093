/*
 * Checks how the wave routine steps through a stage's sub-waves: numbering, countdowns, saved
 * progress, pauses and side buttons. Each test describes its sub-waves with Stage, loads them into
 * a LevelFixture, starts the level and reads the recorded signals, preferences and zombies.
 * Sub-waves flagged as closing end a wave and bring a countdown, while the others run on within
 * the same wave. RunKillingUntil clears zombies so that closing sub-waves can end; RunUntil leaves
 * them alive for inspection.
 */
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Level;

public class WavesHandlerTests
{
    /// <summary>
    /// Here closes decides whether the sub-wave ends its wave, and next is the pause after it in
    /// seconds, which for a closing one is also the countdown shown.
    /// </summary>
    private static WaveStage Stage(bool closes, int count = 1, float delay = 0.2f, int next = 2, EnemyType type = EnemyType.SlowZombie) =>
        new() { type = type, count = count, delay = delay, nextSubwaveDelay = next, waitBeforeAllZombiesDie = closes };

    /// <summary>
    /// A trailing "-" marks a text sent with the wave counter hidden, as for the "0/3" shown before
    /// the first wave.
    /// </summary>
    private static string[] WaveTexts(LevelFixture level) => [.. level.Signals.Of<UpdateWave>().Select(w => w.text + (w.showWaveCounter ? "" : "-"))];

    /// <summary>
    /// Two of the four sub-waves close, so there are two countdowns of 2 seconds and three waves,
    /// the third being the boss's. The open sub-waves add kills (4 in all) but neither a wave nor a
    /// countdown.
    /// </summary>
    [Fact]
    public void Closing_sub_waves_count_the_waves_and_the_display_runs_through_them_before_the_boss()
    {
        using var level = LevelFixture.Load(o =>
        {
            o.Wave = LevelFixture.WaveOf(Stage(false), Stage(true), Stage(false), Stage(true));
            o.Boss = true;
        });
        level.Settle();
        Assert.Equal(3, level.Waves.TotalWavesCount);
        Assert.False(level.Boss!.SceneObject.ActiveSelf);

        level.StartLevel();
        Assert.True(level.RunKillingUntil(() => level.Boss.Activations > 0, 60f));

        Assert.Equal(["0/3-", "1/3", "2/3", "3/3"], WaveTexts(level));
        Assert.Equal([2, 2], level.Signals.Of<NextWaveCounter>().Select(n => n.nextWaveTime));
        Assert.True(level.Boss.SceneObject.ActiveSelf);
        Assert.Equal(4, level.Game.EnemiesKilled);
        Assert.Equal(3, level.Prefs.GetInt("level0_waves"));
    }

    [Fact]
    public void Sub_waves_save_wait_and_time_the_wave_without_allocating()
    {
        // No zombies: what runs is the wave routine itself (its save, its waits, the wave timer).
        var stages = Enumerable.Range(0, 40).Select(i => Stage(false, count: 0, delay: 0.5f, next: 1 + (i % 2))).ToArray();
        using var level = LevelFixture.Load(o => o.Wave = LevelFixture.WaveOf(stages));
        level.Settle();
        level.StartLevel();
        // Recording the signals would allocate on this thread and spoil the measurement.
        level.Signals.Recording = false;

        // Warm up with the exact frames measured below: both delays, the timer and the saves have run.
        level.RunSeconds(8f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        level.RunSeconds(20f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // In the 28 seconds run, only 10 to 12 of the 40 sub-waves are passed, so the stage can't
        // run out while measuring. None of them closes a wave, so the wave timer is not restarted
        // and reads nearly the whole run.
        Assert.InRange(level.Prefs.GetInt(PrefsKeys.LastProgressInternalWaveID), 10, 12);
        Assert.Equal(level.Waves.TimeFromWaveStarted, level.Prefs.GetInt(PrefsKeys.LastProgressWaveTime));
        Assert.InRange(level.Waves.TimeFromWaveStarted, 27, 28);
    }

    /// <summary>
    /// The first sub-wave has a pause of 0, yet the countdown reads 1. The third wave text, "2/3"
    /// after "0/3" and "1/3", shows that the countdown is over and the second wave has begun.
    /// </summary>
    [Fact]
    public void A_closing_sub_wave_without_a_pause_shows_a_one_second_countdown()
    {
        using var level = LevelFixture.Load(o => o.Wave = LevelFixture.WaveOf(Stage(true, next: 0), Stage(true)));
        level.Settle();
        level.StartLevel();
        Assert.True(level.RunKillingUntil(() => level.Signals.Of<UpdateWave>().Count == 3, 30f));
        Assert.Equal([1], level.Signals.Of<NextWaveCounter>().Select(n => n.nextWaveTime));
    }

    /// <summary>
    /// The two ids are independent: the first sets the number shown and saved, the second the
    /// sub-wave to start from. Closing at indexes 3 and 6 gives three waves, and a view of 4 is
    /// still shown as "4/3", not limited to the total. A view of 0 is shown and saved as wave 1.
    /// </summary>
    [Theory]
    [InlineData(4, 7, "4/3", 7)]
    [InlineData(0, 0, "1/3", 0)]
    public void The_initial_wave_picks_the_wave_shown_and_the_first_sub_wave(int view, int internalId, string firstShown, int firstSubWave)
    {
        // Only the expected first sub-wave uses fast zombies, so the type of the first zombie
        // tells which sub-wave was started.
        var stages = Enumerable.Range(0, 9)
            .Select(i => Stage(i is 3 or 6, type: i == firstSubWave ? EnemyType.FastZombie : EnemyType.SlowZombie))
            .ToArray();
        using var level = LevelFixture.Load(o =>
        {
            o.Wave = LevelFixture.WaveOf(stages);
            o.Zombies.Add(new ZombieTemplate { Type = EnemyType.FastZombie });
        });
        level.Settle();
        // The signal has to come before StartLevel, which begins the waves from the ids it set.
        level.Bus.Fire(new SetInitialWave(view, internalId));
        level.StartLevel();
        Assert.True(level.RunUntil(() => level.Zombies().Count > 0, 5f));

        Assert.Equal(firstShown, level.Signals.Of<UpdateWave>()[^1].text);
        Assert.Equal(EnemyType.FastZombie, level.Zombies()[0].EnemyType);
        Assert.Equal(firstSubWave, level.Prefs.GetInt("lastProgressInternalWaveID"));
        Assert.Equal(view == 0 ? 1 : view, level.Prefs.GetInt("lastProgressWaveID"));
    }

    /// <summary>
    /// The button is due 1 second after the start. Half a second runs, 2 seconds are paused and the
    /// other half follows, so it shows after about 3 seconds; the range leaves room for the steps
    /// in which the delay is counted. The second zombie, also due after 1 second, must wait in the
    /// same way.
    /// </summary>
    [Fact]
    public void A_pause_stretches_a_side_button_delay_in_tenth_steps_and_holds_the_next_spawn()
    {
        var stage = Stage(false, count: 2, delay: 1f);
        stage.triggerRandomUpgradeAdButton = true;
        stage.delayBeforeButtonWillAppear = 1f;
        using var level = LevelFixture.Load(o => o.Wave = LevelFixture.WaveOf(stage, Stage(true)));
        level.Settle();
        level.StartLevel();
        level.Tick();
        var started = level.Time;
        Assert.Single(Placed(level));

        level.RunSeconds(0.5f);
        level.Bus.Fire(new Pause(true));
        level.RunSeconds(2f);
        Assert.Empty(level.Signals.Of<TriggerInGameAdButton>());
        Assert.Single(Placed(level));

        level.Bus.Fire(new Pause(false));
        Assert.True(level.RunUntil(() => level.Signals.Of<TriggerInGameAdButton>().Count > 0, 3f));
        var shownAfter = level.Signals.TimesOf<TriggerInGameAdButton>()[0] - started;
        Assert.InRange(shownAfter, 2.9, 3.25);
        // The stage asks for the random-upgrade button but sets no cards, so the soldiers button
        // is offered instead.
        Assert.Equal(AdType.SoldiersRecruit, level.Signals.Of<TriggerInGameAdButton>()[0].AdType);
        Assert.True(level.RunUntil(() => Placed(level).Count == 2, 2f));
    }

    // Placed by the waves, alive or coming to life: the wave's zombies kept hidden from the start are not.
    private static List<Enemy> Placed(LevelFixture level) => level.Zombies(activeOnly: false).FindAll(static z => z.SceneObject.ActiveSelf);

    /// <summary>
    /// Three random-upgrade sub-waves give two offers, while three helicopter ones give three: the
    /// skipping applies to the random upgrade and not to the helicopter.
    /// </summary>
    [Theory]
    [InlineData("RRR", "RR")]
    [InlineData("BHB", "HS")]
    [InlineData("HHH", "HHH")]
    public void Side_buttons_are_offered_on_every_other_random_upgrade_sub_wave(string subWaves, string offered)
    {
        // Sub-waves: R asks for the random-upgrade button (with cards), H for the helicopter button, B for both (no
        // cards: the soldiers button). Offered: H helicopter, R random upgrade, S soldiers, in order.
        var card = new ChoiceConfig();
        // The appended closing sub-wave asks for no button. Its countdown is the first of the
        // level, so waiting for it means all the sub-waves under test have run.
        var stages = subWaves.Select(f =>
        {
            var s = Stage(false, next: 0);
            s.triggerRandomUpgradeAdButton = f is 'R' or 'B';
            s.triggerHelicopterAdButton = f is 'H' or 'B';
            s.upgradeConfigs = f == 'R' ? [card] : [];
            return s;
        }).Append(Stage(true)).ToArray();
        using var level = LevelFixture.Load(o => o.Wave = LevelFixture.WaveOf(stages));
        level.Settle();
        level.StartLevel();
        Assert.True(level.RunKillingUntil(() => level.Signals.Of<NextWaveCounter>().Count > 0, 30f));

        var kinds = level.Signals.Of<TriggerInGameAdButton>().Select(b => b.AdType switch
        {
            AdType.HelicopterHelp => 'H',
            AdType.RandomUpgrade => 'R',
            _ => 'S',
        });
        Assert.Equal(offered, string.Concat(kinds));
    }
}
