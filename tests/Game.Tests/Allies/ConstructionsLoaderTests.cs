/*
 * Checks how the constructions section of a level file turns into a layout. Each test parses
 * inline YAML with ContentDocument.Parse and passes the result to ConstructionsLoader.Read with a
 * walkable area; both steps write to one ContentReport. The first test wants an empty report and
 * checks the layout's values, while the second ignores the layout and checks only the reported
 * messages.
 */
using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Loading;

namespace Holdout.Game.Tests.Allies;

public class ConstructionsLoaderTests
{
    private static readonly NavigationArea Area = new(new Vector2(-20f), new Vector2(20f), 0.5f);

    [Fact]
    public void Fence_runs_split_into_panels_with_rising_indices_and_a_gate_and_towers_keep_their_health()
    {
        var report = new ContentReport();
        var layout = ConstructionsLoader.Read(ContentDocument.Parse(
            """
            fence: { health: 80, height: 1.1, stages: [0, 0.4, 0.8] }
            fences:
              - { from: [-4, 0], to: [0, 0], panels: 2, objIndex: 10 }
              - { from: [0, 0], to: [2, 0], gate: true, objIndex: 12, health: 0 }
            towers:
              - { position: [5, 5], objIndex: 20, health: 0 }
            """,
            "level.yaml",
            report), Area);

        Assert.Empty(report.Errors);
        var panels = layout.Panels().ToList();
        // The first run starts at 10 and takes one index for each of its two panels, so the gate
        // has to start at 12.
        Assert.Equal([10, 11, 12], panels.Select(p => p.ObjIndex));
        // The run from x -4 to 0 is cut into two panels of length 2, with centres at -3 and -1.
        Assert.Equal(new Vector3(-3f, 0f, 0f), panels[0].Centre);
        Assert.Equal(2f, panels[1].Length, 3);
        Assert.Equal((true, (float?)0f), (panels[2].Gate, panels[2].Health));
        // An omitted health stays null, which keeps it distinct from the explicit 0 of the gate.
        Assert.Null(panels[0].Health);
        Assert.Equal(80f, layout.Fence.Health);
        Assert.Equal(0f, layout.Towers[0].Health);
    }

    [Fact]
    public void Broken_construction_entries_are_reported_with_their_line_and_path()
    {
        var report = new ContentReport();
        // The trailing 9 is an index already held by another target, so the tower clashes with it
        // although no fence uses 9.
        ConstructionsLoader.Read(ContentDocument.Parse(
            """
            fence: { health: 100, stages: [0, 0.5] }
            fences:
              - { from: [-4, 0], to: [0, 0], panels: 2, objIndex: 1 }
              - { from: [0, 0], to: [40, 0], objIndex: 2, health: 150 }
              - { from: [0, 3], to: [2, 3], gate: true, panels: 2, objIndex: 7 }
            towers:
              - { position: [5, 5], objIndex: 9, height: 3 }
            """,
            "level.yaml",
            report), Area, [9]);

        var messages = report.Errors.Select(e => e.ToString()).ToList();
        Assert.Contains(messages, m => m.StartsWith("level.yaml:1: fence.stages:", StringComparison.Ordinal) && m.Contains("three stage fractions"));
        // The first run covers 1 and 2 with its two panels, so the second run's 2 is a duplicate.
        Assert.Contains(messages, m => m.StartsWith("level.yaml:4: fences[1].objIndex:", StringComparison.Ordinal) && m.Contains("objIndex 2 is already used"));
        Assert.Contains(messages, m => m.StartsWith("level.yaml:4: fences[1].to:", StringComparison.Ordinal) && m.Contains("outside the walkable area"));
        Assert.Contains(messages, m => m.StartsWith("level.yaml:4: fences[1].health:", StringComparison.Ordinal) && m.Contains("above the full health 100"));
        Assert.Contains(messages, m => m.StartsWith("level.yaml:5: fences[2].panels:", StringComparison.Ordinal) && m.Contains("one gate"));
        Assert.Contains(messages, m => m.StartsWith("level.yaml:7: towers[0].height:", StringComparison.Ordinal) && m.Contains("unknown field"));
        Assert.Contains(messages, m => m.StartsWith("level.yaml:7: towers[0].objIndex:", StringComparison.Ordinal) && m.Contains("another target"));
        // The exact count shows that each mistake gives one message and that no mistake sets off
        // further ones.
        Assert.Equal(7, messages.Count);
    }
}
