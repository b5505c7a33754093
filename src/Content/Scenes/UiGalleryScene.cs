/*
 * Builds a test page of UI widgets and keeps it alive. Build makes the canvas and the
 * GalleryDriver component first, then one method per section places widgets at fixed coordinates
 * and hands the driver those it must read or update. Widget and ad events reach the driver's
 * handlers, which store state and mark the status line as stale. Its OnUpdate moves the marker,
 * runs the cooldown and rewrites the status text when needed. The ad service may be absent, and
 * the page works without it.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>
/// Every UI widget on one portrait screen: buttons in their three states, images filling each way, a radial
/// cooldown, rich text with colour tags and inline icons, the icon library, a fading group, a snapping strip of
/// cards, a joystick that steers a marker, a button that opens the simulated sponsored video, and a status line.
/// Positions are centres on the 1080 x 1920 reference (Y down). For window tests it prints a line to standard
/// output for each thing a test drives ("ui: ready", "ui: button clicked", "ui: joystick pressed",
/// "ui: joystick released dx=… dy=…", "ui: video shown", "ui: video closed rewarded=…").
/// </summary>
public static partial class UiGalleryScene
{
    /// <summary>
    /// The four button centres are 260 apart and the buttons 240 wide, which leaves gaps of 20.
    /// </summary>
    public static readonly Vector2 TestButtonCentre = new(150f, 230f);
    public static readonly Vector2 PressedButtonCentre = new(410f, 230f);
    public static readonly Vector2 DisabledButtonCentre = new(670f, 230f);
    public static readonly Vector2 VideoButtonCentre = new(930f, 230f);
    public static readonly Vector2 ButtonSize = new(240f, 110f);

    public static readonly Vector2 JoystickCentre = new(190f, 1680f);
    public const float JoystickDiameter = 250f;

    /// <summary>
    /// Spans x 390 to 1030 and y 1560 to 1800, clear of the joystick, which ends at x = 315.
    /// </summary>
    public static readonly Vector2 MarkerAreaCentre = new(710f, 1680f);
    public static readonly Vector2 MarkerAreaSize = new(640f, 240f);

    /// <summary>Canvas units per second the marker moves at full deflection.</summary>
    public const float MarkerSpeed = 600f;

    /// <summary>The icons shown in the library grid, one of each picture.</summary>
    public static readonly string[] IconNames =
    [
        "coin", "gem", "token", "heart", "skull", "star", "lock", "play", "pause", "gear", "home", "arrow",
        "check", "cross", "hand", "tap", "house", "helicopter", "shield", "lightning", "fire", "snowflake", "drop", "bullet",
    ];

    private static readonly Color Backdrop = new(0.10f, 0.12f, 0.18f);
    private static readonly Color Panel = new(0.17f, 0.20f, 0.28f);
    private static readonly Color PanelEdge = new(0.30f, 0.35f, 0.47f);
    private static readonly Color Heading = new(0.62f, 0.68f, 0.80f);
    private static readonly Color Accent = new(0.26f, 0.62f, 0.98f);
    private static readonly Color Good = new(0.35f, 0.80f, 0.45f);
    private static readonly Color Warm = new(1f, 0.77f, 0.24f);

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Gallery");
        var root = canvas.SceneObject;
        var background = UiFactory.CreateImage(root, "Background", Backdrop);
        background.Rect.Stretch();
        // The background covers the whole canvas, so it is kept from catching presses.
        background.RaycastTarget = false;

        // Added before the sections because they register its methods as handlers and fill in its
        // properties.
        var driver = root.AddComponent<GalleryDriver>();
        Text(root, "Title", "UI gallery", 64f, new Vector2(540f, 70f), new Vector2(1000f, 90f), Color.White);

        BuildButtons(root, driver);
        BuildFills(root, driver);
        BuildRichText(root);
        BuildIcons(root);
        BuildFadingGroup(root);
        BuildStrip(root, driver);
        BuildJoystick(root, driver);

        // Starts empty. The driver writes the text in its first update that finds Status set.
        driver.Status = Text(root, "Status", "", 30f, new Vector2(540f, 1870f), new Vector2(1040f, 60f), Heading);
    }

    private static void BuildButtons(SceneObject root, GalleryDriver driver)
    {
        Section(root, "Buttons: normal, pressed, disabled, and one that opens a sponsored video", 150f);
        var test = Button(root, "TestButton", "Tap me", TestButtonCentre, Accent);
        test.Clicked.Add(driver.OnTestButton);
        driver.TestButton = test;

        var pressed = Button(root, "PressedButton", "Pressed", PressedButtonCentre, Accent);
        // Giving the idle state the pressed tint shows that look without anyone holding the
        // button.
        pressed.NormalTint = pressed.PressedTint;

        var disabled = Button(root, "DisabledButton", "Disabled", DisabledButtonCentre, Accent);
        disabled.Interactable = false;
        // Runs after Button has set the label to white, so the faded colour is the one that stays.
        // It finds the text through the child name "Label".
        disabled.SceneObject.FindChild("Label")!.GetComponent<UiText>()!.Color = new Color(1f, 1f, 1f, 0.45f);

        var video = Button(root, "VideoButton", "Show video", VideoButtonCentre, new Color(0.93f, 0.45f, 0.22f));
        video.Clicked.Add(driver.OnVideoButton);
    }

    private static void BuildFills(SceneObject root, GalleryDriver driver)
    {
        Section(root, "Fills: horizontal, vertical, radial, and a cooldown", 330f);
        var y = 450f;

        var frame = Image(root, "BarFrame", new Color(0.06f, 0.07f, 0.10f), new Vector2(170f, y), new Vector2(300f, 50f));
        frame.CornerRadius = 25f;
        frame.OutlineColor = PanelEdge;
        frame.OutlineWidth = 4f;
        // 292 x 42 inside 300 x 50 leaves 4 units on each side, the width of the frame's outline.
        // Both radii are half the height, which gives round ends.
        var bar = Image(frame.SceneObject, "Fill", Good, Vector2.Zero, new Vector2(292f, 42f), centred: true);
        bar.CornerRadius = 21f;
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        // Runs from the 0 set above up to 1 in 2 seconds and then back, so a full cycle takes 4.
        Loop(Tween.Fill(bar, 1f, 2f));

        var column = Image(root, "Column", new Color(0.06f, 0.07f, 0.10f), new Vector2(400f, y), new Vector2(56f, 160f));
        column.CornerRadius = 10f;
        var level = Image(column.SceneObject, "Level", Warm, Vector2.Zero, new Vector2(56f, 160f), centred: true);
        level.CornerRadius = 10f;
        level.Fill = FillMethod.Vertical;
        level.FillAmount = 0f;
        Loop(Tween.Fill(level, 1f, 1.6f));

        // A faint copy of the same picture at the same place and size shows the empty part while
        // the white copy made next fills over it.
        var dropBack = Image(root, "DropEmpty", new Color(1f, 1f, 1f, 0.2f), new Vector2(540f, y), new Vector2(140f, 140f), "drop");
        dropBack.RaycastTarget = false;
        var drop = Image(root, "DropFill", Color.White, new Vector2(540f, y), new Vector2(140f, 140f), "drop");
        drop.Fill = FillMethod.Vertical;
        drop.FillAmount = 0f;
        Loop(Tween.Fill(drop, 1f, 2.4f));

        var ringBack = Image(root, "RingBack", new Color(0.06f, 0.07f, 0.10f), new Vector2(720f, y), new Vector2(150f, 150f), "circle");
        ringBack.RaycastTarget = false;
        var ring = Image(root, "Radial", Accent, new Vector2(720f, y), new Vector2(150f, 150f), "circle");
        ring.Fill = FillMethod.Radial;
        ring.FillAmount = 0f;
        Loop(Tween.Fill(ring, 1f, 2.2f));
        // A circle in the backdrop colour covers the middle and turns the disc into a ring 25
        // units thick, (150 - 100) / 2. It must be created after the radial image and keep the
        // page's colour.
        var hole = Image(root, "RingHole", Backdrop, new Vector2(720f, y), new Vector2(100f, 100f), "circle");
        hole.RaycastTarget = false;

        var slot = Image(root, "CooldownSlot", Panel, new Vector2(920f, y), new Vector2(150f, 150f));
        slot.CornerRadius = 28f;
        slot.OutlineColor = PanelEdge;
        slot.OutlineWidth = 4f;
        Image(slot.SceneObject, "Icon", Color.White, Vector2.Zero, new Vector2(100f, 100f), "lightning", centred: true);
        var shade = Image(slot.SceneObject, "Shade", new Color(0f, 0f, 0f, 0.62f), Vector2.Zero, new Vector2(150f, 150f), centred: true);
        shade.CornerRadius = 28f;
        shade.Fill = FillMethod.Radial;
        // The driver lowers the amount from 1 to 0. With a counterclockwise fill, the edge of the
        // shrinking shade moves clockwise.
        shade.Clockwise = false;
        // The driver sets the amount and the seconds from the clock in each update, so no tween is
        // started for this one.
        driver.Cooldown = shade;
        driver.CooldownLabel = Text(slot.SceneObject, "Seconds", "", 56f, Vector2.Zero, new Vector2(150f, 150f), Color.White, centred: true);
    }

    /// <summary>
    /// The sprite names in the tags are the same ones the icon grid uses. The three lines differ in
    /// font size, 32, 44 and 64, to show icons inline at each.
    /// </summary>
    private static void BuildRichText(SceneObject root)
    {
        Section(root, "Rich text: colour tags and inline icons at several sizes", 560f);
        Text(root, "Small", "Earn <sprite name=coin> <color=#FFD54A>250 coins</color> and <sprite name=gem> <color=#6EE7FF>3 gems</color> every day", 32f,
            new Vector2(540f, 620f), new Vector2(1040f, 50f), Color.White);
        Text(root, "Medium", "<color=#FF6B6B>Danger!</color> <sprite name=skull> Zombies are at the <sprite name=house> <color=#FFD23F>house</color>", 44f,
            new Vector2(540f, 690f), new Vector2(1040f, 64f), Color.White);
        Text(root, "Large", "<sprite name=heart><color=#7CFC9A>+50</color>  <sprite name=lightning><color=#FFD23F>x2</color>  <sprite name=shield><color=#8FB8FF>3 s</color>", 64f,
            new Vector2(540f, 780f), new Vector2(1040f, 90f), Color.White);
    }

    private static void BuildIcons(SceneObject root)
    {
        Section(root, "Icons", 860f);
        const int perRow = 12;
        const float step = 86f;
        for (var i = 0; i < IconNames.Length; i++)
        {
            // Centres a row of 12 on x = 540: column 0 lands on 540 - 5.5 * 86 = 67 and column 11
            // on 1013.
            var x = 540f + (((i % perRow) - ((perRow - 1) * 0.5f)) * step);
            // Integer division gives the row, so icons 0 to 11 sit at y = 930 and icons 12 to 23
            // at 1048. A third row would be at 1166 and run into the fading panel.
            var y = 930f + ((i / perRow) * 118f);
            var icon = Image(root, "Icon " + IconNames[i], Color.White, new Vector2(x, y), new Vector2(70f, 70f), IconNames[i]);
            icon.RaycastTarget = false;
            if (IconNames[i] == "gear")
            {
                // Drawn turned about its centre: the painter's rotation at work.
                Tween.RotateBy(icon.Transform, new Vector3(0f, 0f, -360f), 6f).WithEasing(Easing.Linear).WithLoops(-1);
            }

            // The box is as wide as one step, so neighbouring names touch without overlapping. Its
            // top edge is 36 below the icon's centre, just under the icon's lower edge at 35.
            Text(root, "Name " + IconNames[i], IconNames[i], 17f, new Vector2(x, y + 48f), new Vector2(step, 24f), Heading);
        }
    }

    private static void BuildFadingGroup(SceneObject root)
    {
        Section(root, "A group fading in and out", 1130f);
        var panel = Image(root, "FadingPanel", Panel, new Vector2(540f, 1205f), new Vector2(1000f, 100f));
        panel.CornerRadius = 24f;
        panel.OutlineColor = PanelEdge;
        panel.OutlineWidth = 3f;
        // One group on the panel lets a single tween fade the panel and its text together.
        var group = panel.SceneObject.AddComponent<UiGroup>();
        Text(panel.SceneObject, "Line", "<sprite name=star> Everything in this panel fades together <sprite name=star>", 40f, Vector2.Zero, new Vector2(980f, 80f), Color.White, centred: true);
        Loop(Tween.Fade(group, 0.1f, 1.4f), Easing.SineInOut);
    }

    private static void BuildStrip(SceneObject root, GalleryDriver driver)
    {
        Section(root, "A strip of cards: drag it, it settles on a card", 1290f);
        var strip = UiFactory.CreateScrollStrip(root, "Strip", new Vector2(1040f, 220f), spacing: 24f);
        // Place passes on the rect's current size, so the size given at creation is kept.
        Place(strip.Rect, new Vector2(540f, 1420f));
        // The layout group on the content positions the cards, which is why they are created
        // without a call to Place.
        var layout = strip.Content!.SceneObject.GetComponent<UiLayoutGroup>()!;
        layout.CrossAlign = LayoutAlign.Center;
        layout.Padding = new UiPadding(20f, 0f, 20f, 0f);
        // Names and icons are paired by index, so a card added to one array needs an entry at the
        // same place in the other. Eight cards of 230 with seven gaps of 24 take 2008 units, more
        // than the strip's 1040, so there is something to scroll.
        string[] names = ["Coins", "Gems", "Shield", "Freeze", "Fire", "Ammo", "Medic", "Chopper"];
        string[] icons = ["coin", "gem", "shield", "snowflake", "fire", "bullet", "heart", "helicopter"];
        for (var i = 0; i < names.Length; i++)
        {
            var card = UiFactory.CreateImage(strip.Content.SceneObject, "Card " + names[i], Panel, new Vector2(230f, 200f));
            card.CornerRadius = 22f;
            card.OutlineColor = i % 2 == 0 ? Accent : Warm;
            card.OutlineWidth = 4f;
            // The icon ignores presses, so it does not get between a drag and the card under it.
            Image(card.SceneObject, "Icon", Color.White, new Vector2(0f, -22f), new Vector2(96f, 96f), icons[i], centred: true).RaycastTarget = false;
            Text(card.SceneObject, "Name", names[i], 34f, new Vector2(0f, 62f), new Vector2(220f, 44f), Color.White, centred: true);
        }

        strip.PositionChanged += driver.OnStripMoved;
        driver.Strip = strip;
    }

    private static void BuildJoystick(SceneObject root, GalleryDriver driver)
    {
        Section(root, "Joystick: drag it to steer the marker", 1545f);
        var joystick = UiFactory.CreateJoystick(root, "Joystick", JoystickDiameter);
        Place(joystick.Rect, JoystickCentre);
        joystick.PressChanged += driver.OnJoystick;
        driver.Joystick = joystick;

        var area = Image(root, "MarkerArea", new Color(0.06f, 0.07f, 0.10f), MarkerAreaCentre, MarkerAreaSize);
        area.CornerRadius = 20f;
        area.OutlineColor = PanelEdge;
        area.OutlineWidth = 3f;
        area.RaycastTarget = false;
        // Clips whatever a child draws outside the area's rect.
        area.Rect.ClipChildren = true;
        var marker = Image(area.SceneObject, "Marker", Warm, Vector2.Zero, new Vector2(56f, 56f), "star", centred: true);
        marker.RaycastTarget = false;
        // The marker's position is an offset from the area's centre, and MoveMarker's limits count
        // on that.
        driver.Marker = marker.Rect;
    }

    // ---- helpers: positions are centres on the reference frame, or offsets from the parent's centre ----

    private static UiButton Button(SceneObject root, string name, string label, Vector2 centre, Color color)
    {
        var button = UiFactory.CreateButton(root, name, ButtonSize, label, color);
        Place(button.Rect, centre);
        button.PressScale = 0.94f;
        var image = button.SceneObject.GetComponent<UiImage>()!;
        image.CornerRadius = 26f;
        image.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        image.OutlineWidth = 3f;
        var text = button.SceneObject.FindChild("Label")!.GetComponent<UiText>()!;
        text.Color = Color.White;
        text.FontSize = 38f;
        return button;
    }

    /// <summary>
    /// Creates an image and positions it in one of two ways: as a point on the reference frame
    /// through Place, or, with centred set, as an offset from the parent's centre. Use the second
    /// for children of a widget, so they follow it when it moves.
    /// </summary>
    private static UiImage Image(SceneObject parent, string name, Color color, Vector2 at, Vector2 size, string? sprite = null, bool centred = false)
    {
        var image = UiFactory.CreateImage(parent, name, color, size, sprite);
        if (centred)
        {
            // Leaves the anchors as the factory made them and sets only the offset.
            image.Rect.AnchoredPosition = at;
        }
        else
        {
            Place(image.Rect, at);
        }

        return image;
    }

    /// <summary>
    /// Follows the same two position modes as Image, with the box size fixed by the caller.
    /// </summary>
    private static UiText Text(SceneObject parent, string name, string text, float size, Vector2 at, Vector2 box, Color color, bool centred = false)
    {
        var label = UiFactory.CreateText(parent, name, text, size, box);
        label.Color = color;
        if (centred)
        {
            label.Rect.AnchoredPosition = at;
        }
        else
        {
            Place(label.Rect, at);
        }

        return label;
    }

    /// <summary>
    /// The box is 1040 wide around x = 540, so left-aligned headings start at x = 20.
    /// </summary>
    private static void Section(SceneObject root, string text, float y)
    {
        var label = Text(root, "Heading", text, 28f, new Vector2(540f, y), new Vector2(1040f, 40f), Heading);
        label.Alignment = TextAlignment.Left;
    }

    /// <summary>Anchors a rect at the reference frame's top-left and puts its centre on <paramref name="centre"/>.</summary>
    private static void Place(UiRect rect, Vector2 centre) => rect.Place(Vector2.Zero, centre, rect.SizeDelta, new Vector2(0.5f));

    /// <summary>
    /// Repeats without end, running forwards and then back. The duration given to the tween covers
    /// one direction only.
    /// </summary>
    private static void Loop(Tween tween, Easing easing = Easing.QuadraticInOut) => tween.WithEasing(easing).WithLoops(-1, LoopMode.PingPong);

    /// <summary>Per-frame life of the gallery: the marker, the cooldown, the status line and the test lines.</summary>
    public sealed class GalleryDriver : Component
    {
        private const float CooldownSeconds = 4f;
        private const float ReadySeconds = 1f;

        /// <summary>
        /// The handlers are kept in fields so that OnDisable removes the same delegates OnEnable
        /// added. A lambda written again at the removal would be a different delegate and would
        /// stay subscribed.
        /// </summary>
        private readonly Action<AdKind> _onLoaded;
        private readonly Action<AdKind, string> _onClosed;
        private readonly Action<AdKind, string> _onShown;
        private readonly Action<string> _onRewarded;
        private readonly Action<AdKind, string, string> _onShowFailed;
        /// <summary>
        /// Set only while the component is enabled and an ad service exists. The methods that use
        /// it test for null first.
        /// </summary>
        private IAdMediation? _ads;
        /// <summary>
        /// Remembers a press made while no video was available, so the next rewarded video to load
        /// opens by itself.
        /// </summary>
        private bool _showWhenLoaded;
        /// <summary>
        /// Cleared before each show, set by the reward event and read on close, so the reward has
        /// to be reported before the close to count.
        /// </summary>
        private bool _rewarded;
        private int _clicks;
        /// <summary>
        /// Where the marker stood when the joystick was pressed. The release line reports the
        /// distance from here.
        /// </summary>
        private Vector2 _pressMarker;
        private string _video = "video: not loaded";
        /// <summary>
        /// Counted from 0, while the status line shows it plus one.
        /// </summary>
        private int _card;
        /// <summary>
        /// The countdown yields 0 to 4, so -1 makes the first update write the label.
        /// </summary>
        private int _shownSecond = -1;
        private bool _statusDirty = true;

        public GalleryDriver()
        {
            _onLoaded = OnAdLoaded;
            _onClosed = OnAdClosed;
            _onShown = (_, _) =>
            {
                SetVideo("video: playing");
                Print("ui: video shown");
            };
            _onRewarded = _ => _rewarded = true;
            _onShowFailed = (_, _, reason) => SetVideo("video: could not show (" + reason + ")");
        }

        public UiButton? TestButton { get; set; }

        public UiText? Status { get; set; }

        public UiImage? Cooldown { get; set; }

        public UiText? CooldownLabel { get; set; }

        public UiScrollStrip? Strip { get; set; }

        public UiJoystick? Joystick { get; set; }

        public UiRect? Marker { get; set; }

        public void OnTestButton()
        {
            _clicks++;
            _statusDirty = true;
            // Without platform services the vibration is skipped, but the click is still counted
            // and printed.
            PlatformServices.Current?.Haptics.LightImpact();
            Print("ui: button clicked");
        }

        /// <summary>
        /// Takes one of three ways: without a service it only reports that, with a video available
        /// it shows it, and otherwise it asks for one and leaves the showing to OnAdLoaded.
        /// </summary>
        public void OnVideoButton()
        {
            if (_ads is null)
            {
                SetVideo("video: no ad service in this run");
                return;
            }

            if (_ads.IsAvailable(AdKind.RewardedVideo))
            {
                _rewarded = false;
                _ads.Show(AdKind.RewardedVideo, "gallery");
                return;
            }

            // Set before Load, so the request is already noted if the loaded event arrives during
            // the call.
            _showWhenLoaded = true;
            _ads.Load(AdKind.RewardedVideo);
            SetVideo("video: loading, it opens when ready");
        }

        public void OnJoystick(bool pressed)
        {
            var at = Marker?.AnchoredPosition ?? Vector2.Zero;
            if (pressed)
            {
                _pressMarker = at;
                Print("ui: joystick pressed");
            }
            else
            {
                var moved = at - _pressMarker;
                // The canvas's Y grows downwards, so steering up gives a negative dy: from (0, 0)
                // to (120, -30) it prints dx=120.0 dy=-30.0. The invariant culture keeps the
                // decimal point the same on any machine.
                Print(string.Create(CultureInfo.InvariantCulture, $"ui: joystick released dx={moved.X:F1} dy={moved.Y:F1}"));
            }

            _statusDirty = true;
        }

        public void OnStripMoved(float position)
        {
            var card = Strip?.NearestItem(position) ?? 0;
            // The position can change many times in one drag, so the status is marked stale only
            // when another card becomes the nearest.
            if (card != _card)
            {
                _card = card;
                _statusDirty = true;
            }
        }

        protected override void OnEnable()
        {
            _ads = PlatformServices.Current?.Ads;
            if (_ads is null)
            {
                return;
            }

            // Subscribes before Initialize and Load, so events raised by those calls are not
            // missed.
            _ads.Loaded += _onLoaded;
            _ads.Closed += _onClosed;
            _ads.Shown += _onShown;
            _ads.Rewarded += _onRewarded;
            _ads.ShowFailed += _onShowFailed;
            // The service can already be running when the component is enabled, so it is
            // initialised only if that has not happened yet.
            if (!_ads.IsInitialized)
            {
                _ads.Initialize(PlatformServices.Current!.Settings.AdsAppKey);
            }

            _ads.Load(AdKind.RewardedVideo);
            _video = _ads.IsAvailable(AdKind.RewardedVideo) ? "video: ready" : "video: loading";
        }

        protected override void OnDisable()
        {
            if (_ads is null)
            {
                return;
            }

            _ads.Loaded -= _onLoaded;
            _ads.Closed -= _onClosed;
            _ads.Shown -= _onShown;
            _ads.Rewarded -= _onRewarded;
            _ads.ShowFailed -= _onShowFailed;
            // Clearing the reference makes a later button press report that there is no service,
            // and makes OnAdLoaded return early.
            _ads = null;
        }

        protected override void OnFirstFrame() => Print("ui: ready");

        protected override void OnUpdate()
        {
            MoveMarker();
            RunCooldown();
            // The flag stays set while Status is null, so the text is written as soon as there is
            // somewhere to put it.
            if (_statusDirty && Status is not null)
            {
                _statusDirty = false;
                // Before any input, and with an ad on its way, this reads "clicks 0   card 1
                // joystick free   video: loading".
                Status.Text = string.Create(CultureInfo.InvariantCulture,
                    $"clicks {_clicks}   card {_card + 1}   joystick {(Joystick is { IsPressed: true } ? "held" : "free")}   {_video}");
            }
        }

        private void MoveMarker()
        {
            if (Marker is null || Joystick is null)
            {
                return;
            }

            var d = Joystick.Direction;
            if (d == Vector2.Zero)
            {
                return;
            }

            // The joystick's Y grows upwards, the canvas's downwards.
            var half = (MarkerAreaSize - Marker.SizeDelta) * 0.5f;
            // Scaling by the frame time keeps the speed the same at any frame rate: at full
            // deflection and 60 frames a second, one step is 10 units.
            var p = Marker.AnchoredPosition + (new Vector2(d.X, -d.Y) * (MarkerSpeed * Time.DeltaTime));
            // Half the area less half the marker gives limits of 292 across and 92 down, so the
            // whole marker stays inside the area.
            Marker.AnchoredPosition = Vector2.Clamp(p, -half, half);
        }

        private void RunCooldown()
        {
            if (Cooldown is null || CooldownLabel is null)
            {
                return;
            }

            // The clock wraps every 5 seconds: 4 of cooldown and 1 ready. At t = 1.5 there are 2.5
            // left, the fill is 0.625 and the label 3. At t = 4.3 nothing is left, so the fill is
            // 0 and the label empty.
            var t = (float)(Time.Time % (CooldownSeconds + ReadySeconds));
            var left = MathF.Max(0f, CooldownSeconds - t);
            Cooldown.FillAmount = left / CooldownSeconds;
            var second = (int)MathF.Ceiling(left);
            // The fill changes in each frame of the countdown, but the text is rebuilt only when
            // the whole second does.
            if (second != _shownSecond)
            {
                _shownSecond = second;
                CooldownLabel.Text = second > 0 ? second.ToString(CultureInfo.InvariantCulture) : "";
            }
        }

        private void OnAdLoaded(AdKind kind)
        {
            if (kind != AdKind.RewardedVideo || _ads is null)
            {
                return;
            }

            if (_showWhenLoaded)
            {
                // Cleared before showing, so the load that follows the close only reports that a
                // video is ready and does not open it.
                _showWhenLoaded = false;
                _rewarded = false;
                _ads.Show(AdKind.RewardedVideo, "gallery");
            }
            else
            {
                SetVideo("video: ready");
            }
        }

        private void OnAdClosed(AdKind kind, string placement)
        {
            // Reads the reward flag before it is cleared below, because both the printed line and
            // the status depend on it.
            Print(_rewarded ? "ui: video closed rewarded=true" : "ui: video closed rewarded=false");
            SetVideo(_rewarded ? "video: reward earned" : "video: closed early, no reward");
            _rewarded = false;
            if (kind == AdKind.RewardedVideo)
            {
                // Requests the next video straight after a close, so a later press can find one
                // available.
                _ads?.Load(AdKind.RewardedVideo);
            }
        }

        /// <summary>
        /// Changes the text and marks the status stale together. Setting the field alone would
        /// leave the old text on screen until something else marked it.
        /// </summary>
        private void SetVideo(string text)
        {
            _video = text;
            _statusDirty = true;
        }

        // Window tests read these lines from standard output, apart from the log on standard error.
        private static void Print(string line)
        {
            Console.Out.WriteLine(line);
            // Flushes after each line, so a test reading the output through a pipe gets it at once
            // and not when a buffer fills.
            Console.Out.Flush();
        }
    }
}
