/*
 * Measures what a crowded level costs per frame, with and without soldiers and buffs. Setup builds
 * a headless level through Build, fires the signals that equip it and places a ring of zombies;
 * Run then plays each level for a while before timing it. After the comparison a fresh full level
 * is used for the worst case, with four debuffs on each zombie, followed by a single debuff tick
 * and a single lightning strike. Setups share static state (the injector and the wait system), so
 * each is disposed before the next one is created.
 */
using System.Diagnostics;
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Blueprints;
using Holdout.Content.Hero;
using Holdout.Content.Units;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Platform;
using Template.Scripts.DI;
using Template.Scripts.Utils;

namespace Holdout.Bench;

/// <summary>
/// Simulation cost of a level frame with 10 soldiers patrolling and shooting, 200 zombies walking in and crowding
/// them, the hero firing three buffed weapons with every buff won, and (the worst case) every zombie burning,
/// freezing, poisoned and bleeding at once.
/// </summary>
public sealed class UnitsBench : IBenchSuite
{
    private const float Frame = 1f / 60f;
    private const int Soldiers = 10;
    private const int ZombieCount = 200;
    private const int Runs = 3;
    /// <summary>
    /// Ten seconds of game time, used both for the untimed lead-in and for the timed stretch.
    /// </summary>
    private const int Frames = 600;

    public string Name => "units";

    public void Run(BenchContext context)
    {
        var content = GameContent.Shipped;

        // The same crowd without soldiers and buffs beside it: the difference is what this side costs. The machine
        // may be shared, so each figure is the best of a few fresh runs, the two kinds taken in turn.
        var baseline = (Us: double.MaxValue, Bytes: 0.0);
        // Starting at the largest double lets the first run replace it whatever its time.
        var full = (Us: double.MaxValue, Bytes: 0.0);
        for (var run = 0; run < Runs; run++)
        {
            // Each yard plays a while before it is timed: its first hits, paths and projectiles are built then.
            using (var plain = new Setup(content, units: false))
            {
                plain.Run(Frames);
                var b = Time(plain, Frames);
                // The fastest run is kept whole, so the bytes reported belong to that run and are
                // not a minimum of their own.
                baseline = b.Us < baseline.Us ? b : baseline;
            }

            using var withUnits = new Setup(content, units: true);
            withUnits.Run(Frames);
            var f = Time(withUnits, Frames);
            full = f.Us < full.Us ? f : full;
        }

        context.Note($"hero and {ZombieCount} zombies, no soldiers or buffs, one frame (best of {Runs}) {baseline.Us,10:F1} us/op {baseline.Bytes,10:F1} B/op");
        context.Note($"{Soldiers} soldiers, {ZombieCount} zombies, every buff won, one frame (best of {Runs}) {full.Us,10:F1} us/op {full.Bytes,10:F1} B/op");
        // Both levels have the same hero weapons and the same ring of zombies, so the difference
        // comes from soldiers, buffs and what these do to the crowd.
        context.Note($"  soldiers and buffs add {full.Us - baseline.Us:F1} us per frame");

        // A fresh level, so the debuffs added below cannot affect the figures already printed.
        using var setup = new Setup(content, units: true);
        setup.Run(Frames);
        var soldiers = setup.Scene.FindComponents<Mercenary>();
        var handler = setup.Scene.FindComponent<BuffsHandler>()!;
        // A soldier without a weapon counts as zero projectiles.
        context.Note($"  soldier projectiles created {soldiers.Sum(s => s.Weapon?.CreatedCount ?? 0)}, damage-over-time records {handler.EnemiesWithDebuffs.Count}, zombies alive {setup.Zombies.Count(z => z.IsActive)}");

        var all = new List<BuffTypes> { BuffTypes.Fire, BuffTypes.Freeze, BuffTypes.Poison, BuffTypes.Bleed };
        foreach (var zombie in setup.Zombies)
        {
            handler.AddEnemy(new EnemyWithDebuff(zombie, all, 1e6f));
        }

        context.Measure($"the same with all {ZombieCount} zombies under four debuffs, one frame", 900, setup.Tick, warmup: 60);
        // Calls the handler directly, without a game frame around it, to separate its cost from
        // the frame measured above.
        context.Measure($"one damage-over-time tick over {ZombieCount} records of four debuffs", 200, handler.Tick);
        var thunder = setup.Scene.FindComponent<ThunderAttack>()!;
        var struck = 0;
        // Each strike starts from the next zombie in the list and wraps at its end, so the cost is
        // averaged over many positions in the crowd.
        context.Measure("one chain lightning strike in the crowd", 2000, () => thunder.Attack(setup.Zombies[struck++ % setup.Zombies.Count], 1));
    }

    private static (double Us, double Bytes) Time(Setup setup, int frames)
    {
        // No warm-up here, because the caller has already played the level for the same number of
        // frames.
        var m = FrameBench.Run(frames, setup.Tick, 0);
        return (m.MeanUs, m.BytesPerOp);
    }

    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// The fixed seed gives each Setup the same random sequence to start from.
        /// </summary>
        private readonly GameLoop _loop = new(9);
        private readonly PlatformServices _platform = PlatformServices.CreateHeadless();

        public Setup(GameContent content, bool units)
        {
            _platform.Attach(_loop);
            _loop.Scenes.Add("units-bench", scene => Build(scene, content));
            _loop.Scenes.LoadImmediately(0);
            Scene = _loop.Scenes.Active!;
            _loop.Run(2, Frame); // the synchronized start subscribes everything
            // The injector is a component of the loaded scene, so the bus can be fetched only
            // after the load and the first frames.
            var bus = ComponentInjector.Instance!.SignalBus;
            if (units)
            {
                // Acquires each value of the enum, so a buff type added later joins the
                // measurement by itself.
                foreach (var type in Enum.GetValues<BuffTypes>())
                {
                    bus.Fire(new AcquireBuff(new UpgradeConfig { BuffType = type }));
                }

                bus.Fire(new CreateSoldiers(Soldiers, AIType.Soldier, new Vector3(-5f, 0f, 0f)));
            }

            _loop.Run(3, Frame);
            // Fired for both kinds of level, so the hero's weapons cancel out in the comparison.
            bus.Fire(new CreateNewWeapon(WeaponType.AK47));
            bus.Fire(new CreateNewWeapon(WeaponType.Arbalet));
            var kinds = new List<EnemyBlueprint>();
            foreach (var type in new[] { EnemyType.SlowZombie, EnemyType.FastZombie, EnemyType.FatZombie })
            {
                kinds.Add(ZombieBlueprints.For(content.Zombies[type]));
            }

            // Its own fixed seed places the ring identically in each Setup.
            var random = new GameRandom(21);
            for (var i = 0; i < ZombieCount; i++)
            {
                // Spaces the zombies evenly, 1.8 degrees apart, at 18 to 24 units from the centre:
                // number 50 stands at 90 degrees, with x near 0 and z equal to its radius.
                var angle = i * (MathF.Tau / ZombieCount);
                var radius = 18f + random.Range(0f, 6f);
                // The three kinds alternate, which gives 67 slow, 67 fast and 66 fat zombies.
                var zombie = kinds[i % kinds.Count].Create(Scene, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), Quaternion.Identity);
                zombie.SetupTargetPos(Vector3.Zero);

                // Tough enough to last the run, so the count stays at 200.
                zombie.ReEnable(400f);
                Zombies.Add(zombie);
            }

            // As a level's tint keeps the looks of the zombies its waves build up front.
            Scene.FindComponent<FrozenTint>()?.Reserve();
            // Two seconds of walking, so the crowd is already closing in when the constructor
            // returns.
            _loop.Run(120, Frame);
        }

        public Scene Scene { get; }

        public List<Enemy> Zombies { get; } = [];

        public void Tick() => _loop.Tick(Frame);

        public void Run(int frames) => _loop.Run(frames, Frame);

        public void Dispose()
        {
            _platform.Dispose();
            // The static reference would otherwise still point into this level when the next one
            // is built.
            WaitSystem.instance = null;
        }
    }

    private static void Build(Scene scene, GameContent content)
    {
        var system = scene.CreateObject("System");
        system.AddComponent<ComponentInjector>();
        system.AddComponent<WaitSystem>();
        system.AddComponent<OtherUtils>();
        system.AddComponent<SceneProgression>();
        var game = system.AddComponent<GameController>();
        scene.CreateObject("Constructions", system).AddComponent<ConstructableObjectsHandler>();
        var target = scene.CreateObject("DefencePoint", Vector3.Zero);
        // The stage's target is the origin, the same point the zombies are sent to, and it is
        // added before LevelUnits.Build is given the controller.
        game._stagesInfo.Add(new StageInfo { WaveBasedLevel = true, TargetPos = target.Transform });
        LevelUnits.Build(scene, system, content, game);
        HeroContent.BuildEffects(scene, system, Vector3.Zero);
        HeroContent.BuildHero(scene, new Vector3(0f, 0f, -2f), null, 1e9f);
        // Baked last, once the scene's objects exist. The area reaches 35 units each way from the
        // centre, so the zombie ring, at most 24 units out, starts well inside it.
        scene.GetSystem<NavigationSystem>().Bake(new NavBakeSettings { Min = new Vector3(-35f, 0f, -35f), Max = new Vector3(35f, 0f, 35f) });
    }
}
