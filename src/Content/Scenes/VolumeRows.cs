using System.Globalization;
using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>The sound rows of the settings panel: three volume sliders and the focus-loss switch.</summary>
public sealed record VolumeRowsHandles(UiSlider Master, UiSlider Music, UiSlider Effects, UiButton MuteOnFocusLoss, VolumeRowsView View);

/// <summary>
/// Adds the sound rows to the settings panel's list, bound to the player's <see cref="VolumeSettings"/>: moving a
/// slider sets and stores its volume at once; the switch flips "Mute when the window loses focus".
/// </summary>
public static class VolumeRows
{
    /// <summary>A slider row is a little lower than a switch row: three of them fit the panel.</summary>
    public const float SliderRowHeight = 110f;

    /// <summary>Where the rows add to the panel's list: three slider rows, a switch row and their spacing.</summary>
    public const float AddedHeight = (3 * (SliderRowHeight + 22f)) + 130f + 22f;

    /// <summary>The volumes of the run: those of its audio system, else a set over the preference store.</summary>
    public static VolumeSettings CurrentVolumes() =>
        AudioSystem.Current?.Volumes ?? new VolumeSettings(PlatformServices.Current?.Preferences);

    /// <summary>The three volume rows, into <paramref name="rows"/> (the panel's vertical list).</summary>
    public static (UiSlider Master, UiSlider Music, UiSlider Effects) AddSliders(SceneObject rows) =>
        (SliderRow(rows, "MasterVolumeRow", "Volume"), SliderRow(rows, "MusicVolumeRow", "Music"), SliderRow(rows, "EffectsVolumeRow", "Effects"));

    /// <summary>The "Mute when the window loses focus" row.</summary>
    public static UiButton AddMuteRow(SceneObject rows)
    {
        var row = SettingsPanel.Row(rows, "MuteOnFocusLossRow", "Mute when the window loses focus", 36f);
        var size = SettingsPanel.RowSize;
        return MenuUi.Button(row.SceneObject, "MuteOnFocusLossButton", string.Empty, new Vector2(size.X - 120f, size.Y * 0.5f), new Vector2(200f, 96f), MenuUi.Good, 46f);
    }

    /// <summary>Binds the rows to <paramref name="volumes"/> (the run's when null) with a view on <paramref name="host"/>.</summary>
    public static VolumeRowsHandles Bind(SceneObject host, (UiSlider Master, UiSlider Music, UiSlider Effects) sliders, UiButton mute, VolumeSettings? volumes = null)
    {
        var view = host.AddComponent(new VolumeRowsView(volumes ?? CurrentVolumes(), sliders.Master, sliders.Music, sliders.Effects, mute));
        return new VolumeRowsHandles(sliders.Master, sliders.Music, sliders.Effects, mute, view);
    }

    private static UiSlider SliderRow(SceneObject rows, string name, string title)
    {
        var size = new Vector2(SettingsPanel.RowSize.X, SliderRowHeight);
        var row = UiFactory.CreateImage(rows, name, MenuUi.PanelLight, size);
        row.CornerRadius = 30f;
        row.RaycastTarget = false;
        row.Rect.Pivot = new Vector2(0.5f, 0.5f);
        MenuUi.Label(row.SceneObject, "Label", title, 44f, new Vector2(130f, size.Y * 0.5f), new Vector2(210f, 90f), Color.White, TextAlignment.Left);
        MenuUi.Label(row.SceneObject, "Value", string.Empty, 38f, new Vector2(size.X - 75f, size.Y * 0.5f), new Vector2(120f, 90f), MenuUi.Soft, TextAlignment.Right);
        var slider = UiSlider.Create(row.SceneObject, "Slider", new Vector2(380f, 26f), MenuUi.Muted, MenuUi.Accent, Color.White);
        slider.Rect.Place(Vector2.Zero, new Vector2(445f, size.Y * 0.5f), new Vector2(380f, 26f), new Vector2(0.5f));

        // The track is thin; a taller transparent strip behind it takes the finger.
        var grip = UiFactory.CreateImage(slider.SceneObject, "Grip", Color.Clear);
        grip.Rect.Stretch(0f, -32f, 0f, -32f);
        return slider;
    }
}

/// <summary>Keeps the sound rows and the volumes in step both ways (a change made elsewhere shows at once).</summary>
public sealed class VolumeRowsView : Component
{
    private readonly VolumeSettings _volumes;
    private readonly UiSlider[] _sliders;
    private readonly UiText?[] _values;
    private readonly UiButton _mute;
    private readonly UiText? _muteText;
    private int _shownVersion = -1;

    internal VolumeRowsView(VolumeSettings volumes, UiSlider master, UiSlider music, UiSlider effects, UiButton mute)
    {
        _volumes = volumes;
        _sliders = [master, music, effects];
        _values = [.. _sliders.Select(s => s.SceneObject.Transform.Parent?.SceneObject.FindChild("Value")?.GetComponent<UiText>())];
        _mute = mute;
        _muteText = mute.SceneObject.FindChild("Label")?.GetComponent<UiText>();
        master.ValueChanged += v => _volumes.Master = v;
        music.ValueChanged += v => _volumes.Music = v;
        effects.ValueChanged += v => _volumes.Effects = v;

        // A click on letting go is heard at the new level.
        master.Released += _ => AudioSystem.Current?.Play(Sfx.UiClick);
        effects.Released += _ => AudioSystem.Current?.Play(Sfx.UiClick);
        mute.Clicked.Add(() => _volumes.MuteOnFocusLoss = !_volumes.MuteOnFocusLoss);
        Refresh();
    }

    public VolumeSettings Volumes => _volumes;

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (_shownVersion == _volumes.Version)
        {
            return;
        }

        _shownVersion = _volumes.Version;
        Show(0, _volumes.Master);
        Show(1, _volumes.Music);
        Show(2, _volumes.Effects);
        var on = _volumes.MuteOnFocusLoss;
        if (_muteText is not null)
        {
            _muteText.Text = on ? "ON" : "OFF";
        }

        if (_mute.SceneObject.GetComponent<UiImage>() is { } image)
        {
            image.Color = on ? MenuUi.Good : MenuUi.Muted;
        }
    }

    private void Show(int row, float value)
    {
        _sliders[row].Value = value;
        if (_values[row] is { } text)
        {
            text.Text = ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
