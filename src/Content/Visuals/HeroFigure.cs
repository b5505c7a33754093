using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Visuals;

/// <summary>The hero's stand-in animation graph: idle, and a run driven (and paced) by the float "Run".</summary>
public static class HeroAnimator
{
    public const string Run = "Run";
    public const string IdleState = "Idle";
    public const string RunState = "Run";

    public static readonly int RunId = AnimatorGraph.IdOf(RunState);

    public static AnimatorGraph Graph { get; } = Create();

    private static AnimatorGraph Create()
    {
        var graph = new AnimatorGraph("Hero").AddFloat(Run);
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState(IdleState, new MotionClip("hero-idle", 3f, Looping: true));
        var run = layer.AddState(RunState, new MotionClip("hero-run", 1f, Looping: true), 1f / BodyPlan.Hero.Stride).WithSpeedParameter(Run);
        idle.AddTransition(run).WhenGreater(Run, 0.2f).Blend(0.12f);
        run.AddTransition(idle).WhenLess(Run, 0.1f).Blend(0.15f);
        graph.Freeze();
        return graph;
    }
}

/// <summary>
/// A stand-in for the hero until the hero's own figure exists: a soldier in an orange jacket with a helmet,
/// backpack and rifle, so a level shows who the player is.
/// </summary>
public static class HeroFigure
{
    public static readonly Color Skin = Color.FromHex("#e9bf96");
    public static readonly Color Jacket = Color.FromHex("#e8832f");
    public static readonly Color Trousers = Color.FromHex("#34405e");
    public static readonly Color Helmet = Color.FromHex("#5f6b3c");
    public static readonly Color Gun = Color.FromHex("#2e3136");

    /// <summary>Dresses <paramref name="root"/>, adds its controller and poser, and returns the controller (it takes "Run").</summary>
    public static AnimationController Build(SceneObject root)
    {
        var plan = BodyPlan.Hero;
        var f = new FigureBuilder(root, plan, 1f);
        foreach (var (leg, shin) in new[] { (f.LegL, f.ShinL), (f.LegR, f.ShinR) })
        {
            f.Box(leg, new Vector3(plan.LegWidth, plan.Thigh + 0.04f, plan.LegWidth * 1.05f), Trousers, new Vector3(0f, -plan.Thigh * 0.5f, 0f));
            f.Box(shin, new Vector3(plan.LegWidth * 0.92f, plan.Shin, plan.LegWidth), Trousers, new Vector3(0f, -plan.Shin * 0.5f, 0f));
            f.Box(shin, new Vector3(plan.LegWidth * 1.1f, plan.FootHeight + 0.06f, plan.LegWidth * 1.8f), Palette.Shoe, new Vector3(0f, -plan.Shin - (plan.FootHeight * 0.5f) + 0.03f, 0.05f));
        }

        f.Box(f.Hips, new Vector3(plan.TorsoWidth * 0.92f, 0.2f, plan.TorsoDepth * 0.95f), Trousers, new Vector3(0f, 0.02f, 0f));
        f.Box(f.Hips, new Vector3(plan.TorsoWidth * 0.96f, 0.07f, plan.TorsoDepth), Palette.DarkWood, new Vector3(0f, 0.1f, 0f));
        f.Box(f.Torso, new Vector3(plan.TorsoWidth, plan.TorsoLength, plan.TorsoDepth), Jacket, new Vector3(0f, plan.TorsoLength * 0.5f, 0f), shadow: true);
        f.Box(f.Torso, new Vector3(plan.TorsoWidth * 0.35f, plan.TorsoLength * 0.8f, 0.02f), Palette.Shade(Jacket, 0.82f), new Vector3(0f, plan.TorsoLength * 0.5f, (plan.TorsoDepth * 0.5f) + 0.006f));
        f.Box(f.Torso, new Vector3(plan.TorsoWidth * 0.8f, plan.TorsoLength * 0.75f, 0.2f), Helmet, new Vector3(0f, plan.TorsoLength * 0.55f, -(plan.TorsoDepth * 0.5f) - 0.09f));
        foreach (var (arm, forearm) in new[] { (f.ArmL, f.ForearmL), (f.ArmR, f.ForearmR) })
        {
            f.Box(arm, new Vector3(plan.ArmWidth, plan.UpperArm + 0.03f, plan.ArmWidth), Jacket, new Vector3(0f, -plan.UpperArm * 0.5f, 0f));
            f.Box(forearm, new Vector3(plan.ArmWidth * 0.92f, plan.Forearm, plan.ArmWidth * 0.92f), Jacket, new Vector3(0f, -plan.Forearm * 0.5f, 0f));
            f.Box(forearm, new Vector3(plan.HandSize, plan.HandSize, plan.HandSize * 0.8f), Skin, new Vector3(0f, -plan.Forearm - (plan.HandSize * 0.45f), 0f));
        }

        var h = plan.HeadSize;
        f.Box(f.Head, new Vector3(h * 0.9f, h, h * 0.9f), Skin, new Vector3(0f, h * 0.5f, 0f));
        f.Box(f.Head, new Vector3(h * 0.12f, h * 0.1f, 0.02f), Palette.Stitch, new Vector3(-h * 0.2f, h * 0.55f, (h * 0.45f) + 0.01f));
        f.Box(f.Head, new Vector3(h * 0.12f, h * 0.1f, 0.02f), Palette.Stitch, new Vector3(h * 0.2f, h * 0.55f, (h * 0.45f) + 0.01f));
        f.Box(f.Head, new Vector3(h * 1.08f, h * 0.42f, h * 1.08f), Helmet, new Vector3(0f, h * 0.92f, -0.01f));
        f.Box(f.Head, new Vector3(h * 1.12f, 0.04f, h * 1.2f), Palette.Shade(Helmet, 0.8f), new Vector3(0f, h * 0.72f, 0.03f));

        // The rifle, held in the right hand and steadied by the left.
        var rifle = f.Piece("Rifle", f.Hand, Vector3.Zero);
        rifle.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(100f, 0f, 0f));
        f.Box(rifle, new Vector3(0.08f, 0.12f, 0.62f), Gun, new Vector3(0f, 0f, 0.18f));
        f.Box(rifle, new Vector3(0.07f, 0.16f, 0.2f), Palette.DarkWood, new Vector3(0f, -0.02f, -0.2f));
        f.Add(rifle, ShapeKind.Cylinder, new Vector3(0.04f, 0.36f, 0.04f), Gun, new Vector3(0f, 0.02f, 0.64f), MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f)));
        f.Box(rifle, new Vector3(0.06f, 0.14f, 0.08f), Gun, new Vector3(0f, -0.1f, 0.05f));

        f.Finish();
        var animator = root.AddComponent<AnimationController>();
        animator.Graph = HeroAnimator.Graph;
        root.AddComponent(new FigurePoser { Motion = HeroMotion.Instance });
        return animator;
    }
}
