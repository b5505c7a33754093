/*
 * Provides two test components: one records its hooks in a journal that several of them can share,
 * and can also start a routine or run an action supplied by the test; the other only counts
 * physics steps.
 */
using System.Collections;
using Holdout.Engine.Core;

namespace Holdout.Engine.Tests.Core;

/// <summary>Writes every hook it receives, as "Name:Hook", into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "P";

    public Func<Probe, IEnumerator>? RoutineOnFirstFrame { get; set; }

    public Action<Probe>? OnUpdateAction { get; set; }

    private void Write(string hook) => Journal.Add(Label + ":" + hook);

    protected internal override void OnCreate() => Write("create");

    protected internal override void OnEnable() => Write("enable");

    protected internal override void OnDisable() => Write("disable");

    protected internal override void OnFirstFrame()
    {
        Write("first");
        if (RoutineOnFirstFrame is not null)
        {
            // StartRoutine runs the routine up to its first wait before it returns.
            StartRoutine(RoutineOnFirstFrame(this));
        }
    }

    protected internal override void OnUpdate()
    {
        Write("update");
        // The entry is written before the action runs, so whatever the action causes comes after
        // it in the journal.
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Write("late");

    protected internal override void OnPhysicsStep() => Write("physics");

    protected internal override void OnDestroyed() => Write("destroyed");
}

public sealed class StepCounter : Component
{
    public int Steps { get; private set; }

    protected internal override void OnPhysicsStep() => Steps++;
}
