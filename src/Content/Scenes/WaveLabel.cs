using Holdout.Engine.Rendering;
using Template.Scripts.DI;

namespace Holdout.Content.Scenes;

/// <summary>A plain wave counter at the top of the level screen, until the level's own heads-up display exists.</summary>
public sealed class WaveLabel : InjectedComponent
{
    private ScreenText? _text;

    public override void OnSyncStart()
    {
        _text = GetComponent<ScreenText>();
        _signalBus.Sub<UpdateWave>(OnUpdateWave);
    }

    private void OnUpdateWave(UpdateWave signal)
    {
        if (_text is not null)
        {
            _text.Text = "Wave " + signal.text;
        }
    }
}
