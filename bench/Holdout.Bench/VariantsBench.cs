using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Holdout.Bench;

/// <summary>
/// Simulation cost of the first level with 200 zombies kept alive by a spawning top-up, the hero and the house
/// unbreakable: once with plain kinds only, once with a quarter of them variants (snipers with their globs in
/// flight, throwers with their dolls in flight and the rag-doll zombies the dolls become, climbers rising out of
/// the ground). The variants' frame is reported against the plain one, and both frames' allocation.
/// </summary>
public sealed class VariantsBench : IBenchSuite
{
    private const float Frame = 1f / 60f;
    private const int Zombies = 200;
    private const int Runs = 3;
    private const int Settle = 7200;

    private static readonly EnemyType[] Plain = [EnemyType.SlowZombie, EnemyType.FastZombie, EnemyType.FatZombie, EnemyType.TYPE2SlowZombie];

    // One in four of these is a variant.
    private static readonly EnemyType[] Mixed =
    [
        EnemyType.SlowZombie, EnemyType.FastZombie, EnemyType.FatZombie,
        EnemyType.CreepZombie,
        EnemyType.TYPE2SlowZombie, EnemyType.FastZombie, EnemyType.SlowZombie,
        EnemyType.ThrowerZombie,
        EnemyType.SlowZombie, EnemyType.TYPE2FastZombie, EnemyType.FatZombie,
        EnemyType.ClimbZombie,
    ];

    public string Name => "variants";

    public void Run(BenchContext context)
    {
        // Warm the JIT on every path before the first figures.
        using (var warm = new Yard(Mixed))
        {
            warm.Run(900);
        }

        var plain = (Us: double.MaxValue, Bytes: 0.0);
        var mixed = (Us: double.MaxValue, Bytes: 0.0);
        var flying = (Shots: 0, Dolls: 0, Kinds: string.Empty);
        var plainCrowd = string.Empty;
        var (plainAlive, mixedAlive) = (0, 0);
        for (var run = 0; run < Runs; run++)
        {
            // Two minutes in, dead zombies come back from their spawn points' reuse lists instead of being built.
            using (var yard = new Yard(Plain))
            {
                yard.Run(Settle);
                var t = yard.Time(600);
                plain = t.Us < plain.Us ? t : plain;
                plainCrowd = yard.Census();
                plainAlive = yard.Alive;
            }

            using (var yard = new Yard(Mixed))
            {
                yard.Run(Settle);
                var t = yard.Time(600);
                mixed = t.Us < mixed.Us ? t : mixed;
                flying = (yard.Count<SniperShot>(s => s.IsFlying), yard.Count<Doll>(d => d.IsFlying), yard.Census());
                mixedAlive = yard.Alive;
            }
        }

        context.Note($"{Zombies} plain zombies, one frame (best of {Runs})".PadRight(58) + $" {plain.Us,12:F3} us/op {plain.Bytes,12:F1} B/op");
        context.Note($"{Zombies} zombies, a quarter variants, one frame (best of {Runs})".PadRight(58) + $" {mixed.Us,12:F3} us/op {mixed.Bytes,12:F1} B/op");
        context.Note($"  variants / plain: x{mixed.Us / plain.Us:F2} time; at the end {flying.Shots} globs and {flying.Dolls} dolls in flight; {flying.Kinds}");
        context.Note($"  plain crowd: {plainCrowd}");

        // Both crowds are topped up to the same number alive; what a living zombie costs is compared too.
        context.Note($"  per living zombie: plain {plain.Us / Math.Max(1, plainAlive):F2} us, variants {mixed.Us / Math.Max(1, mixedAlive):F2} us: x{mixed.Us / Math.Max(1, mixedAlive) / (plain.Us / Math.Max(1, plainAlive)):F2}");

        // What the frames allocate, sampled by the runtime every ~100 KB, in each yard.
        foreach (var (label, kinds) in new[] { ("plain", Plain), ("variants", Mixed) })
        {
            using var yard = new Yard(kinds);
            yard.Run(Settle);
            using var sampler = new FightBench.AllocationSampler();
            yard.Run(1800);
            foreach (var (type, count) in sampler.Top(6))
            {
                context.Note($"  {label}: allocation samples {count,4}  {type}");
            }
        }
    }

    /// <summary>The shipped first level, started, with the zombies topped up to 200 from the kinds given.</summary>
    private sealed class Yard : IDisposable
    {
        private readonly GameLoop _loop;
        private readonly PlatformServices _platform;

        public Yard(EnemyType[] kinds)
        {
            Template.Scripts.Utils.WaitSystem.instance = null;
            _loop = new GameLoop(11);
            _platform = PlatformServices.CreateHeadless();
            _platform.Attach(_loop);
            _loop.Scenes.Add("boot", static _ => { });
            _loop.Scenes.Add("menu", static _ => { });
            _loop.Scenes.Add("level", scene =>
            {
                var handles = LevelScene.Build(scene, GameContent.Shipped, 0);
                handles.House._health = 1_000_000f;
                handles.Hero._health = 1_000_000f;

                // Only the top-up's zombies: the level's own waves would bring a different crowd to each yard.
                foreach (var stage in handles.Game._stagesInfo)
                {
                    stage.Wave = new Wave();
                }

                scene.CreateObject("TopUp").AddComponent(new TopUp(handles, kinds));
            });
            _loop.Scenes.LoadImmediately(2);
        }

        public void Run(int frames) => _loop.Run(frames, Frame);

        public (double Us, double Bytes) Time(int frames)
        {
            var m = FrameBench.Run(frames, () => _loop.Tick(Frame), 0);
            return (m.MeanUs, m.BytesPerOp);
        }

        public int Count<T>(Func<T, bool> which)
            where T : Component => _loop.Scenes.Active!.FindComponents<T>().Count(which);

        public int Alive => _loop.Scenes.Active!.FindComponents<Enemy>().Count(e => e.IsActive);

        public string Census()
        {
            var alive = _loop.Scenes.Active!.FindComponents<Enemy>().Where(e => e.IsActive).ToList();
            return $"{alive.Count} alive: " + string.Join(", ", alive.GroupBy(e => e.GetType().Name).OrderBy(g => g.Key).Select(g => $"{g.Count()} {g.Key}"));
        }

        public void Dispose() => _platform.Dispose();
    }

    /// <summary>Starts the level and brings the living zombies back up to 200 each frame, eight at most a frame.</summary>
    private sealed class TopUp(LevelSceneHandles level, EnemyType[] kinds) : Component
    {
        // Placed and still coming to life. A zombie taken from a reuse list keeps its last life's death and
        // health until it is enabled again, so those say nothing about it: only coming to life (or being taken
        // away) ends the wait. Counting these keeps the crowd at 200 in both yards instead of overshooting by
        // what the enabling delays hold back.
        private readonly List<Enemy> _placed = [];
        private int _next;

        protected internal override void OnFirstFrame() => level.StartMenu.OnClick();

        protected internal override void OnUpdate()
        {
            for (var i = _placed.Count - 1; i >= 0; i--)
            {
                var zombie = _placed[i];
                if (zombie.IsDestroyed || !zombie.SceneObject.ActiveSelf || zombie.IsActive)
                {
                    _placed.RemoveAt(i);
                }
            }

            // Alive (the dolls' zombies and the level's climbers included) or about to be.
            var spawners = level.Spawners[0];
            for (var n = 0; n < 8 && level.Game.EnemiesCount + _placed.Count < Zombies; n++)
            {
                var zombie = spawners.SpawnByType(kinds[_next++ % kinds.Length], 1f);
                if (zombie is null)
                {
                    break;
                }

                _placed.Add(zombie);
            }
        }
    }
}
