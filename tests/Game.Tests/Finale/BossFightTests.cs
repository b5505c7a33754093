/*
 * Plays whole boss fights without a window, at a fixed sixty steps a second, and checks which
 * attacks were signalled, what they hurt and how many objects they made. The nested Fight builds
 * the loop, loads the level with the chosen boss, starts the signal log and wakes the boss; a test
 * then calls FightUntilTheBossDies and reads the log and the scene. Autoplay, the ad provider and
 * the class-wide state are shared by all fights, so they are set before one and reset after it.
 * One test reads only the shipped boss data.
 */
using Holdout.Content;
using Holdout.Content.Data;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;
using Template.Scripts.Ads;

namespace Holdout.Game.Tests.Finale;

/// <summary>
/// Each boss in the shipped first level, against the autopilot's hero behind the standing fence line: the waves are
/// skipped, the boss comes out as the wave driver brings it, and the fight runs until the boss is dead.
/// </summary>
public sealed class BossFightTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit makes a new instance of this class for each test and disposes it afterwards, so these
    /// static settings don't leak into the tests that follow.
    /// </summary>
    public void Dispose()
    {
        LaunchOptions.Autoplay = false;
        AdsSystem.UseProvider(null);
        LevelFixture.ResetClassWideState();
    }

    private sealed class Fight : IDisposable
    {
        private readonly PlatformServices _platform;

        public Fight(BossKind kind, ulong seed)
        {
            // The order matters: static state is cleared first and autoplay is switched on before
            // the level is built, since the code below expects to find an Autopilot in the scene.
            LevelFixture.ResetClassWideState();
            AdsSystem.UseProvider(null);
            LaunchOptions.Autoplay = true;
            Loop = new GameLoop(seed);
            _platform = PlatformServices.CreateHeadless();
            _platform.Attach(Loop);
            var content = GameContent.Shipped;
            var layout = content.Levels[0];
            if (kind != BossKind.First)
            {
                // The other bosses take the first boss's place and position. The with expressions
                // copy the records, so the shared shipped content keeps its own boss.
                layout = layout with { Finale = layout.Finale with { Boss = content.Bosses[kind] with { Position = layout.Finale.Boss.Position } } };
            }

            Loop.Scenes.Add("boot", static _ => { });
            Loop.Scenes.Add("menu", static _ => { });
            Loop.Scenes.Add("level1", scene => LevelScene.Build(scene, content, layout));
            Loop.Scenes.LoadImmediately(GameScenes.FirstLevel);
            // The bus is reached through the injector, so the log can be made only after the level
            // has loaded.
            Signals = new SignalLog(Bus);
            Signals.Record<TriggerAOEAttack>();
            Signals.Record<TriggerEarthquake>();
            Signals.Record<AreaEarthQuake>();
            Signals.Record<ThrowObject>();
            Signals.Record<CastEnemiesAround>();

            // Past the progress save's pause; no waves: the boss comes out at once.
            Loop.Run(3, Frame);
            // A million seconds is far beyond any fight here, so the autopilot won't tap start.
            // The lines below unpause and hide the menu instead.
            Scene.FindComponent<Autopilot>()!.StartTapDelay = 1e6f;
            Bus.Fire(new Pause(false));
            Scene.FindComponent<StartMenu>()!._view!.SetActive(false);
            // The boss's object may still be inactive, so the search includes those. It is
            // switched on before Activate is called.
            Boss = Scene.FindComponent<BossBase>(includeInactive: true)!;
            Boss.SceneObject.SetActive(true);
            Boss.Activate();
        }

        public GameLoop Loop { get; }

        public Scene Scene => Loop.Scenes.Active!;

        public SignalBus Bus => ComponentInjector.Instance!.SignalBus;

        public SignalLog Signals { get; }

        public BossBase Boss { get; }

        public PlayerController Hero => Scene.FindComponent<PlayerController>(includeInactive: true)!;

        /// <summary>
        /// Each read searches the scene again. The tests keep the first list, so they add up the
        /// health of the same fences before and after the fight.
        /// </summary>
        public List<ConstructableObject> Fences => Scene.FindComponents<ConstructableObject>().FindAll(c => c.Type == ConstructableObjectType.Fence);

        /// <summary>Steps until the boss is dead, or for <paramref name="maxSeconds"/>; the hero gets back up whenever he falls.</summary>
        public bool FightUntilTheBossDies(float maxSeconds, Action? eachFrame = null)
        {
            // The limit is in simulated seconds: 240 allows about 14,400 steps. The callback runs
            // before each step, and a boss that is already dead ends the loop at once.
            for (var t = 0f; t < maxSeconds && !Boss.Died; t += Frame)
            {
                eachFrame?.Invoke();
                Loop.Tick(Frame);
            }

            return Boss.Died;
        }

        public void Dispose() => _platform.Dispose();
    }

    [Fact]
    public void The_shipped_second_and_third_bosses_carry_their_own_attacks_and_damage()
    {
        var bosses = GameContent.Shipped.Bosses;
        var second = bosses[BossKind.Second];
        Assert.Equal(BossKind.Second, second.Kind);
        // The order of the attacks is checked too, not just which ones there are.
        Assert.Equal(
            ["MeleeAttack1", "RangeAttack2", "RangeAttack1"],
            second.Attacks.Select(a => Holdout.Content.Finale.BossAnimator.TriggerName(a)));
        Assert.True(second.QuakeDamage > 0f && second.PieceDamage > 0);
        var third = bosses[BossKind.Third];
        Assert.Equal(BossKind.Third, third.Kind);
        // The third boss has an empty attack list; its harm comes from the charge damage checked
        // next.
        Assert.Empty(third.Attacks);
        Assert.True(third.ChargeDamage > 0);
    }

    [Fact]
    public void The_first_boss_strikes_throws_and_summons_and_falls_to_the_hero()
    {
        using var fight = new Fight(BossKind.First, 5);
        Assert.True(fight.FightUntilTheBossDies(240f), $"the boss has {fight.Boss.Health} health left");
        Assert.NotEmpty(fight.Signals.Of<CastEnemiesAround>());
        Assert.NotEmpty(fight.Signals.Of<ThrowObject>());
        Assert.NotEmpty(fight.Signals.Of<TriggerAOEAttack>());
        Assert.Single(fight.Signals.Of<BossDefeated>());
    }

    [Fact]
    public void The_second_boss_breaks_the_ground_with_every_one_of_its_attacks_and_falls_to_the_hero()
    {
        using var fight = new Fight(BossKind.Second, 5);
        var fences = fight.Fences;
        var fenceHealth = fences.Sum(f => f.Health);
        var heroLowest = fight.Hero.Health;
        // The hero gets back up after a fall, so his health at the end says little. The callback
        // keeps the lowest value seen.
        Assert.True(fight.FightUntilTheBossDies(240f, () => heroLowest = MathF.Min(heroLowest, fight.Hero.Health)), $"the boss has {fight.Boss.Health} health left");

        Assert.NotEmpty(fight.Signals.Of<TriggerEarthquake>());
        Assert.NotEmpty(fight.Signals.Of<TriggerAOEAttack>());
        var stamp = Assert.IsType<AreaEarthQuake>(fight.Signals.Of<AreaEarthQuake>().First());
        Assert.Equal(9, stamp.Count);
        Assert.Equal(9, stamp.TargetPositions.Length);
        Assert.Single(fight.Signals.Of<BossDefeated>());
        // Damage to either the fences or the hero is enough, as the attacks may land on just one
        // of them.
        Assert.True(fences.Sum(f => f.Health) < fenceHealth || heroLowest < fight.Hero.MaxHealth, "nothing was hurt");

        // Its waves and pieces are kept for the next attack rather than made anew each time.
        var destroyer = fight.Scene.FindComponent<TerrainDestroyer>()!;
        var stamps = fight.Scene.FindComponent<AreaEarthquake>()!;
        Assert.True(destroyer.Created <= 2, $"{destroyer.Created} waves made for {fight.Signals.Of<TriggerEarthquake>().Count} quakes");
        // A stamp has nine pieces, so 18 allows two full sets, however many stamps the fight had.
        Assert.True(stamps.Created <= 18, $"{stamps.Created} pieces made for {fight.Signals.Of<AreaEarthQuake>().Count} stamps");
    }

    [Fact]
    public void The_third_boss_charges_again_and_again_through_the_fence_line_and_falls_to_the_hero()
    {
        using var fight = new Fight(BossKind.Third, 5);
        // The concrete type is needed for Charges and Arrows, which the checks below read.
        var boss = Assert.IsType<ThirdBoss>(fight.Boss);
        var fences = fight.Fences;
        var fenceHealth = fences.Sum(f => f.Health);
        var houseHealth = fight.Scene.FindComponent<House>()!.Health;
        var heroLowest = fight.Hero.Health;
        Assert.True(fight.FightUntilTheBossDies(240f, () => heroLowest = MathF.Min(heroLowest, fight.Hero.Health)), $"the boss has {boss.Health} health left after {boss.Charges} charges");

        Assert.True(boss.Charges >= 2, $"{boss.Charges} charges");
        // A charge may also run on into the house, so its lost health counts here besides that of
        // the fences and the hero.
        Assert.True(fences.Sum(f => f.Health) < fenceHealth || heroLowest < fight.Hero.MaxHealth || fight.Scene.FindComponent<House>()!.Health < houseHealth, "the charges touched nothing");
        Assert.Single(fight.Signals.Of<BossDefeated>());
        // At most two arrows for the whole fight means that they are used again from charge to
        // charge.
        Assert.True(boss.Arrows.Count <= 2, $"{boss.Arrows.Count} arrows for {boss.Charges} charges");
    }
}
