/*
 * Assembles the place and the vehicle of the level's evacuation from a layout and the shipped
 * figures. The helicopter is built first, because the pad keeps a reference to it. Each builder
 * rigs its figure, picks out the parts that change later (the pad's markings, the rotors), adds a
 * trigger box and effects, and hands all of it to a Helipad or Helicopter component. The work is
 * done once, at build time; nothing here moves the helicopter or fills the bar.
 */
using System.Numerics;
using Holdout.Content.Data;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Content.Finale;

/// <summary>
/// The landing pad with its H, arrows and floating panel, and the rescue helicopter (the rig "helicopter" of
/// figures.yaml) with its approach path and exit point.
/// </summary>
public static class EvacuationContent
{
    /// <summary>The colour the H and the panel's bar fill with (<c>padMark</c> of figures.yaml).</summary>
    public static Color MarkColor => FigureCatalog.Shipped.Colors["padMark"];

    public static (Helipad Pad, Helicopter Heli) Build(Scene scene, FinaleLayout layout)
    {
        var heli = BuildHelicopter(scene, layout.Helicopter);
        var pad = BuildPad(scene, layout.Helipad, heli);
        return (pad, heli);
    }

    /// <summary>
    /// A null helicopter is accepted and passed on to the pad as it is.
    /// </summary>
    public static Helipad BuildPad(Scene scene, HelipadLayout layout, Helicopter? heli)
    {
        var root = scene.CreateObject("Helipad", layout.Position);

        // The pad, the H (three bars on one tintable object each) and the markers round it, from figures.yaml.
        var look = FigureCatalog.Shipped["helipad"];
        Visuals.FigureAssembler.Rig(root, look.Items, new FigureScope(look.Plan));
        var marks = new List<ShapeTint>();
        var arrows = new List<Holdout.Engine.Tweening.IColorTarget>();
        // Walks the children rather than looking parts up by name, since several share the names
        // "H" and "Arrow". Only direct children with exactly these names get a tint; others keep
        // their colours. It runs before the panel is added under the same root, so it sees the
        // rig's parts.
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var part = root.Transform.GetChild(i).SceneObject;
            if (part.Name == "H")
            {
                marks.Add(part.AddComponent<ShapeTint>());
            }
            else if (part.Name == "Arrow")
            {
                arrows.Add(part.AddComponent<ShapeTint>());
            }
        }

        // The trigger box is raised by half its height, so it stands on the ground: y 0 to 2, and
        // 3 to each side of the centre. The pad is only created here and joins the root at the
        // end, once its panel and effect are set.
        var pad = new Helipad
        {
            _collider = root.AddComponent(new BoxCollider { Size = new Vector3(6f, 2f, 6f), Center = new Vector3(0f, 1f, 0f), IsTrigger = true }),
            _helicopter = heli,
            _initialPrice = layout.Price,
            _hImage = new MarkingTint(marks),
            _fillColor = MarkColor,
        };

        pad._arrows.AddRange(arrows);

        // The floating panel, as a spend point has: "0/1" and its bar.
        var canvas = UiFactory.CreateWorldCanvas(scene, "HelipadPanel", new Vector2(300f, 130f), new Vector2(3f, 1.3f), root);
        // The canvas maps 300 x 130 units onto 3 x 1.3 in the world, so 100 units make 1; the
        // panel's centre floats 3.2 above the pad.
        canvas.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        var group = canvas.SceneObject.AddComponent<UiGroup>();
        var back = UiFactory.CreateImage(canvas.SceneObject, "Back", new Color(0.08f, 0.09f, 0.12f, 0.8f));
        back.Rect.Stretch();
        back.CornerRadius = 22f;
        // The panel's images are for show, so they are kept from catching taps.
        back.RaycastTarget = false;
        var icon = UiFactory.CreateImage(back.SceneObject, "Icon", Color.White, new Vector2(70f, 70f), "helicopter");
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(20f, -12f), new Vector2(70f, 70f), new Vector2(0f, 0.5f));
        icon.RaycastTarget = false;
        var text = UiFactory.CreateText(back.SceneObject, "Count", "0/1", 56f, new Vector2(190f, 70f));
        // Measured from the right edge: the text spans x 94 to 284 of 300, just clear of the
        // icon's 20 to 90.
        text.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-16f, -12f), new Vector2(190f, 70f), new Vector2(1f, 0.5f));
        text.Color = Color.White;
        text.Alignment = Holdout.Engine.UI.TextAlignment.Center;
        var frame = UiFactory.CreateImage(back.SceneObject, "BarBack", new Color(0f, 0f, 0f, 0.6f), new Vector2(260f, 22f));
        // The bar lies 14 to 36 in from the edge it is anchored to. The icon and text are shifted
        // 12 away from that edge, to 42 to 112, which leaves 6 between.
        frame.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(260f, 22f), new Vector2(0.5f, 1f));
        frame.RaycastTarget = false;
        var fill = UiFactory.CreateImage(frame.SceneObject, "Fill", MarkColor);
        fill.Rect.Stretch();
        fill.Fill = FillMethod.Horizontal;
        // Starts empty; the pad gets this image to show progress with.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        pad._canvasHolder = group;
        pad._resourceView = text;
        pad._fillImage = fill;

        var sparkle = BossContent.Emitter(scene, "HelipadReady", "helipadReady");
        // The emitter is not a child of the pad, so it needs a world position and would not follow
        // if the pad were moved.
        sparkle.Transform.Position = layout.Position + new Vector3(0f, 0.3f, 0f);
        pad._onCreateParticle = sparkle;
        root.AddComponent(pad);
        return pad;
    }

    /// <summary>
    /// The path needs at least one point: the first is where the helicopter starts, the last is
    /// where its dust is placed.
    /// </summary>
    public static Helicopter BuildHelicopter(Scene scene, HelicopterLayout layout)
    {
        var start = layout.Path[0];
        // The points and the exit hang from an object of their own and not from the helicopter, so
        // they stay put while it flies.
        var pathRoot = scene.CreateObject("HelicopterPath");
        var points = new List<Transform>();
        // The list keeps the layout's order, which is the order of the route.
        for (var i = 0; i < layout.Path.Count; i++)
        {
            points.Add(scene.CreateObject("Point" + i, layout.Path[i], pathRoot).Transform);
        }

        var exit = scene.CreateObject("HelicopterExit", layout.Exit, pathRoot);
        var root = scene.CreateObject("Helicopter", start);
        var collider = root.AddComponent(new BoxCollider { Size = new Vector3(6.5f, 3f, 9f), Center = new Vector3(0f, 1.5f, 0f), IsTrigger = true });
        // Kinematic, so that forces and gravity do not move it and its position is left to code.
        root.AddComponent(new RigidBody { IsKinematic = true });
        var look = FigureCatalog.Shipped["helicopter"];
        var parts = Visuals.FigureAssembler.Rig(root, look.Items, new FigureScope(look.Plan));
        // A rig without this rotor yields the root instead, so the component gets a transform
        // either way.
        var top = parts.GetValueOrDefault("TopRotor") ?? root;
        var back = parts.GetValueOrDefault("BackRotor") ?? root;

        var dust = BossContent.Emitter(scene, "RotorDust", "rotorDust");
        // Just above the path's last point and apart from the helicopter, so the dust stays at the
        // landing spot.
        dust.Transform.Position = layout.Path[^1] + new Vector3(0f, 0.2f, 0f);

        // The hero walking up behind the landed helicopter stays in sight.
        root.AddComponent<Levels.OccluderFade>();
        return root.AddComponent(new Helicopter
        {
            _collider = collider,
            _topRotor = top.Transform,
            _backRotor = back.Transform,
            _pathPoints = points,
            _dust = dust,
            _finishPosition = exit.Transform,
        });
    }

    private static ShapeRenderer Shape(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default) =>
        owner.AddComponent<ShapeRenderer>().Set(kind, size, color, offset);

    /// <summary>The H's three bars tinted as one.</summary>
    private sealed class MarkingTint(List<ShapeTint> parts) : Holdout.Engine.Tweening.IColorTarget
    {
        public Color Color
        {
            // The first bar speaks for all of them, as the setter gives them one colour. With no
            // bars it reads white and setting does nothing.
            get => parts.Count > 0 ? parts[0].Color : Color.White;
            set
            {
                foreach (var p in parts)
                {
                    p.Color = value;
                }
            }
        }
    }
}
