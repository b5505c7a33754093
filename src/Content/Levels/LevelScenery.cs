/*
 * Builds the scene objects for a level's house, blockers, props and boundary fence. Each builder
 * places an object from its layout, then puts sizes and colours into a FigureScope under short
 * names and hands it, with a look from FigureCatalog.Shipped.Scenery, to FigureAssembler.Rig. The
 * looks house and boundary must be in that catalog, while a blocker without a look falls back to a
 * primitive and a prop without one stays undrawn. Blockers and fence segments then go through
 * partial hooks that add their physics.
 */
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
    /// <summary>Scenery has no body plan: its parts read its size and variety.</summary>
    private static readonly BodyPlan Plain = BodyPlan.From(new float[BodyPlan.FieldNames.Length]);

    /// <summary>The farmhouse, drawn by the look <c>house</c> from its size, its roof's rise, its door and its colours.</summary>
    private static SceneObject BuildHouse(Scene scene, HouseLayout h)
    {
        var house = scene.CreateObject("House", h.Position);
        house.Transform.Rotation = MathUtil.FromYawDegrees(h.Yaw);
        var scope = new FigureScope(Plain)
            .With("color", h.Walls).With("roof", h.Roof).With("trim", h.Trim).With("door", h.Door.Color)
            .With("sx", h.Size.X).With("sy", h.Size.Y).With("sz", h.Size.Z).With("rise", HouseRise(h))
            .With("doorWidth", h.Door.Width).With("doorHeight", h.Door.Height);
        FigureAssembler.Rig(house, FigureCatalog.Shipped.Scenery["house"], scope);
        return house;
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
            // The centre is lifted by half the height so that the shape stands on the object's
            // origin: a height of 3 gives an offset of 1.5 and a span from 0 to 3.
            Solid(obj, b.Shape == BlockerShape.Cylinder ? ShapeKind.Cylinder : ShapeKind.Box, s, c, new Vector3(0f, s.Y * 0.5f, 0f));
        }

        AddBlockerPhysics(obj, b);
        return obj;
    }

    /// <summary>
    /// A partial method like this may go without a body; its call is then dropped and the blocker
    /// is only drawn.
    /// </summary>
    static partial void AddBlockerPhysics(SceneObject obj, BlockerLayout blocker);

    private static void BuildProp(Scene scene, SceneObject parent, PropLayout p)
    {
        // The look name needs at least one character, since its first letter is made a capital for
        // the object's name: "crate" gives "Crate".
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

    /// <summary>
    /// Keeps the part after the decimal point of a strongly magnified sine, so near inputs give
    /// unlike results while the same position gives the same one on each build. Subtracting the
    /// floor keeps negatives in range too: -2.3 becomes 0.7.
    /// </summary>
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
            // The segment's length goes in as sz, so the look has to run along the segment's local
            // z axis for the yaw to line it up.
            FigureAssembler.Rig(segment, look, new FigureScope(Plain).With("color", b.Color).With("sy", b.Height).With("sz", length));
            AddFencePhysics(segment, length, b.Height);
        }

        return fence;
    }

    static partial void AddFencePhysics(SceneObject segment, float length, float height);
}
