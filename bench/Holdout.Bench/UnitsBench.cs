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
    private const int Zombies = 200;

    public string Name => "units";

    public void Run(BenchContext context)
    {
        var content = GameContent.Shipped;
        var loop = new GameLoop(9);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        loop.Scenes.Add("units-bench", scene => Build(scene, content));
        loop.Scenes.LoadImmediately(0);
        var scene = loop.Scenes.Active!;
        loop.Run(2, Frame); // the synchronized start subscribes everything
        var bus = ComponentInjector.Instance!.SignalBus;
        foreach (var type in Enum.GetValues<BuffTypes>())
        {
            bus.Fire(new AcquireBuff(new UpgradeConfig { BuffType = type }));
        }

        bus.Fire(new CreateSoldiers(Soldiers, AIType.Soldier, new Vector3(-5f, 0f, 0f)));
        loop.Run(3, Frame);
        bus.Fire(new CreateNewWeapon(WeaponType.AK47));
        bus.Fire(new CreateNewWeapon(WeaponType.Arbalet));

        var kinds = new List<EnemyBlueprint>();
        foreach (var type in new[] { EnemyType.SlowZombie, EnemyType.FastZombie, EnemyType.FatZombie })
        {
            kinds.Add(ZombieBlueprints.For(content.Zombies[type]));
        }

        var handler = scene.FindComponent<BuffsHandler>()!;
        var all = new List<BuffTypes> { BuffTypes.Fire, BuffTypes.Freeze, BuffTypes.Poison, BuffTypes.Bleed };
        var zombies = new List<Enemy>();
        var random = new GameRandom(21);
        for (var i = 0; i < Zombies; i++)
        {
            var angle = i * (MathF.Tau / Zombies);
            var radius = 18f + random.Range(0f, 6f);
            var zombie = kinds[i % kinds.Count].Create(scene, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), Quaternion.Identity);
            zombie.SetupTargetPos(Vector3.Zero);

            // Tough enough to last the run, so the count stays at 200.
            zombie.ReEnable(400f);
            zombies.Add(zombie);
        }

        loop.Run(120, Frame);
        context.Measure($"{Soldiers} soldiers, {Zombies} zombies, every buff won, one frame", 900, () => loop.Tick(Frame), warmup: 120);
        var soldiers = scene.FindComponents<Mercenary>();
        context.Note($"  soldier projectiles created {soldiers.Sum(s => s.Weapon?.CreatedCount ?? 0)}, damage-over-time records {handler.EnemiesWithDebuffs.Count}, zombies alive {zombies.Count(z => z.IsActive)}");

        foreach (var zombie in zombies)
        {
            handler.AddEnemy(new EnemyWithDebuff(zombie, all, 1e6f));
        }

        context.Measure($"the same with all {Zombies} zombies under four debuffs, one frame", 900, () => loop.Tick(Frame), warmup: 60);
        context.Measure($"one damage-over-time tick over {Zombies} records of four debuffs", 200, handler.Tick);
        var thunder = scene.FindComponent<ThunderAttack>()!;
        var struck = 0;
        context.Measure("one chain lightning strike in the crowd", 2000, () => thunder.Attack(zombies[struck++ % zombies.Count], 1));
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
        game._stagesInfo.Add(new StageInfo { WaveBasedLevel = true, TargetPos = target.Transform });
        LevelUnits.Build(scene, system, content, game);
        HeroContent.BuildEffects(scene, system, Vector3.Zero);
        HeroContent.BuildHero(scene, new Vector3(0f, 0f, -2f), null, 1e9f);
        scene.GetSystem<NavigationSystem>().Bake(new NavBakeSettings { Min = new Vector3(-35f, 0f, -35f), Max = new Vector3(35f, 0f, 35f) });
    }
}
