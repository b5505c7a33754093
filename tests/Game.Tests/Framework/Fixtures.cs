/*
 * Supplies the components that framework tests place in scenes to watch start order, field
 * injection, lookups and signal subscription. The InjectedComponent classes are partial because
 * the generator adds their wiring code, which fills the marked fields and subscribes the marked
 * handlers. Tests read the outcome from Recorder lines, public fields or the Got lists.
 */
using System.Collections;
using Holdout.Engine.Core;

namespace Holdout.Game.Tests.Framework;

/// <summary>Writes its three start phases ("A1", "A2", "A3", then "A3+" after the routine's first wait).</summary>
public partial class PhaseProbe : InjectedComponent
{
    /// <summary>
    /// Must be filled before phase 1, since OnSyncStart already writes to it.
    /// </summary>
    [In]
    private Recorder _recorder = null!;

    public string Label = "?";

    /// <summary>Created from inside phase 1, to see a registration during the queued start.</summary>
    public Func<Scene, PhaseProbe>? SpawnInPhase1;

    public override void OnSyncStart()
    {
        _recorder.Lines.Add(Label + "1");
        // Runs after the own line is written, so a probe spawned here logs behind it: "A1" and
        // then "N1".
        SpawnInPhase1?.Invoke(Scene);
    }

    public override void OnSyncAfterStart() => _recorder.Lines.Add(Label + "2");

    public override IEnumerator OnSyncLastCallRoutine()
    {
        _recorder.Lines.Add(Label + "3");
        // Splits the routine over two frames: "3" is written as the routine starts, "3+" when the
        // next frame resumes it.
        yield return null;
        _recorder.Lines.Add(Label + "3+");
    }

    public static PhaseProbe On(Scene scene, string label)
    {
        var obj = scene.CreateObject("Probe" + label);
        // The label is set before AddComponent because a running injector starts the component
        // during registration; set afterwards, the first lines would read "?1".
        return obj.AddComponent(new PhaseProbe { Label = label });
    }
}

/// <summary>
/// Exists so that a field of this type can show that In does not accept a derived Service.
/// </summary>
public class ServiceBase : Component
{
    public string Id = "";
}

public sealed class Service : ServiceBase
{
}

public interface IService
{
}

public sealed class InterfaceService : Component, IService
{
}

public sealed partial class SharedSingle : SingleComponent
{
    public string Id = "";
}

public sealed partial class InProbe : InjectedComponent
{
    [In]
    public Service? Exact;

    [In]
    public ServiceBase? ByBase;

    [In]
    public IService? ByInterface;

    [In]
    public SharedSingle? Single;

    /// <summary>No injectable has this class, so the preset value must survive wiring.</summary>
    [In]
    public UnplacedService? Kept = Preset;

    /// <summary>
    /// One object shared by all probes, so a test can check by reference that Kept was left alone.
    /// Static fields are set before their first read, so Kept gets the object although it is
    /// declared above.
    /// </summary>
    public static readonly UnplacedService Preset = new();
}

public sealed class UnplacedService : Component
{
}

public interface IMarker
{
}

public sealed class Marker : Component, IMarker
{
    public string Id = "";

    public override string ToString() => Id;
}

public sealed class ChildMarker : Component
{
    public string Id = "";

    public override string ToString() => Id;
}

public sealed partial class LookupProbe : InjectedComponent
{
    [Get]
    public Marker? Own;

    [Get]
    public Marker[]? OwnAll;

    [Get]
    public IMarker? OwnByInterface;

    [GetChild]
    public ChildMarker? Child;

    [GetChild]
    public ChildMarker[]? ChildAll;

    [Find]
    public Marker? Anywhere;

    [Find]
    public Marker[]? AnywhereAll;

    /// <summary>
    /// Generic lists are not supported by the lookup marks. This field and the two below compile,
    /// but stay null and log an error at run time.
    /// </summary>
    [Get]
    public List<Marker>? GetList;

    [GetChild]
    public List<ChildMarker>? ChildList;

    [Find]
    public List<Marker>? FindList;
}

public partial class HandlerBase : InjectedComponent
{
    public List<string> Got { get; } = [];

    /// <summary>
    /// Private, so it is subscribed for a plain HandlerBase but skipped for a HandlerDerived; the
    /// protected handler below is subscribed for both.
    /// </summary>
    [Sub]
    private void OnPausePrivate(Pause p) => Got.Add("base-private");

    [Sub]
    protected void OnPauseProtected(Pause p) => Got.Add("base-protected");

    /// <summary>
    /// Subscribed by hand in phase 1, so it needs a started component. The generated unsubscription
    /// does not cover it: the entry stays on the bus after destruction and is skipped at dispatch.
    /// </summary>
    public override void OnSyncStart() => _signalBus.Sub<UpdateTime>(OnTime);

    private void OnTime(UpdateTime t) => Got.Add("code-" + t.overallTime);
}

public sealed partial class HandlerDerived : HandlerBase
{
    [Sub]
    private void OnPauseOwn(Pause p) => Got.Add("derived-private");
}

public partial class VirtualHandlerBase : InjectedComponent
{
    public List<string> Got { get; } = [];

    [Sub]
    protected virtual void OnRevive(SecondChance s) => Got.Add("base");
}

/// <summary>Overrides a marked handler and marks it again: it must still be subscribed once.</summary>
public sealed partial class VirtualHandlerDerived : VirtualHandlerBase
{
    [Sub]
    protected override void OnRevive(SecondChance s) => Got.Add("override");
}
