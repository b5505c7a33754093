using Holdout.Engine.Core;

namespace Holdout.Bench;

/// <summary>
/// Simulation cost of a level frame against the number of zombies alive: a level scene with the house in the middle
/// of a baked grid, and N zombies placed on rings from 25 m out that walk to the house (target passes every 1.5 s,
/// separation, the out-of-bounds watchdog) and then crowd it and strike it from their attack's hit frame. Beside each
/// figure, where the frame's time went pass by pass (physics, navigation, components, animation), so a count that
/// costs more per zombie shows which pass grows.
/// </summary>
public sealed class LevelBench : IBenchSuite
{
    private const int Runs = 3;

    // Frames 30 to 270 (the walk from the ring), then 630 to 1230 (crowding the house and striking it).
    private const int WalkWarmup = 30;
    private const int WalkFrames = 240;
    private const int CrowdWarmup = 360;
    private const int CrowdFrames = 600;

    private static readonly YardOptions Yard = new(Seed: 17, ZombieDamage: 1f, ArmsLayer: true);

    public string Name => "level";

    public void Run(BenchContext context)
    {
        // Warm the JIT on every path before the first figures.
        BenchYard.WarmUp(200, Yard);

        // The machine may be shared: each figure is the fresh run (of a few) with the lowest mean.
        var walking = new List<(int Count, double Us)>();
        var crowding = new List<(int Count, double Us)>();
        foreach (var count in new[] { 50, 100, 200, 500, 1000 })
        {
            Measurement? walk = null;
            Measurement? crowd = null;
            var alive = 0;
            var hits = 0;
            var read = (Filed: 0.0, Near: 0.0);
            var walkPasses = new Passes();
            var crowdPasses = new Passes();
            for (var run = 0; run < Runs; run++)
            {
                using var level = new BenchYard(count, Yard);
                level.Scene.Loop.Passes.Enabled = true;
                level.Run(WalkWarmup);
                var wp = new Passes();
                var w = wp.Measure(level, WalkFrames);
                level.Run(CrowdWarmup);
                var cp = new Passes();
                var c = cp.Measure(level, CrowdFrames);
                if (walk is not { } bw || w.MeanUs < bw.MeanUs)
                {
                    walk = w;
                    walkPasses = wp;
                }

                if (crowd is not { } bc || c.MeanUs < bc.MeanUs)
                {
                    crowd = c;
                    crowdPasses = cp;
                }

                alive = level.Game.EnemiesCount;
                read = level.ContactCandidates();
                hits = (int)(1_000_000f - level.Scene.FindComponent<House>()!.Health);
            }

            context.Report($"{count} zombies walking to the house, one frame (best of {Runs})", walk!.Value);
            context.Report($"{count} zombies at the house, striking, one frame (best of {Runs})", crowd!.Value);
            context.Note($"  alive {alive}, house hits {hits}; {walk.Value.MeanUs / count:F2} / {crowd.Value.MeanUs / count:F2} us per zombie");
            context.Note($"  colliders filed around a zombie at the house {read.Filed:F1}, of them read by its contact loop {read.Near:F1}");
            context.Note($"  passes walking (us): {walkPasses}; at the house: {crowdPasses}");
            walking.Add((count, walk.Value.MeanUs));
            crowding.Add((count, crowd.Value.MeanUs));
        }

        Scaling(context, "walking", walking);
        Scaling(context, "at the house", crowding);
    }

    /// <summary>Mean time of each simulation pass over the frames of one measurement.</summary>
    private sealed class Passes
    {
        private static readonly FramePass[] Shown = [FramePass.Physics, FramePass.Navigation, FramePass.Components, FramePass.Animation];
        private readonly double[] _ms = new double[FramePasses.Count];
        private int _frames;

        public Measurement Measure(BenchYard level, int frames)
        {
            var passes = level.Scene.Loop.Passes;
            return FrameBench.Run(frames, () =>
            {
                level.Tick();
                for (var p = 0; p < _ms.Length; p++)
                {
                    _ms[p] += passes.Milliseconds((FramePass)p);
                }

                _frames++;
            }, 0);
        }

        public override string ToString() =>
            _frames == 0 ? "-" : string.Join(", ", Shown.Select(p => $"{p.ToString().ToLowerInvariant()} {_ms[(int)p] * 1000.0 / _frames:F0}"));
    }

    private static void Scaling(BenchContext context, string phase, List<(int Count, double Us)> figures)
    {
        var (n0, t0) = figures[0];
        var parts = figures.Skip(1).Select(f => $"x{f.Count / (double)n0:F0} zombies: x{f.Us / t0:F2} time");
        context.Note($"  scaling {phase}: {string.Join(", ", parts)}");
        double Cost(int count) => figures.First(f => f.Count == count).Us;
        context.Note($"  {phase}: cost(1000)/cost(100) {Cost(1000) / Cost(100):F1}, cost(500)/cost(50) {Cost(500) / Cost(50):F1}");
    }
}
