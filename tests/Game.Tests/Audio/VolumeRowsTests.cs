using Holdout.Content.Scenes;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;
using Holdout.Engine.UI;

namespace Holdout.Game.Tests.Audio;

public sealed class VolumeRowsTests
{
    [Fact]
    public void The_sound_rows_set_and_store_the_volumes_and_show_changes_made_elsewhere()
    {
        var loop = new GameLoop(3);
        var scene = loop.Scenes.CreateEmpty("settings");
        var store = PreferenceStore.InMemory();
        var volumes = new VolumeSettings(store);
        var canvas = UiFactory.CreateCanvas(scene, "Settings");
        var rows = VolumeRows.Build(canvas.SceneObject, 900f, volumes);
        loop.Run(1, 1f / 60f);
        Assert.Equal(VolumeSettings.DefaultMusic / 100f, rows.Music.Value, 0.0001f);

        rows.Master.Slide(0.4f);
        rows.Effects.Slide(0f);
        rows.MuteOnFocusLoss.Click();
        Assert.Equal((0.4f, 0f, false), (volumes.Master, volumes.Effects, volumes.MuteOnFocusLoss));
        Assert.Equal((40, 0, 0), (store.GetInt(VolumeSettings.MasterKey), store.GetInt(VolumeSettings.EffectsKey), store.GetInt(VolumeSettings.MuteOnFocusLossKey)));

        volumes.Music = 0.15f;
        loop.Run(1, 1f / 60f);
        Assert.Equal(0.15f, rows.Music.Value, 0.0001f);
        var label = rows.MuteOnFocusLoss.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<UiText>()!;
        Assert.Equal("Off", label.Text);
    }
}
