/*
 * Measures what the engine's basic services cost: firing a signal, running routines, updating
 * components, and wiring a component created during play. Each suite builds its own game loop and
 * scene in Run, fills it with the tiny components declared at the end, and hands the context a
 * delegate to time. The routine and update suites first time the tick of an empty scene and
 * subtract it, so their notes show the added load alone. The components do next to no work
 * themselves, which leaves the figures to the engine's own dispatch.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Signal;

namespace Holdout.Bench;

/// <summary>Signal dispatch against handler count: time and bytes per Fire (bytes must be 0).</summary>
public sealed class FrameworkSignalBench : IBenchSuite
{
    private const int FiresPerOp = 1000;

    public string Name => "framework-signals";

    public void Run(BenchContext context)
    {
        var scene = new GameLoop(1).Scenes.CreateEmpty("bench");
        foreach (var handlers in new[] { 1, 8, 64 })
        {
            // A fresh bus per round keeps the handler count exact: on a shared one the second
            // round would reach 1 + 8 = 9 listeners, not 8. Earlier listener objects stay in the
            // scene, but this suite never ticks it.
            var bus = new SignalBus();
            for (var i = 0; i < handlers; i++)
            {
                var listener = scene.CreateObject("listener").AddComponent<BenchListener>();
                bus.Sub<UpdateSoldiers>(listener.OnSoldiers);
            }

            // Built once, outside the measured delegate, so creating it does not count towards the
            // bytes per Fire.
            var signal = new UpdateSoldiers(3, 12.5f, false);

            // Tiered compilation waits for a quiet spell before optimising; give it one so the figures are steady-state.
            var warm = System.Diagnostics.Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 300)
            {
                FireBatch(bus, signal);
            }

            var (us, bytes) = context.Measure(
                $"Fire, {handlers} handler(s), {FiresPerOp} fires per op",
                2_000,
                () => FireBatch(bus, signal));
            // The measured time is for a whole batch in microseconds: 640 us with 64 handlers
            // reads as 640 ns per Fire and 10 ns per handler.
            context.Note(string.Create(
                CultureInfo.InvariantCulture,
                $"  -> {us * 1000 / FiresPerOp:F1} ns per Fire, {us * 1000 / FiresPerOp / handlers:F2} ns per handler, {bytes / FiresPerOp:F2} B per Fire"));
        }
    }

    // Optimised from the start, so the batch loop itself is not measured in an unoptimised tier.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void FireBatch(SignalBus bus, UpdateSoldiers signal)
    {
        for (var i = 0; i < FiresPerOp; i++)
        {
            bus.Fire(signal);
        }
    }
}

/// <summary>Per-frame cost of many routines: waiting on game time, and resuming every frame.</summary>
public sealed class FrameworkRoutineBench : IBenchSuite
{
    public string Name => "framework-routines";

    public void Run(BenchContext context)
    {
        var empty = new GameLoop(1);
        empty.Scenes.CreateEmpty("empty");
        var (baseline, _) = context.Measure("Tick, empty scene", 20_000, () => empty.Tick(1f / 60f));

        foreach (var everyFrame in new[] { false, true })
        {
            var loop = new GameLoop(1);
            var scene = loop.Scenes.CreateEmpty("routines");
            for (var o = 0; o < 100; o++)
            {
                var owner = scene.CreateObject("owner").AddComponent<RoutineOwner>();
                for (var r = 0; r < 100; r++)
                {
                    // Each call makes a new enumerator, so 100 owners with 100 routines each give
                    // 10,000 independent ones. Neither iterator ends by itself, so the running
                    // count in the note tells whether the load stayed whole.
                    owner.StartRoutine(everyFrame ? RoutineOwner.EveryFrame() : RoutineOwner.LongWait());
                }
            }

            var what = everyFrame ? "resuming every frame" : "waiting on WaitSeconds";
            var (us, _) = context.Measure($"Tick, 10,000 routines {what}", 2_000, () => loop.Tick(1f / 60f));
            context.Note(string.Create(CultureInfo.InvariantCulture, $"  -> {(us - baseline) / 1000:F3} ms per frame over the empty scene ({scene.Routines.Count} running)"));
        }
    }
}

/// <summary>Per-frame cost of components with a frame update, and of wiring a component created during play.</summary>
public sealed class FrameworkUpdateBench : IBenchSuite
{
    public string Name => "framework-updates";

    public void Run(BenchContext context)
    {
        var empty = new GameLoop(1);
        empty.Scenes.CreateEmpty("empty");
        var (baseline, _) = context.Measure("Tick, empty scene", 20_000, () => empty.Tick(1f / 60f));

        var loop = new GameLoop(1);
        var scene = loop.Scenes.CreateEmpty("updates");
        for (var i = 0; i < 1000; i++)
        {
            scene.CreateObject("updater").AddComponent<Updater>();
        }

        // One tick passes unmeasured, so first-frame work for the new components stays out of the
        // figure.
        loop.Tick(1f / 60f);
        var (us, _) = context.Measure("Tick, 1,000 components with OnUpdate", 5_000, () => loop.Tick(1f / 60f));
        // The last 1000 is the component count and must follow the loop above; the others convert
        // units. 5 us over the baseline gives 0.005 ms per frame and 5 ns per component.
        context.Note(string.Create(CultureInfo.InvariantCulture, $"  -> {(us - baseline) / 1000:F3} ms per frame, {(us - baseline) * 1000 / 1000:F1} ns per component"));

        MeasureLateWiring(context);
    }

    /// <summary>A component with In and Get marks created after the queued start, in a scene of 1,000 objects.</summary>
    private static void MeasureLateWiring(BenchContext context)
    {
        var loop = new GameLoop(1);
        loop.Scenes.Add("wiring", s =>
        {
            var system = s.CreateObject("System");
            system.AddComponent<ComponentInjector>();
            var camera = s.CreateObject("Camera");
            camera.AddComponent<Holdout.Engine.Rendering.Camera>();
            camera.AddComponent<CameraHandler>();
            for (var i = 0; i < 1000; i++)
            {
                s.CreateObject("filler").AddComponent<Updater>();
            }
        });
        var scene = loop.Scenes.LoadImmediately(0);
        loop.Tick(1f / 60f);
        var blueprint = new FuncBlueprint<InjectCameraInCanvas>("panel", s =>
        {
            var obj = s.CreateObject("Panel");
            obj.AddComponent<Canvas>();
            obj.AddComponent<InjectCameraInCanvas>();
            return obj;
        });

        context.Measure("Create + wire + start an InjectCameraInCanvas (In, Get)", 5_000, () =>
        {
            var panel = blueprint.Instantiate(scene, Vector3.Zero);
            // Removing the panel within the same call keeps the scene at a constant size over
            // thousands of calls; the figure therefore includes the removal.
            scene.DestroyImmediate(panel);
        });
    }
}

public sealed class BenchListener : Component
{
    public int Count;

    public void OnSoldiers(UpdateSoldiers signal) => Count += signal.additionalDamage;
}

public sealed class RoutineOwner : Component
{
    /// <summary>
    /// A billion seconds is over 31 years of game time, while 2,000 ticks of 1/60 s cover about 33
    /// s, so no wait runs out during the measurement.
    /// </summary>
    private static readonly WaitSeconds Long = new(1e9f);

    public static IEnumerator LongWait()
    {
        while (true)
        {
            yield return Long;
        }
    }

    public static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }
}

/// <summary>
/// Does a single addition per frame, so its cost is mostly that of being called. It also serves as
/// filler in the wiring scene.
/// </summary>
public sealed class Updater : Component
{
    public float Total;

    protected internal override void OnUpdate() => Total += Time.DeltaTime;
}
