/*
 * Builds the settings canvas in code: an open button that stays on the root, and a view holding
 * the shade, the panel and its rows. The view is switched off at the end of Build, while the
 * button, the bound volume rows and the SettingsHandler sit on the root, which stays active. Build
 * only creates and places controls; they are passed to the handler, which it returns to the
 * caller. One flag, inLevel, picks the icon, the title, the panel height and whether the bottom
 * line of text is added.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>
/// The settings panel of the menu and of every level, on its own canvas above the others, and its button (a
/// gear in the menu, the pause button in a level). Rows stand in one vertical list (<c>Rows</c>): a new setting
/// is one more <see cref="Row"/>.
/// </summary>
public static class SettingsPanel
{
    public const int SortOrder = 40;

    public static readonly Vector2 PanelCentre = new(540f, 960f);
    public static readonly Vector2 PanelSize = new(900f, 1790f);
    public static readonly Vector2 RowSize = new(780f, 130f);

    /// <summary>The home and restart buttons of a level's panel, in canvas units.</summary>
    public static readonly Vector2 HomeCentre = PanelCentre - (PanelSize * 0.5f) + new Vector2(665f, PanelSize.Y - 120f);
    public static readonly Vector2 RestartCentre = PanelCentre - (PanelSize * 0.5f) + new Vector2(235f, PanelSize.Y - 120f);

    /// <summary>
    /// Call once per scene and keep the returned handler. The otherCanvases must already exist,
    /// because their list is copied here.
    /// </summary>
    public static SettingsHandler Build(Scene scene, bool inLevel, IReadOnlyList<Canvas> otherCanvases)
    {
        var canvas = UiFactory.CreateCanvas(scene, "SettingsCanvas", SortOrder);
        var root = MenuUi.Frame(canvas.SceneObject);

        var buttonCentre = inLevel ? new Vector2(990f, 90f) : new Vector2(990f, 90f);
        var button = MenuUi.IconButton(root, "SettingsButton", inLevel ? "pause" : "gear", buttonCentre, 120f, MenuUi.Pill);

        // The button above hangs on the root, not on this view, so hiding the view leaves it on
        // screen.
        var view = scene.CreateObject("SettingsView", root);
        view.AddComponent<UiRect>().Stretch();
        var shade = UiFactory.CreateImage(view, "Shade", MenuUi.Shade);
        MenuUi.Cover(shade.Rect);
        // The menu panel is 100 units shorter but keeps the same centre, so its top edge moves
        // from 65 to 115 on the canvas.
        var size = inLevel ? PanelSize : PanelSize with { Y = 1690f };
        var panel = MenuUi.Box(view, "Panel", PanelCentre, size);
        var p = panel.SceneObject;
        MenuUi.Label(p, "Title", inLevel ? "PAUSED" : "SETTINGS", 80f, new Vector2(450f, 100f), new Vector2(700f, 110f), MenuUi.Accent);
        var close = MenuUi.IconButton(p, "CloseButton", "close", new Vector2(820f, 80f), 100f, MenuUi.PanelLight);

        var rows = UiFactory.CreateRect(p, "Rows");
        // The height starts at zero and FitContent sets it from the rows. With the anchor and
        // pivot on the top edge, the list grows downwards from 170, just under the title, which
        // ends at 155. Each plain row adds 130 plus 16 of spacing.
        rows.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(RowSize.X, 0f), new Vector2(0.5f, 0f));
        var layout = rows.SceneObject.AddComponent<UiLayoutGroup>();
        layout.Axis = LayoutAxis.Vertical;
        layout.Spacing = 16f;
        layout.FitContent = true;

        // The rows below are stacked in the order they are created, so moving a block of code
        // moves its row on the panel.
        var volumes = VolumeRows.AddSliders(rows.SceneObject);
        var vibration = Row(rows.SceneObject, "VibrationRow", "<sprite name=vibration> Vibration");
        // Two buttons share one spot, so only one may be visible at a time. Their names and
        // captions are crossed: HapticOff is green and reads ON, HapticOn is muted and reads OFF.
        var hapticOff = MenuUi.Button(vibration.SceneObject, "HapticOff", "ON", new Vector2(RowSize.X - 120f, RowSize.Y * 0.5f), new Vector2(200f, 96f), MenuUi.Good, 46f);
        var hapticOn = MenuUi.Button(vibration.SceneObject, "HapticOn", "OFF", new Vector2(RowSize.X - 120f, RowSize.Y * 0.5f), new Vector2(200f, 96f), MenuUi.Muted, 46f);

        var numbersRow = Row(rows.SceneObject, "DamageNumbersRow", "Damage numbers");
        var numbers = Toggle(numbersRow, "DamageNumbersButton");
        var focusRow = Row(rows.SceneObject, "FocusPauseRow", "Pause when the window loses focus", 36f);
        var focus = Toggle(focusRow, "FocusPauseButton");
        var mute = VolumeRows.AddMuteRow(rows.SceneObject);
        var windowRow = Row(rows.SceneObject, "WindowModeRow", "<sprite name=fullscreen> Full screen (F11)");
        var window = Toggle(windowRow, "WindowModeButton");
        var resolutionRow = Row(rows.SceneObject, "RenderScaleRow", "3D resolution");
        var resolution = Toggle(resolutionRow, "RenderScaleButton");
        // Toggle colours its button as switched on; this one shows a resolution choice, so it
        // starts in the neutral colour.
        resolution.SceneObject.GetComponent<UiImage>()!.Color = MenuUi.Muted;

        var privacy = WideButton(rows.SceneObject, "PrivacyButton", "<sprite name=document> Privacy policy");

        var restart = MenuUi.Button(p, "RestartButton", "<sprite name=restart> Restart", new Vector2(235f, PanelSize.Y - 120f), new Vector2(380f, 140f), MenuUi.Muted);
        var home = MenuUi.Button(p, "HomeButton", "<sprite name=home> Home", new Vector2(665f, PanelSize.Y - 120f), new Vector2(380f, 140f), MenuUi.Danger);
        if (!inLevel)
        {
            var resume = MenuUi.Label(p, "Version", "Holdout", 36f, new Vector2(450f, size.Y - 70f), new Vector2(700f, 60f), MenuUi.Soft);
            resume.Color = MenuUi.Soft with { A = 0.6f };
        }

        // Hidden only after everything under it is built; the panel opens when the view is made
        // active again.
        view.SetActive(false);
        VolumeRows.Bind(root, volumes, mute);
        // The handler gets every control by reference, and the texts are looked up by the child
        // name "Label", so a button built without that child fails here with a null reference. The
        // canvas list is copied: canvases the caller adds to its own list later do not reach the
        // handler.
        return root.AddComponent(new SettingsHandler
        {
            _otherCanvases = [.. otherCanvases],
            _view = view,
            _panel = panel.Rect,
            _root = button.SceneObject,
            _settingsButton = button,
            _hapticOn = hapticOn,
            _hapticOff = hapticOff,
            _homeButton = home,
            _restartButton = restart,
            _privacyButton = privacy,
            _closeButton = close,
            _focusPauseButton = focus,
            _damageNumbersButton = numbers,
            _damageNumbersText = numbers.SceneObject.FindChild("Label")!.GetComponent<UiText>(),
            _focusPauseText = focus.SceneObject.FindChild("Label")!.GetComponent<UiText>(),
            _windowModeButton = window,
            _windowModeText = window.SceneObject.FindChild("Label")!.GetComponent<UiText>(),
            _windowModeRow = windowRow.SceneObject,
            _renderScaleButton = resolution,
            _renderScaleText = resolution.SceneObject.FindChild("Label")!.GetComponent<UiText>(),
            _onColor = MenuUi.Good,
            _offColor = MenuUi.Muted,
            _rows = rows.SceneObject,
        });
    }

    /// <summary>A row of the list: its label on the left; the caller adds the control on the right.</summary>
    public static UiImage Row(SceneObject rows, string name, string label, float fontSize = 48f)
    {
        // In a row 780 wide the label spans 25 to 545 and a Toggle button 560 to 760, which leaves
        // 15 units between them. Long labels wrap inside their 520 units; a smaller fontSize helps
        // them fit. The row's background ignores the pointer, so only the controls on it react.
        var row = UiFactory.CreateImage(rows, name, MenuUi.PanelLight, RowSize);
        row.CornerRadius = 30f;
        row.RaycastTarget = false;
        row.Rect.Pivot = new Vector2(0.5f, 0.5f);
        MenuUi.Label(row.SceneObject, "Label", label, fontSize, new Vector2(285f, RowSize.Y * 0.5f), new Vector2(520f, 110f), Color.White, TextAlignment.Left).Wrap = true;
        return row;
    }

    /// <summary>The ON/OFF switch on the right of a row.</summary>
    private static UiButton Toggle(UiImage row, string name) =>
        MenuUi.Button(row.SceneObject, name, string.Empty, new Vector2(RowSize.X - 120f, RowSize.Y * 0.5f), new Vector2(200f, 96f), MenuUi.Good, 46f);

    /// <summary>
    /// Here the button itself is the whole row, with the size and corners of Row. Its position is
    /// zero because the layout group of the list places it.
    /// </summary>
    private static UiButton WideButton(SceneObject rows, string name, string label)
    {
        var button = MenuUi.Button(rows, name, label, Vector2.Zero, RowSize, MenuUi.PanelLight, 42f);
        button.SceneObject.GetComponent<UiImage>()!.CornerRadius = 30f;
        return button;
    }
}
