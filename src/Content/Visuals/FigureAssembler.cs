using Holdout.Content.Data;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;

namespace Holdout.Content.Visuals;

/// <summary>Dresses a figure's joints with the shapes and pieces of its authored look, in the order they are written.</summary>
public static class FigureAssembler
{
    public static void Dress(FigureBuilder f, IReadOnlyList<FigureItem> items, FigureScope scope) => Dress(f, items, scope, []);

    /// <summary>
    /// Builds the jointed figure <paramref name="name"/> of figures.yaml on <paramref name="root"/> at full size, with a
    /// controller playing <paramref name="graph"/> and a poser moving the joints by <paramref name="motion"/>; returns
    /// the controller. The hero's stand-in and every ally are rigged this one way.
    /// </summary>
    public static AnimationController Posed(SceneObject root, string name, AnimatorGraph graph, FigureMotion motion)
    {
        var figure = FigureCatalog.Shipped[name];
        var f = new FigureBuilder(root, figure.Plan, 1f);
        Dress(f, figure.Items, new FigureScope(figure.Plan));
        f.Finish();
        var animator = root.AddComponent<AnimationController>();
        animator.Graph = graph;
        root.AddComponent(new FigurePoser { Motion = motion });
        return animator;
    }

    private static void Dress(FigureBuilder f, IReadOnlyList<FigureItem> items, FigureScope scope, List<SceneObject> pieces)
    {
        foreach (var item in items)
        {
            if (item is FigureRepeat repeat)
            {
                // The pieces a pass makes are known to that pass alone, so the ones after the repeat keep their places.
                var count = repeat.Evaluate(scope);
                var made = pieces.Count;
                for (var i = 0; i < count; i++)
                {
                    Dress(f, repeat.Items, repeat.Pass(scope, i), pieces);
                    pieces.RemoveRange(made, pieces.Count - made);
                }

                continue;
            }

            var parent = Parent(f, item.Parent, pieces);
            var at = item.At.Evaluate(scope);
            var turn = Turn(item, scope);
            switch (item)
            {
                case FigureShape shape:
                    f.Add(parent, shape.Kind, shape.Size.Evaluate(scope), shape.Color.Evaluate(scope), at, turn, shape.Shadow);
                    break;
                case FigurePiece piece:
                    var obj = f.Piece(piece.Name, parent, at);
                    if (turn is { } rotation)
                    {
                        obj.Transform.LocalRotation = rotation;
                    }

                    pieces.Add(obj);
                    break;
            }
        }
    }

    /// <summary>
    /// Puts the shapes of a look of no pieces (a thrown doll, a glob) on <paramref name="on"/>, allocating nothing but
    /// the shapes themselves, as such looks are made in play.
    /// </summary>
    public static void Shapes(SceneObject on, IReadOnlyList<FigureItem> items, FigureScope scope)
    {
        for (var k = 0; k < items.Count; k++)
        {
            switch (items[k])
            {
                case FigureRepeat repeat:
                    var count = repeat.Evaluate(scope);
                    for (var i = 0; i < count; i++)
                    {
                        Shapes(on, repeat.Items, repeat.Pass(scope, i));
                    }

                    break;
                case FigureShape shape:
                    on.AddComponent<Engine.Rendering.ShapeRenderer>().Set(shape.Kind, shape.Size.Evaluate(scope), shape.Color.Evaluate(scope), shape.At.Evaluate(scope), Turn(shape, scope)).CastShadows = shape.Shadow;
                    break;
                default:
                    throw new InvalidOperationException("a look with pieces is built with Rig");
            }
        }
    }

    /// <summary>
    /// Builds a figure made only of pieces (a rig of named parts, each with its own shapes) under
    /// <paramref name="root"/>, which the parts name <c>body</c>; returns the pieces by name for the code that poses them.
    /// </summary>
    public static Dictionary<string, SceneObject> Rig(SceneObject root, IReadOnlyList<FigureItem> items, FigureScope scope)
    {
        var named = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        Rig(root, items, scope, [], named);
        return named;
    }

    private static void Rig(SceneObject root, IReadOnlyList<FigureItem> items, FigureScope scope, List<SceneObject> pieces, Dictionary<string, SceneObject> named)
    {
        foreach (var item in items)
        {
            if (item is FigureRepeat repeat)
            {
                var count = repeat.Evaluate(scope);
                var made = pieces.Count;
                for (var i = 0; i < count; i++)
                {
                    Rig(root, repeat.Items, repeat.Pass(scope, i), pieces, named);
                    pieces.RemoveRange(made, pieces.Count - made);
                }

                continue;
            }

            var parent = item.Parent >= FigureLook.PieceBase ? pieces[item.Parent - FigureLook.PieceBase] : root;
            var at = item.At.Evaluate(scope);
            var turn = Turn(item, scope);
            switch (item)
            {
                case FigureShape shape:
                    parent.AddComponent<Engine.Rendering.ShapeRenderer>().Set(shape.Kind, shape.Size.Evaluate(scope), shape.Color.Evaluate(scope), at, turn).CastShadows = shape.Shadow;
                    break;
                case FigurePiece piece:
                    var obj = root.Scene.CreateObject(piece.Name, parent);
                    obj.Transform.LocalPosition = at;
                    if (piece.Scale is { } scale)
                    {
                        obj.Transform.LocalScale = scale.Evaluate(scope);
                    }

                    if (turn is { } rotation)
                    {
                        obj.Transform.LocalRotation = rotation;
                    }

                    pieces.Add(obj);
                    named[piece.Name] = obj;
                    break;
            }
        }
    }

    private static System.Numerics.Quaternion? Turn(FigureItem item, FigureScope scope) => item.Turn switch
    {
        null => null,
        { } t when item.YawOnly => MathUtil.FromYawDegrees(t.Y.Evaluate(scope)),
        { } t => MathUtil.FromEulerDegrees(t.Evaluate(scope)),
    };

    private static SceneObject Parent(FigureBuilder f, int parent, List<SceneObject> pieces) => parent switch
    {
        >= FigureLook.PieceBase => pieces[parent - FigureLook.PieceBase],
        (int)FigureJoint.Hips => f.Hips,
        (int)FigureJoint.Torso => f.Torso,
        (int)FigureJoint.Head => f.Head,
        (int)FigureJoint.ArmL => f.ArmL,
        (int)FigureJoint.ForearmL => f.ForearmL,
        (int)FigureJoint.ArmR => f.ArmR,
        (int)FigureJoint.ForearmR => f.ForearmR,
        (int)FigureJoint.LegL => f.LegL,
        (int)FigureJoint.ShinL => f.ShinL,
        (int)FigureJoint.LegR => f.LegR,
        (int)FigureJoint.ShinR => f.ShinR,
        (int)FigureJoint.Hand => f.Hand,
        _ => f.Body,
    };
}
