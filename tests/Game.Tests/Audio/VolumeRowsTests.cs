/*
 * Builds the real settings panel in an otherwise empty scene and works it with simulated pointer
 * input, checking that sliders and the mute switch reach both the live volumes and the preference
 * store. It also goes the other way: a volume changed in code must show in the panel. Input and
 * changes take effect when the loop runs a frame, so each step is followed by one.
 */
using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;
using Holdout.Engine.UI;

namespace Holdout.Game.Tests.Audio;

/// <summary>The sound rows of the real settings panel, driven with the pointer.</summary>
public sealed class VolumeRowsTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Dragging_a_volume_slider_sets_and_stores_it_the_switch_flips_muting_and_changes_made_elsewhere_show()
    {
        var loop = new GameLoop(3);
        loop.MakeCurrent();
        loop.Input.ScreenSize = new Vector2(540f, 960f);
        var store = PreferenceStore.InMemory();
        using var audio = new AudioSystem(AudioCatalog.Empty, new SilentAudioOutput(), new VolumeSettings(store));
        audio.Attach(loop);
        var scene = loop.Scenes.CreateEmpty("settings");
        SettingsPanel.Build(scene, inLevel: true, []);
        scene.FindObject("SettingsView")!.SetActive(true);
        loop.Run(1, Frame);
        var music = scene.FindObject("MusicVolumeRow")!.FindChild("Slider")!.GetComponent<UiSlider>()!;
        var master = scene.FindObject("MasterVolumeRow")!.FindChild("Slider")!.GetComponent<UiSlider>()!;
        var mute = scene.FindObject("MuteOnFocusLossButton")!.GetComponent<UiButton>()!;
        Assert.Equal(VolumeSettings.DefaultMusic / 100f, music.Value, 0.0001f);

        // A finger a little above the thin track still takes it, and drags it to a quarter.
        var track = music.Rect.ScreenRect;
        // The press lands 6 units above the track and at 90% of its width; the moves that follow
        // keep the pointer down, so they count as one drag until the release.
        Pointer(loop, new Vector2(track.X + (track.Width * 0.9f), track.Y - 6f), down: true);
        Pointer(loop, new Vector2(track.X + (track.Width * 0.5f), track.Center.Y), down: true);
        Pointer(loop, new Vector2(track.X + (track.Width * 0.25f), track.Center.Y), down: true);
        Pointer(loop, new Vector2(track.X + (track.Width * 0.25f), track.Center.Y), down: false);
        // The store keeps whole percent, so a quarter is 25 there; both checks leave about one
        // percent of room for rounding.
        Assert.Equal(0.25f, audio.Volumes.Music, 0.011f);
        Assert.InRange(store.GetInt(VolumeSettings.MusicKey), 24, 26);

        var button = mute.Rect.ScreenRect.Center;
        Pointer(loop, button, down: true);
        Pointer(loop, button, down: false);
        Assert.False(audio.Volumes.MuteOnFocusLoss);
        // The fallback passed is 1, so reading 0 proves that the value was really stored.
        Assert.Equal(0, store.GetInt(VolumeSettings.MuteOnFocusLossKey, 1));
        Assert.Equal("OFF", mute.SceneObject.FindChild("Label")!.GetComponent<UiText>()!.Text);

        audio.Volumes.Master = 0.15f;
        // The slider and its label pick up the new volume during this frame.
        loop.Run(1, Frame);
        Assert.Equal(0.15f, master.Value, 0.0001f);
        Assert.Equal("15%", scene.FindObject("MasterVolumeRow")!.FindChild("Value")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Sets the pointer state and runs one frame with it, so two calls, down then up, make a click.
    /// </summary>
    private static void Pointer(GameLoop loop, Vector2 at, bool down)
    {
        loop.Input.SetPointer(at, down);
        loop.Run(1, Frame);
    }
}
