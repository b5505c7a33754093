using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Loading;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Levels;

/// <summary>The drawings of the house, the solid scenery, the decoration and the fence.</summary>
public static partial class LevelEnvironment
{
    private static readonly Color Brick = Color.FromHex("#8c4a3a");
    private static readonly Color Foundation = Color.FromHex("#8f8b84");
    /// <summary>Scenery has no body plan: its parts read its size and variety.</summary>
    private static readonly BodyPlan Plain = BodyPlan.From(new float[BodyPlan.FieldNames.Length]);

    /// <summary>
    /// A farmhouse of shapes: stone footing, walls, a pitched roof with gables, a framed door with a step in the
    /// front wall (facing -z before the yaw), windows with frames and crosses, and a chimney.
    /// </summary>
    private static SceneObject BuildHouse(Scene scene, HouseLayout h)
    {
        var house = scene.CreateObject("House", h.Position);
        house.Transform.Rotation = MathUtil.FromYawDegrees(h.Yaw);
        var size = h.Size;
        var (w, wall, d) = (size.X, size.Y, size.Z);
        var roofColor = h.Roof;
        Solid(house, ShapeKind.Box, new Vector3(w + 0.2f, 0.3f, d + 0.2f), Foundation, new Vector3(0f, 0.15f, 0f));
        Solid(house, ShapeKind.Box, new Vector3(w, wall, d), h.Walls, new Vector3(0f, wall * 0.5f, 0f));

        // The ridge runs front to back, so the gable with the door faces the camera. A cube turned 45 degrees
        // about the ridge, squashed by its object, shows the gable triangles above the walls.
        var rise = HouseRise(h);
        var pitch = MathF.Atan2(rise, w * 0.5f);
        var gable = scene.CreateObject("Gable", house);
        gable.Transform.LocalPosition = new Vector3(0f, wall, 0f);
        gable.Transform.LocalScale = new Vector3(1f, rise / (w * 0.5f), 1f);
        var side = w / MathF.Sqrt(2f);
        Solid(gable, ShapeKind.Box, new Vector3(side, side, d - 0.02f), h.Walls, Vector3.Zero, MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 45f)));

        // Roof slabs meeting at the ridge with an overhang, rows of shingles, a ridge cap.
        var slab = (w * 0.5f / MathF.Cos(pitch)) + 0.5f;
        foreach (var s in new[] { -1f, 1f })
        {
            var normal = new Vector3(s * MathF.Sin(pitch), MathF.Cos(pitch), 0f);
            var down = new Vector3(s * MathF.Cos(pitch), -MathF.Sin(pitch), 0f);
            var tilt = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -s * pitch * MathUtil.Rad2Deg));
            var centre = new Vector3(s * w * 0.25f, wall + (rise * 0.5f), 0f) + (normal * 0.1f) + (down * 0.2f);
            Solid(house, ShapeKind.Box, new Vector3(slab, 0.14f, d + 0.6f), roofColor, centre, tilt);
            for (var i = 1; i <= 3; i++)
            {
                var along = (i / 4f * slab) - (slab * 0.5f);
                Solid(house, ShapeKind.Box, new Vector3(0.08f, 0.06f, d + 0.62f), Palette.Shade(roofColor, 0.82f), centre + (down * along) + (normal * 0.08f), tilt);
            }
        }

        Solid(house, ShapeKind.Box, new Vector3(0.26f, 0.18f, d + 0.7f), Palette.Shade(roofColor, 0.7f), new Vector3(0f, wall + rise + 0.12f, 0f));

        // The chimney, through the right-hand slope near the back.
        Solid(house, ShapeKind.Box, new Vector3(0.7f, 2.2f, 0.7f), Brick, new Vector3(w * 0.26f, wall + (rise * 0.62f), d * 0.22f));
        Solid(house, ShapeKind.Box, new Vector3(0.86f, 0.14f, 0.86f), Foundation, new Vector3(w * 0.26f, wall + (rise * 0.62f) + 1.1f, d * 0.22f));

        // A round attic window in the front gable.
        var gableFront = -(d * 0.5f) - 0.03f;
        Solid(house, ShapeKind.Cylinder, new Vector3(0.95f, 0.08f, 0.95f), h.Trim, new Vector3(0f, wall + (rise * 0.4f), gableFront), MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f)));
        Solid(house, ShapeKind.Cylinder, new Vector3(0.72f, 0.1f, 0.72f), Palette.Glass, new Vector3(0f, wall + (rise * 0.4f), gableFront - 0.02f), MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f)));

        // Corner posts and eaves trim.
        foreach (var x in new[] { -1f, 1f })
        {
            foreach (var z in new[] { -1f, 1f })
            {
                Solid(house, ShapeKind.Box, new Vector3(0.18f, wall, 0.18f), h.Trim, new Vector3(x * w * 0.5f, wall * 0.5f, z * d * 0.5f));
            }
        }

        var front = -d * 0.5f;
        var door = h.Door;
        Solid(house, ShapeKind.Box, new Vector3(door.Width + 0.36f, door.Height + 0.18f, 0.1f), h.Trim, new Vector3(0f, 0.3f + ((door.Height + 0.18f) * 0.5f), front - 0.03f));
        var doorObject = scene.CreateObject("Door", house);
        doorObject.Transform.LocalPosition = new Vector3(0f, 0.3f, front - 0.07f);
        Solid(doorObject, ShapeKind.Box, new Vector3(door.Width, door.Height, 0.08f), door.Color, new Vector3(0f, door.Height * 0.5f, 0f));
        Solid(doorObject, ShapeKind.Box, new Vector3(door.Width * 0.7f, door.Height * 0.3f, 0.02f), Palette.Shade(door.Color, 0.8f), new Vector3(0f, door.Height * 0.7f, -0.045f));
        Solid(doorObject, ShapeKind.Box, new Vector3(door.Width * 0.7f, door.Height * 0.3f, 0.02f), Palette.Shade(door.Color, 0.8f), new Vector3(0f, door.Height * 0.3f, -0.045f));
        Solid(doorObject, ShapeKind.Sphere, new Vector3(0.09f), Color.FromHex("#d8b24a"), new Vector3(door.Width * 0.35f, door.Height * 0.48f, -0.07f));
        Solid(house, ShapeKind.Box, new Vector3(door.Width + 0.8f, 0.18f, 0.7f), Foundation, new Vector3(0f, 0.09f, front - 0.35f));

        // Windows: two in the front, two in each side, one at the back.
        var sill = wall * 0.42f;
        var gap = (door.Width * 0.5f) + ((w * 0.5f - (door.Width * 0.5f)) * 0.5f);
        Window(house, new Vector3(-gap, sill, front), 0f, h.Trim);
        Window(house, new Vector3(gap, sill, front), 0f, h.Trim);
        Window(house, new Vector3(0f, sill, -front), 180f, h.Trim);
        foreach (var x in new[] { -1f, 1f })
        {
            Window(house, new Vector3(x * w * 0.5f, sill, -d * 0.2f), x * -90f, h.Trim);
            Window(house, new Vector3(x * w * 0.5f, sill, d * 0.22f), x * -90f, h.Trim);
        }

        // A lamp over the door.
        Solid(house, ShapeKind.Box, new Vector3(0.16f, 0.22f, 0.16f), Palette.Glow(Color.FromHex("#ffd98a"), 1.6f), new Vector3(0f, 0.3f + door.Height + 0.42f, front - 0.14f));
        return house;
    }

    /// <summary>A window on a wall face: dark-blue glass, a frame, a cross and a sill; yaw turns it to its wall.</summary>
    private static void Window(SceneObject house, Vector3 at, float yaw, Color trim)
    {
        var r = MathUtil.FromYawDegrees(yaw);
        Vector3 Out(float z) => at + Vector3.Transform(new Vector3(0f, 0f, -z), r);
        Solid(house, ShapeKind.Box, new Vector3(1.06f, 1.06f, 0.08f), trim, Out(0.03f), r);
        Solid(house, ShapeKind.Box, new Vector3(0.86f, 0.86f, 0.06f), Palette.Glass, Out(0.06f), r);
        Solid(house, ShapeKind.Box, new Vector3(0.07f, 0.86f, 0.05f), trim, Out(0.08f), r);
        Solid(house, ShapeKind.Box, new Vector3(0.86f, 0.07f, 0.05f), trim, Out(0.08f), r);
        Solid(house, ShapeKind.Box, new Vector3(1.2f, 0.08f, 0.2f), trim, Out(0.1f) - new Vector3(0f, 0.55f, 0f), r);
    }

    private static SceneObject BuildBlocker(Scene scene, SceneObject parent, BlockerLayout b)
    {
        var obj = scene.CreateObject(b.Name, parent);
        obj.Transform.Position = b.Position;
        obj.Transform.Rotation = MathUtil.FromYawDegrees(b.Yaw);
        obj.Tag = "Obstacle";
        var s = b.Size;
        var c = b.Color;
        var looks = FigureCatalog.Shipped.Scenery;
        if (looks.TryGetValue(b.LookName, out var look))
        {
            var scope = new FigureScope(Plain).With("color", c).With("sx", s.X).With("sy", s.Y).With("sz", s.Z);
            FigureAssembler.Rig(obj, look, scope);
        }
        else
        {
            Solid(obj, b.Shape == BlockerShape.Cylinder ? ShapeKind.Cylinder : ShapeKind.Box, s, c, new Vector3(0f, s.Y * 0.5f, 0f));
        }

        AddBlockerPhysics(obj, b);
        return obj;
    }

    static partial void AddBlockerPhysics(SceneObject obj, BlockerLayout blocker);

    private static void BuildProp(Scene scene, SceneObject parent, PropLayout p)
    {
        var obj = scene.CreateObject(char.ToUpperInvariant(p.LookName[0]) + p.LookName[1..], parent);
        obj.Transform.Position = p.Position;
        obj.Transform.Rotation = MathUtil.FromYawDegrees(p.Yaw);
        obj.Transform.LocalScale = new Vector3(p.Scale);
        // A little variety from the position, so equal props do not look stamped.
        var v = 0.9f + (0.2f * Fraction((p.Position.X * 12.9898f) + (p.Position.Z * 78.233f)));
        if (FigureCatalog.Shipped.Scenery.TryGetValue(p.LookName, out var look))
        {
            FigureAssembler.Rig(obj, look, new FigureScope(Plain).With("v", v));
        }
    }

    private static float Fraction(float x)
    {
        var s = MathF.Sin(x) * 43758.5453f;
        return s - MathF.Floor(s);
    }

    /// <summary>The segments of the fence round the clearing, each drawn by the look <c>boundary</c>.</summary>
    private static SceneObject BuildFence(Scene scene, BoundaryLayout b)
    {
        var fence = scene.CreateObject("Boundary");
        var look = FigureCatalog.Shipped.Scenery["boundary"];
        var i = 0;
        foreach (var (centre, length, yaw) in FenceSegments(b))
        {
            var segment = scene.CreateObject("Fence " + i++, fence);
            segment.Transform.Position = centre;
            segment.Transform.Rotation = MathUtil.FromYawDegrees(yaw);
            FigureAssembler.Rig(segment, look, new FigureScope(Plain).With("color", b.Color).With("sy", b.Height).With("sz", length));
            AddFencePhysics(segment, length, b.Height);
        }

        return fence;
    }

    static partial void AddFencePhysics(SceneObject segment, float length, float height);
}
