using System.Globalization;
using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>The rows a settings panel shows for sound: three volume sliders and the focus-loss switch.</summary>
public sealed record VolumeRowsHandles(UiSlider Master, UiSlider Music, UiSlider Effects, UiButton MuteOnFocusLoss, VolumeRowsView View);

/// <summary>
/// Builds the sound rows of a settings panel under a parent rect, stacked from its top, bound to the player's
/// <see cref="VolumeSettings"/>: moving a slider sets and stores the volume at once, the switch flips
/// "Mute when the window loses focus".
/// </summary>
public static class VolumeRows
{
    public const float RowHeight = 130f;

    /// <summary>The volumes of the run: those of its audio system, else a set over the preference store.</summary>
    public static VolumeSettings CurrentVolumes() =>
        AudioSystem.Current?.Volumes ?? new VolumeSettings(PlatformServices.Current?.Preferences);

    public static VolumeRowsHandles Build(SceneObject parent, float width, VolumeSettings? volumes = null)
    {
        volumes ??= CurrentVolumes();
        var master = Row(parent, "Master volume", 0, width);
        var music = Row(parent, "Music", 1, width);
        var effects = Row(parent, "Effects", 2, width);
        var focusLabel = UiFactory.CreateText(parent, "Mute when the window loses focus", "Mute when the window loses focus", 38f, new Vector2(width - 240f, 90f));
        focusLabel.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-120f, (3 * RowHeight) + 45f), new Vector2(width - 240f, 90f));
        focusLabel.Wrap = true;
        var toggle = UiFactory.CreateButton(parent, "Mute on focus loss", new Vector2(200f, 90f), "", GameScenes.Accent);
        toggle.Rect.Place(new Vector2(0.5f, 0f), new Vector2((width * 0.5f) - 100f, (3 * RowHeight) + 45f), new Vector2(200f, 90f));
        var view = parent.AddComponent(new VolumeRowsView(volumes, master, music, effects, toggle));
        return new VolumeRowsHandles(master.Slider, music.Slider, effects.Slider, toggle, view);
    }

    private static (UiSlider Slider, UiText Value) Row(SceneObject parent, string title, int index, float width)
    {
        var y = (index * RowHeight) + 20f;
        var label = UiFactory.CreateText(parent, title, title, 38f, new Vector2(width, 44f));
        label.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, y + 22f), new Vector2(width, 44f));
        var value = UiFactory.CreateText(parent, title + " value", "", 38f, new Vector2(140f, 44f));
        value.Rect.Place(new Vector2(0.5f, 0f), new Vector2((width * 0.5f) - 70f, y + 22f), new Vector2(140f, 44f));
        value.Alignment = Holdout.Engine.UI.TextAlignment.Right;
        var slider = UiSlider.Create(parent, title + " slider", new Vector2(width - 60f, 28f), new Color(1f, 1f, 1f, 0.25f), GameScenes.Accent, Color.White);
        slider.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, y + 85f), new Vector2(width - 60f, 28f));
        return (slider, value);
    }
}

/// <summary>Keeps the sound rows and the volumes in step both ways (a change made elsewhere shows at once).</summary>
public sealed class VolumeRowsView : Component
{
    private readonly VolumeSettings _volumes;
    private readonly (UiSlider Slider, UiText Value) _master;
    private readonly (UiSlider Slider, UiText Value) _music;
    private readonly (UiSlider Slider, UiText Value) _effects;
    private readonly UiButton _toggle;
    private int _shownVersion = -1;

    internal VolumeRowsView(VolumeSettings volumes, (UiSlider, UiText) master, (UiSlider, UiText) music, (UiSlider, UiText) effects, UiButton toggle)
    {
        _volumes = volumes;
        _master = master;
        _music = music;
        _effects = effects;
        _toggle = toggle;
        _master.Slider.ValueChanged += v => _volumes.Master = v;
        _music.Slider.ValueChanged += v => _volumes.Music = v;
        _effects.Slider.ValueChanged += v => _volumes.Effects = v;

        // A click on letting go is heard at the new effects level.
        _effects.Slider.Released += _ => AudioSystem.Current?.Play(Sfx.UiClick);
        _master.Slider.Released += _ => AudioSystem.Current?.Play(Sfx.UiClick);
        _toggle.Clicked.Add(() => _volumes.MuteOnFocusLoss = !_volumes.MuteOnFocusLoss);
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
        Show(_master, _volumes.Master);
        Show(_music, _volumes.Music);
        Show(_effects, _volumes.Effects);
        if (_toggle.SceneObject.Transform.ChildCount > 0 && _toggle.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<UiText>() is { } label)
        {
            label.Text = _volumes.MuteOnFocusLoss ? "On" : "Off";
        }
    }

    private static void Show((UiSlider Slider, UiText Value) row, float value)
    {
        row.Slider.Value = value;
        row.Value.Text = ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
    }
}
