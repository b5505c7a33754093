using System.Numerics;
using Holdout.Content.Data;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Visuals;

/// <summary>
/// Builds a low-poly zombie from shapes on named child objects: the common body of its silhouette, the parts
/// only that kind has (a belly, a sack, claws, stitches), and the marks of its tier (bandage, shoulder pads,
/// helmet, chest plate, spikes, glowing eyes).
/// </summary>
public static class ZombieFigure
{
    /// <summary>Dresses <paramref name="root"/> as a zombie of <paramref name="kind"/> and returns its rig.</summary>
    public static FigureRig Build(SceneObject root, ZombieKind kind) => Build(root, kind.Look);

    /// <summary>
    /// Dresses <paramref name="root"/> and gives it the zombie animation controller of its kind and the poser
    /// that moves the parts from it; returns the controller.
    /// </summary>
    public static AnimationController BuildAnimated(SceneObject root, ZombieKind kind)
    {
        Build(root, kind);
        var animator = root.AddComponent<AnimationController>();
        animator.Graph = ZombieAnimator.For(kind);
        root.AddComponent(new FigurePoser { Motion = ZombieMotion.For(kind.Look.Silhouette), ReachLayer = ZombieAnimator.ReachLayer });
        return animator;
    }

    public static FigureRig Build(SceneObject root, ZombieLook look)
    {
        var plan = BodyPlan.For(look.Silhouette);
        var f = new FigureBuilder(root, plan, look.Scale);
        var style = new Style(look);
        switch (look.Silhouette)
        {
            case ZombieSilhouette.Runner:
                Runner(f, style);
                break;
            case ZombieSilhouette.Bloater:
                Bloater(f, style);
                break;
            case ZombieSilhouette.Brute:
                Brute(f, style);
                break;
            case ZombieSilhouette.Crawler:
                Crawler(f, style);
                break;
            case ZombieSilhouette.Climber:
                Climber(f, style);
                break;
            case ZombieSilhouette.Ragdoll:
                Ragdoll(f, style);
                break;
            case ZombieSilhouette.Thrower:
                Thrower(f, style);
                break;
            default:
                Shambler(f, style);
                break;
        }

        Marks(f, style, look.Marks);
        return f.Finish();
    }

    private static void Shambler(FigureBuilder f, Style s)
    {
        Legs(f, s.Pants, s.Pants, Palette.Shoe);
        Pelvis(f, s.Pants);
        Chest(f, s.Clothes);
        // A torn shirt: skin through two rips, a ragged hem.
        var p = f.Plan;
        var front = (p.TorsoDepth * 0.5f) + 0.006f;
        f.Box(f.Torso, new Vector3(0.14f, 0.1f, 0.01f), s.Skin, new Vector3(0.1f, p.TorsoLength * 0.35f, front));
        f.Box(f.Torso, new Vector3(0.09f, 0.16f, 0.01f), s.Wound, new Vector3(-0.12f, p.TorsoLength * 0.7f, front));
        Hem(f, s.Clothes);
        Arms(f, s, sleeveLeft: false, sleeveRight: true);
        Head(f, s, hair: true);
    }

    private static void Runner(FigureBuilder f, Style s)
    {
        // Shorts and a vest: bare limbs make the lean shape read as fast.
        var p = f.Plan;
        Legs(f, s.Pants, s.Skin, s.Clothes);
        Pelvis(f, s.Pants);
        Chest(f, s.Clothes);
        f.Box(f.Torso, new Vector3(p.TorsoWidth * 0.5f, 0.05f, 0.01f), Palette.Linen, new Vector3(0f, p.TorsoLength * 0.55f, (p.TorsoDepth * 0.5f) + 0.006f));
        Arms(f, s, sleeveLeft: false, sleeveRight: false);
        Head(f, s, hair: true);
        // A sweatband.
        f.Box(f.Head, new Vector3(p.HeadSize * 1.04f, p.HeadSize * 0.12f, p.HeadSize * 0.99f), s.Clothes, new Vector3(0f, p.HeadSize * 0.8f, 0.01f));
    }

    private static void Bloater(FigureBuilder f, Style s)
    {
        var p = f.Plan;
        Legs(f, s.Pants, s.Pants, Palette.Shoe);
        Pelvis(f, s.Pants);

        // A shirt that no longer closes over a huge belly.
        f.Box(f.Torso, new Vector3(p.TorsoWidth, p.TorsoLength * 0.45f, p.TorsoDepth), s.Clothes, new Vector3(0f, p.TorsoLength * 0.78f, 0f), shadow: true);
        f.Add(f.Torso, ShapeKind.Sphere, new Vector3(p.TorsoWidth * 1.2f, p.TorsoLength * 1.1f, p.TorsoDepth * 1.45f), s.Belly, new Vector3(0f, p.TorsoLength * 0.38f, p.TorsoDepth * 0.18f), shadow: true);
        f.Add(f.Torso, ShapeKind.Sphere, new Vector3(0.13f), Palette.Boil, new Vector3(0.18f, p.TorsoLength * 0.5f, p.TorsoDepth * 0.88f));
        f.Add(f.Torso, ShapeKind.Sphere, new Vector3(0.09f), Palette.Boil, new Vector3(-0.24f, p.TorsoLength * 0.26f, p.TorsoDepth * 0.8f));
        f.Add(f.Torso, ShapeKind.Sphere, new Vector3(0.11f), Palette.Boil, new Vector3(-0.3f, p.TorsoLength * 0.88f, 0.1f));
        f.Add(f.Torso, ShapeKind.Sphere, new Vector3(0.07f), Palette.Mouth, new Vector3(0f, p.TorsoLength * 0.3f, p.TorsoDepth * 0.97f));
        Arms(f, s, sleeveLeft: true, sleeveRight: true);
        Head(f, s, hair: false);
    }

    private static void Brute(FigureBuilder f, Style s)
    {
        var p = f.Plan;
        Legs(f, s.Pants, s.Pants, s.Skin);
        Pelvis(f, s.Pants);

        // Bare, massive chest with a strap; shoulders and fists out of all proportion.
        Chest(f, s.Skin);
        f.Box(f.Torso, new Vector3(p.TorsoWidth * 0.8f, p.TorsoLength * 0.35f, p.TorsoDepth * 1.05f), Palette.Shade(s.Skin, 0.9f), new Vector3(0f, p.TorsoLength * 0.8f, 0.02f));
        f.Box(f.Torso, new Vector3(0.12f, p.TorsoLength * 1.25f, p.TorsoDepth * 1.06f), s.Clothes, new Vector3(0f, p.TorsoLength * 0.5f, 0f), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 38f)));
        f.Box(f.Hips, new Vector3(p.TorsoWidth * 0.95f, 0.1f, p.TorsoDepth * 1.0f), Palette.DarkWood, new Vector3(0f, 0.1f, 0f));
        foreach (var arm in new[] { f.ArmL, f.ArmR })
        {
            f.Add(arm, ShapeKind.Sphere, new Vector3(p.ArmWidth * 2.1f), s.Skin, new Vector3(0f, -0.02f, 0f));
        }

        Arms(f, s, sleeveLeft: false, sleeveRight: false);
        // A broken shackle on one wrist.
        f.Add(f.ForearmL, ShapeKind.Cylinder, new Vector3(p.ArmWidth * 1.25f, 0.09f, p.ArmWidth * 1.25f), Palette.DarkMetal, new Vector3(0f, -p.Forearm * 0.75f, 0f));
        Head(f, s, hair: false);
    }

    private static void Crawler(FigureBuilder f, Style s)
    {
        var p = f.Plan;
        Legs(f, s.Pants, s.Pants, s.Skin);
        Pelvis(f, s.Pants);
        Chest(f, s.Clothes);
        Hem(f, s.Clothes);
        f.Box(f.Torso, new Vector3(0.16f, 0.12f, 0.01f), s.Wound, new Vector3(0.08f, p.TorsoLength * 0.5f, -(p.TorsoDepth * 0.5f) - 0.006f));
        Arms(f, s, sleeveLeft: true, sleeveRight: false);
        Head(f, s, hair: false);
        // Long lank hair hanging from the back of the head.
        f.Box(f.Head, new Vector3(p.HeadSize * 1.02f, p.HeadSize * 0.7f, 0.06f), Palette.Hair, new Vector3(0f, p.HeadSize * 0.6f, -(p.HeadSize * 0.5f) - 0.02f));
        f.Box(f.Head, new Vector3(p.HeadSize * 1.04f, p.HeadSize * 0.16f, p.HeadSize * 1.0f), Palette.Hair, new Vector3(0f, p.HeadSize * 1.06f, -0.01f));
    }

    private static void Climber(FigureBuilder f, Style s)
    {
        var p = f.Plan;
        Legs(f, s.Pants, s.Pants, s.Skin);
        Pelvis(f, s.Pants);
        Chest(f, s.Clothes);
        Arms(f, s, sleeveLeft: true, sleeveRight: true);
        // Bone claws on both hands.
        foreach (var forearm in new[] { f.ForearmL, f.ForearmR })
        {
            for (var i = -1; i <= 1; i++)
            {
                f.Add(forearm, ShapeKind.Cone, new Vector3(0.045f, 0.16f, 0.045f), Palette.Bone, new Vector3(i * 0.045f, -p.Forearm - p.HandSize - 0.07f, 0.03f), MathUtil.FromEulerDegrees(new Vector3(160f, 0f, 0f)));
            }
        }

        Head(f, s, hair: false);
        // A ragged crest of hair.
        for (var i = 0; i < 4; i++)
        {
            f.Add(f.Head, ShapeKind.Cone, new Vector3(0.09f, 0.16f, 0.09f), Palette.Hair, new Vector3(0f, p.HeadSize * 1.08f, (p.HeadSize * 0.32f) - (i * p.HeadSize * 0.22f)), MathUtil.FromEulerDegrees(new Vector3(-25f - (i * 12f), 0f, 0f)));
        }
    }

    private static void Ragdoll(FigureBuilder f, Style s)
    {
        // A stitched doll: patchwork limbs, a round cloth head, button eyes, a sewn mouth.
        var p = f.Plan;
        var cloth = s.Skin;
        Capsule(f, f.LegL, p.LegWidth, p.Thigh, s.Pants);
        Capsule(f, f.ShinL, p.LegWidth, p.Shin + p.FootHeight, s.Pants);
        Capsule(f, f.LegR, p.LegWidth, p.Thigh, s.Clothes);
        Capsule(f, f.ShinR, p.LegWidth, p.Shin + p.FootHeight, s.Clothes);
        f.Add(f.Hips, ShapeKind.Sphere, new Vector3(p.TorsoWidth * 0.95f, 0.28f, p.TorsoDepth), s.Pants, new Vector3(0f, 0.02f, 0f));
        f.Add(f.Torso, ShapeKind.Capsule, new Vector3(p.TorsoWidth, p.TorsoLength + 0.1f, p.TorsoDepth), s.Clothes, new Vector3(0f, p.TorsoLength * 0.5f, 0f), shadow: true);
        var front = p.TorsoDepth * 0.5f;
        f.Box(f.Torso, new Vector3(p.TorsoWidth * 0.45f, p.TorsoLength * 0.35f, 0.02f), s.Pants, new Vector3(0.05f, p.TorsoLength * 0.45f, front), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 8f)));
        for (var i = 0; i < 4; i++)
        {
            f.Box(f.Torso, new Vector3(0.015f, 0.08f, 0.02f), Palette.Stitch, new Vector3(-0.13f + (i * 0.06f), p.TorsoLength * 0.62f, front + 0.01f));
        }

        f.Box(f.Torso, new Vector3(0.26f, 0.015f, 0.02f), Palette.Stitch, new Vector3(-0.04f, p.TorsoLength * 0.62f, front + 0.012f));
        Capsule(f, f.ArmL, p.ArmWidth, p.UpperArm, s.Pants);
        Capsule(f, f.ForearmL, p.ArmWidth, p.Forearm + p.HandSize, cloth);
        Capsule(f, f.ArmR, p.ArmWidth, p.UpperArm, s.Clothes);
        Capsule(f, f.ForearmR, p.ArmWidth, p.Forearm + p.HandSize, cloth);

        var h = p.HeadSize;
        f.Add(f.Head, ShapeKind.Sphere, new Vector3(h, h * 0.95f, h * 0.9f), cloth, new Vector3(0f, h * 0.48f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector3(side * h * 0.2f, h * 0.56f, h * 0.42f);
            f.Add(f.Head, ShapeKind.Cylinder, new Vector3(h * 0.2f, 0.03f, h * 0.2f), Palette.Stitch, eye, MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f)));
            f.Add(f.Head, ShapeKind.Cylinder, new Vector3(h * 0.1f, 0.035f, h * 0.1f), s.Eyes, eye + new Vector3(0f, 0f, 0.005f), MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f)));
        }

        f.Box(f.Head, new Vector3(h * 0.4f, 0.015f, 0.02f), Palette.Stitch, new Vector3(0f, h * 0.26f, h * 0.43f));
        for (var i = 0; i < 5; i++)
        {
            f.Box(f.Head, new Vector3(0.012f, 0.05f, 0.02f), Palette.Stitch, new Vector3((-0.08f) + (i * 0.04f), h * 0.26f, h * 0.435f));
        }

        // Yarn hair.
        var yarn = Color.FromHex("#d2642c");
        for (var i = 0; i < 5; i++)
        {
            var a = i * 1.3f;
            f.Add(f.Head, ShapeKind.Sphere, new Vector3(0.12f), yarn, new Vector3(MathF.Sin(a) * h * 0.28f, h * 0.93f, (MathF.Cos(a) * h * 0.22f) - 0.03f));
        }
    }

    private static void Thrower(FigureBuilder f, Style s)
    {
        var p = f.Plan;
        Legs(f, s.Pants, s.Pants, Palette.Shoe);
        Pelvis(f, s.Pants);
        Chest(f, s.Clothes);
        Arms(f, s, sleeveLeft: true, sleeveRight: false);
        // The throwing arm is the heavy one.
        f.Box(f.ArmR, new Vector3(p.ArmWidth * 1.35f, p.UpperArm * 0.7f, p.ArmWidth * 1.35f), s.Skin, new Vector3(0f, -p.UpperArm * 0.45f, 0f));
        Head(f, s, hair: false);
        // A flat cap.
        f.Add(f.Head, ShapeKind.Cylinder, new Vector3(p.HeadSize * 1.12f, 0.08f, p.HeadSize * 1.1f), s.Clothes, new Vector3(0f, p.HeadSize * 1.1f, 0f));
        f.Box(f.Head, new Vector3(p.HeadSize * 0.9f, 0.03f, 0.14f), Palette.Shade(s.Clothes, 0.8f), new Vector3(0f, p.HeadSize * 1.07f, p.HeadSize * 0.55f));

        // The sack of rag dolls on its back, one peeking out.
        var sack = f.Piece("Sack", f.Torso, new Vector3(0f, p.TorsoLength * 0.55f, -(p.TorsoDepth * 0.5f) - 0.2f));
        f.Add(sack, ShapeKind.Sphere, new Vector3(0.6f, 0.72f, 0.46f), Palette.Burlap, Vector3.Zero, shadow: true);
        f.Add(sack, ShapeKind.Cylinder, new Vector3(0.26f, 0.1f, 0.22f), Palette.Shade(Palette.Burlap, 0.75f), new Vector3(0f, 0.36f, 0f));
        f.Add(sack, ShapeKind.Sphere, new Vector3(0.2f), Color.FromHex("#e8c9a0"), new Vector3(0.05f, 0.47f, 0.02f));
        f.Add(sack, ShapeKind.Sphere, new Vector3(0.05f), Palette.Stitch, new Vector3(0.0f, 0.5f, 0.11f));
        f.Add(sack, ShapeKind.Sphere, new Vector3(0.05f), Palette.Stitch, new Vector3(0.1f, 0.5f, 0.11f));
        f.Box(f.Torso, new Vector3(0.08f, p.TorsoLength * 1.15f, p.TorsoDepth * 1.06f), Palette.DarkWood, new Vector3(0.02f, p.TorsoLength * 0.5f, 0f), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -32f)));
    }

    private static void Marks(FigureBuilder f, Style s, ZombieMarks marks)
    {
        var p = f.Plan;
        var h = p.HeadSize;
        if ((marks & ZombieMarks.Bandage) != 0)
        {
            f.Box(f.Head, new Vector3(h * 1.06f, h * 0.17f, h * 1.0f), Palette.Linen, new Vector3(0f, h * 0.82f, 0.01f), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -8f)));
            f.Box(f.Head, new Vector3(0.06f, h * 0.4f, 0.02f), Palette.Linen, new Vector3(h * 0.2f, h * 0.6f, -(h * 0.5f) - 0.01f), MathUtil.FromEulerDegrees(new Vector3(-15f, 0f, 20f)));
        }

        if ((marks & ZombieMarks.Helmet) != 0)
        {
            f.Box(f.Head, new Vector3(h * 1.16f, h * 0.46f, h * 1.12f), Palette.DarkMetal, new Vector3(0f, h * 0.92f, 0f));
            f.Box(f.Head, new Vector3(h * 1.3f, 0.04f, h * 1.26f), Palette.DarkMetal, new Vector3(0f, h * 0.7f, 0.02f));
            f.Box(f.Head, new Vector3(0.06f, h * 0.48f, h * 1.14f), Palette.Metal, new Vector3(0f, h * 0.94f, 0f));
        }

        if ((marks & ZombieMarks.ShoulderPads) != 0)
        {
            var w = p.ArmWidth * (p.ArmWidth > 0.2f ? 1.5f : 2.1f);
            f.Box(f.ArmL, new Vector3(w, w * 0.45f, w), Palette.Metal, new Vector3(-0.02f, p.ArmWidth * 0.35f, 0f), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 18f)));
            f.Box(f.ArmR, new Vector3(w, w * 0.45f, w), Palette.Metal, new Vector3(0.02f, p.ArmWidth * 0.35f, 0f), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -18f)));
        }

        if ((marks & ZombieMarks.ChestPlate) != 0)
        {
            var front = (p.TorsoDepth * 0.5f) + 0.03f;
            if (p.FrontDepth > 0.4f)
            {
                front = p.TorsoDepth * 0.55f;
            }

            f.Box(f.Torso, new Vector3(p.TorsoWidth * 0.78f, p.TorsoLength * 0.5f, 0.07f), Palette.Metal, new Vector3(0f, p.TorsoLength * 0.68f, front));
            f.Box(f.Torso, new Vector3(p.TorsoWidth * 0.5f, 0.04f, 0.02f), Palette.DarkMetal, new Vector3(0f, p.TorsoLength * 0.68f, front + 0.04f));
        }

        if ((marks & ZombieMarks.Spikes) != 0)
        {
            var back = -(p.TorsoDepth * 0.5f);
            for (var i = 0; i < 3; i++)
            {
                var size = 0.26f - (i * 0.04f);
                f.Add(f.Torso, ShapeKind.Cone, new Vector3(0.11f, size, 0.11f), Palette.Bone, new Vector3(0f, p.TorsoLength * (0.85f - (i * 0.27f)), back - (size * 0.3f)), MathUtil.FromEulerDegrees(new Vector3(-62f, 0f, 0f)));
            }
        }
    }

    // ---- common parts ----
    private static void Legs(FigureBuilder f, Color thigh, Color shin, Color foot)
    {
        var p = f.Plan;
        foreach (var (leg, lower) in new[] { (f.LegL, f.ShinL), (f.LegR, f.ShinR) })
        {
            f.Box(leg, new Vector3(p.LegWidth, p.Thigh + 0.04f, p.LegWidth * 1.05f), thigh, new Vector3(0f, -p.Thigh * 0.5f, 0f));
            f.Box(lower, new Vector3(p.LegWidth * 0.9f, p.Shin + 0.02f, p.LegWidth * 0.95f), shin, new Vector3(0f, -p.Shin * 0.5f, 0f));
            f.Box(lower, new Vector3(p.LegWidth * 1.02f, p.FootHeight, p.LegWidth * 1.7f), foot, new Vector3(0f, -p.Shin - (p.FootHeight * 0.5f), p.LegWidth * 0.3f));
        }
    }

    private static void Pelvis(FigureBuilder f, Color color)
    {
        var p = f.Plan;
        f.Box(f.Hips, new Vector3(p.TorsoWidth * 0.92f, 0.2f, p.TorsoDepth * 0.95f), color, new Vector3(0f, 0.02f, 0f));
    }

    private static void Chest(FigureBuilder f, Color color)
    {
        var p = f.Plan;
        f.Box(f.Torso, new Vector3(p.TorsoWidth, p.TorsoLength, p.TorsoDepth), color, new Vector3(0f, p.TorsoLength * 0.5f, 0f), shadow: true);
    }

    private static void Hem(FigureBuilder f, Color clothes)
    {
        var p = f.Plan;
        var front = (p.TorsoDepth * 0.5f) - 0.02f;
        var dark = Palette.Shade(clothes, 0.8f);
        for (var i = 0; i < 3; i++)
        {
            f.Box(f.Torso, new Vector3(0.1f, 0.12f, 0.04f), dark, new Vector3(-0.14f + (i * 0.15f), -0.04f - ((i % 2) * 0.03f), front));
        }
    }

    private static void Arms(FigureBuilder f, Style s, bool sleeveLeft, bool sleeveRight)
    {
        var p = f.Plan;
        foreach (var (arm, forearm, sleeve) in new[] { (f.ArmL, f.ForearmL, sleeveLeft), (f.ArmR, f.ForearmR, sleeveRight) })
        {
            f.Box(arm, new Vector3(p.ArmWidth, p.UpperArm + 0.03f, p.ArmWidth), sleeve ? s.Clothes : s.Skin, new Vector3(0f, -p.UpperArm * 0.5f, 0f));
            f.Box(forearm, new Vector3(p.ArmWidth * 0.9f, p.Forearm, p.ArmWidth * 0.9f), s.Skin, new Vector3(0f, -p.Forearm * 0.5f, 0f));
            f.Box(forearm, new Vector3(p.HandSize, p.HandSize, p.HandSize * 0.8f), s.Hands, new Vector3(0f, -p.Forearm - (p.HandSize * 0.45f), 0f));
        }
    }

    private static void Head(FigureBuilder f, Style s, bool hair)
    {
        var p = f.Plan;
        var h = p.HeadSize;
        f.Box(f.Head, new Vector3(h, h * 1.08f, h * 0.95f), s.Skin, new Vector3(0f, h * 0.54f, 0.01f));
        var front = (h * 0.475f) + 0.016f;
        var eye = s.EyeGlow ? new Vector3(h * 0.2f, h * 0.15f, 0.02f) : new Vector3(h * 0.15f, h * 0.11f, 0.02f);
        f.Box(f.Head, eye * new Vector3(1.35f, 1.5f, 1f), Palette.Mouth, new Vector3(-h * 0.22f, h * 0.62f, front - 0.004f));
        f.Box(f.Head, eye * new Vector3(1.35f, 1.5f, 1f), Palette.Mouth, new Vector3(h * 0.22f, h * 0.62f, front - 0.004f));
        f.Box(f.Head, eye, s.Eyes, new Vector3(-h * 0.22f, h * 0.62f, front + 0.002f));
        f.Box(f.Head, eye * 0.85f, s.Eyes, new Vector3(h * 0.22f, h * 0.6f, front + 0.002f));
        f.Box(f.Head, new Vector3(h * 0.46f, h * 0.12f, 0.02f), Palette.Mouth, new Vector3(0.02f, h * 0.26f, front));
        if (hair)
        {
            // What is left of the hair: the back and one side, so the bald crown and the face still show from above.
            f.Box(f.Head, new Vector3(h * 1.05f, h * 0.62f, h * 0.42f), Palette.Hair, new Vector3(0f, h * 0.8f, -(h * 0.3f)));
            f.Box(f.Head, new Vector3(h * 0.16f, h * 0.45f, h * 0.6f), Palette.Hair, new Vector3(-(h * 0.47f), h * 0.82f, -(h * 0.05f)));
        }
    }

    private static void Capsule(FigureBuilder f, SceneObject part, float width, float length, Color color) =>
        f.Add(part, ShapeKind.Capsule, new Vector3(width, length + width * 0.5f, width), color, new Vector3(0f, -length * 0.5f, 0f));

    /// <summary>The colours of one zombie, derived once from its look.</summary>
    private sealed class Style(ZombieLook look)
    {
        public Color Skin { get; } = look.Skin;

        public Color Hands { get; } = Palette.Shade(look.Skin, 0.85f);

        public Color Belly { get; } = Palette.Shade(look.Skin, 1.08f);

        public Color Wound { get; } = Color.FromHex("#7a2a24");

        public Color Clothes { get; } = look.Clothes;

        public Color Pants { get; } = look.Pants;

        public Color Eyes { get; } = look.EyeGlow ? Palette.Glow(look.Eyes) : look.Eyes;

        public bool EyeGlow { get; } = look.EyeGlow;
    }
}
