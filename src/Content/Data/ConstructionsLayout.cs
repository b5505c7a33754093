using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Content.Data;

/// <summary>A level's fences, gates and towers round the house, and the builder that repairs them.</summary>
public sealed record ConstructionsLayout(
    FenceLook Fence,
    TowerLook Tower,
    BuilderLayout Builder,
    IReadOnlyList<FenceRun> Fences,
    IReadOnlyList<TowerLayout> Towers)
{
    public static ConstructionsLayout None { get; } = new(
        new FenceLook(150f, 1.3f, [0f, 0.35f, 0.7f], Color.FromHex("#9c7246")),
        new TowerLook(400f, [0f, 0.35f, 0.7f], Color.FromHex("#8a6440"), Color.FromHex("#9a4032"), new TowerGunLayout(9f, 0.6f, 18)),
        new BuilderLayout(120f, 3.6f, 0),
        [],
        []);

    /// <summary>Every panel of every run, in authored order: centre, length, yaw, index, gate flag and starting health.</summary>
    public IEnumerable<FencePanel> Panels()
    {
        foreach (var run in Fences)
        {
            var from = new Vector3(run.From.X, 0f, run.From.Y);
            var to = new Vector3(run.To.X, 0f, run.To.Y);
            var step = (to - from) / run.Panels;
            var yaw = MathUtil.YawOf(to - from);
            for (var i = 0; i < run.Panels; i++)
            {
                yield return new FencePanel(from + (step * (i + 0.5f)), step.Length(), yaw, run.FirstIndex + i, run.Gate, run.Health);
            }
        }
    }
}

/// <summary>How fences are built: full health, panel height, the health fractions of the three stages (stumps, broken, intact).</summary>
public sealed record FenceLook(float Health, float Height, IReadOnlyList<float> Stages, Color Color);

/// <summary>How towers are built: full health, stage fractions (wreck, damaged, intact), wood and roof colours, the gun.</summary>
public sealed record TowerLook(float Health, IReadOnlyList<float> Stages, Color Wood, Color Roof, TowerGunLayout Gun);

/// <summary>The tower's gun: search radius, seconds between shots and damage per shot.</summary>
public sealed record TowerGunLayout(float Radius, float Delay, int Damage);

/// <summary>The builder a spend point recruits: health, running speed and the save's identifier.</summary>
public sealed record BuilderLayout(float Health, float Speed, int ObjIndex);

/// <summary>
/// A straight run of fence panels from one ground point to another; a gate run holds a gate with a door
/// that opens for the hero. Panels take the indices from <see cref="FirstIndex"/> up; <see cref="Health"/> is
/// the starting health of each (absolute), null for full.
/// </summary>
public sealed record FenceRun(Vector2 From, Vector2 To, int Panels, int FirstIndex, bool Gate, float? Health);

/// <summary>One fence panel or gate of a run.</summary>
public readonly record struct FencePanel(Vector3 Centre, float Length, float Yaw, int ObjIndex, bool Gate, float? Health);

/// <summary>A tower: where it stands, its identifier and its starting health (null for full).</summary>
public sealed record TowerLayout(Vector3 Position, float Yaw, int ObjIndex, float? Health);

/// <summary>The level's constructions section.</summary>
public sealed partial record LevelLayout
{
    public ConstructionsLayout Constructions { get; init; } = ConstructionsLayout.None;
}
