namespace Holdout.Bench;

/// <summary>
/// Simulation cost of a level frame against the number of zombies alive: a level scene with the house in the middle
/// of a baked grid, and N zombies placed on a ring 25 m out that walk to the house (target passes every 1.5 s,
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

        // The machine may be shared: each figure is the best of a few fresh runs.
        var walking = new List<(int Count, double Us)>();
        var crowding = new List<(int Count, double Us)>();
        foreach (var count in new[] { 50, 100, 200, 500, 1000 })
        {
            var walk = (Us: double.MaxValue, Bytes: 0.0);
            var crowd = (Us: double.MaxValue, Bytes: 0.0);
            var alive = 0;
            var hits = 0;
            for (var run = 0; run < Runs; run++)
            {
                using var level = new BenchYard(count, Yard);
                level.Run(WalkWarmup);
                var w = level.Time(WalkFrames);
                level.Run(CrowdWarmup);
                var c = level.Time(CrowdFrames);
                walk = w.Us < walk.Us ? w : walk;
                crowd = c.Us < crowd.Us ? c : crowd;
                alive = level.Game.EnemiesCount;
                hits = (int)(1_000_000f - level.Scene.FindComponent<House>()!.Health);
            }

            context.Note($"{count} zombies walking to the house, one frame (best of {Runs})".PadRight(58) + $" {walk.Us,12:F3} us/op {walk.Bytes,12:F1} B/op");
            context.Note($"{count} zombies at the house, striking, one frame (best of {Runs})".PadRight(58) + $" {crowd.Us,12:F3} us/op {crowd.Bytes,12:F1} B/op");
            context.Note($"  alive {alive}, house hits {hits}; {walk.Us / count:F2} / {crowd.Us / count:F2} us per zombie");
            walking.Add((count, walk.Us));
            crowding.Add((count, crowd.Us));
        }

        Scaling(context, "walking", walking);
        Scaling(context, "at the house", crowding);
    }

    private static void Scaling(BenchContext context, string phase, List<(int Count, double Us)> figures)
    {
        var (n0, t0) = figures[0];
        var parts = figures.Skip(1).Select(f => $"x{f.Count / (double)n0:F0} zombies: x{f.Us / t0:F2} time");
        context.Note($"  scaling {phase}: {string.Join(", ", parts)}");
    }
}
