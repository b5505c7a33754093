namespace Holdout.Bench;

/// <summary>
/// Simulation cost of a level frame against the number of zombies alive: a level scene with the house in the middle
/// of a baked grid, and N zombies placed on rings from 25 m out that walk to the house (target passes every 1.5 s,
/// separation, the out-of-bounds watchdog) and then crowd it and strike it from their attack's hit frame.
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
            for (var run = 0; run < Runs; run++)
            {
                using var level = new BenchYard(count, Yard);
                level.Run(WalkWarmup);
                var w = level.Measure(WalkFrames);
                level.Run(CrowdWarmup);
                var c = level.Measure(CrowdFrames);
                walk = walk is { } bw && bw.MeanUs <= w.MeanUs ? bw : w;
                crowd = crowd is { } bc && bc.MeanUs <= c.MeanUs ? bc : c;
                alive = level.Game.EnemiesCount;
                read = level.ContactCandidates();
                hits = (int)(1_000_000f - level.Scene.FindComponent<House>()!.Health);
            }

            context.Report($"{count} zombies walking to the house, one frame (best of {Runs})", walk!.Value);
            context.Report($"{count} zombies at the house, striking, one frame (best of {Runs})", crowd!.Value);
            context.Note($"  alive {alive}, house hits {hits}; {walk.Value.MeanUs / count:F2} / {crowd.Value.MeanUs / count:F2} us per zombie");
            context.Note($"  colliders filed around a zombie at the house {read.Filed:F1}, of them read by its contact loop {read.Near:F1}");
            walking.Add((count, walk.Value.MeanUs));
            crowding.Add((count, crowd.Value.MeanUs));
        }

        Scaling(context, "walking", walking);
        Scaling(context, "at the house", crowding);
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
