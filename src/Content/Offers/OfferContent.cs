/*
 * Builds the objects, canvases and components behind a level's offers and returns the main ones in
 * one record. Build runs one builder per crate and per panel; each makes its child objects first
 * and attaches the component that drives them last, with its references already filled in. Shared
 * helpers make the crate roots, trails, cards and buttons, so a change there shows in all their
 * users. Colours, trails, particles and models are looked up by name in the shipped figure
 * catalog. CrateBob then runs on each crate root and animates the child named Look.
 */
using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Scenes;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Template.Scripts.Ads;

namespace Holdout.Content.Offers;

/// <summary>What the level's offers are made of, for tests and tools.</summary>
public sealed record OfferHandles(
    InGameAdsView View,
    AdCrate Chest,
    Magnet Magnet,
    Dynamite Dynamite,
    RewardChestView ChestPanel,
    FreeUpgradeForAdView FreeUpgrade,
    InfinityLevelAdsHandler Survival,
    AdsData Data);

/// <summary>
/// Puts the in-level offers into a level: the ads settings, the three bonus crates parked off the map, the side
/// offer buttons down the left edge, the panel of received rewards, the reward chest and the free upgrade panels
/// (portrait 1080 x 1920 reference, scaled to the window).
/// </summary>
public static class OfferContent
{
    /// <summary>
    /// The orders rise from the side buttons through the chest and free upgrade panels to the
    /// received rewards. Keep that sequence when changing one of them.
    /// </summary>
    public const int ButtonsSortOrder = 15;
    public const int PanelsSortOrder = 42;
    public const int ReceivedSortOrder = 46;

    /// <summary>
    /// The badge follows this width, but the tile's icon, title and note sit at fixed positions
    /// chosen for 270 x 170, so a new size means moving them too.
    /// </summary>
    public static readonly Vector2 OfferButtonSize = new(270f, 170f);
    /// <summary>
    /// Card derives its horizontal positions and text widths from this (centre 150, text 270 wide);
    /// its vertical positions are fixed numbers for a height of 420.
    /// </summary>
    public static readonly Vector2 CardSize = new(300f, 420f);

    // The panels' colours (panels of figures/effects.yaml).
    private static Color Shade => Panels["shade"];

    private static Color Panel => Panels["panel"];

    private static Color Edge => Panels["edge"];

    private static Color Accent => Panels["accent"];

    private static Color Good => Panels["good"];

    private static Color CardFace => Panels["cardFace"];

    private static Color Soft => Panels["soft"];

    private static Color Halo => Panels["halo"];

    /// <summary>
    /// Read again for each colour, so no colour is held in a static field here.
    /// </summary>
    private static IReadOnlyDictionary<string, Color> Panels => FigureCatalog.Shipped.Effects.Panels;

    /// <summary>The chest, magnet and dynamite, the view that picks them, the side offers and the three panels.</summary>
    public static OfferHandles Build(Scene scene, SceneObject system, OffersLayout layout, IReadOnlyList<ChoiceConfig> survivalCards)
    {
        // Checked before anything is created, so a null layout leaves the scene untouched.
        ArgumentNullException.ThrowIfNull(layout);
        // An AdsData already on the system object is kept with its own delays; the layout's delays
        // only go into a new one.
        var data = system.GetComponent<AdsData>() ?? system.AddComponent(new AdsData
        {
            BonusesDelay = layout.BonusesDelay,
            FreeUpgradeDelay = layout.FreeUpgradeDelay,
        });
        var crates = scene.CreateObject("BonusCrates", system);
        var chest = Chest(scene, crates);
        var magnet = MagnetCrate(scene, crates);
        var dynamite = DynamiteCrate(scene, crates, layout.DynamiteRadius);

        var view = BuildView(scene);
        var chestPanel = BuildChestPanel(scene);
        var free = BuildFreeUpgradePanel(scene);
        var survival = system.AddComponent(new InfinityLevelAdsHandler { _maxSoldiersCount = layout.SurvivalSoldiers });
        // The cards are appended to the handler's own list once it is attached, so the caller's
        // list is not the one it works with.
        survival._choiceConfigs.AddRange(survivalCards);
        return new OfferHandles(view, chest, magnet, dynamite, chestPanel, free, survival, data);
    }

    // --- Crates -------------------------------------------------------------------------------------------

    private static SceneObject CrateRoot(Scene scene, SceneObject parent, string name)
    {
        // CrateBob compares against this same park position to tell a waiting crate from a parked
        // one, so a crate has to start exactly there.
        var root = scene.CreateObject(name, BonusCrate.ParkPosition, parent);
        // The sphere reaches from 0.5 below the root to 1.7 above it (0.6 - 1.1 and 0.6 + 1.1). As
        // a trigger it detects contact without blocking movement.
        root.AddComponent(new SphereCollider { Radius = 1.1f, Center = new Vector3(0f, 0.6f, 0f), IsTrigger = true });
        // Kinematic and without gravity, so the crate is moved by code and does not fall from its
        // park position.
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        // Added before the Look child exists; CrateBob copes by searching for it during its
        // updates.
        root.AddComponent(new CrateBob());
        return root;
    }

    // A crate's trail shows only while it flies to the hero.
    private static Trail CrateTrail(SceneObject root, string look)
    {
        // Emission is switched off before the trail is attached. The crate component receives the
        // trail and has to turn it on for the flight.
        var trail = FigureCatalog.Shipped.Effects.Trails[look].Create();
        trail.Emitting = false;
        return root.AddComponent(trail);
    }

    /// <summary>
    /// The emitter hangs on the root, 0.7 up, and not on Look, so the sparkles neither bob nor turn
    /// with the model.
    /// </summary>
    private static ParticleEmitter Sparkles(Scene scene, SceneObject root, string look)
    {
        var o = scene.CreateObject("Sparkles", root);
        o.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        return FigureCatalog.Shipped.Effects[look].AddTo(o);
    }

    /// <summary>A wooden chest with gold bands and a lid hinged at the back (the look "chestCrate" of figures.yaml).</summary>
    private static AdCrate Chest(Scene scene, SceneObject parent)
    {
        var root = CrateRoot(scene, parent, "ChestCrate");
        // The model must have a piece named "Lid": the crate moves that piece through _crateTop,
        // and the lookup throws if the name is absent.
        var lid = Look(root, "chestCrate")["Lid"];
        var crate = new AdCrate
        {
            _crateTop = lid.Transform,
            _trail = CrateTrail(root, "chestTrail"),
            _particleSystem = Sparkles(scene, root, "chestSparkles"),
            _defaultScale = 1f,
            _transitionScale = 0.35f,
        };
        return root.AddComponent(crate);
    }

    /// <summary>A red horseshoe magnet with silver poles, standing on its bend ("magnetCrate").</summary>
    private static Magnet MagnetCrate(Scene scene, SceneObject parent)
    {
        var root = CrateRoot(scene, parent, "MagnetCrate");
        Look(root, "magnetCrate");
        return root.AddComponent(new Magnet
        {
            _trail = CrateTrail(root, "magnetTrail"),
            _particleSystem = Sparkles(scene, root, "magnetSparkles"),
            _defaultScale = 1f,
            _transitionScale = 0.3f,
        });
    }

    /// <summary>Three red sticks tied with a band, a fuse with a spark on top ("dynamiteCrate").</summary>
    private static Dynamite DynamiteCrate(Scene scene, SceneObject parent, float radius)
    {
        var root = CrateRoot(scene, parent, "DynamiteCrate");
        Look(root, "dynamiteCrate");
        // The blast radius comes from the layout, while the chest and the magnet take nothing from
        // it.
        return root.AddComponent(new Dynamite
        {
            _explodeRadius = radius,
            _trail = CrateTrail(root, "dynamiteTrail"),
            _particleSystem = Sparkles(scene, root, "dynamiteSparkles"),
            _defaultScale = 1f,
            _transitionScale = 0.3f,
        });
    }

    /// <summary>A crate's look: its glowing halo on the ground and its model on the piece Look.</summary>
    private static Dictionary<string, SceneObject> Look(SceneObject root, string look) =>
        FigureAssembler.Rig(root, Data.FigureCatalog.Shipped.Scenery[look], new FigureScope(BodyPlan.From(new float[BodyPlan.FieldNames.Length])));

    // --- Side offers and the panel of received rewards ---------------------------------------------------

    private static InGameAdsView BuildView(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "SideOffers", ButtonsSortOrder);
        var root = canvas.SceneObject;
        // The centres are 195 apart and a tile is 170 high, which leaves gaps of 25. With x at 160
        // a tile spans 25 to 295, just inside the left edge.
        var heli = OfferButton(root, "HelicopterOffer", new Vector2(160f, 620f), Panels["helicopterOffer"]);
        var random = OfferButton(root, "RandomOffer", new Vector2(160f, 815f), Panels["randomOffer"]);
        var soldiers = OfferButton(root, "SoldiersOffer", new Vector2(160f, 1010f), Panels["soldiersOffer"]);

        // The rewards get a canvas of their own so that they can have a higher sort order than the
        // side buttons, although one view component drives both.
        var received = UiFactory.CreateCanvas(scene, "ReceivedRewards", ReceivedSortOrder).SceneObject;
        // Positions inside a block count from the panel's corner, so 410 is the middle of this 820
        // wide panel, and 470 that of the 940 wide one below.
        var single = Block(received, "YouReceived", new Vector2(820f, 780f));
        MenuUi.Label(single.Panel, "Title", "You received", 70f, new Vector2(410f, 90f), new Vector2(760f, 100f), Accent);
        MenuUi.Image(single.Panel, "Halo", Halo, new Vector2(410f, 320f), new Vector2(300f), "circle");
        // Starts without a picture, as its text starts empty; the view gets both references to
        // fill in for the reward at hand.
        var singleImage = MenuUi.Image(single.Panel, "Icon", Color.White, new Vector2(410f, 320f), new Vector2(230f));
        var singleText = MenuUi.Label(single.Panel, "Text", string.Empty, 54f, new Vector2(410f, 530f), new Vector2(740f, 120f), Color.White);
        singleText.Wrap = true;
        var singleContinue = Button(single.Panel, "Continue", "Continue", new Vector2(410f, 680f), new Vector2(460f, 130f), Good);

        var many = Block(received, "YouReceivedMany", new Vector2(940f, 820f));
        MenuUi.Label(many.Panel, "Title", "You received", 70f, new Vector2(470f, 90f), new Vector2(860f, 100f), Accent);
        var images = new UiImage[2];
        var texts = new UiText[2];
        for (var i = 0; i < 2; i++)
        {
            // Gives 250 and 690, each 220 from the panel's middle at 470, where the plus sign
            // goes.
            var x = 250f + (i * 440f);
            MenuUi.Image(many.Panel, "Halo" + i, Halo, new Vector2(x, 310f), new Vector2(260f), "circle");
            images[i] = MenuUi.Image(many.Panel, "Icon" + i, Color.White, new Vector2(x, 310f), new Vector2(190f));
            texts[i] = MenuUi.Label(many.Panel, "Text" + i, string.Empty, 46f, new Vector2(x, 520f), new Vector2(400f, 130f), Color.White);
            texts[i].Wrap = true;
        }

        MenuUi.Label(many.Panel, "Plus", "+", 90f, new Vector2(470f, 310f), new Vector2(100f, 110f), Accent);
        var manyContinue = Button(many.Panel, "Continue", "Continue", new Vector2(470f, 710f), new Vector2(460f, 130f), Good);

        // Attached last because its fields point at the buttons, blocks, images and texts made
        // above. It sits on the side offers' canvas, which stays active while the reward blocks
        // are switched off.
        return root.AddComponent(new InGameAdsView
        {
            _helicopterAdButton = heli,
            _randomAdButton = random,
            _soldiersAdButton = soldiers,
            _youReceivedBlock = single.Group,
            _youReceivedImage = singleImage,
            _youReceivedText = singleText,
            _continueButton = singleContinue,
            _youReceivedManyBlock = many.Group,
            _youReceivedMany1Image = images[0],
            _youReceivedMany2Image = images[1],
            _youReceivedMany1Text = texts[0],
            _youReceivedMany2Text = texts[1],
            _continueManyButton = manyContinue,
            _heliIconReward = new Sprite("helicopter"),
            _soldiersIconReward = new Sprite("shield"),
        });
    }

    /// <summary>
    /// One side offer: a rounded tile with the reward's picture and name, the countdown in a badge on its corner,
    /// the extra "+N" label, and a note that shows while no video could be played (the offer is free then).
    /// </summary>
    private static AdsButtonView OfferButton(SceneObject parent, string name, Vector2 centre, Color color)
    {
        var size = OfferButtonSize;
        // No caption is passed, since the title, extra text and countdown are separate labels made
        // below.
        var button = UiFactory.CreateButton(parent, name, size, null, Panel);
        button.Rect.Place(Vector2.Zero, centre, size, new Vector2(0.5f));
        button.PressScale = 0.95f;
        // Relies on CreateButton putting the UiImage on the button's own object.
        var face = button.SceneObject.GetComponent<UiImage>()!;
        face.CornerRadius = 32f;
        face.OutlineColor = color;
        face.OutlineWidth = 5f;
        var group = button.SceneObject.AddComponent<UiGroup>();

        // The multiplication keeps the offer's hue and cuts its alpha to 35 percent, giving a
        // faint disc behind the icon.
        MenuUi.Image(button.SceneObject, "IconBack", color * new Color(1f, 1f, 1f, 0.35f), new Vector2(64f, 74f), new Vector2(100f), "circle");
        MenuUi.Image(button.SceneObject, "Icon", Color.White, new Vector2(64f, 74f), new Vector2(80f), "helicopter");
        var title = MenuUi.Label(button.SceneObject, "Title", string.Empty, 28f, new Vector2(190f, 72f), new Vector2(140f, 110f), Color.White);
        title.Wrap = true;
        var extra = MenuUi.Label(button.SceneObject, "Extra", string.Empty, 34f, new Vector2(64f, 140f), new Vector2(110f, 40f), color);

        // Centred at (260, 10) and 64 wide, the badge sticks out 22 beyond the tile's top and
        // right edges.
        var badge = MenuUi.Image(button.SceneObject, "Badge", color, new Vector2(size.X - 10f, 10f), new Vector2(64f), "circle");
        var count = MenuUi.Label(badge.SceneObject, "Count", "10", 36f, new Vector2(32f, 32f), new Vector2(64f, 50f), Color.White);

        var note = MenuUi.Label(button.SceneObject, "NoVideo", "No video: free", 22f, new Vector2(190f, 146f), new Vector2(150f, 34f), Soft);
        // The view below is given no reference to this note, so code that shows it has to find it
        // by the name NoVideo.
        note.SceneObject.SetActive(false);
        // The tile starts invisible but active, unlike the reward blocks, which start switched
        // off.
        group.Alpha = 0f;
        return button.SceneObject.AddComponent(new AdsButtonView { _text = count, _additionalText = extra, _nonAdImage = null });
    }

    // --- The reward chest and the free upgrade ------------------------------------------------------------

    private static RewardChestView BuildChestPanel(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "RewardChest", PanelsSortOrder).SceneObject;
        // The panel is 1000 high around y 900, so it covers 400 to 1400 on the canvas. The group
        // is the whole view, shade included, and the panel only the box in it.
        var (group, panel) = ShadedPanel(canvas, "View", new Vector2(540f, 900f), new Vector2(960f, 1000f));
        var root = group.SceneObject;
        MenuUi.Image(panel, "ChestIcon", Accent, new Vector2(480f, 110f), new Vector2(120f), "star");
        MenuUi.Label(panel, "Title", "Reward chest", 76f, new Vector2(480f, 220f), new Vector2(880f, 100f), Color.White);
        // The cards lie 225 to either side of the middle at 480. At 300 wide they leave 150
        // between them, enough for the plus sign's 100.
        var (lowImage, lowText) = Card(panel, "Low", new Vector2(255f, 530f), "Common");
        var (mediumImage, mediumText) = Card(panel, "Medium", new Vector2(705f, 530f), "Rare");
        MenuUi.Label(panel, "Plus", "+", 90f, new Vector2(480f, 530f), new Vector2(100f, 110f), Accent);
        var all = TakeButton(panel, "TakeAll", "Take both", new Vector2(480f, 870f), new Vector2(560f, 140f));
        // A child of the view and not of the panel, so its position is in canvas coordinates: its
        // top edge at 1505 clears the panel's end at 1400.
        var one = QuietButton(root, "TakeOne", "Take the first one", new Vector2(540f, 1560f), new Vector2(520f, 110f), 42f);
        // The view goes on the canvas object, above the group it is handed, so hiding that group
        // does not touch the view itself.
        return canvas.AddComponent(new RewardChestView
        {
            _canvasGroup = group,
            _lowPriorityUpgradeImage = lowImage,
            _mediumPriorityUpgradeImage = mediumImage,
            _getOneButton = one,
            _getAllForAdButton = all,
            _lowPriorityText = lowText,
            _mediumPriorityText = mediumText,
        });
    }

    /// <summary>
    /// Built like the chest panel, but with a single card and a narrower box, whose middle is at
    /// 410. The way out again hangs on the view, its top edge at 1435, 35 below the panel.
    /// </summary>
    private static FreeUpgradeForAdView BuildFreeUpgradePanel(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "FreeUpgrade", PanelsSortOrder).SceneObject;
        var (group, panel) = ShadedPanel(canvas, "View", new Vector2(540f, 900f), new Vector2(820f, 1000f));
        var root = group.SceneObject;
        MenuUi.Label(panel, "Title", "Free upgrade", 76f, new Vector2(410f, 100f), new Vector2(760f, 100f), Color.White);
        MenuUi.Label(panel, "Hint", "A bonus card, on the house", 40f, new Vector2(410f, 180f), new Vector2(760f, 60f), Soft);
        var (image, text) = Card(panel, "Card", new Vector2(410f, 490f), "Bonus");
        var take = TakeButton(panel, "Take", "Take it", new Vector2(410f, 830f), new Vector2(500f, 140f));
        var no = QuietButton(root, "NoThanks", "No, thanks", new Vector2(540f, 1490f), new Vector2(420f, 110f), 44f);
        return canvas.AddComponent(new FreeUpgradeForAdView
        {
            _canvasGroup = group,
            _lowPriorityUpgradeImage = image,
            _getUpgradeForAdButton = take,
            _noThanksButton = no,
            _upgradeText = text,
        });
    }

    /// <summary>The take button, with the note it shows while no video can play (the take is free then).</summary>
    private static UiButton TakeButton(SceneObject panel, string name, string text, Vector2 centre, Vector2 size)
    {
        var button = Button(panel, name, text, centre, size, Good);
        // Placed from the button's corner, so 168 lies below a button 140 high. In the chest panel
        // the button's top is at 800 and the note's centre at 968, still inside the panel's 1000.
        // It starts switched off.
        MenuUi.Label(button.SceneObject, "NoVideo", "No video now: free", 28f, new Vector2(size.X * 0.5f, 168f), new Vector2(size.X, 40f), Soft).SceneObject.SetActive(false);
        return button;
    }

    /// <summary>The quiet way out below a panel: bare text, hidden until the view fades it in.</summary>
    private static UiButton QuietButton(SceneObject view, string name, string text, Vector2 centre, Vector2 size, float fontSize)
    {
        // The face has zero alpha, which leaves just the caption to be seen while the whole area
        // remains a button.
        var button = Button(view, name, text, centre, size, new Color(1f, 1f, 1f, 0f));
        // Starts at zero alpha on a group of its own, so it can fade in apart from the panel.
        button.SceneObject.AddComponent<UiGroup>().Alpha = 0f;
        // Replaces the size Button worked out from the height (110 * 0.42 = 46.2). It depends on
        // the caption being a child named Label with a UiText.
        button.SceneObject.FindChild("Label")!.GetComponent<UiText>()!.FontSize = fontSize;
        return button;
    }

    /// <summary>A card face like the ones the power-up deals: a caption, the icon on a halo and the card's text.</summary>
    private static (UiImage Icon, UiText Text) Card(SceneObject parent, string name, Vector2 centre, string caption)
    {
        var face = UiFactory.CreateImage(parent, name, CardFace, CardSize);
        face.Rect.Place(Vector2.Zero, centre, CardSize, new Vector2(0.5f));
        face.CornerRadius = 34f;
        face.OutlineColor = Edge;
        face.OutlineWidth = 6f;
        // The face is decoration and should not catch pointer input; taking a reward goes through
        // the buttons.
        face.RaycastTarget = false;
        MenuUi.Label(face.SceneObject, "Caption", caption, 34f, new Vector2(CardSize.X * 0.5f, 44f), new Vector2(CardSize.X - 30f, 50f), Edge);
        MenuUi.Image(face.SceneObject, "Halo", Halo, new Vector2(CardSize.X * 0.5f, 170f), new Vector2(200f), "circle");
        var icon = MenuUi.Image(face.SceneObject, "Icon", Color.White, new Vector2(CardSize.X * 0.5f, 170f), new Vector2(150f), "star");
        var text = MenuUi.Label(face.SceneObject, "Text", string.Empty, 42f, new Vector2(CardSize.X * 0.5f, 340f), new Vector2(CardSize.X - 30f, 130f), Color.White);
        text.Wrap = true;
        // Just the icon and the text are returned, as they change with the reward; the caption
        // stays as built.
        return (icon, text);
    }

    /// <summary>
    /// A received-rewards panel, switched off until the view shows it. Both blocks share the centre
    /// (540, 940), so they would overlap if shown together.
    /// </summary>
    private static (UiGroup Group, SceneObject Panel) Block(SceneObject canvas, string name, Vector2 size)
    {
        var block = ShadedPanel(canvas, name, new Vector2(540f, 940f), size);
        block.Group.SceneObject.SetActive(false);
        return block;
    }

    // The offers' panels wear the gold edge of the cards they deal.
    private static (UiGroup Group, SceneObject Panel) ShadedPanel(SceneObject canvas, string name, Vector2 centre, Vector2 size) =>
        MenuUi.ShadedPanel(canvas, name, Shade, centre, size, Panel, Edge, 4f);

    // Offer buttons carry slightly smaller text than the menu's.
    private static UiButton Button(SceneObject parent, string name, string text, Vector2 centre, Vector2 size, Color color) =>
        MenuUi.Button(parent, name, text, centre, size, color, MathF.Min(58f, size.Y * 0.42f));
}

/// <summary>Keeps a crate on the ground noticeable: its look bobs and turns slowly while it waits.</summary>
public sealed class CrateBob : Component
{
    /// <summary>
    /// Found once and then kept; null until the crate's model has been built.
    /// </summary>
    private Transform? _look;
    /// <summary>
    /// Grows only while the crate is out on the map, so the motion resumes where it stopped after a
    /// stay at the park position.
    /// </summary>
    private float _t;

    protected override void OnUpdate()
    {
        _look ??= SceneObject.FindChild("Look")?.Transform;
        // Exact comparison works because a parked crate is given this very position, not one
        // computed to be near it.
        if (_look is null || Transform.Position == BonusCrate.ParkPosition)
        {
            return;
        }

        _t += Time.DeltaTime;
        // The sine moves the look between 0.02 and 0.22 above the root, so it does not sink below
        // it. One bob takes 2π / 3, about 2.1 seconds. Only Look moves; the root with its collider
        // stays put.
        _look.LocalPosition = new Vector3(0f, 0.12f + (0.1f * MathF.Sin(_t * 3f)), 0f);
        // Set from the total time and not added to the last rotation, so no error builds up. At
        // 0.8 radians per second a full turn takes about 7.9 seconds.
        _look.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _t * 0.8f);
    }
}
