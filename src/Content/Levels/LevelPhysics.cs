using System.Numerics;
using Holdout.Content.Data;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

namespace Holdout.Content.Levels;

/// <summary>
/// The solid side of a level: colliders for the ground, the house, the scenery and the fence, each wall marked
/// as a navigation blocker, and the walkable grid baked from the same footprints.
/// </summary>
public static partial class LevelEnvironment
{
    /// <summary>Walls grow by this much in the grid, so a zombie's body keeps clear of them.</summary>
    public const float AgentRadius = 0.4f;

    /// <summary>The grid of a layout: its walkable area with the house, every blocker and the fence blocked.</summary>
    public static NavGrid BakeGrid(LevelLayout layout)
    {
        var nav = layout.Navigation;
        var grid = NavGrid.FromBounds(new Vector3(nav.Min.X, 0f, nav.Min.Y), new Vector3(nav.Max.X, 0f, nav.Max.Y), nav.CellSize, AgentRadius);
        var house = layout.House;
        grid.BlockBox(house.Position, HouseFootprint(house), house.Yaw);
        foreach (var b in layout.Blockers)
        {
            if (b.Shape == BlockerShape.Cylinder)
            {
                grid.BlockCircle(b.Position, b.Size.X * 0.5f);
            }
            else
            {
                grid.BlockBox(b.Position, b.Size, b.Yaw);
            }
        }

        foreach (var (centre, length, yaw) in FenceSegments(layout.Boundary))
        {
            grid.BlockBox(centre, new Vector3(FenceThickness, layout.Boundary.Height, length), yaw);
        }

        return grid;
    }

    /// <summary>
    /// Settings that make <see cref="NavigationSystem.Bake"/> build the same grid from the level's colliders
    /// (their <see cref="NavBlocker"/> marks).
    /// </summary>
    public static NavBakeSettings BakeSettings(LevelLayout layout) => new()
    {
        Min = new Vector3(layout.Navigation.Min.X, 0f, layout.Navigation.Min.Y),
        Max = new Vector3(layout.Navigation.Max.X, 0f, layout.Navigation.Max.Y),
        CellSize = layout.Navigation.CellSize,
        AgentRadius = AgentRadius,
    };

    private const float FenceThickness = 0.2f;

    /// <summary>The house's solid volume: its walls and roof.</summary>
    private static Vector3 HouseFootprint(HouseLayout h) => new(h.Size.X, h.Size.Y + HouseRise(h), h.Size.Z);

    private static float HouseRise(HouseLayout h) => MathF.Min(h.Size.X * 0.5f, MathF.Max(1f, h.Size.X * 0.32f));

    private static IEnumerable<(Vector3 Centre, float Length, float Yaw)> FenceSegments(BoundaryLayout b)
    {
        var count = Math.Max(8, (int)MathF.Round(MathF.Tau * b.Radius / b.PostSpacing));
        for (var i = 0; i < count; i++)
        {
            var a0 = i * MathF.Tau / count;
            var a1 = (i + 1) * MathF.Tau / count;
            var p0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * b.Radius;
            var p1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * b.Radius;
            yield return ((p0 + p1) * 0.5f, Vector3.Distance(p0, p1), MathUtil.YawOf(p1 - p0));
        }
    }

    static partial void AddPhysics(Scene scene, LevelLayout layout, SceneObject ground, SceneObject house)
    {
        var g = ground.AddComponent<BoxCollider>();
        g.Size = new Vector3(layout.Ground.Size.X, 1f, layout.Ground.Size.Y);
        g.Center = new Vector3(0f, -0.5f, 0f);

        var size = HouseFootprint(layout.House);
        var h = house.AddComponent<BoxCollider>();
        h.Size = size;
        h.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        house.AddComponent<NavBlocker>();
    }

    static partial void AddBlockerPhysics(SceneObject obj, BlockerLayout blocker)
    {
        var s = blocker.Size;
        if (blocker.Shape == BlockerShape.Cylinder)
        {
            var c = obj.AddComponent<CapsuleCollider>();
            c.Radius = s.X * 0.5f;
            c.Height = MathF.Max(s.Y, s.X);
            c.Center = new Vector3(0f, c.Height * 0.5f, 0f);
        }
        else
        {
            var c = obj.AddComponent<BoxCollider>();
            c.Size = s;
            c.Center = new Vector3(0f, s.Y * 0.5f, 0f);
        }

        obj.AddComponent<NavBlocker>();
    }

    static partial void AddFencePhysics(SceneObject segment, float length, float height)
    {
        var c = segment.AddComponent<BoxCollider>();
        c.Size = new Vector3(FenceThickness, height, length);
        c.Center = new Vector3(0f, height * 0.5f, 0f);
        segment.AddComponent<NavBlocker>();
    }
}
