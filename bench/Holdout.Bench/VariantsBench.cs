using Holdout.Content;
using Holdout.Content.Blueprints;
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
    private const int Timed = 900;
    private const int Sampled = 1800;

    /// <summary>Frames the longest-lived yard runs: its house climbers are reserved for that long.</summary>
    private const int Lifetime = Settle + (2 * Sampled);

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

        var plain = new Measurement(double.MaxValue, 0, 0, 0, 0, 0, 0);
        var mixed = plain;
        var flying = (Shots: 0, Dolls: 0, Kinds: string.Empty);
        var plainCrowd = string.Empty;
        var (plainAlive, mixedAlive) = (0.0, 0.0);
        for (var run = 0; run < Runs; run++)
        {
            // Two minutes in, dead zombies come back from their spawn points' reuse lists instead of being built.
            Measurement p, m;
            double pa, ma;
            using (var yard = new Yard(Plain))
            {
                yard.Run(Settle);
                (p, pa) = yard.Time(Timed);
                plainCrowd = yard.Census();
            }

            using (var yard = new Yard(Mixed))
            {
                yard.Run(Settle);
                (m, ma) = yard.Time(Timed);
                flying = (yard.Count<SniperShot>(s => s.IsFlying), yard.Count<Doll>(d => d.IsFlying), yard.Census());
            }

            (plain, plainAlive) = p.MeanUs < plain.MeanUs ? (p, pa) : (plain, plainAlive);
            (mixed, mixedAlive) = m.MeanUs < mixed.MeanUs ? (m, ma) : (mixed, mixedAlive);
            context.Note($"  run {run + 1}: plain {Spread(p)}, {pa:F1} alive; variants {Spread(m)}, {ma:F1} alive: x{m.MeanUs / p.MeanUs:F2}");
        }

        context.Note($"{Zombies} plain zombies, one frame (best of {Runs})".PadRight(58) + $" {plain.MeanUs,12:F3} us/op {plain.BytesPerOp,12:F1} B/op");
        context.Note($"{Zombies} zombies, a quarter variants, one frame (best of {Runs})".PadRight(58) + $" {mixed.MeanUs,12:F3} us/op {mixed.BytesPerOp,12:F1} B/op");
        context.Note($"  variants / plain: x{mixed.MeanUs / plain.MeanUs:F2} time; at the end {flying.Shots} globs and {flying.Dolls} dolls in flight; {flying.Kinds}");
        context.Note($"  plain crowd: {plainCrowd}");

        // Both crowds are topped up to the same number alive or on their way (a doll in flight is a zombie to
        // come); what a living zombie costs is compared too.
        context.Note($"  alive on average over the timed frames: plain {plainAlive:F1}, variants {mixedAlive:F1}");
        context.Note($"  per living zombie: plain {plain.MeanUs / plainAlive:F2} us, variants {mixed.MeanUs / mixedAlive:F2} us: x{mixed.MeanUs / mixedAlive / (plain.MeanUs / plainAlive):F2}");

        // What the frames allocate on the game's thread, and the zombies built meanwhile (none should be: the
        // crowd is reserved); then what the runtime samples every ~100 KB, and where the frame goes, in each yard.
        foreach (var (label, kinds) in new[] { ("plain", Plain), ("variants", Mixed) })
        {
            using var yard = new Yard(kinds);
            yard.Run(Settle);
            var seen = yard.All().ToHashSet();
            var (bytes, allocating) = yard.ThreadBytes(Sampled);
            var built = yard.All().Where(z => !seen.Contains(z)).GroupBy(z => z.GetType().Name).Select(g => $"{g.Count()} {g.Key}");
            context.Note($"  {label}: {bytes / (double)Sampled:F1} B a frame on the game's thread, {allocating} of {Sampled} frames allocating; built meanwhile: {string.Join(", ", built)}");
            using var sampler = new FightBench.AllocationSampler();
            var passes = yard.Passes(Sampled);
            foreach (var (type, count) in sampler.Top(6))
            {
                context.Note($"  {label}: allocation samples {count,4}  {type}");
            }

            context.Note($"  {label}: a frame's passes: " + string.Join(", ", passes.Select(x => $"{x.Pass} {x.Us:F0} us")));
        }
    }

    private static string Spread(Measurement m) => $"{m.MeanUs:F0} us (sd {m.StdDevUs:F0}, median {m.MedianUs:F0}, p95 {m.P95Us:F0})";

    /// <summary>The shipped first level, started, with the zombies topped up to 200 from the kinds given.</summary>
    private sealed class Yard : IDisposable
    {
        private readonly GameLoop _loop;
        private readonly PlatformServices _platform;
        private LevelSceneHandles? _level;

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
                _level = handles;
                handles.House._health = 1_000_000f;
                handles.Hero._health = 1_000_000f;

                // Only the top-up's zombies: the level's own waves would bring a different crowd to each yard.
                foreach (var stage in handles.Game._stagesInfo)
                {
                    stage.Wave = new Wave();
                }

                // With no waves the level would go straight to its boss, whose summons would grow the crowd past
                // the top-up: the yards measure the crowd alone.
                foreach (var boss in scene.FindComponents<BossBase>(includeInactive: true))
                {
                    scene.Destroy(boss.SceneObject);
                }

                scene.CreateObject("TopUp").AddComponent(new TopUp(handles, kinds));
            });
            _loop.Scenes.LoadImmediately(2);
        }

        public void Run(int frames) => _loop.Run(frames, Frame);

        /// <summary>The frames' measurement and the zombies alive on average meanwhile.</summary>
        public (Measurement Frame, double Alive) Time(int frames)
        {
            var (alive, ticks) = (0L, 0);
            var m = FrameBench.Run(frames, () =>
            {
                _loop.Tick(Frame);
                alive += _level!.Game.EnemiesCount;
                ticks++;
            }, 0);
            return (m, alive / (double)Math.Max(1, ticks));
        }

        /// <summary>Runs the frames with the loop's pass clocks on and returns each pass's mean.</summary>
        public List<(FramePass Pass, double Us)> Passes(int frames)
        {
            var sums = new double[FramePasses.Count];
            _loop.Passes.Enabled = true;
            for (var i = 0; i < frames; i++)
            {
                _loop.Tick(Frame);
                for (var p = 0; p < sums.Length; p++)
                {
                    sums[p] += _loop.Passes.Milliseconds((FramePass)p);
                }
            }

            _loop.Passes.Enabled = false;
            return [.. Enumerable.Range(0, sums.Length).Select(p => ((FramePass)p, sums[p] * 1000.0 / frames))];
        }

        public int Count<T>(Func<T, bool> which)
            where T : Component => _loop.Scenes.Active!.FindComponents<T>().Count(which);

        public List<Enemy> All() => _loop.Scenes.Active!.FindComponents<Enemy>(includeInactive: true);

        public (long Bytes, int Frames) ThreadBytes(int frames)
        {
            var (total, allocating) = (0L, 0);
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                _loop.Tick(Frame);
                var spent = GC.GetAllocatedBytesForCurrentThread() - before;
                total += spent;
                allocating += spent > 0 ? 1 : 0;
            }

            return (total, allocating);
        }

        public int Alive => _loop.Scenes.Active!.FindComponents<Enemy>().Count(e => e.IsActive);

        public string Census()
        {
            var alive = _loop.Scenes.Active!.FindComponents<Enemy>().Where(e => e.IsActive).ToList();
            return $"{alive.Count} alive: " + string.Join(", ", alive.GroupBy(e => e.GetType().Name).OrderBy(g => g.Key).Select(g => $"{g.Count()} {g.Key}"));
        }

        public void Dispose() => _platform.Dispose();
    }

    /// <summary>
    /// Starts the level and brings the living zombies back up to 200 each frame, eight at most a frame. Every zombie
    /// alive or on its way counts: those placed and still coming to life, the dolls in flight (each one a zombie
    /// to come) and the dolls' zombies coming to life. The throwers throw whatever the crowd, so a doll that lands
    /// on a full crowd goes back to the idle dolls before it turns; both yards then hold the same living crowd.
    /// </summary>
    private sealed class TopUp(LevelSceneHandles level, EnemyType[] kinds) : Component
    {
        private static readonly int EnablingFrames = (int)MathF.Ceiling(EnemySpawner.EnableDelay / Frame) + 1;

        // Placed and still coming to life. A zombie taken from a reuse list keeps its last life's death and
        // health until it is enabled again, so those say nothing about it: only coming to life (or being taken
        // away) ends the wait.
        private readonly List<Enemy> _placed = [];

        // The throwers' shared dolls, read from their reuse lists rather than looked for in the scene: a search
        // of the whole scene would cost the yard with the larger reserve more, and is no cost of the game's.
        private readonly List<ReuseList<Doll>> _dollLists = [];
        private readonly List<int> _dollsSeen = [];
        private readonly List<Doll> _dolls = [];
        private readonly List<bool> _landed = [];
        private readonly List<int> _turning = [];
        private int _next;

        protected internal override void OnFirstFrame()
        {
            // Built before the fight, as a level builds its waves' zombies: kinds that die faster than others are
            // topped up more often, so each kind keeps up to four times its share of the crowd, and the dolls'
            // kind a few.
            var spawners = level.Spawners[0];
            foreach (var kind in kinds.Distinct())
            {
                var share = Zombies * kinds.Count(k => k == kind) / kinds.Length;
                spawners.Reserve(kind, Math.Min(Zombies, (share * 4) + 40));
            }

            foreach (var kind in kinds.Distinct())
            {
                if (GameContent.Shipped.Zombies[kind] is { BaseKind: EnemyType.ThrowerZombie } thrower)
                {
                    spawners.Reserve(ZombieVariants.RagdollOfTier(thrower.Tier), 40);
                    _dollsSeen.Add(0);
                    _dollLists.Add(ReuseList<Doll>.Of(Scene, ZombieVariants.DollBlueprint(ZombieVariants.RagdollOfTier(thrower.Tier), thrower.Look)));
                }
            }

            // The coins of a crowd this size, as a level reserves them with its waves.
            level.Game.ReserveResources(Zombies + 60);

            // The house does not fall, so the house climbers the hero leaves alive pile up at its walls: each spot
            // keeps as many as it can send up in the yard's life.
            foreach (var spot in Scene.FindComponents<VerticalSpawner>(includeInactive: true))
            {
                spot.Reserve((int)MathF.Ceiling(Lifetime * Frame / spot.t1) + 1);
            }

            level.StartMenu.OnClick();
        }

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

            // A landed doll gone from the air since the last frame has asked for its zombie, which is coming to life.
            for (var i = _turning.Count - 1; i >= 0; i--)
            {
                if (--_turning[i] <= 0)
                {
                    _turning.RemoveAt(i);
                }
            }

            // The lists only grow: the dolls made since the last frame join the ones watched.
            for (var l = 0; l < _dollLists.Count; l++)
            {
                var made = _dollLists[l].Made;
                for (var k = _dollsSeen[l]; k < made.Count; k++)
                {
                    _dolls.Add(made[k]);
                    _landed.Add(false);
                }

                _dollsSeen[l] = made.Count;
            }

            var crowd = level.Game.EnemiesCount + _placed.Count + _turning.Count;
            for (var i = 0; i < _dolls.Count; i++)
            {
                var doll = _dolls[i];
                var flying = !doll.IsDestroyed && doll.SceneObject.ActiveSelf && doll.IsFlying;
                if (_landed[i] && !flying)
                {
                    _turning.Add(EnablingFrames);
                    crowd++;
                }

                _landed[i] = flying && doll.Collided;
                crowd += flying ? 1 : 0;
            }

            // Over the crowd: the landed dolls go back unturned, the newest first.
            for (var i = _dolls.Count - 1; i >= 0 && crowd > Zombies; i--)
            {
                if (_landed[i])
                {
                    _dolls[i].Retire();
                    _landed[i] = false;
                    crowd--;
                }
            }

            var spawners = level.Spawners[0];
            for (var n = 0; n < 8 && crowd < Zombies; n++)
            {
                var zombie = spawners.SpawnByType(kinds[_next++ % kinds.Length], 1f);
                if (zombie is null)
                {
                    break;
                }

                _placed.Add(zombie);
                crowd++;
            }
        }
    }
}
