using System.Diagnostics.Tracing;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Holdout.Bench;

/// <summary>
/// Simulation cost of the first level under its heaviest fight (200 zombies, 300 projectiles in flight, 100 coins),
/// with the types that allocate the most, sampled by the runtime every ~100 KB.
/// </summary>
public sealed class FightBench : IBenchSuite
{
    private const float Frame = 1f / 60f;

    public string Name => "fight";

    public void Run(BenchContext context)
    {
        var loop = new GameLoop(5);
        using var platform = PlatformServices.CreateHeadless();
        platform.Attach(loop);
        loop.Scenes.Add("fight", FightLoadScene.Build);
        loop.Scenes.LoadImmediately(0);
        loop.Run(600, Frame);
        context.Measure("first level, 200 zombies + 300 projectiles + 100 coins, one frame", 1200, () => loop.Tick(Frame), warmup: 60);

        // The same fight with the base at full strength: the level's 20 fences, gate and towers, 10 soldiers,
        // a builder and every buff won.
        var bus = Template.Scripts.DI.ComponentInjector.Instance!.SignalBus;
        foreach (var buff in Enum.GetValues<BuffTypes>())
        {
            bus.Fire(new AcquireBuff(new UpgradeConfig { BuffType = buff }));
        }

        bus.Fire(new CreateSoldiers(10, AIType.Soldier, new System.Numerics.Vector3(-5f, 0f, -8f)));
        bus.Fire(new CreateSoldiers(1, AIType.Constructor, new System.Numerics.Vector3(0f, 0f, -6.5f)));
        loop.Run(300, Frame);
        var scene = loop.Scenes.Active!;
        context.Note($"  constructions {scene.FindComponents<ConstructableObject>().Count}, soldiers {scene.FindComponents<Mercenary>().Count}, builders {scene.FindComponents<Constructor>().Count}, buffs {Enum.GetValues<BuffTypes>().Length}");
        var game = scene.FindComponent<GameController>()!;
        var killed = game.EnemiesKilled;
        var (fortified, _) = context.Measure("the same with 20 constructions, 10 soldiers, a builder and every buff, one frame", 1200, () => loop.Tick(Frame), warmup: 60);

        context.Note($"  zombies killed meanwhile {game.EnemiesKilled - killed}");

        // And with the level's other help out: a doctor, two bombers lobbing grenades, the gunship over the fight
        // (called three times, so it flies all through the measurement) and the three bonus crates on the ground.
        bus.Fire(new CreateSoldiers(1, AIType.Doctor, new System.Numerics.Vector3(3f, 0f, -8f)));
        bus.Fire(new CreateSoldiers(2, AIType.Bomber, new System.Numerics.Vector3(6f, 0f, -8f)));
        for (var i = 0; i < 3; i++)
        {
            bus.Fire(new CallHelpHelicopter());
        }

        bus.Fire(new TriggerAdCrate(new System.Numerics.Vector3(-12f, 0f, -14f), new System.Numerics.Vector3(-12f, 0f, -16f)));
        bus.Fire(new TriggerMagnet(new System.Numerics.Vector3(12f, 0f, -14f), new System.Numerics.Vector3(13f, 0f, -16f)));
        bus.Fire(new TriggerDynamite(new System.Numerics.Vector3(0f, 0f, -20f), new System.Numerics.Vector3(1f, 0f, -22f)));
        loop.Run(30, Frame);

        // Like the hero and the house here, the helpers do not fall, so they are out for the whole measurement.
        foreach (var doctor in scene.FindComponents<Doctor>())
        {
            doctor.Health = doctor.MaxHealth * 1e4f;
            doctor._maxHealth = doctor.Health;
        }

        foreach (var bomber in scene.FindComponents<Bomber>())
        {
            bomber.Health = bomber.MaxHealth * 1e4f;
        }

        loop.Run(270, Frame);
        var crates = 0;
        foreach (var crate in scene.FindComponents<BonusCrate>())
        {
            crates += crate.IsWaiting ? 1 : 0;
        }

        context.Note($"  doctors {scene.FindComponents<Doctor>().Count}, bombers {scene.FindComponents<Bomber>().Count}, gunship flying {scene.FindComponent<HelpHelicopter>()?.IsFlying}, crates on the ground {crates}");
        killed = game.EnemiesKilled;
        var (helped, bytes) = context.Measure("the same with a doctor, two bombers, the gunship and three crates, one frame", 1200, () => loop.Tick(Frame), warmup: 60);
        context.Note($"  zombies killed meanwhile {game.EnemiesKilled - killed}");
        context.Note($"  with the help out: {helped / fortified:F2}x the fortified frame, {bytes:F1} B per frame");

        using var sampler = new AllocationSampler();
        loop.Run(1200, Frame);
        foreach (var (type, count) in sampler.Top(8))
        {
            context.Note($"  allocation samples {count,4}  {type}");
        }
    }

    internal sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, int> _counts = [];

        public IEnumerable<(string Type, int Count)> Top(int n)
        {
            lock (_counts)
            {
                return _counts.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload is null || e.PayloadNames is null)
            {
                return;
            }

            var i = e.PayloadNames.IndexOf("TypeName");
            if (i >= 0 && e.Payload[i] is string type)
            {
                lock (_counts)
                {
                    _counts[type] = _counts.GetValueOrDefault(type) + 1;
                }
            }
        }
    }
}
