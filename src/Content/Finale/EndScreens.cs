/*
 * Builds the object trees of two full-screen overlays and returns the component that holds the
 * references to each. Both methods work alike: they make a canvas, lay a stretched shade under a
 * panel, add labels, images and buttons, then attach a ReviveView or FinishView wired to them. No
 * built object is kept here, so each call makes a fresh screen. Positions are centres with y
 * growing downwards, counted from the canvas corner for children of the root or View, and from the
 * panel's corner for the panel's children.
 */
using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using Template.Scripts.UI.WinLose;

namespace Holdout.Content.Finale;

/// <summary>The revive offer and the finish screen, on screen canvases over the level (portrait 1080 x 1920).</summary>
public static class EndScreens
{
    /// <summary>
    /// In canvas coordinates, as the button hangs from the root and not from the panel. The panel
    /// spans y 570 to 1430, so 1230 here would be 660 for a child of the panel.
    /// </summary>
    public static readonly Vector2 ReviveButtonCentre = new(540f, 1230f);
    public static readonly Vector2 DeclineButtonCentre = new(540f, 1420f);

    private static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    /// <summary>
    /// Also paints the hole of the countdown ring, which must match the panel behind it to look cut
    /// out.
    /// </summary>
    private static readonly Color Panel = new(0.12f, 0.13f, 0.17f, 0.95f);
    private static readonly Color Accent = Color.FromHex("#f2b33d");
    private static readonly Color Good = Color.FromHex("#4fbf5a");
    private static readonly Color Video = Color.FromHex("#e8742c");
    private static readonly Color Soft = new(0.75f, 0.78f, 0.86f);

    /// <summary>
    /// The seconds go both into the counter's first text and into the view's active time, so the
    /// number first shown agrees with the wait.
    /// </summary>
    public static ReviveView BuildRevive(Scene scene, int seconds)
    {
        var canvas = UiFactory.CreateCanvas(scene, "ReviveCanvas", 20);
        var root = canvas.SceneObject;
        root.AddComponent<UiGroup>();
        var shade = UiFactory.CreateImage(root, "Shade", Shade);
        shade.Rect.Stretch();
        var panel = MenuUi.Box(root, "Panel", new Vector2(540f, 1000f), new Vector2(880f, 860f), Panel).SceneObject;
        MenuUi.Label(panel, "Title", "Second chance?", 80f, new Vector2(440f, 90f), new Vector2(800f, 110f), Color.White);
        MenuUi.Label(panel, "Hint", "Watch a video to get back up with extra firepower", 38f, new Vector2(440f, 190f), new Vector2(760f, 100f), Soft).Wrap = true;

        // Three discs on one centre make the ring, each with a corner radius of half its size. The
        // 200-wide hole is added last to cover the middle and leaves a band of (260 - 200) / 2 =
        // 30. The faint disc shows wherever the radial fill over it has gone.
        var ringBack = MenuUi.Image(panel, "RingBack", new Color(1f, 1f, 1f, 0.15f), new Vector2(440f, 400f), new Vector2(260f, 260f));
        ringBack.CornerRadius = 130f;
        var ring = MenuUi.Image(panel, "Countdown", Accent, new Vector2(440f, 400f), new Vector2(260f, 260f));
        ring.Fill = FillMethod.Radial;
        ring.FillAmount = 1f;
        ring.CornerRadius = 130f;
        var hole = MenuUi.Image(panel, "RingHole", Panel, new Vector2(440f, 400f), new Vector2(200f, 200f));
        hole.CornerRadius = 100f;
        var counter = MenuUi.Label(panel, "Counter", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 110f, new Vector2(440f, 400f), new Vector2(200f, 140f), Color.White);

        var revive = MenuUi.Button(root, "ReviveButton", "<sprite name=play> Revive", ReviveButtonCentre, new Vector2(620f, 150f), Video);
        var decline = MenuUi.Button(root, "DeclineButton", "No, thanks", DeclineButtonCentre, new Vector2(420f, 110f), new Color(1f, 1f, 1f, 0f));
        // The button's box has alpha 0, so its text is all that shows. The text is found by name:
        // without a child "Label" that has a UiText, building the screen throws.
        var declineText = decline.SceneObject.FindChild("Label")!.GetComponent<UiText>()!;
        declineText.FontSize = 44f;
        // The initialiser sets the fields before AddComponent runs, so the view is attached fully
        // wired.
        return root.AddComponent(new ReviveView
        {
            _filledCircle = ring,
            _counter = counter,
            _adButton = revive,
            _closeAdButton = decline,
            _closeAdText = declineText,
            _viewActiveTime = seconds,
        });
    }

    public static readonly Vector2 DoubleButtonCentre = new(540f, 1300f);
    /// <summary>
    /// Shares a row with the next button: at 360 wide they span x 140 to 500 and 580 to 940, 80
    /// apart and within the panel's 90 to 990.
    /// </summary>
    public static readonly Vector2 RestartButtonCentre = new(320f, 1460f);
    public static readonly Vector2 NextButtonCentre = new(760f, 1460f);

    public static FinishView BuildFinish(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "FinishCanvas", 30);
        var root = canvas.SceneObject;
        // The visible parts hang from View while FinishView sits on the root above, so switching
        // View off hides them and leaves the component's own object active.
        var view = scene.CreateObject("View", root);
        // Stretched to the whole canvas, so that children of View can use canvas coordinates.
        view.AddComponent<UiRect>().Stretch();
        var shade = UiFactory.CreateImage(view, "Shade", new Color(0.05f, 0.06f, 0.09f, 0.85f));
        shade.Rect.Stretch();
        var panel = MenuUi.Box(view, "Panel", new Vector2(540f, 960f), new Vector2(900f, 1180f), Panel).SceneObject;
        // A child of View because it stands clear of the panel: it ends at y 345 and the panel
        // begins at 370.
        var result = MenuUi.Label(view, "Result", "Victory", 120f, new Vector2(540f, 270f), new Vector2(900f, 150f), FinishView.VictoryColor);
        var picture = MenuUi.Image(panel, "StageImage", Color.White, new Vector2(450f, 200f), new Vector2(300f, 300f), "house");
        var name = MenuUi.Label(panel, "StageName", string.Empty, 70f, new Vector2(450f, 400f), new Vector2(820f, 100f), Accent);
        var wave = MenuUi.Label(panel, "Wave", string.Empty, 52f, new Vector2(450f, 520f), new Vector2(760f, 70f), Color.White);
        var time = MenuUi.Label(panel, "Time", string.Empty, 52f, new Vector2(450f, 600f), new Vector2(760f, 70f), Color.White);
        var kills = MenuUi.Label(panel, "Kills", string.Empty, 52f, new Vector2(450f, 680f), new Vector2(760f, 70f), Color.White);
        MenuUi.Image(panel, "EarnedIcon", Color.White, new Vector2(330f, 800f), new Vector2(90f, 90f), "money");
        var earned = MenuUi.Label(panel, "Earned", "0", 80f, new Vector2(500f, 800f), new Vector2(260f, 100f), Accent);

        var doubling = MenuUi.Button(view, "DoubleEarnButton", "<sprite name=play> x2", DoubleButtonCentre, new Vector2(420f, 130f), Video);
        var restart = MenuUi.Button(view, "RestartButton", "Replay", RestartButtonCentre, new Vector2(360f, 130f), new Color(0.3f, 0.34f, 0.42f));
        var next = MenuUi.Button(view, "NextButton", "Continue", NextButtonCentre, new Vector2(360f, 130f), Good);
        var finish = root.AddComponent(new FinishView
        {
            _view = view,
            _stageIamge = picture,
            _stageName = name,
            _result = result,
            _wave = wave,
            _time = time,
            _kills = kills,
            _earned = earned,
            _doubleEarnButton = doubling,
            _restartButton = restart,
            _nextButton = next,
        });
        return finish;
    }
}
