using Holdout.Content.Data;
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
/// backpack and rifle (the figure "hero" of figures.yaml), so a level shows who the player is.
/// </summary>
public static class HeroFigure
{
    /// <summary>Dresses <paramref name="root"/>, adds its controller and poser, and returns the controller (it takes "Run").</summary>
    public static AnimationController Build(SceneObject root) => FigureAssembler.Posed(root, "hero", HeroAnimator.Graph, HeroMotion.Instance);
}
