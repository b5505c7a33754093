/*
 * Builds the level's heads-up display from code and wires its widgets into the components that
 * update it. Build makes the main canvas with money, wave and countdown blocks, then calls Guide
 * for the start hints and WarningsOverlay, RateUsPanel and SettingsPanel for the parts on other
 * canvases, and returns handles to the main pieces. The house and helipad markers are only
 * described here, as blueprints the warnings component holds. Positions count from the parent's
 * top left corner, and overlapping parts depend on the order in which they are created. The class
 * itself holds no state.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using Template.Scripts.UI.Helpers;
using TextAlignment = Holdout.Engine.UI.TextAlignment;

namespace Holdout.Content.Scenes;

/// <summary>What the level's heads-up display holds, for tests and tools.</summary>
public sealed record LevelHudHandles(
    WavesView Waves,
    WarningsCanvas Warnings,
    SettingsHandler Settings,
    RateUsView RateUs,
    Template.Scripts.UI.Helpers.MoneyView MoneyBlock,
    UiText WaveCounter,
    UiText NextWaveText);

/// <summary>
/// The level's heads-up display: the level and money at the top left, the wave (or survival time) at the top
/// centre, the pause button at the top right, the countdown before each wave, the markers of the house under
/// attack and of the helipad, the settings panel and the rate-us panel. The sides are left to the offers.
/// </summary>
public static class LevelHud
{
    /// <summary>
    /// The warnings canvas takes this minus one, 11, so the markers stay beneath the HUD when the
    /// number changes.
    /// </summary>
    public const int SortOrder = 12;

    /// <summary>The player's money, apart from the coins and gems picked up in a level.</summary>
    public const string MoneyIcon = "money";
    /// <summary>
    /// The level label hangs below this point at (990, 185) with its own numbers, so moving the
    /// pause button means moving that label too.
    /// </summary>
    public static readonly Vector2 PauseCentre = new(990f, 90f);
    /// <summary>
    /// The 400 by 320 block around this centre covers y 310 to 630, clear of the text strips, whose
    /// taller one starts near 672.
    /// </summary>
    public static readonly Vector2 CountdownCentre = new(540f, 470f);

    public static LevelHudHandles Build(Scene scene, SceneObject system)
    {
        // LevelFinale makes the same check, so whichever of the two builds first adds the system
        // and the other leaves it alone.
        if (system.GetComponent<MoneySystem>() is null)
        {
            system.AddComponent<MoneySystem>();
        }

        var canvas = UiFactory.CreateCanvas(scene, "Hud", SortOrder);
        // No part of this canvas is a button, and the player steers by dragging on the screen, so
        // it must not take the touches.
        canvas.ReceivesTaps = false;
        var root = MenuUi.Frame(canvas.SceneObject);

        // The level number under the pause button, the player's money at the top left once the level runs.
        var levelText = MenuUi.Label(root, "Level", string.Empty, 36f, new Vector2(990f, 185f), new Vector2(200f, 50f), MenuUi.Soft);
        levelText.SceneObject.AddComponent<LevelText>();
        var moneyRoot = UiFactory.CreateImage(root, "MoneyBlock", MenuUi.Pill, new Vector2(280f, 90f));
        moneyRoot.Rect.Place(Vector2.Zero, new Vector2(170f, 80f), new Vector2(280f, 90f), new Vector2(0.5f));
        moneyRoot.CornerRadius = 45f;
        moneyRoot.RaycastTarget = false;
        MenuUi.Image(moneyRoot.SceneObject, "Icon", Color.White, new Vector2(50f, 45f), new Vector2(66f), MoneyIcon);
        var moneyText = MenuUi.Label(moneyRoot.SceneObject, "Count", "0", 50f, new Vector2(180f, 45f), new Vector2(170f, 70f), Color.White, TextAlignment.Left);
        moneyText.SceneObject.AddComponent(new MoneyText { _text = moneyText });
        // Sits on the root rather than on the block it is given, so switching that block off does
        // not switch off the component as well.
        var moneyBlock = root.AddComponent(new Template.Scripts.UI.Helpers.MoneyView { _root = moneyRoot.SceneObject });

        // The wave counter and the survival clock.
        var waveBlock = UiFactory.CreateImage(root, "WaveCounter", MenuUi.Pill, new Vector2(300f, 100f));
        waveBlock.Rect.Place(Vector2.Zero, new Vector2(540f, 70f), new Vector2(300f, 100f), new Vector2(0.5f));
        waveBlock.CornerRadius = 50f;
        waveBlock.RaycastTarget = false;
        var combat = MenuUi.Image(waveBlock.SceneObject, "Combat", Color.White, new Vector2(56f, 50f), new Vector2(70f), "skull");
        var combatGroup = combat.SceneObject.AddComponent<UiGroup>();
        var waveCounter = MenuUi.Label(waveBlock.SceneObject, "Wave", string.Empty, 56f, new Vector2(180f, 50f), new Vector2(200f, 80f), Color.White);
        // Same place and size as the wave block, so the two would cover each other if shown
        // together. WavesView gets both; move or resize them as a pair.
        var timeBlock = UiFactory.CreateImage(root, "TimeCounter", MenuUi.Pill, new Vector2(300f, 100f));
        timeBlock.Rect.Place(Vector2.Zero, new Vector2(540f, 70f), new Vector2(300f, 100f), new Vector2(0.5f));
        timeBlock.CornerRadius = 50f;
        timeBlock.RaycastTarget = false;
        var timeCounter = MenuUi.Label(timeBlock.SceneObject, "Time", "00:00", 56f, new Vector2(150f, 50f), new Vector2(260f, 80f), Color.White);

        // The countdown before a wave: a ring that empties and the seconds left.
        var countdown = UiFactory.CreateRect(root, "NextWave");
        countdown.Place(Vector2.Zero, CountdownCentre, new Vector2(400f, 320f), new Vector2(0.5f));
        var countdownGroup = countdown.SceneObject.AddComponent<UiGroup>();
        countdownGroup.BlocksTaps = false;
        var c = countdown.SceneObject;
        MenuUi.Label(c, "Caption", "NEXT WAVE", 46f, new Vector2(200f, 30f), new Vector2(400f, 60f), MenuUi.Accent);
        var back = MenuUi.Image(c, "RingBack", MenuUi.Pill, new Vector2(200f, 190f), new Vector2(220f));
        back.CornerRadius = 110f;
        var ring = MenuUi.Image(c, "Ring", MenuUi.Accent, new Vector2(200f, 190f), new Vector2(220f));
        ring.Fill = FillMethod.Radial;
        ring.CornerRadius = 110f;
        // Covers the middle of the 220 wide ring with a disc of 172, leaving a band of (220 - 172)
        // / 2 = 24. It must come after the ring and before the digits, or it would hide the digits
        // or fail to hide the ring's centre.
        var hole = MenuUi.Image(c, "RingHole", new Color(0.1f, 0.11f, 0.14f, 0.92f), new Vector2(200f, 190f), new Vector2(172f));
        hole.CornerRadius = 86f;
        var digits = MenuUi.Label(c, "Seconds", string.Empty, 96f, new Vector2(200f, 190f), new Vector2(180f, 120f), Color.White);
        var waves = root.AddComponent(new WavesView
        {
            _waveCounterBlock = waveBlock.SceneObject,
            _timeCounterBlock = timeBlock.SceneObject,
            _waveCounter = waveCounter,
            _timeCounter = timeCounter,
            _nextWaveText = digits,
            _waveUpdateTime = countdownGroup,
            _combatImage = combatGroup,
            _fillingCircle = ring,
        });

        Guide(root);
        var warnings = WarningsOverlay(scene);
        var rateUs = RateUsPanel(scene);
        var settings = SettingsPanel.Build(scene, inLevel: true, []);
        return new LevelHudHandles(waves, warnings, settings, rateUs, moneyBlock, waveCounter, digits);
    }

    /// <summary>The goal line said at the start.</summary>
    public const string GoalText = "Hold the house until the helicopter comes";

    /// <summary>The banner when the helicopter is called.</summary>
    public const string HelicopterText = "Get to the helicopter!";

    /// <summary>The goal line and the tap hint at the start, the banner once the helicopter is called.</summary>
    private static LevelGuide Guide(SceneObject root)
    {
        // Both strips lie on the same centre, (540, 740), and start transparent, so they can share
        // the spot as long as they are not shown at once.
        var goal = Strip(root, "Goal", GoalText, 42f, MenuUi.Accent);
        var banner = Strip(root, "HelicopterBanner", HelicopterText, 72f, MenuUi.Good);

        // The tap hint: a hand swaying over the lower screen, where a drag steers the hero.
        var hint = UiFactory.CreateRect(root, "TapHint");
        hint.Place(Vector2.Zero, new Vector2(540f, 1480f), new Vector2(500f, 260f), new Vector2(0.5f));
        MenuUi.Label(hint.SceneObject, "Caption", "Drag to move", 46f, new Vector2(250f, 220f), new Vector2(500f, 70f), Color.White);
        var hand = MenuUi.Image(hint.SceneObject, "Hand", Color.White, new Vector2(250f, 90f), new Vector2(130f), "hand");
        Holdout.Engine.Tweening.Tween.MoveAnchored(hand.Rect, new Vector2(370f, 90f), 0.7f)
            .WithEasing(Holdout.Engine.Tweening.Easing.SineInOut)
            .WithLoops(-1, Holdout.Engine.Tweening.LoopMode.PingPong);
        // Puts the hand 120 left of the hint's middle at 250, as the tween's end at 370 is 120
        // right of it. Change the two together to keep the sway even.
        hand.Rect.AnchoredPosition = new Vector2(130f, 90f);
        var tapHint = hint.SceneObject.AddComponent(new ClickTutoralUi { _view = hint, _animator1 = hand.SceneObject });
        return root.AddComponent(new LevelGuide { _tapHint = tapHint, _goal = goal, _banner = banner });
    }

    /// <summary>
    /// Makes a text bar whose measures all follow the font size, apart from its fixed width. For
    /// size 42 the bar is 79.8 high and the label's centre is at 39.9; the factor 0.95 has to stay
    /// half of 1.9 to keep the text centred. The bar starts at alpha 0, and whoever holds the
    /// returned group fades it in.
    /// </summary>
    private static UiGroup Strip(SceneObject root, string name, string text, float size, Color color)
    {
        var back = UiFactory.CreateImage(root, name, new Color(0.05f, 0.06f, 0.09f, 0.72f), new Vector2(1000f, size * 1.9f));
        back.Rect.Place(Vector2.Zero, new Vector2(540f, 740f), new Vector2(1000f, size * 1.9f), new Vector2(0.5f));
        back.CornerRadius = size * 0.6f;
        back.RaycastTarget = false;
        var group = back.SceneObject.AddComponent<UiGroup>();
        group.BlocksTaps = false;
        group.Alpha = 0f;
        var label = MenuUi.Label(back.SceneObject, "Text", text, size, new Vector2(500f, size * 0.95f), new Vector2(980f, size * 1.6f), color);
        label.RaycastTarget = false;
        return group;
    }

    private static WarningsCanvas WarningsOverlay(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Warnings", SortOrder - 1);
        canvas.ReceivesTaps = false;
        return canvas.SceneObject.AddComponent(new WarningsCanvas
        {
            _targetIndicatorBlueprint = Marker("HouseMarker", "house", MenuUi.Danger, withHealth: true),
            _helipadIndicatorBlueprint = Marker("HelipadMarker", "helicopter", MenuUi.Good, withHealth: false),
        });
    }

    /// <summary>A round marker with its picture, a pointer that turns towards the target, and optionally a health ring.</summary>
    private static FuncBlueprint<TargetIndicator> Marker(string name, string icon, Color color, bool withHealth) => new(name, scene =>
    {
        // Runs when the blueprint is used, not while the HUD is built, so each marker gets its own
        // objects. The marker is created without a parent.
        var obj = scene.CreateObject(name);
        var rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(150f);
        rect.Pivot = new Vector2(0.5f);
        var group = obj.AddComponent<UiGroup>();
        group.BlocksTaps = false;
        var pointer = MenuUi.Image(obj, "Pointer", color, new Vector2(75f), new Vector2(190f), "marker_pointer");
        // Image places a part from the corner; this anchors it to the marker's middle instead,
        // with its pivot there too, so that turning the pointer swings it around the disc. At 190
        // against 130 it reaches 30 past the disc's edge.
        pointer.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(190f), new Vector2(0.5f));
        var disc = MenuUi.Image(obj, "Disc", color, new Vector2(75f), new Vector2(130f));
        disc.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(130f), new Vector2(0.5f));
        disc.CornerRadius = 65f;
        UiImage? fill = null;
        // Stacks dark back, radial fill and a 92 wide centre in the disc's colour, so a band of
        // (112 - 92) / 2 = 10 shows the health. Without health the fill stays null, and the
        // indicator is given that null.
        if (withHealth)
        {
            var ringBack = MenuUi.Image(obj, "HealthBack", new Color(0f, 0f, 0f, 0.45f), new Vector2(75f), new Vector2(112f));
            ringBack.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(112f), new Vector2(0.5f));
            ringBack.CornerRadius = 56f;
            fill = MenuUi.Image(obj, "Health", Color.FromHex("#7ee07e"), new Vector2(75f), new Vector2(112f));
            fill.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(112f), new Vector2(0.5f));
            fill.Fill = FillMethod.Radial;
            fill.CornerRadius = 56f;
            var inner = MenuUi.Image(obj, "Inner", color, new Vector2(75f), new Vector2(92f));
            inner.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(92f), new Vector2(0.5f));
            inner.CornerRadius = 46f;
        }

        var picture = MenuUi.Image(obj, "Icon", Color.White, new Vector2(75f), new Vector2(70f), icon);
        picture.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(70f), new Vector2(0.5f));
        obj.AddComponent(new TargetIndicator { _rect = rect, _group = group, _arrow = pointer.Rect, _healthFill = fill });
        return obj;
    });

    private static RateUsView RateUsPanel(Scene scene)
    {
        // Sorted above the settings panel. Unlike the HUD and warnings canvases it keeps its taps,
        // since its stars and buttons need them.
        var canvas = UiFactory.CreateCanvas(scene, "RateUs", SettingsPanel.SortOrder + 5);
        var group = MenuUi.HiddenGroup(MenuUi.Frame(canvas.SceneObject), "Panel");
        var g = group.SceneObject;
        MenuUi.Cover(UiFactory.CreateImage(g, "Shade", MenuUi.Shade).Rect);
        var panel = MenuUi.Box(g, "Box", new Vector2(540f, 900f), new Vector2(900f, 760f));
        var p = panel.SceneObject;
        MenuUi.Label(p, "Title", "Enjoying Holdout?", 70f, new Vector2(450f, 100f), new Vector2(820f, 100f), MenuUi.Accent);
        MenuUi.Label(p, "Text", "Tell us how the fight is going.", 42f, new Vector2(450f, 200f), new Vector2(800f, 70f), MenuUi.Soft);
        var stars = new List<Star>();
        for (var i = 0; i < 5; i++)
        {
            var star = UiFactory.CreateImage(p, "Star" + (i + 1), Color.White, new Vector2(140f), "star_empty");
            // Centres run 130, 290, 450, 610, 770, so the third star is in the middle of the 900
            // wide box and the 140 wide stars stand 20 apart.
            star.Rect.Place(Vector2.Zero, new Vector2(130f + (i * 160f), 350f), new Vector2(140f), new Vector2(0.5f));
            var button = star.SceneObject.AddComponent<UiButton>();
            button.PressScale = 0.9f;
            // Star is given no references, so it goes on last, when the image and the button are
            // already on the same object. List index 0 is the object named Star1.
            stars.Add(star.SceneObject.AddComponent<Star>());
        }

        var rate = MenuUi.Button(p, "RateButton", "Rate", new Vector2(450f, 540f), new Vector2(480f, 130f), MenuUi.Good);
        // An alpha of 0 hides the button's background, so it reads as plain text, less prominent
        // than Rate.
        var noThanks = MenuUi.Button(p, "NoThanksButton", "No, thanks", new Vector2(450f, 680f), new Vector2(400f, 90f), new Color(1f, 1f, 1f, 0f), 42f);
        return canvas.SceneObject.AddComponent(new RateUsView { _stars = stars, _rateUsButton = rate, _noThanksButton = noThanks, _canvasGroup = group });
    }
}
