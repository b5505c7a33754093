using System.Numerics;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Constructions;

/// <summary>
/// The stage models of the constructions, from shapes: a fence panel as stumps, as broken leaning planks and
/// intact; a gate the same way with its two leaves; a watchtower as a wreck, damaged and intact. A panel's
/// local z runs along the fence, x across it. Small irregularities come from the panel's seed, so every
/// panel differs but a level looks the same each run.
/// </summary>
public static class ConstructionModels
{
    public const float PlankWidth = 0.2f;
    public const float TowerHeight = 3f;
    public const float TowerLeg = 0.85f;

    // Colours from figures.yaml; the wood is the construction's own.
    private static Color Nail => Data.FigureCatalog.Shipped.Colors["nail"];

    private static Color Footing => Data.FigureCatalog.Shipped.Colors["footing"];

    private static Color Scar => Data.FigureCatalog.Shipped.Colors["scar"];

    /// <summary>The ground under a panel: a trodden strip that stays when the panel is gone.</summary>
    public static void FenceFooting(SceneObject root, float length) =>
        Flat(root, ShapeKind.Box, new Vector3(0.5f, 0.01f, length + 0.1f), Palette.Shade(Scar, 1.1f), new Vector3(0f, 0.016f, 0f));

    /// <summary>Intact: posts at both ends, two rails and a row of pointed planks.</summary>
    public static SceneObject FenceIntact(SceneObject root, float length, float height, Color wood, int seed)
    {
        var stage = Stage(root, "Intact");
        Posts(stage, length, height + 0.12f, wood);
        Rails(stage, length, height, wood, 0f, 0f);
        var count = Planks(length);
        for (var i = 0; i < count; i++)
        {
            var z = PlankZ(length, count, i);
            var h = height - (0.06f * Jitter(seed, i));
            Plank(stage, new Vector3(0.06f, 0f, z), h, Shade(wood, seed, i), Quaternion.Identity);
        }

        return stage;
    }

    /// <summary>Broken: the posts, one rail hanging loose, planks snapped short, some leaning, gaps, one lying in front.</summary>
    public static SceneObject FenceBroken(SceneObject root, float length, float height, Color wood, int seed)
    {
        var stage = Stage(root, "Broken");
        Posts(stage, length, height + 0.12f, wood);
        Rails(stage, length, height, wood, 0f, 14f + (8f * Jitter(seed, 99)));
        var count = Planks(length);
        for (var i = 0; i < count; i++)
        {
            var j = Jitter(seed, i);
            if (i % 4 == 2)
            {
                continue; // knocked out
            }

            var z = PlankZ(length, count, i);
            var h = height * (j < 0.4f ? 0.45f + (0.3f * j) : 0.9f);
            var lean = i % 3 == 1 ? MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 12f + (14f * j))) : Quaternion.Identity;
            Plank(stage, new Vector3(0.06f, 0f, z), h, Shade(wood, seed, i), lean, pointed: j >= 0.4f);
        }

        Lying(stage, new Vector3(-0.55f, 0f, length * 0.1f), height * 0.8f, wood, 70f + (20f * Jitter(seed, 7)));
        return stage;
    }

    /// <summary>Stumps: the posts cut low, jagged plank ends, splinters on the ground.</summary>
    public static SceneObject FenceStumps(SceneObject root, float length, float height, Color wood, int seed)
    {
        var stage = Stage(root, "Stumps");
        Posts(stage, length, height * 0.45f, Palette.Shade(wood, 0.9f));
        var count = Planks(length);
        for (var i = 0; i < count; i += 2)
        {
            var h = height * (0.15f + (0.2f * Jitter(seed, i)));
            Plank(stage, new Vector3(0.06f, 0f, PlankZ(length, count, i)), h, Palette.Shade(wood, 0.85f), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 6f * (Jitter(seed, i + 3) - 0.5f))), pointed: false);
        }

        Lying(stage, new Vector3(-0.5f, 0f, -length * 0.2f), height * 0.7f, Palette.Shade(wood, 0.8f), 60f);
        Lying(stage, new Vector3(0.55f, 0f, length * 0.25f), height * 0.55f, Palette.Shade(wood, 0.8f), -35f);
        return stage;
    }

    /// <summary>The gate's frame: heavy posts, a lintel and two leaves hung on them. Returns the leaves' hinge objects (left, right).</summary>
    public static (SceneObject Stage, SceneObject? LeafL, SceneObject? LeafR) GateIntact(SceneObject root, float length, float height, Color wood, int seed)
    {
        var stage = Stage(root, "Intact");
        GatePosts(stage, length, height, wood, lintel: true);
        var left = Leaf(stage, "LeafL", length, height, wood, seed, -1f);
        var right = Leaf(stage, "LeafR", length, height, wood, seed, 1f);
        return (stage, left, right);
    }

    /// <summary>Broken gate: the posts, one leaf hanging crooked from one hinge, the other on the ground.</summary>
    public static (SceneObject Stage, SceneObject? LeafL) GateBroken(SceneObject root, float length, float height, Color wood, int seed)
    {
        var stage = Stage(root, "Broken");
        GatePosts(stage, length, height, wood, lintel: false);
        var left = Leaf(stage, "LeafL", length, height, wood, seed, -1f);
        left.Transform.Find("Boards")!.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -9f));
        Lying(stage, new Vector3(-0.7f, 0f, length * 0.2f), length * 0.45f, wood, 80f, width: height * 0.6f);
        return (stage, left);
    }

    public static SceneObject GateStumps(SceneObject root, float length, float height, Color wood, int seed)
    {
        var stage = Stage(root, "Stumps");
        foreach (var s in new[] { -1f, 1f })
        {
            Solid(stage, ShapeKind.Box, new Vector3(0.26f, height * 0.5f, 0.26f), Palette.Shade(wood, 0.75f), new Vector3(0f, height * 0.25f, s * length * 0.5f));
        }

        Lying(stage, new Vector3(-0.6f, 0f, 0f), length * 0.4f, Palette.Shade(wood, 0.8f), 20f + (30f * Jitter(seed, 5)), width: 0.5f);
        return stage;
    }

    /// <summary>The tower's four stone feet: they stay when the tower is down.</summary>
    public static void TowerFooting(SceneObject root)
    {
        foreach (var (x, z) in Corners())
        {
            Solid(root, ShapeKind.Box, new Vector3(0.42f, 0.2f, 0.42f), Footing, new Vector3(x, 0.1f, z));
        }

        Flat(root, ShapeKind.Cylinder, new Vector3(2.9f, 0.01f, 2.9f), Scar, new Vector3(0f, 0.014f, 0f));
    }

    /// <summary>Intact: four legs with braces, a ladder, a railed platform and a pitched roof on corner posts.</summary>
    public static SceneObject TowerIntact(SceneObject root, Color wood, Color roof)
    {
        var stage = Stage(root, "Intact");
        TowerLegs(stage, wood, broken: false);
        Platform(stage, wood, Quaternion.Identity, railGaps: false);
        foreach (var (x, z) in Corners())
        {
            Solid(stage, ShapeKind.Box, new Vector3(0.1f, 1.5f, 0.1f), wood, new Vector3(x, TowerHeight + 0.85f, z));
        }

        var roofY = TowerHeight + 1.6f;
        Solid(stage, ShapeKind.Box, new Vector3(2.4f, 0.12f, 2.4f), roof, new Vector3(0f, roofY, 0f));
        var peak = root.Scene.CreateObject("Peak", stage);
        peak.Transform.LocalPosition = new Vector3(0f, roofY + 0.06f, 0f);
        peak.Transform.LocalScale = new Vector3(1f, 0.45f, 1f);
        Solid(peak, ShapeKind.Box, new Vector3(1.5f, 1.5f, 1.5f), Palette.Shade(roof, 0.9f), Vector3.Zero, MathUtil.FromEulerDegrees(new Vector3(45f, 0f, 45f)));
        return stage;
    }

    /// <summary>Damaged: no roof, a corner post snapped, the railing gapped, a brace hanging.</summary>
    public static SceneObject TowerDamaged(SceneObject root, Color wood, Color roof)
    {
        var stage = Stage(root, "Damaged");
        TowerLegs(stage, wood, broken: false);
        Platform(stage, wood, Quaternion.Identity, railGaps: true);
        var corners = Corners();
        Solid(stage, ShapeKind.Box, new Vector3(0.1f, 1.5f, 0.1f), wood, new Vector3(corners[0].X, TowerHeight + 0.85f, corners[0].Z));
        Solid(stage, ShapeKind.Box, new Vector3(0.1f, 0.6f, 0.1f), Palette.Shade(wood, 0.85f), new Vector3(corners[1].X, TowerHeight + 0.4f, corners[1].Z));

        // What is left of the roof lies at the foot of the tower.
        Solid(stage, ShapeKind.Box, new Vector3(1.6f, 0.1f, 1.1f), Palette.Shade(roof, 0.8f), new Vector3(1.6f, 0.2f, -0.9f), MathUtil.FromEulerDegrees(new Vector3(8f, 30f, 14f)));
        return stage;
    }

    /// <summary>Wreck: two legs broken, the platform tipped, planks strewn round the feet.</summary>
    public static SceneObject TowerWreck(SceneObject root, Color wood)
    {
        var stage = Stage(root, "Wreck");
        TowerLegs(stage, wood, broken: true);
        Platform(stage, Palette.Shade(wood, 0.9f), MathUtil.FromEulerDegrees(new Vector3(9f, 0f, -7f)), railGaps: true);
        Lying(stage, new Vector3(-1.4f, 0f, -0.6f), 1.5f, wood, 25f, width: 0.25f);
        Lying(stage, new Vector3(1.3f, 0f, 1.1f), 1.2f, wood, -50f, width: 0.25f);
        return stage;
    }

    /// <summary>The gun's swivel on the platform; the gun itself is the tower's weapon.</summary>
    public static SceneObject GunMount(SceneObject root)
    {
        var mount = root.Scene.CreateObject("GunMount", root);
        mount.Transform.LocalPosition = new Vector3(0f, TowerHeight + 0.15f, 0f);
        Solid(mount, ShapeKind.Cylinder, new Vector3(0.45f, 0.35f, 0.45f), Palette.DarkMetal, new Vector3(0f, 0.17f, 0f));
        var anchor = root.Scene.CreateObject("WeaponAnchor", mount);
        anchor.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return anchor;
    }

    // ---- parts ----
    private static SceneObject Stage(SceneObject root, string name) => root.Scene.CreateObject(name, root);

    private static int Planks(float length) => Math.Max(2, (int)MathF.Floor((length - 0.2f) / (PlankWidth + 0.03f)));

    private static float PlankZ(float length, int count, int i) => -((length - 0.2f) * 0.5f) + (((length - 0.2f) / count) * (i + 0.5f));

    private static void Posts(SceneObject stage, float length, float height, Color wood)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            Solid(stage, ShapeKind.Box, new Vector3(0.16f, height, 0.16f), Palette.Shade(wood, 0.8f), new Vector3(0f, height * 0.5f, s * length * 0.5f));
        }
    }

    /// <summary>Two rails behind the planks; the upper one droops by <paramref name="upperDroop"/> degrees when loose.</summary>
    private static void Rails(SceneObject stage, float length, float height, Color wood, float lowerDroop, float upperDroop)
    {
        var rail = Palette.Shade(wood, 0.88f);
        Solid(stage, ShapeKind.Box, new Vector3(0.06f, 0.1f, length), rail, new Vector3(-0.03f, height * 0.3f, 0f), MathUtil.FromEulerDegrees(new Vector3(lowerDroop, 0f, 0f)));
        var drop = MathF.Sin(upperDroop * MathUtil.Deg2Rad) * length * 0.5f;
        Solid(stage, ShapeKind.Box, new Vector3(0.06f, 0.1f, length), rail, new Vector3(-0.03f, (height * 0.78f) - drop, 0f), MathUtil.FromEulerDegrees(new Vector3(upperDroop, 0f, 0f)));
    }

    /// <summary>An upright plank standing on the ground at <paramref name="foot"/>, with a pointed top unless snapped.</summary>
    private static void Plank(SceneObject stage, Vector3 foot, float height, Color color, Quaternion lean, bool pointed = true)
    {
        var plank = stage.Scene.CreateObject("Plank", stage);
        plank.Transform.LocalPosition = foot;
        plank.Transform.LocalRotation = lean;
        var body = pointed ? height - 0.08f : height;
        Solid(plank, ShapeKind.Box, new Vector3(0.05f, body, PlankWidth), color, new Vector3(0f, body * 0.5f, 0f));
        if (pointed)
        {
            // A square turned 45 degrees about the board's face makes the point.
            Solid(plank, ShapeKind.Box, new Vector3(0.05f, PlankWidth * 0.7f, PlankWidth * 0.7f), color, new Vector3(0f, body, 0f), MathUtil.FromEulerDegrees(new Vector3(45f, 0f, 0f)));
        }

        Solid(plank, ShapeKind.Box, new Vector3(0.055f, 0.03f, 0.03f), Nail, new Vector3(0.005f, MathF.Min(body - 0.1f, 0.78f * body), 0f));
    }

    /// <summary>A board lying on the ground, turned by <paramref name="yaw"/> degrees.</summary>
    private static void Lying(SceneObject stage, Vector3 at, float length, Color color, float yaw, float width = PlankWidth) =>
        Solid(stage, ShapeKind.Box, new Vector3(width, 0.05f, length), Palette.Shade(color, 0.9f), at + new Vector3(0f, 0.03f, 0f), MathUtil.FromYawDegrees(yaw));

    private static void GatePosts(SceneObject stage, float length, float height, Color wood, bool lintel)
    {
        var post = Palette.Shade(wood, 0.75f);
        foreach (var s in new[] { -1f, 1f })
        {
            Solid(stage, ShapeKind.Box, new Vector3(0.26f, height + 0.5f, 0.26f), post, new Vector3(0f, (height + 0.5f) * 0.5f, s * length * 0.5f));
            Solid(stage, ShapeKind.Box, new Vector3(0.32f, 0.1f, 0.32f), Palette.Shade(post, 0.8f), new Vector3(0f, height + 0.55f, s * length * 0.5f));
        }

        if (lintel)
        {
            Solid(stage, ShapeKind.Box, new Vector3(0.2f, 0.18f, length + 0.3f), post, new Vector3(0f, height + 0.38f, 0f));
        }
    }

    /// <summary>
    /// One gate leaf hung on the post at side <paramref name="side"/> (-1 the start of the run, +1 its end): a
    /// hinge object at the post that the gate swings, with boards, two ledges and a brace under it.
    /// </summary>
    private static SceneObject Leaf(SceneObject stage, string name, float length, float height, Color wood, int seed, float side)
    {
        var hinge = stage.Scene.CreateObject(name, stage);
        hinge.Transform.LocalPosition = new Vector3(0f, 0f, side * ((length * 0.5f) - 0.14f));
        var boards = stage.Scene.CreateObject("Boards", hinge);
        var width = (length * 0.5f) - 0.16f;
        var h = height * 0.92f;
        var count = Math.Max(2, (int)(width / 0.2f));
        for (var i = 0; i < count; i++)
        {
            var z = -side * (((i + 0.5f) / count) * width);
            Solid(boards, ShapeKind.Box, new Vector3(0.05f, h, (width / count) - 0.015f), Shade(wood, seed, i + (side > 0f ? 10 : 0)), new Vector3(0f, 0.08f + (h * 0.5f), z));
        }

        var ledge = Palette.Shade(wood, 0.8f);
        Solid(boards, ShapeKind.Box, new Vector3(0.06f, 0.12f, width), ledge, new Vector3(-0.05f, 0.08f + (h * 0.2f), -side * width * 0.5f));
        Solid(boards, ShapeKind.Box, new Vector3(0.06f, 0.12f, width), ledge, new Vector3(-0.05f, 0.08f + (h * 0.8f), -side * width * 0.5f));
        var brace = MathF.Atan2(h * 0.6f, width) * MathUtil.Rad2Deg;
        Solid(boards, ShapeKind.Box, new Vector3(0.06f, 0.1f, MathF.Sqrt((width * width) + (h * h * 0.36f))), ledge, new Vector3(-0.05f, 0.08f + (h * 0.5f), -side * width * 0.5f), MathUtil.FromEulerDegrees(new Vector3(side * brace, 0f, 0f)));
        Solid(boards, ShapeKind.Box, new Vector3(0.07f, 0.05f, 0.14f), Nail, new Vector3(-0.06f, 0.08f + (h * 0.2f), -side * 0.05f));
        Solid(boards, ShapeKind.Box, new Vector3(0.07f, 0.05f, 0.14f), Nail, new Vector3(-0.06f, 0.08f + (h * 0.8f), -side * 0.05f));
        return hinge;
    }

    private static (float X, float Z)[] Corners() => [(-TowerLeg, -TowerLeg), (TowerLeg, -TowerLeg), (TowerLeg, TowerLeg), (-TowerLeg, TowerLeg)];

    private static void TowerLegs(SceneObject stage, Color wood, bool broken)
    {
        var corners = Corners();
        for (var i = 0; i < corners.Length; i++)
        {
            var (x, z) = corners[i];
            var snapped = broken && i % 2 == 1;
            var h = snapped ? TowerHeight * 0.55f : TowerHeight;
            var tilt = snapped ? MathUtil.FromEulerDegrees(new Vector3(6f * (i - 1.5f), 0f, 7f)) : Quaternion.Identity;
            Solid(stage, ShapeKind.Box, new Vector3(0.2f, h, 0.2f), Palette.Shade(wood, 0.85f), new Vector3(x, h * 0.5f, z), tilt);
        }

        // Cross braces on the front and back, rungs of a ladder on the front.
        var span = TowerLeg * 2f;
        var diagonal = MathF.Sqrt((span * span) + (TowerHeight * 0.5f * TowerHeight * 0.5f));
        var angle = MathF.Atan2(TowerHeight * 0.5f, span) * MathUtil.Rad2Deg;
        foreach (var z in new[] { -TowerLeg, TowerLeg })
        {
            if (broken && z > 0f)
            {
                continue;
            }

            Solid(stage, ShapeKind.Box, new Vector3(diagonal, 0.1f, 0.08f), wood, new Vector3(0f, TowerHeight * 0.35f, z), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, angle)));
            Solid(stage, ShapeKind.Box, new Vector3(diagonal, 0.1f, 0.08f), wood, new Vector3(0f, TowerHeight * 0.35f, z), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -angle)));
        }

        foreach (var s in new[] { -1f, 1f })
        {
            Solid(stage, ShapeKind.Box, new Vector3(0.07f, TowerHeight + 0.3f, 0.07f), Palette.Shade(wood, 1.1f), new Vector3(s * 0.25f, (TowerHeight + 0.3f) * 0.5f, -TowerLeg - 0.25f));
        }

        for (var y = 0.35f; y < TowerHeight; y += 0.4f)
        {
            if (broken && y > 1.2f && y < 2f)
            {
                continue;
            }

            Solid(stage, ShapeKind.Box, new Vector3(0.5f, 0.05f, 0.06f), Palette.Shade(wood, 1.1f), new Vector3(0f, y, -TowerLeg - 0.25f));
        }
    }

    private static void Platform(SceneObject stage, Color wood, Quaternion tilt, bool railGaps)
    {
        var deck = stage.Scene.CreateObject("Deck", stage);
        deck.Transform.LocalPosition = new Vector3(0f, TowerHeight, 0f);
        deck.Transform.LocalRotation = tilt;
        Solid(deck, ShapeKind.Box, new Vector3(2.3f, 0.18f, 2.3f), Palette.Shade(wood, 1.05f), Vector3.Zero);
        for (var i = -2; i <= 2; i++)
        {
            Solid(deck, ShapeKind.Box, new Vector3(2.32f, 0.02f, 0.04f), Palette.Shade(wood, 0.7f), new Vector3(0f, 0.1f, i * 0.44f));
        }

        // Railing: a top rail on each side over short balusters.
        for (var side = 0; side < 4; side++)
        {
            if (railGaps && side == 2)
            {
                continue;
            }

            var yaw = MathUtil.FromYawDegrees(side * 90f);
            var along = Vector3.Transform(new Vector3(0f, 0f, 1f), yaw);
            var across = Vector3.Transform(new Vector3(1.1f, 0f, 0f), yaw);
            Solid(deck, ShapeKind.Box, new Vector3(0.08f, 0.08f, railGaps && side == 1 ? 1.2f : 2.3f), wood, across + new Vector3(0f, 0.75f, 0f), yaw);
            for (var k = -2; k <= 2; k++)
            {
                Solid(deck, ShapeKind.Box, new Vector3(0.06f, 0.7f, 0.06f), Palette.Shade(wood, 0.9f), across + (along * (k * 0.5f)) + new Vector3(0f, 0.4f, 0f));
            }
        }
    }

    private static float Jitter(int seed, int i)
    {
        var h = (uint)((seed * 73856093) ^ (i * 19349663)) * 2654435761u;
        return (h >> 8) / (float)(1 << 24);
    }

    private static Color Shade(Color wood, int seed, int i) => Palette.Shade(wood, 0.9f + (0.2f * Jitter(seed, i + 31)));

    private static ShapeRenderer Solid(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset, Quaternion? rotation = null) =>
        owner.AddComponent<ShapeRenderer>().Set(kind, size, color, offset, rotation);

    private static ShapeRenderer Flat(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset)
    {
        var shape = owner.AddComponent<ShapeRenderer>().Set(kind, size, color, offset);
        shape.CastShadows = false;
        return shape;
    }
}
