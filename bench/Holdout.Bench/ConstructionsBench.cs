/*
 * Sets the mean frame time of a yard with fences, towers and a builder against that of a bare one.
 * Run makes a new Setup and BenchYard for every timed run, lets the zombies walk for the warm-up
 * frames, then times the rest. Setup reaches into the yard through Options: the yard calls Dress
 * while the scene is built, fires the builder's signal once the level has started, and spawns the
 * zombies after that. State reads the scene after timing, so the cost can be judged beside how the
 * fight went.
 */
using System.Numerics;
using Holdout.Content.Constructions;
using Holdout.Content.Data;
using Holdout.Engine.Core;

namespace Holdout.Bench;

/// <summary>
/// Simulation cost of a level frame with the house behind a ring of 16 fence panels and 4 gun towers (20
/// constructions), a builder repairing them, and 200 zombies walking in from 25 m and breaking the fences,
/// against the same level without constructions.
/// </summary>
public sealed class ConstructionsBench : IBenchSuite
{
    private const int Runs = 3;
    private const int Zombies = 200;
    /// <summary>
    /// At the yard's agent speed of 3 m/s, 240 frames (4 s) bring zombies from 25 m to about 13 m,
    /// still short of the fences at 8 m. The 900 timed frames (15 s) therefore take in the arrival
    /// as well as the siege.
    /// </summary>
    private const int Warmup = 240;
    private const int Frames = 900;

    public string Name => "constructions";

    public void Run(BenchContext context)
    {
        BenchYard.WarmUp(Zombies, new Setup(true).Options);

        var results = new Dictionary<bool, (double Us, double Bytes, string State)>();
        foreach (var with in new[] { false, true })
        {
            var best = (Us: double.MaxValue, Bytes: 0.0, State: "");
            for (var run = 0; run < Runs; run++)
            {
                var setup = new Setup(with);
                using var level = new BenchYard(Zombies, setup.Options);
                level.Run(Warmup);
                var (us, bytes) = level.Time(Frames);
                // Bytes and state come from the fastest run too, so the printed line describes one
                // real run rather than a mix of three.
                if (us < best.Us)
                {
                    best = (us, bytes, setup.State(level.Scene));
                }
            }

            var label = with ? $"{Zombies} zombies, 20 constructions and a builder, one frame" : $"{Zombies} zombies, no constructions, one frame";
            context.Note($"{label} (best of {Runs})".PadRight(70) + $" {best.Us,12:F3} us/op {best.Bytes,12:F1} B/op");
            context.Note("  " + best.State);
            results[with] = best;
        }

        context.Note($"  constructions cost x{results[true].Us / results[false].Us:F2} the frame without them");
    }

    /// <summary>The yard with or without the ring of constructions and a builder, and what became of them.</summary>
    private sealed class Setup
    {
        private static readonly ConstructionsLayout Layout = ConstructionsLayout.None;
        private readonly bool _constructions;
        /// <summary>
        /// Filled by Dress during the scene build; it stays empty in a yard without constructions,
        /// where State leaves these counts out.
        /// </summary>
        private List<ConstructableObject> _built = [];

        public Setup(bool constructions)
        {
            _constructions = constructions;
            Options = constructions
                ? new YardOptions(23, 3f, false, Dress, static bus => bus.Fire(new CreateSoldiers(1, AIType.Constructor, new Vector3(0f, 0f, -5f))))
                : new YardOptions(23, 3f, false);
        }

        public YardOptions Options { get; }

        public string State(Scene scene)
        {
            var game = scene.FindComponent<GameController>()!;
            var down = _built.Count(c => !c.Constructed);
            var damaged = _built.Count(c => c.Health < 1f);
            var builder = scene.FindComponent<Constructor>();
            return _constructions
                ? $"alive {game.EnemiesCount}, killed {game.EnemiesKilled}; constructions down {down}, damaged {damaged}; builder {(builder is null ? "gone" : builder.IsDead ? "dead" : "working")}"
                : $"alive {game.EnemiesCount}, killed {game.EnemiesKilled}";
        }

        /// <summary>
        /// The builder's blueprint has to be registered here, before the start hook fires
        /// CreateSoldiers for that type.
        /// </summary>
        private void Dress(Scene scene, SceneObject handler, GameController game)
        {
            _built = ConstructionContent.Build(scene, handler, Ring());
            game._aiBlueprints.Add(new AIBlueprintByType(AIType.Constructor, ConstructionContent.BuilderBlueprint(Layout.Builder)));
        }

        /// <summary>A square of 16 panels 8 m round the house and a tower at each corner.</summary>
        private static ConstructionsLayout Ring()
        {
            // Each run starts where the last one ended, which closes the square: a 16 m side in 4
            // panels gives 4 m a panel. The towers stand 2 m further out on both axes, and the
            // builder starts inside at z = -5.
            var runs = new List<FenceRun>
            {
                new(new Vector2(-8f, -8f), new Vector2(8f, -8f), 4, 100, false, null),
                new(new Vector2(8f, -8f), new Vector2(8f, 8f), 4, 104, false, null),
                new(new Vector2(8f, 8f), new Vector2(-8f, 8f), 4, 108, false, null),
                new(new Vector2(-8f, 8f), new Vector2(-8f, -8f), 4, 112, false, null),
            };
            var towers = new List<TowerLayout>
            {
                new(new Vector3(-10f, 0f, -10f), 0f, 200, null),
                new(new Vector3(10f, 0f, -10f), 0f, 201, null),
                new(new Vector3(10f, 0f, 10f), 0f, 202, null),
                new(new Vector3(-10f, 0f, 10f), 0f, 203, null),
            };
            return Layout with { Fences = runs, Towers = towers };
        }
    }
}
