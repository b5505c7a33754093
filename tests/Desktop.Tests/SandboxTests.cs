/*
 * Checks the sandbox scene in two ways: one test steps it by hand through a GameLoop, the other
 * launches the program and compares screenshots. The stepped test gathers walked distance and
 * state names on each tick, checks gate clearance as it goes, and judges the totals after the last
 * tick. The window test runs the program for 1 and for 120 frames with the same seed, then
 * compares the two decoded pictures. It joins the window collection, so it does not run in
 * parallel with other tests that share the display.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Tests.Support;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

namespace Holdout.Desktop.Tests;

/// <summary>The sandbox stepped headless: everything it claims to show actually happens.</summary>
public class SandboxSceneTests
{
    [Fact]
    public void AgentsWalkBodiesComeToRestGatesStayClearAndTheFigureCyclesItsStates()
    {
        // Capture starts before the scene is built, so an error logged during the build also fails
        // the last assertion.
        using var log = Log.Capture();
        var loop = new GameLoop(7);
        var scene = loop.Scenes.CreateEmpty("sandbox");
        using (scene.BeginBuild())
        {
            SandboxScene.Build(scene);
        }

        var agents = scene.FindComponents<NavAgent>().ToList();
        Assert.Equal(SandboxScene.AgentCount, agents.Count);
        var walked = new float[agents.Count];
        // Positions are taken before the first tick, so the first step counts towards the
        // distance.
        var last = agents.Select(a => a.Transform.Position).ToArray();
        var controller = scene.FindComponent<AnimationController>()!;
        var states = new HashSet<string>();
        var gates = scene.FindComponents<SandboxScene.Gate>().ToList();
        // 660 ticks of 1/60 s make 11 simulated seconds, the time in which the walking, settling
        // and state changes checked below must happen.
        for (var frame = 0; frame < 660; frame++)
        {
            loop.Tick(1f / 60f);
            states.Add(controller.CurrentStateName());
            for (var i = 0; i < agents.Count; i++)
            {
                // Adds up the path step by step, so an agent that ends where it began still counts
                // as having walked.
                walked[i] += Vector3.Distance(last[i], agents[i].Transform.Position);
                last[i] = agents[i].Transform.Position;
            }

            // A standing gate never has an agent deep inside it.
            foreach (var gate in gates)
            {
                // Overlap is judged only while the block has at least 99% of a Y scale of 1; a
                // lower gate may have agents in it.
                if (gate.Block!.LocalScale.Y < 0.99f)
                {
                    continue;
                }

                // Takes 0.25 off each half extent to allow agents at the edge: a gate 2 wide gives
                // 1 - 0.25 = 0.75, so an agent 0.8 from the centre passes.
                var half = (gate.Obstacle!.Size * 0.5f) - new Vector3(0.25f);
                foreach (var a in agents)
                {
                    var d = a.Transform.Position - gate.Transform.Position;
                    Assert.False(MathF.Abs(d.X) < half.X && MathF.Abs(d.Z) < half.Z, $"frame {frame}: agent at {a.Transform.Position} inside the gate at {gate.Transform.Position}");
                }
            }
        }

        for (var i = 0; i < agents.Count; i++)
        {
            Assert.True(walked[i] > 4f, $"agent {i} walked only {walked[i]} m");
            var p = agents[i].Transform.Position;
            Assert.InRange(p.X, SandboxScene.ArenaMin.X, SandboxScene.ArenaMax.X);
            Assert.InRange(p.Z, SandboxScene.ArenaMin.Z, SandboxScene.ArenaMax.Z);
        }

        var resting = scene.FindComponents<RigidBody>().Where(b => b.IsResting).ToList();
        // Bodies still moving at the end are left out, and one resting between 0.5 and 0.9
        // satisfies neither check.
        Assert.Contains(resting, b => b.Transform.Position.Y < 0.5f);
        Assert.Contains(resting, b => b.Transform.Position.Y > 0.9f); // on a platform
        Assert.True(scene.FindComponents<RigidBody>().Count() <= SandboxScene.MaxBodies);
        Assert.Equal(["idle", "jump", "walk", "wave"], states.Order());
        Assert.Empty(log.Errors);
    }
}

/// <summary>The sandbox in the real window: it draws a lively picture that changes as it runs.</summary>
[Collection(WindowCollection.Name)]
public class SandboxWindowTests
{
    [WindowFact]
    public void AfterOneHundredTwentyFramesThePictureHasMovedOn()
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdout-sandbox-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Path.Combine(folder, "first.png");
            var last = Path.Combine(folder, "last.png");
            foreach (var (frames, path) in new[] { (1, first), (120, last) })
            {
                var run = HostProcess.Run(["--scene", "sandbox", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path, "--seed", "4", "--size", "270x480"]);
                Assert.True(run.ExitCode == HostRunner.ExitOk, $"exit {run.ExitCode}: {run.Error}");
            }

            var a = PngImage.Load(first);
            var b = PngImage.Load(last);
            Assert.True(b.DistinctColors() > 200, $"only {b.DistinctColors()} colours: the picture is flat");
            var changed = 0;
            // Both pictures are indexed with the second one's bounds, so they must be equal in
            // size; both runs pass the same --size.
            for (var y = 0; y < b.Height; y++)
            {
                for (var x = 0; x < b.Width; x++)
                {
                    var p = a[x, y];
                    var q = b[x, y];
                    // Differences of 10 in all three channels sum to 30 and do not count; 11, 10
                    // and 10 do.
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                    {
                        changed++;
                    }
                }
            }

            // At 270 x 480 the limit is 129600 / 50 = 2592, so at least 2593 pixels must differ.
            Assert.True(changed > b.Width * b.Height / 50, $"only {changed} pixels changed between the first frame and frame 120");
        }
        finally
        {
            // The test never creates the folder itself, so it may be absent if a run failed before
            // writing its picture.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
