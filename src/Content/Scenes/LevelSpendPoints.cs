/*
 * Builds the places in a level where resources are spent, and the screens that go with them. Build
 * makes the hidden objects first, then the points, because a one-time point looks up the object it
 * reveals by name while it is being built. BuildTaker and BuildOneTime both start from Marker,
 * which makes the trigger, the square and the texts and hands back the parts that change with
 * payment. The card panel and the confirmation panel are built invisible and deaf to taps, with
 * their controllers given the groups needed to show them.
 */
using System.Numerics;
using Holdout.Content.Loading;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>What the level's economy assembly built, for tests and tools.</summary>
public sealed record SpendPointHandles(
    IReadOnlyList<ResourceTaker> Takers,
    IReadOnlyList<ResourceTakerWithAction> OneTime,
    IReadOnlyDictionary<string, SceneObject> Hidden,
    ChoiceController Choices,
    UpgradesHandler Upgrades,
    SpendResourceView SpendView);

/// <summary>
/// Assembles the level's spend points (a marked square with a trigger, a world bar and the "paid/price" text),
/// the hidden objects their one-time actions bring out, the upgrade card panel with its explanation banner,
/// the card applier and the spend confirmation panel.
/// </summary>
public static class LevelSpendPoints
{
    /// <summary>
    /// The confirmation panel uses this value less one, which ranks the cards above it. Keep that
    /// gap when changing the order.
    /// </summary>
    public const int CardsSortOrder = 40;

    /// <summary>The card row on the 1080 x 1920 reference: centre height, card size and gap.</summary>
    public const float CardRowY = 980f;

    public static readonly Vector2 CardSize = new(300f, 440f);
    public const float CardGap = 40f;

    /// <summary>
    /// These colours are properties, so the catalog is asked again at each read and no copy is kept
    /// in this class. The keys must be present in the figure catalog.
    /// </summary>
    private static Color PowerUpColor => Data.FigureCatalog.Shipped.Colors["spendPowerUp"];
    private static Color SoldierColor => Data.FigureCatalog.Shipped.Colors["spendSoldier"];
    private static Color BuilderColor => Data.FigureCatalog.Shipped.Colors["spendBuilder"];
    private static Color UnitColor => Data.FigureCatalog.Shipped.Colors["spendUnit"];
    private static Color DoctorColor => Data.FigureCatalog.Shipped.Colors["spendDoctor"];
    private static Color BomberColor => Data.FigureCatalog.Shipped.Colors["spendBomber"];
    private static Color OnceColor => Data.FigureCatalog.Shipped.Colors["spendOnce"];
    private static Color HintColor => Data.FigureCatalog.Shipped.Colors["spendHint"];
    private static Color BarBack => Data.FigureCatalog.Shipped.Colors["spendBarBack"];
    private static Color CardFace => Data.FigureCatalog.Shipped.Colors["spendCardFace"];
    private static Color CardEdge => Data.FigureCatalog.Shipped.Colors["spendCardEdge"];

    public static SpendPointHandles Build(Scene scene, SceneObject system, SpendPointsLayout layout, CardCatalog cards)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(cards);
        var upgrades = system.AddComponent<UpgradesHandler>();
        // Names are compared by exact characters, so a point's target must match the hidden
        // object's name in case as well.
        var hidden = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var h in layout.Hidden)
        {
            // Names need to be unique: a repeated one replaces the earlier entry, and the earlier
            // object stays inactive with no point able to find it.
            hidden[h.Name] = BuildHidden(scene, h);
        }

        var takers = new List<ResourceTaker>();
        var oneTime = new List<ResourceTakerWithAction>();
        foreach (var p in layout.Points)
        {
            // One-time points carry actions and go to a separate list; the other kinds are
            // repeatable takers.
            if (p.Kind == SpendPointKind.Once)
            {
                oneTime.Add(BuildOneTime(scene, p, hidden));
            }
            else
            {
                takers.Add(BuildTaker(scene, p));
            }
        }

        var choices = BuildCards(scene, cards);
        var spendView = BuildSpendView(scene);
        return new SpendPointHandles(takers, oneTime, hidden, choices, upgrades, spendView);
    }

    /// <summary>
    /// Makes a point whose price is set by a start value and a step. It does not check for the Once
    /// kind, which would be treated here as a unit point and lose its actions.
    /// </summary>
    public static ResourceTaker BuildTaker(Scene scene, SpendPointLayout p)
    {
        ArgumentNullException.ThrowIfNull(p);
        // The kind is tested before the unit, so a power-up point gets its own colour whatever its
        // Unit says. A unit type without a case falls back to the general unit colour.
        var color = p.Kind == SpendPointKind.PowerUp ? PowerUpColor : p.Unit switch
        {
            AIType.Soldier => SoldierColor,
            AIType.Constructor => BuilderColor,
            AIType.Doctor => DoctorColor,
            AIType.Bomber => BomberColor,
            _ => UnitColor,
        };
        // Same choice as for the colour, except that soldiers have no case of their own and share
        // the shield with the remaining units.
        var icon = p.Kind == SpendPointKind.PowerUp ? "star" : p.Unit switch
        {
            AIType.Constructor => "gear",
            AIType.Doctor => "heart",
            AIType.Bomber => "fire",
            _ => "shield",
        };
        var root = Marker(scene, p, color, icon, out var fill, out var text, out var hint);
        // The unit type is forced to Null for power-ups, so a Unit left in the layout has no
        // effect on them.
        return root.AddComponent(new ResourceTaker
        {
            _hintText = hint,
            _isPowerUp = p.Kind == SpendPointKind.PowerUp,
            _initialPrice = p.Price,
            _additionalPrice = p.PriceStep,
            _aiType = p.Kind == SpendPointKind.PowerUp ? AIType.Null : p.Unit,
            _fillImage = fill,
            _resourceCount = text,
        });
    }

    /// <summary>
    /// Makes a point that runs a list of actions when paid off. The hidden objects must already be
    /// in the dictionary, as names are resolved now and not at the time of payment.
    /// </summary>
    public static ResourceTakerWithAction BuildOneTime(Scene scene, SpendPointLayout p, IReadOnlyDictionary<string, SceneObject> hidden)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(hidden);
        var root = Marker(scene, p, OnceColor, "house", out var fill, out var text, out var hint);
        // Created before the loop because the build actions below call back into it, but attached
        // to the scene object only at the end, when its action list is complete.
        var taker = new ResourceTakerWithAction { _initialPrice = p.Price, _fillImage = fill, _resourceCount = text, _hintText = hint };
        foreach (var a in p.Actions)
        {
            var action = new UiAction();
            if (a.Kind == SpendActionKind.Build)
            {
                // Read into a local so that the action keeps this number and does not hold on to
                // the layout entry.
                var index = a.ObjIndex;
                action.Add(() => taker.BuildConstruction(index));
            }
            else if (hidden.TryGetValue(a.Target, out var target))
            {
                action.Add(() => Reveal(target));
            }
            else
            {
                // An unknown name does not stop the level from loading. The empty action is still
                // added below, so the list keeps one entry for each authored action.
                Log.Warning($"Spend point '{p.Name}': no hidden object named '{a.Target}'; the action does nothing.");
            }

            // The closing action is appended after these: a point with two authored actions ends
            // up with three entries, the close being last.
            taker._completionActions.Add(action);
        }

        // Once sold the point closes: its marker goes, so nobody walks into it again.
        var close = new UiAction();
        // The name must match the child made in Marker. The square, the panel and the texts all
        // hang under it, so one switch hides them together, while the root with the trigger and
        // the taker is left alone.
        var visuals = root.FindChild("Visuals")!;
        close.Add(() => visuals.SetActive(false));
        taker._completionActions.Add(close);
        return root.AddComponent(taker);
    }

    /// <summary>The card panel: a dimmed screen, a title, a row of card slots and, apart from it, the explanation banner.</summary>
    public static ChoiceController BuildCards(Scene scene, CardCatalog cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        var canvas = UiFactory.CreateCanvas(scene, "UpgradeCards", CardsSortOrder);
        // The card panel and the banner are siblings under this root, each with its own group, so
        // the explanation can be shown while the cards are hidden.
        var root = canvas.SceneObject;

        var panel = UiFactory.CreateRect(root, "Cards");
        panel.Stretch();
        var panelGroup = panel.SceneObject.AddComponent<UiGroup>();
        // Covers the whole screen and, unlike the title, keeps its raycast setting, so taps beside
        // the cards land on it.
        var dim = UiFactory.CreateImage(panel.SceneObject, "Dim", new Color(0.02f, 0.03f, 0.06f, 0.68f));
        dim.Rect.Stretch();
        var title = UiFactory.CreateText(panel.SceneObject, "Title", "Choose an upgrade", 72f, new Vector2(1000f, 110f));
        // Placed from the card row so that it moves along with it: 980 - 220 - 130 puts the
        // title's centre at 630, which is 130 above the top edge of the cards.
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, CardRowY - (CardSize.Y * 0.5f) - 130f), new Vector2(1000f, 110f), new Vector2(0.5f));
        title.Color = Color.White;
        title.RaycastTarget = false;

        var slots = cards.Slots;
        // There is one gap fewer than there are cards: three slots take 900 + 80 = 980 of the 1080
        // wide reference. Four would take 1320, so more slots need smaller cards.
        var rowWidth = (slots * CardSize.X) + ((slots - 1) * CardGap);
        for (var i = 0; i < slots; i++)
        {
            // Centres the row on 540, the middle of the reference width, and steps by card plus
            // gap. With three slots the centres are 540 - 490 + 150 = 200, then 540 and 880.
            var x = 540f - (rowWidth * 0.5f) + (CardSize.X * 0.5f) + (i * (CardSize.X + CardGap));
            BuildCard(panel.SceneObject, i, new Vector2(x, CardRowY));
        }

        var banner = UiFactory.CreateRect(root, "Explanation");
        banner.Stretch();
        var bannerGroup = banner.SceneObject.AddComponent<UiGroup>();
        // The banner's rectangle is stretched over the whole screen, so it must let taps through
        // to whatever lies below.
        bannerGroup.BlocksTaps = false;
        var strip = UiFactory.CreateImage(banner.SceneObject, "Strip", new Color(0.06f, 0.07f, 0.1f, 0.82f), new Vector2(1080f, 150f));
        strip.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(1080f, 150f), new Vector2(0.5f));
        strip.RaycastTarget = false;
        var edge = UiFactory.CreateImage(strip.SceneObject, "Edge", CardEdge, new Vector2(1080f, 8f));
        edge.Rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 8f), new Vector2(0.5f, 1f));
        edge.RaycastTarget = false;
        var explanation = UiFactory.CreateText(strip.SceneObject, "Text", "", 56f);
        explanation.Rect.Stretch(30f, 10f, 30f, 10f);
        explanation.Color = Color.White;
        explanation.RaycastTarget = false;

        var controller = root.AddComponent(new ChoiceController
        {
            _upgradesCanvasGroup = panelGroup,
            _explanationCanvasGroup = bannerGroup,
            _explanationText = explanation,
        });
        // The configs are added after the component has been created, so the controller must not
        // need them at the moment it is attached.
        controller._upgradesList.AddRange(cards.ToConfigs());

        // Hidden until the first deal; the controller sets the same at its start.
        panelGroup.Alpha = 0f;
        // Zero alpha hides the panel, but the full-screen dim would still catch taps; blocking and
        // interaction have to be switched off too. The banner had its blocking turned off above.
        panelGroup.BlocksTaps = false;
        panelGroup.Interactable = false;
        bannerGroup.Alpha = 0f;
        return controller;
    }

    /// <summary>
    /// Makes an empty slot: the texts start blank and the star is a placeholder until the Choice
    /// component, which receives these parts, is given a card.
    /// </summary>
    private static void BuildCard(SceneObject panel, int index, Vector2 centre)
    {
        var face = UiFactory.CreateImage(panel, "Card" + index, CardFace, CardSize);
        face.Rect.Place(Vector2.Zero, centre, CardSize, new Vector2(0.5f));
        face.CornerRadius = 34f;
        face.OutlineColor = CardEdge;
        face.OutlineWidth = 6f;

        var halo = UiFactory.CreateImage(face.SceneObject, "Halo", new Color(1f, 1f, 1f, 0.08f), new Vector2(220f), "circle");
        halo.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(220f), new Vector2(0.5f));
        // The parts on top of the face give up their raycasts, so a tap anywhere on the card
        // reaches the face itself.
        halo.RaycastTarget = false;
        var icon = UiFactory.CreateImage(face.SceneObject, "Icon", Color.White, new Vector2(170f), "star");
        icon.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(170f), new Vector2(0.5f));
        icon.RaycastTarget = false;
        var text = UiFactory.CreateText(face.SceneObject, "Text", "", 44f);
        text.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(CardSize.X - 30f, 110f), new Vector2(0.5f, 1f));
        text.Wrap = true;
        text.Color = Color.White;
        text.RaycastTarget = false;
        var effect = UiFactory.CreateText(face.SceneObject, "Effect", "", 36f);
        // Both texts are anchored to the card's bottom edge and meet without overlapping: this one
        // covers 30 to 120 above the edge, the one before it 120 to 230. Change the heights and
        // offsets together.
        effect.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(CardSize.X - 30f, 90f), new Vector2(0.5f, 1f));
        effect.Wrap = true;
        effect.Color = CardEdge;
        effect.RaycastTarget = false;
        // Slots count from zero but the label from one, so the first card shows "1".
        var key = UiFactory.CreateText(face.SceneObject, "Key", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, new Vector2(60f));
        key.Rect.Place(new Vector2(0f, 0f), new Vector2(38f, 38f), new Vector2(60f), new Vector2(0.5f));
        key.Color = new Color(1f, 1f, 1f, 0.55f);
        key.RaycastTarget = false;
        face.SceneObject.AddComponent(new Choice { _image = face, _icon = icon, _text = text, _effect = effect });
    }

    /// <summary>
    /// Makes the confirmation panel with blank product and price texts. The button gets no handler
    /// here; the view receives it along with the texts.
    /// </summary>
    private static SpendResourceView BuildSpendView(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "SpendConfirm", CardsSortOrder - 1);
        var group = UiFactory.CreateRect(canvas.SceneObject, "Panel");
        group.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(760f, 420f), new Vector2(0.5f));
        // The group sits on the panel and the view component on the canvas object above it, so the
        // view is outside what it fades.
        var canvasGroup = group.SceneObject.AddComponent<UiGroup>();
        var back = UiFactory.CreateImage(group.SceneObject, "Back", CardFace);
        back.Rect.Stretch();
        back.CornerRadius = 34f;
        back.OutlineColor = CardEdge;
        back.OutlineWidth = 6f;
        var name = UiFactory.CreateText(group.SceneObject, "Product", "", 56f);
        name.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(700f, 90f), new Vector2(0.5f));
        name.Color = Color.White;
        name.RaycastTarget = false;
        var price = UiFactory.CreateText(group.SceneObject, "Price", "", 52f);
        price.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(700f, 80f), new Vector2(0.5f));
        price.Color = PowerUpColor;
        price.RaycastTarget = false;
        var button = UiFactory.CreateButton(group.SceneObject, "Buy", new Vector2(320f, 100f), "Buy", PowerUpColor);
        button.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(320f, 100f), new Vector2(0.5f, 1f));
        // All three are needed for a hidden panel: without the last two the invisible Buy button
        // could still take taps.
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksTaps = false;
        canvasGroup.Interactable = false;
        return canvas.SceneObject.AddComponent(new SpendResourceView { _canvasGroup = canvasGroup, _productName = name, _productPrice = price, _button = button });
    }

    /// <summary>
    /// The square on the ground, its trigger, and above it the icon, the fill bar, the "paid/price" text with the
    /// "Need N more" hint in its place, and on top the label saying what the point sells.
    /// </summary>
    private static SceneObject Marker(Scene scene, SpendPointLayout p, Color color, string icon, out UiImage fill, out WorldText text, out WorldText hint)
    {
        // The trigger is put on this root and the visible parts on a child, so the look can be
        // hidden without removing the trigger or the taker.
        var root = scene.CreateObject("SpendPoint " + p.Name, p.Position);
        // The centre is raised by half the height, so the box reaches from the ground to 2 units
        // up. Its sides equal the point's size, the same value that scales the drawn square.
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(p.Size, 2f, p.Size), Center = new Vector3(0f, 1f, 0f) });

        // The square itself: the scenery look "spendPoint" of figures/scenery.yaml, in the colour of what it sells.
        var visuals = scene.CreateObject("Visuals", root);
        var look = Data.FigureCatalog.Shipped.Scenery["spendPoint"];
        // Rigging needs a body plan even for scenery, so an all-zero one is passed, its length
        // taken from the field names. Colour and size reach the look through the scope's named
        // values.
        Visuals.FigureAssembler.Rig(visuals, look, new Data.FigureScope(Visuals.BodyPlan.From(new float[Visuals.BodyPlan.FieldNames.Length])).With("color", color).With("sx", p.Size));

        // Both axes use the same scale, 2.2 / 200 = 1.32 / 120 = 0.011 units per pixel. Change the
        // two sizes in proportion, or the icon and the bar are stretched.
        var canvas = UiFactory.CreateWorldCanvas(scene, "Panel", new Vector2(200f, 120f), new Vector2(2.2f, 1.32f), visuals);
        canvas.Transform.LocalPosition = new Vector3(0f, 2.7f, 0f);
        var badge = UiFactory.CreateImage(canvas.SceneObject, "Icon", color, new Vector2(64f), icon);
        badge.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(64f), new Vector2(0.5f));
        badge.RaycastTarget = false;
        var back = UiFactory.CreateImage(canvas.SceneObject, "Back", BarBack, new Vector2(190f, 30f));
        back.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(190f, 30f), new Vector2(0.5f, 1f));
        back.CornerRadius = 15f;
        back.RaycastTarget = false;
        fill = UiFactory.CreateImage(back.SceneObject, "Fill", color);
        // An inset of 4 on all sides leaves 182 by 22 inside the 190 by 30 back. The corner radii
        // of 11 and 15 are half of the two heights, which gives both bars round ends.
        fill.Rect.Stretch(4f, 4f, 4f, 4f);
        fill.CornerRadius = 11f;
        fill.Fill = FillMethod.Horizontal;
        // Starts empty; the taker receives this image and is the one to raise the amount.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        // The count sits above the badge, where the hero standing in the square never covers it.
        text = visuals.AddComponent(new WorldText { Offset = new Vector3(0f, 4.1f, 0f), Size = 44f, Color = Color.White });
        // Shares the count's offset and starts invisible. Whoever shows it has to hide the count,
        // or the two texts overlap.
        hint = visuals.AddComponent(new WorldText { Offset = new Vector3(0f, 4.1f, 0f), Size = 40f, Color = HintColor, Visible = false });
        visuals.AddComponent(new WorldText { Text = p.ShownLabel, Offset = new Vector3(0f, 4.75f, 0f), Size = 38f, Color = Color.Lerp(color, Color.White, 0.45f) });
        // Sits on the same object as the three world texts and is given a group on the canvas,
        // which covers the icon and the bar.
        visuals.AddComponent(new LabelFade { _panel = canvas.SceneObject.AddComponent<UiGroup>() });
        return root;
    }

    /// <summary>
    /// Places and rigs an object that a one-time point can bring out later. A look other than the
    /// watchtower is drawn as a crate, so a new HiddenLook value needs its own case here.
    /// </summary>
    private static SceneObject BuildHidden(Scene scene, HiddenObjectLayout h)
    {
        var root = scene.CreateObject(h.Name, h.Position);
        // The layout gives yaw in degrees and the quaternion wants radians: 90 becomes about
        // 1.571, turning around the vertical axis.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, h.Yaw * (MathF.PI / 180f));
        // The look of its kind among the scenery looks of figures.yaml (the loader checks both are there).
        var look = Data.FigureCatalog.Shipped.Scenery[h.Look == HiddenLook.Watchtower ? "watchtower" : "crate"];
        Visuals.FigureAssembler.Rig(root, look, new Data.FigureScope(Visuals.BodyPlan.From(new float[Visuals.BodyPlan.FieldNames.Length])));
        // Switched off only after the rig is complete, so Reveal has nothing left to build and
        // just activates it.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Pops a hidden object into view by growing it. It ends at a uniform scale of 1, so a
    /// different scale set on the object beforehand would be lost.
    /// </summary>
    private static void Reveal(SceneObject target)
    {
        target.SetActive(true);
        // Set before the tween starts, since the tween is given only the end value; without this
        // line the object would appear at full size at once.
        target.Transform.LocalScale = new Vector3(0.2f);
        Tween.Scale(target.Transform, 1f, 0.5f).WithEasing(Easing.CubicOut);
    }
}
