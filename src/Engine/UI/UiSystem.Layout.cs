/*
 * Computes the window rects of a canvas tree, fills the canvas's draw and hit lists, and keeps the
 * canvases in order. LayoutCanvas finds the root's rect and scale, then Visit and VisitChildren
 * walk down the tree, handing each parent's state on in an Inherited value. Rects are recomputed
 * only where a version or a parent has changed, while inherited state and both lists are rebuilt
 * on every walk. Parents are listed before their children, so later entries lie on top and hit
 * testing reads the lists backwards. SortCanvases orders world canvases partly by the Depth that
 * LayoutCanvas stores.
 */
using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>The layout pass: rects from anchors, world canvases projected to the window, canvases in draw order.</summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// State handed from a node to its children. Visit only reads the parent's value and builds a
    /// new one for its own children, so siblings all start from the same state.
    /// </summary>
    private struct Inherited
    {
        public ScreenRect Rect;
        public Vector2 Scale;
        public float Alpha;
        public float Rotation;
        public bool Interactable;
        public bool Blocks;
        public bool Clipped;
        public ScreenRect Clip;
        /// <summary>
        /// Once true, it stays true for the whole subtree, because each rect is computed from its
        /// parent's.
        /// </summary>
        public bool Changed;
    }

    private void LayoutCanvas(Canvas canvas, Vector2 screen, bool screenChanged, ITextMeasurer measurer)
    {
        // Cleared before the early return below, so a canvas that can't be projected keeps no old
        // entries.
        canvas.DrawListInternal.Clear();
        canvas.HitList.Clear();
        ScreenRect rect;
        Vector2 scale;
        if (canvas.Mode == CanvasMode.Screen)
        {
            var s = Canvas.ComputeScale(screen, canvas.ReferenceResolution, canvas.ScaleMode, canvas.MatchHeight, canvas.ScaleFactor);
            rect = new ScreenRect(0f, 0f, screen.X, screen.Y);
            scale = new Vector2(s);
            // Window size in canvas units: 1920 x 1080 at scale 2 gives 960 x 540.
            canvas.CanvasSize = s > 0f ? screen / s : Vector2.Zero;
            canvas.Depth = 0f;
        }
        else if (!ProjectWorldCanvas(canvas, out rect, out scale))
        {
            canvas.IsVisible = false;
            return;
        }

        canvas.IsVisible = true;
        var root = canvas.Rect;
        // Compared before the new rect and scale are stored below; afterwards they would always
        // match.
        var changed = screenChanged || rect != canvas.ScreenRect || scale != canvas.PixelScale || root.Version != root.LaidOutVersion
            || root.Transform.Version != root.LaidOutTransformVersion || root.LayoutPass == 0;
        canvas.ScreenRect = rect;
        canvas.PixelScale = scale;
        if (changed)
        {
            RectsComputed++;
            root.ScreenRect = rect;
            root.Size = scale.X > 0f && scale.Y > 0f ? rect.Size / scale : Vector2.Zero;
            root.PivotPoint = new Vector2(rect.X + (rect.Width * root.Pivot.X), rect.Y + (rect.Height * root.Pivot.Y));
            root.PixelScale = scale;
            root.LaidOutParentRect = rect;
            root.LaidOutParentScale = scale;
            root.LaidOutVersion = root.Version;
            root.LaidOutTransformVersion = root.Transform.Version;
        }

        var top = new Inherited
        {
            Rect = rect,
            Scale = scale,
            Alpha = 1f,
            Interactable = true,
            Blocks = true,
            Changed = changed,
        };
        Visit(root, ref top, canvas, measurer, isRoot: true);
    }

    /// <summary>
    /// Finds the window rect of a world canvas by projecting its centre and two edge points.
    /// Returns false, which hides the canvas, when there is no projector, a point can't be
    /// projected, the canvas size isn't positive or a distance isn't finite.
    /// </summary>
    private bool ProjectWorldCanvas(Canvas canvas, out ScreenRect rect, out Vector2 scale)
    {
        rect = default;
        scale = default;
        var project = canvas.Projector ?? Projector;
        if (project is null)
        {
            return false;
        }

        var t = canvas.Transform;
        var view = canvas.WorldCamera ?? Camera;
        var rotation = view is { IsDestroyed: false } ? view.Transform.Rotation : Quaternion.Identity;
        // The edge points lie along the camera's right and up axes, so the canvas is measured as
        // if facing the view; its own rotation plays no part.
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var lossy = t.LossyScale;
        var half = canvas.WorldSize * new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y)) * 0.5f;
        var centre = t.Position;
        if (project(centre) is not { } c || project(centre + (right * half.X)) is not { } r || project(centre + (up * half.Y)) is not { } u)
        {
            return false;
        }

        var halfW = Vector2.Distance(r, c);
        var halfH = Vector2.Distance(u, c);
        var size = canvas.Size;
        if (size.X <= 0f || size.Y <= 0f || !float.IsFinite(halfW) || !float.IsFinite(halfH))
        {
            return false;
        }

        var pivot = canvas.Rect.Pivot;
        // The projected point is where the pivot sits. With c.X 500 and halfW 100, pivot 0.5 gives
        // a left edge of 400 and pivot 0 gives 500; the width is 200 either way. At a canvas width
        // of 400 the scale is then 0.5.
        rect = new ScreenRect(c.X - (2f * halfW * pivot.X), c.Y - (2f * halfH * pivot.Y), 2f * halfW, 2f * halfH);
        scale = new Vector2(2f * halfW / size.X, 2f * halfH / size.Y);
        canvas.CanvasSize = size;
        canvas.Depth = view is { IsDestroyed: false } ? Vector3.Distance(view.Transform.Position, centre) : 0f;
        return true;
    }

    private void Visit(UiRect node, ref Inherited parent, Canvas canvas, ITextMeasurer measurer, bool isRoot)
    {
        if (node.Layout is { Enabled: true } layout)
        {
            // Arranging comes before the version check, so a change it makes to this node's rect
            // is picked up in the same pass.
            layout.Arrange(node);
        }

        Vector2 childScale;
        var changed = parent.Changed;
        if (isRoot)
        {
            childScale = parent.Scale;
        }
        else
        {
            changed |= node.Version != node.LaidOutVersion || node.Transform.Version != node.LaidOutTransformVersion || node.LayoutPass == 0;
            if (changed)
            {
                RectsComputed++;
                childScale = node.Compute(parent.Rect, parent.Scale);
                node.PixelScale = childScale;
            }
            else
            {
                // Nothing changed here or above, so the rect and scale of an earlier pass still
                // hold.
                childScale = node.PixelScale;
            }
        }

        var own = new Inherited
        {
            Rect = node.ScreenRect,
            Scale = childScale,
            Alpha = parent.Alpha,
            Rotation = parent.Rotation + (isRoot ? 0f : node.OwnRotationDegrees()),
            Interactable = parent.Interactable,
            Blocks = parent.Blocks,
            Clipped = parent.Clipped,
            Clip = parent.Clip,
            Changed = changed,
        };
        // Groups only narrow what comes from above: alphas multiply (0.5 inside 0.5 gives 0.25),
        // and a child group can't turn interaction or blocking back on.
        if (node.Group is { Enabled: true } group)
        {
            own.Alpha *= group.Alpha;
            own.Interactable &= group.Interactable;
            own.Blocks &= group.BlocksTaps;
        }

        node.InheritedAlpha = own.Alpha;
        node.InheritedInteractable = own.Interactable;
        node.InheritedBlocksTaps = own.Blocks;
        // The parent's clip applies to the node itself; its own clip, set further down, reaches
        // only its children.
        node.IsClipped = parent.Clipped;
        node.ClipRect = parent.Clip;
        node.Rotation = own.Rotation;
        node.Canvas = canvas;
        node.LayoutPass = LayoutPasses;

        // The strip needs this node's new size for its scroll range, and has to place the content
        // before the children are visited, or the content would be laid out at its old position.
        if (node.Strip is { Enabled: true } strip)
        {
            strip.ApplyLayout();
        }

        if (node.Graphic is { } g)
        {
            g.IsLaidOut = g.Enabled;
            if (g.Enabled)
            {
                if (g is UiText text)
                {
                    text.UpdateLayout(measurer);
                }

                // Fully transparent graphics are left out of drawing, as are those under a clip
                // with no width.
                if (own.Alpha * g.Color.A > 0f && !(parent.Clipped && parent.Clip.Width <= 0f))
                {
                    canvas.DrawListInternal.Add(g);
                }

                // Alpha is not tested, so an invisible graphic can still take taps. Interactable
                // isn't either: a disabled element stays in the list and covers what lies beneath
                // it.
                if (g.RaycastTarget && own.Blocks)
                {
                    canvas.HitList.Add(g);
                }
            }
        }

        node.Button?.RefreshVisual();

        if (node.ClipChildren)
        {
            // Nested clips shrink to their overlap: 0 to 100 with 50 to 150 leaves 50 to 100.
            own.Clip = own.Clipped ? ScreenRect.Intersect(own.Clip, node.ScreenRect) : node.ScreenRect;
            own.Clipped = true;
        }

        VisitChildren(node.Transform, ref own, canvas, measurer);
    }

    private void VisitChildren(Transform parentTransform, ref Inherited state, Canvas canvas, ITextMeasurer measurer)
    {
        var children = parentTransform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            // An inactive object is skipped with its whole subtree, so nothing below it enters the
            // lists.
            if (!obj.ActiveSelf || obj.IsDestroyed)
            {
                continue;
            }

            var rect = RectOf(obj);
            if (rect is null)
            {
                // A plain object in the tree: its children lay out in the same parent rect.
                VisitChildren(obj.Transform, ref state, canvas, measurer);
                continue;
            }

            if (rect.OwnCanvas is { } nested && !ReferenceEquals(nested, canvas) && !nested.IsDestroyed)
            {
                continue; // its own canvas lays it out
            }

            Visit(rect, ref state, canvas, measurer, isRoot: false);
        }
    }

    // The object's rect; a direct type test on the sealed class is cheaper than the generic lookup.
    private static UiRect? RectOf(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiRect r && !r.IsDestroyed)
            {
                return r;
            }
        }

        return null;
    }

    // Stable insertion sort: world canvases far to near, then screen canvases by sort order, then creation.
    private void SortCanvases()
    {
        var anyWorld = false;
        for (var i = 0; i < _canvases.Count; i++)
        {
            anyWorld |= _canvases[i].Mode == CanvasMode.World;
        }

        // World depths can change whenever the camera or a canvas moves, so one world canvas is
        // enough to sort on each call; otherwise only a dirty order does.
        if (!_orderDirty && !anyWorld)
        {
            return;
        }

        _orderDirty = false;
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            // Before is strict, so equal canvases never swap. A list already in order costs one
            // comparison per canvas.
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    /// <summary>
    /// What sorts first lies underneath, so world canvases go below screen ones. SortOrder outranks
    /// depth: at equal order a canvas 10 away precedes one 4 away, but order 0 precedes order 1 at
    /// whatever distance. Sequence settles the remaining ties.
    /// </summary>
    private static bool Before(Canvas a, Canvas b)
    {
        var aWorld = a.Mode == CanvasMode.World;
        var bWorld = b.Mode == CanvasMode.World;
        if (aWorld != bWorld)
        {
            return aWorld;
        }

        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder < b.SortOrder;
        }

        if (aWorld && a.Depth != b.Depth)
        {
            return a.Depth > b.Depth;
        }

        return a.Sequence < b.Sequence;
    }
}
