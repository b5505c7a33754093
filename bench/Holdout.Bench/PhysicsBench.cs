using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Bench;

/// <summary>
/// Area queries against a level's worth of colliders, and physics steps with many bodies, at several crowd
/// sizes so the scaling shows. The level: a 60 x 60 m ground box, a house, a fence ring, zombies (capsules
/// with bodies), pickups (trigger spheres).
/// </summary>
public sealed class PhysicsBench : IBenchSuite
{
    public string Name => "physics";

    public void Run(BenchContext context)
    {
        var buffer = new Collider[500];

        // Run every path for a while first: the runtime recompiles hot code in the background, and the first
        // measurement must not catch it half done.
        var warm = Level.Build(200, bodies: false);
        Timing.WarmUp(() =>
        {
            warm.Nudge();
            Queries(warm, buffer, 8f);
        });
        var warmBodies = Level.Build(200, bodies: true);
        Timing.WarmUp(() =>
        {
            warmBodies.Push();
            warmBodies.Loop.Tick(GameTime.FixedStep);
        });

        context.Note("Area queries: 200 per frame from zombie positions; 'moved' moves every zombie first, as agents do each frame.");
        foreach (var n in new[] { 50, 100, 200, 500 })
        {
            var level = Level.Build(n, bodies: false);
            foreach (var r in new[] { 5f, 8f })
            {
                var hits = Queries(level, buffer, r) / 200;
                Timing.Best(context, $"200 area queries r={r}, {n} colliders ({hits} hits each)", 40, () => Queries(level, buffer, r));
                Timing.Best(context, $"200 area queries r={r}, {n} colliders, all moved", 40, () =>
                {
                    level.Nudge();
                    Queries(level, buffer, r);
                });
            }
        }

        context.Note("Bodies: one physics step (a frame of 0.02 s) with dynamic capsules walking into one another on a ground box.");
        foreach (var n in new[] { 50, 100, 200, 500 })
        {
            var level = Level.Build(n, bodies: true);
            level.Loop.Run(100, GameTime.FixedStep); // let the crowd settle onto the ground

            // Warm-up long enough for the crowd to press together, so the contact tables have grown to it.
            var us = Timing.Best(context, $"physics step, {n} bodies", 40, () =>
            {
                level.Push();
                level.Loop.Tick(GameTime.FixedStep);
            }, warmup: 400);
            context.Note($"    {us / n:F3} us per body");
        }

        Slides(context);
    }

    // The hero's walk turned along what he touches, once a frame: pressed against a fence panel (a slide), and
    // in the open (nothing near, the common case), among a crowd of zombie bodies that are no walls.
    private static void Slides(BenchContext context)
    {
        var level = Level.Build(200, bodies: true);
        var scene = level.Scene;
        var hero = scene.CreateObject("Hero", new Vector3(9.55f, 0f, 0f));
        var capsule = hero.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        hero.AddComponent(new RigidBody { UseGravity = false, Freeze = BodyFreeze.Rotation });
        level.Loop.Tick(GameTime.FixedStep);
        var sense = 0;
        var into = new Vector3(-3f, 0f, 0.2f);
        Timing.Best(context, "hero slide along walls, pressed against a fence panel", 2000, () => level.World.SlideAlongWalls(capsule, into, ref sense));
        hero.Transform.Position = new Vector3(0f, 0f, 24f);
        level.Loop.Tick(GameTime.FixedStep);
        Timing.Best(context, "hero slide along walls, in the open", 2000, () => level.World.SlideAlongWalls(capsule, into, ref sense));
    }

    private static int Queries(Level level, Collider[] buffer, float radius)
    {
        var total = 0;
        for (var i = 0; i < 200; i++)
        {
            total += level.World.SphereSweepUp(level.Probes[i], radius, buffer, LayerMask.Everything);
        }

        return total;
    }

    private sealed class Level
    {
        private readonly List<SceneObject> _zombies = [];
        private readonly List<RigidBody> _bodies = [];
        private int _tick;

        private Level(GameLoop loop, Scene scene)
        {
            Loop = loop;
            Scene = scene;
            World = scene.GetSystem<PhysicsWorld>();
        }

        public GameLoop Loop { get; }

        public Scene Scene { get; }

        public PhysicsWorld World { get; }

        public Vector3[] Probes { get; } = new Vector3[200];

        /// <summary>n colliders in all: ground, house, 16 fences, then zombies and pickups in the rest.</summary>
        public static Level Build(int n, bool bodies)
        {
            var loop = new GameLoop(11);
            var scene = loop.Scenes.CreateEmpty("Bench");
            var level = new Level(loop, scene);
            var rng = new GameRandom(5);
            var ground = scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
            ground.Layer = Layers.Ground;
            ground.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
            var house = scene.CreateObject("House", new Vector3(0, 2, 0));
            house.AddComponent(new BoxCollider { Size = new Vector3(8, 4, 8) });
            var made = 2;
            for (var i = 0; i < 16 && made < n; i++, made++)
            {
                var a = i * MathF.Tau / 16f;
                var fence = scene.CreateObject("Fence", new Vector3(MathF.Cos(a) * 9, 0.5f, MathF.Sin(a) * 9));
                fence.Transform.Rotation = MathUtil.FromYawDegrees(-a * MathUtil.Rad2Deg);
                fence.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 1, 3.4f) });
            }

            var zombies = bodies ? n - made : (n - made) * 3 / 4;
            for (var i = 0; i < zombies; i++, made++)
            {
                // A crowd between the fences and the edge, thicker towards the house.
                var a = rng.Range(0f, MathF.Tau);
                var r = rng.Range(10f, bodies ? 16f : 28f);
                var z = scene.CreateObject("Zombie", new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r));
                z.Tag = "Enemy";
                z.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, -0.1f, 0) });
                if (bodies)
                {
                    var body = z.AddComponent(new RigidBody { Freeze = BodyFreeze.Rotation });
                    level._bodies.Add(body);
                }

                level._zombies.Add(z);
            }

            for (; made < n; made++)
            {
                var p = scene.CreateObject("Pickup", new Vector3(rng.Range(-28f, 28f), 0.3f, rng.Range(-28f, 28f)));
                p.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
            }

            for (var i = 0; i < level.Probes.Length; i++)
            {
                level.Probes[i] = level._zombies.Count > 0
                    ? level._zombies[i % level._zombies.Count].Transform.Position
                    : new Vector3(rng.Range(-28f, 28f), 1f, rng.Range(-28f, 28f));
            }

            return level;
        }

        /// <summary>Moves every zombie a little, as path agents do each frame.</summary>
        public void Nudge()
        {
            var d = (_tick++ & 1) == 0 ? 0.05f : -0.05f;
            foreach (var z in _zombies)
            {
                z.Transform.Position += new Vector3(d, 0, 0);
            }
        }

        /// <summary>Drives the bodies towards the house, as zombies walking into one another.</summary>
        public void Push()
        {
            foreach (var b in _bodies)
            {
                var p = b.Transform.Position;
                var to = Vector3.Normalize(new Vector3(-p.X, 0, -p.Z)) * 2f;
                b.Velocity = new Vector3(to.X, b.Velocity.Y, to.Z);
            }
        }
    }
}

/// <summary>
/// Best of several rounds (BenchmarkDotNet's iterations): the machine runs other work, and the fastest round is the one
/// least disturbed by it. Allocation is counted over all rounds.
/// </summary>
internal static class Timing
{
    /// <summary>Calls <paramref name="action"/> for about <paramref name="seconds"/> of wall time.</summary>
    public static void WarmUp(Action action, double seconds = 1.5)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            action();
        }
    }

    public static double Best(BenchContext context, string label, int iterations, Action action, int warmup = -1, int rounds = 25)
    {
        // Each of BenchmarkDotNet's iterations is one round.
        _ = rounds;
        var m = FrameBench.Run(iterations * FrameBench.Iterations, action, warmup < 0 ? Math.Max(50, iterations) : warmup);
        context.Report(label, m);
        return m.MinUs;
    }
}
