using Holdout.Engine.Core;

namespace Template.Scripts.UI.WinLose;

/// <summary>
/// Takes the level's first finish (won or lost) and opens the finish screen a moment later; later finishes
/// are ignored. Offers the ways out of the level: back to the menu or replay, recording the unlocks of a win.
/// </summary>
public partial class FinishLevelHandler : InjectedComponent
{
    [In]
    private SceneProgression? _progression;

    [In]
    private GameController? _gameController;

    [In]
    private MoneySystem? _money;

    [In]
    private WaitSystem? _wait;

    /// <summary>The finish screen, for won and lost levels alike.</summary>
    internal FinishView? _success;

    internal float _delayOnWin = 2f;

    private bool _wasCalled;
    private FinishSignal _finish;

    public bool WasCalled => _wasCalled;

    /// <summary>Back to the main menu.</summary>
    public void CompletedLevel()
    {
        RecordLeaving();
        Scene.Loop.Scenes.Load(1);
    }

    /// <summary>The level again.</summary>
    public void Restart()
    {
        RecordLeaving();
        Scene.Loop.Scenes.Load(Scene.BuildIndex);
    }

    public void OnPressReplay() => _progression?.ReloadScene();

    public void OnPressNext() => _progression?.LoadNextScene(true);

    [Sub]
    private void OnFinishLevel(FinishSignal signal)
    {
        if (_wasCalled)
        {
            Log.Warning("Ignore second time call");
            return;
        }

        _wasCalled = true;
        _finish = signal;
        if (_wait is not null)
        {
            _wait.WaitRoutine(_delayOnWin, ShowFinish);
        }
        else
        {
            ShowFinish();
        }
    }

    private void ShowFinish()
    {
        _money?.Add(_finish.AmountOfPoints);
        var data = _finish.Data;
        _success?.Show(data.waves ?? string.Empty, data.time ?? string.Empty, data.kills ?? string.Empty, data.earned, _finish.IsWin);
    }

    /// <summary>The level can no longer be resumed; a first win of a stage unlocks the next one.</summary>
    private void RecordLeaving()
    {
        _signalBus.Fire(new DeleteSavedGameplayData());
        if (_gameController is not { IsWin: true })
        {
            return;
        }

        var l = Scene.BuildIndex;
        if (Prefs.GetInt(PrefsKeys.LastUnlockedStage) < l - 1)
        {
            if (l + 1 < Scene.Loop.Scenes.Count)
            {
                Prefs.SetInt(PrefsKeys.LastUnlockedStage, l - 1);
                Prefs.SetInt(PrefsKeys.WasUnlockedNewStage, 1);
                Prefs.SetInt(PrefsKeys.StageUnlocked(l - 1), 1);
            }

            // Winning the second stage for the first time opens the survival mode.
            if (l == 3)
            {
                Prefs.SetInt(PrefsKeys.ExtremeModeUnlocked, 1);
            }
        }

        Prefs.SetInt(PrefsKeys.LastPlayedStage, l - 2);
    }
}
