/*
 * Counts the bytes that SceneRenderer.Collect allocates on the calling thread while a scene built
 * for the purpose keeps moving. BuildScene makes the loop with its shapes, trails and emitters and
 * hands back the transforms to move; Advance moves them and ticks the loop. One whole frame runs
 * before the count, so that what is set up on first use is already there. After it, Collect alone
 * sits between the two readings of the counter.
 */
using System.Numerics;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Rendering;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Holdout.Engine.Rendering.Camera;
using EngineColor = Holdout.Engine.Core.Color;
using Transform = Holdout.Engine.Core.Transform;

namespace Holdout.Desktop.Tests.Rendering;

/// <summary>
/// Reading the view of a warm scene is done every frame on the window's thread: it must not allocate. The scene has
/// every kind of thing the collection reads (each primitive, capsules, a faded shape, shadows, particles, trails),
/// and it moves between frames, so cached matrices are rebuilt as in play. Needs a display (run under xvfb-run).
/// </summary>
public class CollectAllocationTests
{
    [Fact]
    public void Collecting_a_warm_moving_scene_allocates_nothing()
    {
        // Checked first, so that a missing display fails the test with its reason before a window
        // is tried.
        Assert.Null(HostRunner.DisplayProblem());
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(270, 480, "collect");
        try
        {
            var (loop, movers) = BuildScene();
            // Needs the open window, and is declared inside the try so that it is disposed before
            // the finally block closes that window.
            using var renderer = new SceneRenderer(BatchingMode.Instanced, Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            var size = new Vector2(270, 480);

            // Warm up with the exact code measured below: a frame's update, then the collection.
            Advance(loop, movers, 0);
            renderer.Collect(loop, size);
            renderer.Submit();
            renderer.Finish(loop, size, 16.0);

            var allocated = 0L;
            for (var frame = 1; frame <= 30; frame++)
            {
                Advance(loop, movers, frame);
                // Read after Advance, so whatever the update allocates is left out. The counter
                // covers this thread only.
                var before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Collect(loop, size);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // Guards against a zero that comes from collecting nothing. The scene holds 40 figures
            // of six parts and the ground, 241 shapes, so the limit leaves room for some that are
            // not collected.
            Assert.True(renderer.LastShapeCount > 100, $"only {renderer.LastShapeCount} shapes were collected");
            Assert.True(renderer.LastParticleCount > 0, "no particle was collected");
            Assert.Equal(0, allocated);
        }
        finally
        {
            CloseWindow();
        }
    }

    private static void Advance(GameLoop loop, List<Transform> movers, int frame)
    {
        for (var i = 0; i < movers.Count; i++)
        {
            var t = movers[i];
            var angle = (frame * 0.05f) + i;
            // Figures circle at radii from 2 to 6, one radian apart. A step of 0.05 radians moves
            // even the innermost about 0.1 units, more than the trails' minimum distance of 0.05,
            // so trails keep gaining points.
            t.Position = new Vector3(MathF.Cos(angle) * (2f + (i % 5)), 0.6f, MathF.Sin(angle) * (2f + (i % 5)));
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }

        // Ticks after the moves, so that trails record the new positions.
        loop.Tick(1f / 60f);
    }

    private static (GameLoop Loop, List<Transform> Movers) BuildScene()
    {
        var loop = new GameLoop(7);
        var scene = loop.Scenes.CreateEmpty();
        var movers = new List<Transform>();
        // Components made in this scope get their settings before they start, which PlayOnEnable
        // and MaxParticles below depend on.
        using (scene.BeginBuild())
        {
            var eye = scene.CreateObject("Camera", new Vector3(0f, 12f, -14f));
            eye.AddComponent<Camera>();
            eye.Transform.LookAt(Vector3.Zero);
            scene.GetSystem<SceneLighting>();

            scene.CreateObject("Ground").AddComponent<ShapeRenderer>().Set(ShapeKind.Plane, new Vector3(30f, 1f, 30f), new EngineColor(0.4f, 0.6f, 0.3f));
            var kinds = new[] { ShapeKind.Box, ShapeKind.Sphere, ShapeKind.Cylinder, ShapeKind.Capsule, ShapeKind.Cone, ShapeKind.Quad };
            for (var i = 0; i < 40; i++)
            {
                var figure = scene.CreateObject("Figure" + i);
                movers.Add(figure.Transform);
                for (var k = 0; k < kinds.Length; k++)
                {
                    var part = scene.CreateObject("Part", figure);
                    part.Transform.LocalPosition = new Vector3(0f, k * 0.3f, 0f);
                    // One part out of the 240 is half transparent, so the faded case is present in
                    // the collection.
                    var alpha = i == 0 && k == 0 ? 0.5f : 1f;
                    part.AddComponent<ShapeRenderer>().Set(kinds[k], new Vector3(0.4f, 0.8f, 0.4f), new EngineColor(0.8f, 0.3f, 0.2f, alpha));
                }

                // Every fourth figure has a trail and every eighth an emitter: ten trails and five
                // emitters. At 60 particles a second and 60 ticks a second, each emitter adds
                // about one particle a frame.
                if (i % 4 == 0)
                {
                    var trail = figure.AddComponent<Trail>();
                    trail.Lifetime = 0.5f;
                    trail.MinVertexDistance = 0.05f;
                }

                if (i % 8 == 0)
                {
                    var fx = figure.AddComponent<ParticleEmitter>();
                    fx.Seed = (ulong)(i + 1);
                    fx.EmissionRate = 60f;
                    fx.MaxParticles = 64;
                    fx.PlayOnEnable = true;
                }
            }
        }

        return (loop, movers);
    }
}
