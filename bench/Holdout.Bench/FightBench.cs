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
        context.Measure("the same with 20 constructions, 10 soldiers, a builder and every buff, one frame", 1200, () => loop.Tick(Frame), warmup: 60);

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
