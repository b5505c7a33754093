/*
 * Checks how ComponentInjector wires and starts components in real scenes. Tests mostly build a
 * scene through TestScene, tick it, and then read the Recorder's lines or the probes' fields and
 * Got lists. Wiring comes first: marked fields are filled and marked handlers subscribed without a
 * tick, while the start phases of components placed at load wait for the injector's first frame.
 * ComponentInjector.Instance is static and follows the current scene, so its bus must be read
 * after that scene is built.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Game.Tests.Framework;

public class InjectionTests
{
    [Fact]
    public void Queued_start_runs_every_phase_one_before_any_phase_two()
    {
        var t = TestScene.WithInjector((scene, _) =>
        {
            PhaseProbe.On(scene, "A");
            PhaseProbe.On(scene, "B");
            PhaseProbe.On(scene, "C");
        });

        Assert.Empty(t.Recorder.Lines); // registered at load, started only at the injector's first frame
        t.Tick();
        // Phase 1 runs for the whole queue first. After that each component runs phase 2 and the
        // beginning of its routine before the next one gets its turn, hence A2 A3 B2 B3 and not A2
        // B2 A3 B3.
        Assert.Equal("A1 B1 C1 A2 A3 B2 B3 C2 C3", t.Recorder.Joined);
        t.Tick();
        Assert.Equal("A1 B1 C1 A2 A3 B2 B3 C2 C3 A3+ B3+ C3+", t.Recorder.Joined);
    }

    [Fact]
    public void Component_created_after_the_start_is_fully_started_before_the_creating_call_returns()
    {
        var t = TestScene.WithInjector();
        // Lets the injector finish its queued start. From here on, a new component is started as
        // it registers instead of waiting for a frame.
        t.Tick();
        var blueprint = new FuncBlueprint<PhaseProbe>("late", scene =>
        {
            var obj = scene.CreateObject("Late");
            obj.AddComponent(new PhaseProbe { Label = "L" });
            return obj;
        });

        var probe = blueprint.Create(t.Scene, Vector3.Zero);

        // No tick has passed since Create, so all three phases ran within that call; only the part
        // behind the routine's yield needs a frame.
        Assert.Equal("L1 L2 L3", t.Recorder.Joined);
        Assert.NotNull(probe);
        t.Tick();
        Assert.Equal("L1 L2 L3 L3+", t.Recorder.Joined);
    }

    [Fact]
    public void Component_deactivated_before_the_start_runs_phases_one_and_two_but_no_routine()
    {
        PhaseProbe hidden = null!;
        var t = TestScene.WithInjector((scene, _) =>
        {
            PhaseProbe.On(scene, "A");
            hidden = PhaseProbe.On(scene, "H");
        });

        // Switched off after registration but before the first frame, so the component is still in
        // the start queue. H1 and H2 run, but the routine is not started on an inactive object and
        // H3 never appears, even after a second tick.
        hidden.SceneObject.SetActive(false);
        t.Tick(2);

        Assert.Equal("A1 H1 A2 A3 H2 A3+", t.Recorder.Joined);
    }

    [Fact]
    public void Component_registered_during_the_queued_start_is_started_at_once_and_the_walk_goes_on()
    {
        var t = TestScene.WithInjector((scene, _) =>
        {
            var a = PhaseProbe.On(scene, "A");
            // The new probe goes through all its phases inside A's phase 1. It is not queued as
            // well, or N2 would show up again among the later phase 2 lines.
            a.SpawnInPhase1 = s => PhaseProbe.On(s, "N");
            PhaseProbe.On(scene, "B");
        });

        t.Tick();

        Assert.Equal("A1 N1 N2 N3 B1 A2 A3 B2 B3", t.Recorder.Joined);
    }

    [Fact]
    public void In_takes_the_exact_class_first_gathered_and_leaves_unmatched_fields_alone()
    {
        InProbe probe = null!;
        Service first = null!;
        SharedSingle underSystem = null!;
        using var log = Log.Capture();
        var t = TestScene.WithInjector((scene, system) =>
        {
            // Created under the system object, whose whole branch is gathered for injection.
            // Gathering order decides between equals, so "first" must be added before "second".
            var services = scene.CreateObject("Services", system);
            first = services.AddComponent(new Service { Id = "first" });
            scene.CreateObject("More", system).AddComponent(new Service { Id = "second" });
            services.AddComponent<InterfaceService>();
            underSystem = services.AddComponent(new SharedSingle { Id = "under system" });
            scene.CreateObject("Single").AddComponent(new SharedSingle { Id = "root" });
            probe = scene.CreateObject("Probe").AddComponent<InProbe>();
        });

        Assert.Same(first, probe.Exact);
        first.Scene.DestroyImmediate(first);
        // Wired without any tick: its field is read right after AddComponent.
        var late = t.Scene.CreateObject("Late").AddComponent<InProbe>();
        Assert.Equal("second", late.Exact!.Id); // a destroyed service counts as absent
        Assert.Null(probe.ByBase); // a Service is a ServiceBase, but In matches the exact class only
        Assert.Null(probe.ByInterface);
        Assert.Same(underSystem, probe.Single); // the system object is gathered before the single components
        // No UnplacedService exists in the scene, so wiring must leave the field's initial value
        // instead of writing null.
        Assert.Same(InProbe.Preset, probe.Kept);
        Assert.Single(log.Errors, e => e.Contains("must not be placed", StringComparison.Ordinal));
        Assert.NotNull(t.Scene);
    }

    [Fact]
    public void Lookup_marks_fill_single_and_array_fields_and_refuse_generic_lists()
    {
        LookupProbe probe = null!;
        Marker own = null!, ownDisabled = null!, rootMarker = null!;
        ChildMarker inInactive = null!, inActive = null!;
        using var log = Log.Capture();
        TestScene.WithInjector((scene, _) =>
        {
            // The layout separates three conditions: a disabled component on an active object,
            // components below an inactive object, and components on active objects. The probe is
            // added last, so that all it should find already exists.
            var obj = scene.CreateObject("Probe");
            own = obj.AddComponent(new Marker { Id = "own" });
            ownDisabled = obj.AddComponent(new Marker { Id = "own-disabled" });
            ownDisabled.Enabled = false;
            var hidden = scene.CreateObject("Hidden", obj);
            inInactive = hidden.AddComponent(new ChildMarker { Id = "inactive child" });
            scene.CreateObject("UnderHidden", hidden).AddComponent(new Marker { Id = "under hidden" });
            hidden.SetActive(false);
            inActive = scene.CreateObject("Shown", obj).AddComponent(new ChildMarker { Id = "active child" });
            rootMarker = scene.CreateObject("Root").AddComponent(new Marker { Id = "root" });
            probe = obj.AddComponent<LookupProbe>();
        });

        Assert.Same(own, probe.Own);
        // The array form takes the disabled marker too: what filters is the object's active state,
        // not the component's Enabled flag.
        Assert.Equal([own, ownDisabled], probe.OwnAll!);
        Assert.Same(own, probe.OwnByInterface);
        Assert.Same(inInactive, probe.Child); // single GetChild looks into inactive descendants
        Assert.Equal([inActive], probe.ChildAll!); // the array form takes active descendants only
        Assert.Same(own, probe.Anywhere);
        // "under hidden" is missing because its parent is inactive, although it was never switched
        // off itself.
        Assert.Equal([own, ownDisabled, rootMarker], probe.AnywhereAll!);
        Assert.Null(probe.GetList);
        Assert.Null(probe.ChildList);
        Assert.Null(probe.FindList);
        // The exact texts matter: two of the three list marks log one wording and the third logs
        // the other.
        Assert.Equal(2, log.Errors.Count(e => e == "No support for list"));
        Assert.Equal(1, log.Errors.Count(e => e == "Not support for list"));
    }

    [Fact]
    public void Marked_handlers_follow_the_component_and_skip_private_handlers_of_base_classes()
    {
        HandlerBase plain = null!;
        HandlerDerived derived = null!;
        var t = TestScene.WithInjector((scene, _) =>
        {
            plain = scene.CreateObject("Plain").AddComponent<HandlerBase>();
            derived = scene.CreateObject("Derived").AddComponent<HandlerDerived>();
        });
        t.Tick();
        var bus = ComponentInjector.Instance!.SignalBus;

        bus.Fire(new Pause(true)).Fire(new UpdateTime(3));

        Assert.Equal(["base-private", "base-protected", "code-3"], plain.Got);
        // A component's own handler is called before the inherited one, and the private handler of
        // the base class is left out.
        Assert.Equal(["derived-private", "base-protected", "code-3"], derived.Got);

        t.Scene.Destroy(derived.SceneObject);
        // The destroy must be completed before the signals are fired again, and Got is cleared
        // afterwards so that only new calls count.
        t.Tick();
        derived.Got.Clear();
        bus.Fire(new Pause(false)).Fire(new UpdateTime(4));

        Assert.Empty(derived.Got);
        // Each component had two marked Pause handlers, so four entries fall to the two of
        // "plain". UpdateTime had one hand-made entry per component and keeps both, yet the empty
        // list above shows that the dead one is not called.
        Assert.Equal(2, bus.GetList(typeof(Pause)).Count); // the marked handlers of the destroyed one are gone
        Assert.Equal(2, bus.GetList(typeof(UpdateTime)).Count); // code subscriptions stay, skipped at dispatch
    }

    [Fact]
    public void Overridden_marked_handler_is_subscribed_once_and_dispatched_virtually()
    {
        VirtualHandlerDerived derived = null!;
        TestScene.WithInjector((scene, _) => derived = scene.CreateObject("D").AddComponent<VirtualHandlerDerived>());

        // Fired without a tick, which works because marked handlers are subscribed at wiring and
        // do not wait for the start phases.
        ComponentInjector.Instance!.SignalBus.Fire<SecondChance>();

        Assert.Equal(["override"], derived.Got);
    }

    [Fact]
    public void Without_an_injector_nothing_is_wired_or_started()
    {
        InProbe probe = null!;
        var t = TestScene.Load(scene =>
        {
            scene.CreateObject("Services").AddComponent<Service>();
            probe = scene.CreateObject("Probe").AddComponent<InProbe>();
        });
        // Several ticks give a delayed start the chance to show up before the checks.
        t.Tick(3);

        Assert.Null(ComponentInjector.Instance);
        Assert.Null(probe.Exact);
    }

    [Fact]
    public void A_new_scene_gets_its_own_injector_bus_and_start()
    {
        var loop = new GameLoop(3);
        for (var i = 0; i < 2; i++)
        {
            loop.Scenes.Add("level" + i, scene =>
            {
                var system = scene.CreateObject("System");
                system.AddComponent<ComponentInjector>();
                system.AddComponent<Recorder>();
                PhaseProbe.On(scene, "P");
            });
        }

        loop.Scenes.LoadImmediately(0);
        loop.Tick(TestScene.Frame);
        var first = ComponentInjector.Instance!;
        // Load only requests the change and the next tick carries it out, whereas LoadImmediately
        // switches at once. The second tick then gives the new injector its first frame.
        loop.Scenes.Load(1);
        loop.Tick(TestScene.Frame);
        Assert.True(first.IsDestroyed);
        loop.Tick(TestScene.Frame);

        var second = ComponentInjector.Instance!;
        Assert.NotSame(first, second);
        Assert.NotSame(first.SignalBus, second.SignalBus);
        Assert.True(second.WasStart);
        // Each scene has its own Recorder, so the first level's lines are absent. A missing "P3+"
        // shows that the start came in the last tick and not in the one that switched scenes.
        Assert.Equal("P1 P2 P3", loop.Scenes.Active!.FindComponent<Recorder>()!.Joined);
    }

    [Fact]
    public void Canvas_gets_the_scene_camera_through_the_camera_handler()
    {
        Camera camera = null!;
        Canvas canvas = null!;
        var t = TestScene.WithInjector((scene, _) =>
        {
            var cam = scene.CreateObject("Camera");
            camera = cam.AddComponent<Camera>();
            cam.AddComponent<CameraHandler>();
            var ui = scene.CreateObject("Canvas");
            canvas = ui.AddComponent<Canvas>();
            ui.AddComponent<InjectCameraInCanvas>();
        });

        // The camera is handed over during the start phases, so the canvas has it only after the
        // first frame. The two objects have no direct link in this setup.
        t.Tick();

        Assert.Same(camera, canvas.WorldCamera);
    }
}
