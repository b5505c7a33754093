using System.Numerics;
using Holdout.Content.Data;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Visuals;

/// <summary>
/// Builds a low-poly zombie from the figure of its silhouette in figures.yaml: the common body, the parts only
/// that kind has (a belly, a sack, claws, stitches), and the marks of its tier (bandage, shoulder pads, helmet,
/// chest plate, spikes), coloured by its look.
/// </summary>
public static class ZombieFigure
{
    /// <summary>Dresses <paramref name="root"/> as a zombie of <paramref name="kind"/> (with its kind's accent) and returns its rig.</summary>
    public static FigureRig Build(SceneObject root, ZombieKind kind) => Build(root, kind.Look, FigureCatalog.Shipped, FigureCatalog.Shipped.AccentOf(kind.Type));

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

    public static FigureRig Build(SceneObject root, ZombieLook look) => Build(root, look, FigureCatalog.Shipped);

    /// <summary>Dresses <paramref name="root"/> as the figure of <paramref name="look"/>'s silhouette in <paramref name="figures"/>, then its tier marks.</summary>
    public static FigureRig Build(SceneObject root, ZombieLook look, FigureCatalog figures) => Build(root, look, figures, null);

    /// <summary>The same, then the figure named <paramref name="accent"/> over it (a boss's crust, a sniper's sac), in the same colours.</summary>
    public static FigureRig Build(SceneObject root, ZombieLook look, FigureCatalog figures, string? accent)
    {
        var figure = figures.Zombie(look.Silhouette);
        var f = new FigureBuilder(root, figure.Plan, look.Scale);
        var scope = new FigureScope(figure.Plan, look.EyeGlow)
            .With("skin", look.Skin)
            .With("clothes", look.Clothes)
            .With("pants", look.Pants)
            .With("eyes", look.Eyes);
        foreach (var (slot, color) in figures.ZombieColors)
        {
            scope.With(slot, color.Evaluate(scope));
        }

        FigureAssembler.Dress(f, figure.Items, scope);
        foreach (var (mark, items) in figures.Marks)
        {
            if ((look.Marks & mark) != 0)
            {
                FigureAssembler.Dress(f, items, scope);
            }
        }

        if (accent is not null)
        {
            FigureAssembler.Dress(f, figures[accent].Items, scope);
        }

        return f.Finish();
    }
}
