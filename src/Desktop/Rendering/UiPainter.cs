using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Holdout.Engine.Rendering.Camera;
using EngineColor = Holdout.Engine.Core.Color;
using UiTextAlignment = Holdout.Engine.Rendering.TextAlignment;

namespace Holdout.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    private static readonly UiPainter Ui = new();

    static partial void DrawScreenUi(Scene scene, Vector2 screenSize, DesktopFonts fonts) => Ui.Draw(scene, fonts);

    static partial void DrawWorldUi(Scene scene, EngineCamera camera, Vector2 screenSize) => Ui.DrawWorldPanels(scene, camera, screenSize);
}

/// <summary>
/// Paints a scene's UI canvases (world canvases first, then screen canvases in sort order) from the layout the
/// UI system keeps: rects in window pixels with colour, inherited opacity, rotation about the pivot, clipping,
/// rounded corners and outlines, partial fills, named icons and rich text. Allocates nothing per frame.
/// </summary>
internal sealed class UiPainter
{
    private const int CornerSegments = 8;

    // Panels standing in front of the scenery must not be drawn over it: world canvases made of plain rects
    // (health bars, fill bars) go into the 3D pass as camera-facing quads at their own depth.
    private const float PanelLift = 0.25f;

    private readonly Func<Vector3, Vector2?> _project;
    private readonly HashSet<Canvas> _drawnInWorld = [];
    private Scene? _scene;
    private EngineCamera? _camera;
    private bool _scissor;
    private ScreenRect _scissorRect;

    public UiPainter() => _project = Project;

    /// <summary>Elements painted in the last frame (for tests and the readout).</summary>
    public int LastElementCount { get; private set; }

    public void Draw(Scene scene, DesktopFonts fonts)
    {
        LastElementCount = 0;
        var ui = UiSystem.Of(scene);
        if (ui is null)
        {
            return;
        }

        var relayout = Wire(scene, ui);
        ui.Layout(relayout);
        if (ui.Canvases.Count == 0)
        {
            _drawnInWorld.Clear();
            return;
        }

        // Icons are built from triangles of either winding; culling would drop half of them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var measurer = ui.TextMeasurer;
        var canvases = ui.Canvases;
        var screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsVisible || !canvas.IsActiveAndEnabled || _drawnInWorld.Contains(canvas))
            {
                continue;
            }

            var list = canvas.DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                var element = list[i];
                if (element.IsDestroyed || !element.IsActiveAndEnabled || IsOffScreen(element.Rect, screen))
                {
                    continue;
                }

                Clip(element.Rect);
                DrawElement(element, fonts, measurer);
                LastElementCount++;
            }
        }

        NoClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _drawnInWorld.Clear();
    }

    /// <summary>
    /// True when nothing of the element can reach the window (the cards of a strip beyond its edges). The bound is
    /// grown by half the longer side, which covers any turn about the pivot and text a little outside its box.
    /// </summary>
    private static bool IsOffScreen(UiRect rect, Vector2 screen)
    {
        var r = rect.ScreenRect;
        var grow = MathF.Max(r.Width, r.Height) * 0.5f;
        return r.Right + grow < 0f || r.X - grow > screen.X || r.Bottom + grow < 0f || r.Y - grow > screen.Y;
    }

    /// <summary>
    /// Inside the 3D pass: lays the UI out for this frame and draws every world canvas that holds only plain rects
    /// as quads facing the camera at the canvas's depth, so the scenery in front hides them. The screen pass skips those.
    /// </summary>
    public void DrawWorldPanels(Scene scene, EngineCamera camera, Vector2 screenSize)
    {
        _drawnInWorld.Clear();
        var ui = UiSystem.Of(scene);
        if (ui is null)
        {
            return;
        }

        ui.Layout(Wire(scene, ui));
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var canvases = ui.Canvases;
        var begun = false;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.Mode != CanvasMode.World || !canvas.IsVisible || !canvas.IsActiveAndEnabled || !AllPlainRects(canvas))
            {
                continue;
            }

            var anchor = canvas.Transform.Position;
            var depth = Vector3.Dot(anchor - eye, forward) - PanelLift;
            if (depth <= camera.NearClip)
            {
                continue;
            }

            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                begun = true;
            }

            var list = canvas.DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is UiImage { IsDestroyed: false, IsActiveAndEnabled: true } image)
                {
                    var rect = image.Fill is FillMethod.Horizontal or FillMethod.Vertical && image.FillAmount < 1f ? image.GetFillRect() : image.Rect.ScreenRect;
                    WorldQuad(camera, screenSize, eye, forward, depth, rect, image.DrawColor);
                    depth -= 0.01f;
                    LastElementCount++;
                }
            }

            _drawnInWorld.Add(canvas);
        }

        if (begun)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static bool AllPlainRects(Canvas canvas)
    {
        var list = canvas.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element.IsDestroyed || !element.IsActiveAndEnabled)
            {
                continue;
            }

            if (element is not UiImage image || image.Sprite is not null || image.Fill == FillMethod.Radial
                || image.OutlineWidthPixels > 0f || MathF.Abs(image.Rect.Rotation) > 0.01f || image.Rect.IsClipped)
            {
                return false;
            }
        }

        return true;
    }

    // The screen rect carried back into the world on the plane at the given view depth.
    private static void WorldQuad(EngineCamera camera, Vector2 screenSize, Vector3 eye, Vector3 forward, float depth, ScreenRect rect, EngineColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f)
        {
            return;
        }

        var a = Unproject(camera, screenSize, eye, forward, depth, new Vector2(rect.X, rect.Y));
        var b = Unproject(camera, screenSize, eye, forward, depth, new Vector2(rect.Right, rect.Y));
        var c = Unproject(camera, screenSize, eye, forward, depth, new Vector2(rect.Right, rect.Bottom));
        var d = Unproject(camera, screenSize, eye, forward, depth, new Vector2(rect.X, rect.Bottom));
        var rl = DesktopFonts.ToRaylib(color);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        Rlgl.Vertex3f(a.X, a.Y, -a.Z);
        Rlgl.Vertex3f(d.X, d.Y, -d.Z);
        Rlgl.Vertex3f(c.X, c.Y, -c.Z);
        Rlgl.Vertex3f(b.X, b.Y, -b.Z);
        Rlgl.End();
    }

    private static Vector3 Unproject(EngineCamera camera, Vector2 screenSize, Vector3 eye, Vector3 forward, float depth, Vector2 point)
    {
        var ray = camera.ScreenPointToRay(point, screenSize);
        var along = Vector3.Dot(ray.Direction, forward);
        return along <= 1e-4f ? eye + (forward * depth) : eye + (ray.Direction * (depth / along));
    }

    /// <summary>
    /// Points the scene's UI at its camera for world canvases; true when the scene or camera changed since the
    /// last frame drawn, so the layout (done before the change, or before a projector existed) is redone now.
    /// </summary>
    private bool Wire(Scene scene, UiSystem ui)
    {
        var changed = !ReferenceEquals(scene, _scene);
        _scene = scene;
        var camera = scene.TryGetSystem<RenderWorld>()?.MainCamera;
        if (!ReferenceEquals(camera, _camera))
        {
            _camera = camera;
            changed = true;
        }

        // A projector the game set itself is left alone.
        if (ui.Projector is null || ReferenceEquals(ui.Projector, _project))
        {
            if (ui.Projector is null)
            {
                changed = true;
            }

            ui.Projector = camera is null ? null : _project;
            ui.Camera = camera;
        }

        return changed;
    }

    private Vector2? Project(Vector3 world)
    {
        if (_camera is not { IsDestroyed: false } camera || _scene is null)
        {
            return null;
        }

        // The window size the layout pass works with, also when it runs inside the next tick.
        var p = camera.WorldToScreen(world, _scene.Loop.Input.ScreenSize);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }

    private static void DrawElement(UiElement element, DesktopFonts fonts, ITextMeasurer measurer)
    {
        var rect = element.Rect;
        var turn = rect.Rotation;
        var turned = MathF.Abs(turn) > 0.01f;
        if (turned)
        {
            // Raylib's screen space has Y down, so a positive turn about Z is clockwise on screen, like the rect's.
            var pivot = rect.PivotPoint;
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            Rlgl.Rotatef(turn, 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        }

        switch (element)
        {
            case UiImage image:
                DrawImage(image, turned);
                break;
            case UiText text:
                DrawText(text, fonts, measurer);
                break;
        }

        if (turned)
        {
            Rlgl.PopMatrix();
        }
    }

    private static void DrawImage(UiImage image, bool turned)
    {
        var color = image.DrawColor;
        var rect = image.Rect.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var name = image.Sprite?.Name;
        var isShape = IconLibrary.IsShape(name, out var round);
        var isIcon = name is not null && !isShape;
        var radius = round ? MathF.Min(rect.Width, rect.Height) * 0.5f : image.CornerRadiusPixels;
        round |= radius >= (MathF.Min(rect.Width, rect.Height) * 0.5f) - 0.01f && MathF.Abs(rect.Width - rect.Height) < 0.5f;

        switch (image.Fill)
        {
            case FillMethod.Horizontal or FillMethod.Vertical when image.FillAmount < 1f:
                var part = image.GetFillRect();
                if (part.Width <= 0f || part.Height <= 0f)
                {
                    break;
                }

                if (isIcon && !turned)
                {
                    // An icon is revealed, not squeezed: it is cut to the filled part.
                    var clip = image.Rect.IsClipped ? ScreenRect.Intersect(image.Rect.ClipRect, part) : part;
                    PushScissor(clip);
                    IconLibrary.Draw(name!, rect, color);
                    PopScissor(image.Rect);
                }
                else
                {
                    FillRect(part, round ? MathF.Min(part.Width, part.Height) * 0.5f : MathF.Min(radius, MathF.Min(part.Width, part.Height) * 0.5f), color);
                }

                break;
            case FillMethod.Radial when image.FillAmount < 1f:
                image.GetRadialArc(out var start, out var sweep);
                if (isIcon)
                {
                    // A picture cannot be cut into a pie with raylib's shapes: dim it and ring it with the progress.
                    IconLibrary.Draw(name!, rect, color with { A = color.A * 0.35f });
                    RingArc(rect, start, sweep, color);
                }
                else
                {
                    Pie(rect, start, sweep, round || radius > 0f, color);
                }

                break;
            default:
                if (isIcon)
                {
                    IconLibrary.Draw(name!, rect, color);
                }
                else
                {
                    FillRect(rect, radius, color, round);
                }

                break;
        }

        var outline = image.OutlineWidthPixels;
        if (outline > 0f && image.OutlineColor.A > 0f)
        {
            var o = image.OutlineColor * image.Tint;
            o = o with { A = o.A * image.Color.A * image.Rect.InheritedAlpha };
            StrokeRect(rect, radius, outline, o, round);
        }
    }

    private static void DrawText(UiText text, DesktopFonts fonts, ITextMeasurer measurer)
    {
        var px = text.FontPixelSize;
        if (px < 1f)
        {
            return;
        }

        var bold = measurer is FontTextMeasurer { Bold: true };
        var origin = text.Rect.ScreenRect.Position;
        var pieces = text.Layout;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var color = text.ColorOf(piece);
            if (color.A <= 0f)
            {
                continue;
            }

            var at = origin + piece.Offset;
            if (piece.Kind == TextRunKind.Icon)
            {
                // Icons keep their own colours; the text's colour only fades them.
                IconLibrary.Draw(piece.Text, new ScreenRect(at.X, at.Y, piece.Width, piece.Height), EngineColor.White with { A = color.A });
            }
            else
            {
                fonts.Draw(piece.Text, new Vector2(at.X, at.Y + ((piece.Height - px) * 0.5f)), px, color, UiTextAlignment.Left, bold);
            }
        }
    }

    // ---- shapes ----

    private static void FillRect(ScreenRect r, float radius, EngineColor color, bool round = false)
    {
        var rl = DesktopFonts.ToRaylib(color);
        if (rl.A == 0)
        {
            return;
        }

        if (round)
        {
            IconLibrary.FillEllipse(r.Center, r.Width * 0.5f, r.Height * 0.5f, rl);
        }
        else if (radius >= 0.5f)
        {
            DrawRectangleRounded(Rl(r), Roundness(r, radius), CornerSegments, rl);
        }
        else
        {
            DrawRectangleRec(Rl(r), rl);
        }
    }

    private static void StrokeRect(ScreenRect r, float radius, float width, EngineColor color, bool round)
    {
        var rl = DesktopFonts.ToRaylib(color);
        if (rl.A == 0)
        {
            return;
        }

        // The stroke lies inside the rect, so an outlined widget keeps its laid-out size.
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) * 0.5f);
        if (round)
        {
            var rx = r.Width * 0.5f;
            var ry = r.Height * 0.5f;
            var segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.6f), 16, 64);
            var c = r.Center;
            for (var i = 0; i < segments; i++)
            {
                var a0 = i * MathF.Tau / segments;
                var a1 = (i + 1) * MathF.Tau / segments;
                var (s0, c0) = MathF.SinCos(a0);
                var (s1, c1) = MathF.SinCos(a1);
                var o0 = c + new Vector2(s0 * rx, -c0 * ry);
                var o1 = c + new Vector2(s1 * rx, -c1 * ry);
                var i0 = c + new Vector2(s0 * (rx - width), -c0 * (ry - width));
                var i1 = c + new Vector2(s1 * (rx - width), -c1 * (ry - width));
                DrawTriangle(o0, i0, o1, rl);
                DrawTriangle(o1, i0, i1, rl);
            }

            return;
        }

        var half = width * 0.5f;
        var inner = new ScreenRect(r.X + half, r.Y + half, r.Width - width, r.Height - width);
        if (radius >= 0.5f)
        {
            DrawRectangleRoundedLinesEx(Rl(inner), Roundness(inner, MathF.Max(0f, radius - half)), CornerSegments, width, rl);
        }
        else
        {
            DrawRectangleLinesEx(Rl(r), width, rl);
        }
    }

    /// <summary>A radial fill: the slice of the rect (or of its inscribed ellipse) swept from the start angle.</summary>
    private static void Pie(ScreenRect r, float start, float sweep, bool elliptic, EngineColor color)
    {
        var rl = DesktopFonts.ToRaylib(color);
        if (rl.A == 0 || MathF.Abs(sweep) < 0.01f)
        {
            return;
        }

        var c = r.Center;
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 4f));
        var prevAngle = start;
        var prev = Edge(r, start, elliptic);
        for (var i = 1; i <= steps; i++)
        {
            var angle = start + (sweep * i / steps);
            var next = Edge(r, angle, elliptic);
            if (!elliptic)
            {
                // A straight chord between two samples would cut a corner of the rect off.
                for (var corner = 0; corner < 4; corner++)
                {
                    if (Between(prevAngle, angle, CornerAngle(r, corner)))
                    {
                        var point = CornerPoint(r, corner);
                        DrawTriangle(c, prev, point, rl);
                        prev = point;
                    }
                }
            }

            DrawTriangle(c, prev, next, rl);
            prev = next;
            prevAngle = angle;
        }
    }

    /// <summary>A progress ring just inside the rect's inscribed circle, from the start angle along the sweep.</summary>
    private static void RingArc(ScreenRect r, float start, float sweep, EngineColor color)
    {
        var rl = DesktopFonts.ToRaylib(color);
        var outer = MathF.Min(r.Width, r.Height) * 0.5f;
        var inner = outer * 0.86f;
        var from = start - 90f;
        var to = from + sweep;
        DrawRing(r.Center, inner, outer, MathF.Min(from, to), MathF.Max(from, to), Math.Max(4, (int)(MathF.Abs(sweep) / 6f)), rl);
    }

    private static Vector2 Edge(ScreenRect r, float degreesFromUp, bool elliptic)
    {
        if (elliptic)
        {
            return UiImage.PointOnEdge(r, degreesFromUp);
        }

        var (s, c) = MathF.SinCos(degreesFromUp * MathUtil.Deg2Rad);
        var dir = new Vector2(s, -c);
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        var tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return r.Center + (dir * MathF.Min(tx, ty));
    }

    // Corners clockwise from the top-right, as angles clockwise from straight up.
    private static float CornerAngle(ScreenRect r, int corner)
    {
        var a = MathF.Atan2(r.Width, r.Height) * MathUtil.Rad2Deg;
        return corner switch
        {
            0 => a,
            1 => 180f - a,
            2 => 180f + a,
            _ => 360f - a,
        };
    }

    private static Vector2 CornerPoint(ScreenRect r, int corner) => corner switch
    {
        0 => new Vector2(r.Right, r.Y),
        1 => new Vector2(r.Right, r.Bottom),
        2 => new Vector2(r.X, r.Bottom),
        _ => new Vector2(r.X, r.Y),
    };

    private static bool Between(float a, float b, float angle)
    {
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        var x = angle - lo;
        x %= 360f;
        if (x < 0f)
        {
            x += 360f;
        }

        return x > 0f && lo + x < hi;
    }

    private static float Roundness(ScreenRect r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static Rectangle Rl(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    // ---- clipping ----

    private void Clip(UiRect rect)
    {
        if (!rect.IsClipped)
        {
            NoClip();
            return;
        }

        var clip = rect.ClipRect;
        if (_scissor && clip == _scissorRect)
        {
            return;
        }

        _scissor = true;
        _scissorRect = clip;
        SetScissor(clip);
    }

    private void NoClip()
    {
        if (_scissor)
        {
            _scissor = false;
            EndScissorMode();
        }
    }

    private static void SetScissor(ScreenRect clip)
    {
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.Right);
        var y1 = (int)MathF.Ceiling(clip.Bottom);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // A cut inside an element: scissor to it, then restore the element's own clipping.
    private static void PushScissor(ScreenRect clip) => SetScissor(clip);

    private static void PopScissor(UiRect rect)
    {
        if (rect.IsClipped)
        {
            SetScissor(rect.ClipRect);
        }
        else
        {
            EndScissorMode();
        }
    }
}
