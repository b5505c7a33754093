/*
 * Runs the stage menu from the moment the scene starts until a stage or a saved level is loaded.
 * At start it fills the cards and hides the resume panel; the LoadSaves signal later decides
 * whether that panel opens. While it is open, swiping is off and Enter confirms the resume;
 * otherwise Enter clicks the play button, whose action UpdateCurrentStage replaces for each stage
 * that comes under the centre. Levels count from 1: level n has the card and the attempt counter n
 * - 1 and is resumed in scene n + 1.
 */
using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;
using Template.Scripts.Analytics;

/// <summary>
/// The stage menu: fills the cards from the stage configurations, names the stage under the centre and lets the
/// play button open it only when unlocked, offers to resume a level left unfinished, and schedules the reminders.
/// </summary>
public sealed partial class MainMenuHandler : InjectedComponent
{
    private static readonly WaitSeconds PanelFade = new(0.5f);

    [In]
    private AnalyticsHandler _analyticsHandler = null!;

    [In]
    private MoneySystem? _moneySystem;

    [In]
    private GameplaySaveSystem? _gameplaySaveSystem;

    internal List<StageDataConfig> _stageConfigs = [];
    internal List<StageData> _stages = [];
    internal MainMenuSwipe? _swipe;
    internal UiText? _stageName;
    internal UiButton? _playButton;

    /// <summary>The play button's padlock, shown while the stage under the centre is locked.</summary>
    internal SceneObject? _playLock;

    internal UiGroup? _lastProgressContainer;
    internal UiImage? _lastProgressImage;
    internal UiText? _lastProgressName;
    internal UiText? _lastProgressWave;
    internal UiButton? _lastProgressConfirm;
    internal UiButton? _lastProgressCancel;

    /// <summary>The settings panel: Enter does not play while it is open.</summary>
    internal SettingsHandler? _settings;

    internal SceneObject? _classicBackground;
    internal SceneObject? _extremeBackground;

    /// <summary>
    /// The scene of the last stage passed to UpdateCurrentStage, whether that stage is unlocked or
    /// not.
    /// </summary>
    private int _currentScene = -1;

    /// <summary>The scene the play button opens, -1 before a stage was chosen.</summary>
    public int CurrentSceneID => _currentScene;

    /// <summary>
    /// Set by SwitchLastProgressContainerView as soon as a switch begins, not when its fade ends;
    /// OnUpdate reads it to choose the button that Enter clicks.
    /// </summary>
    public bool IsLastProgressShown { get; private set; }

    /// <summary>
    /// Cards and configurations are paired by index, and the shorter list sets the limit: with 5
    /// cards and 4 configurations the fifth card is left as it was built.
    /// </summary>
    public override void OnSyncAfterStart()
    {
        for (var i = 0; i < _stages.Count && i < _stageConfigs.Count; i++)
        {
            _stages[i].UpdateData(_stageConfigs[i]);
        }

        _signalBus.Fire(new UpdateMoneyView(_moneySystem?.PlayerMoney ?? 0));
        _signalBus.Sub<LoadSaves>(SetupLastProgressContainer);
        // Hidden at once and without taps, so the panel neither flashes up nor covers the stage
        // cards before LoadSaves has been answered.
        if (_lastProgressContainer is not null)
        {
            _lastProgressContainer.Alpha = 0f;
            _lastProgressContainer.Interactable = false;
            _lastProgressContainer.BlocksTaps = false;
        }

        SwitchBackground(Prefs.GetInt(PrefsKeys.ExtremeMode) == 1);
    }

    public override IEnumerator OnSyncLastCallRoutine()
    {
        // Lets one frame pass before the leave report and the reminders go out.
        yield return null;
        if (Prefs.GetInt(PrefsKeys.ExtremeMode) == 1)
        {
            TriggerLastExtremeProgressLeave();
        }

        _signalBus.Fire(new StartNotification(NotificationType.Reminder1, true, 21600f));
        _signalBus.Fire(new StartNotification(NotificationType.Reminder1, true, 43200f));
        _signalBus.Fire(new StartNotification(NotificationType.Reminder1, true, 70000f));
    }

    /// <summary>
    /// Reports an extreme run that was left before its end. A saved wave of 0 means there is
    /// nothing to report, and the wave is set back to 0 after the report, so the next visit to the
    /// menu does not count the same run twice.
    /// </summary>
    public void TriggerLastExtremeProgressLeave()
    {
        var wave = Prefs.GetInt(PrefsKeys.ExtremeLastProgressWave);
        var seconds = Prefs.GetInt(PrefsKeys.ExtremeLastProgressWaveTime);
        var level = Prefs.GetInt(PrefsKeys.ExtremeLastLevelID);
        var attempts = Prefs.GetInt(PrefsKeys.LevelAttempt(level - 1));
        if (wave != 0)
        {
            _analyticsHandler.LevelFinish(wave, "survive", attempts, seconds, "leave", 0);
            Prefs.SetInt(PrefsKeys.ExtremeLastProgressWave, 0);
        }
    }

    /// <summary>On the saves being loaded: the resume panel for a level left unfinished.</summary>
    public void SetupLastProgressContainer(LoadSaves signal)
    {
        // The preference is read only when the save system gives no value; a 0 from the save
        // system stands and ends the method below.
        var level = _gameplaySaveSystem?.ReturnTargetSceneID() ?? Prefs.GetInt(PrefsKeys.LastProgressLevelID);
        if (level <= 0)
        {
            return;
        }

        // Level n loads scene n + 1, so that index must exist: with 5 scenes, level 3 loads scene
        // 4 and is offered, while level 4 would need scene 5 and is refused.
        if (level + 1 >= Scene.Loop.Scenes.Count)
        {
            // A saved level this build does not hold (a newer save, or edited data): nothing to resume into.
            Log.Warning($"The saved level {level} is not in this build; it is not offered to resume.");
            return;
        }

        // These figures are read now and captured by both button actions, so the report describes
        // the saved run even if the preferences change while the panel is open.
        var savedWave = Prefs.GetInt(PrefsKeys.LastProgressWaveID);
        var total = Prefs.GetInt(PrefsKeys.LastProgressTotalWaves);
        var overallWave = GameController.LastPlayedWave(level, savedWave);
        var attempts = Prefs.GetInt(PrefsKeys.LevelAttempt(level - 1));
        var seconds = Prefs.GetInt(PrefsKeys.LastProgressWaveTime);
        // A level without a card can still be resumed; the panel then keeps the picture and name
        // it already has.
        if (ReturnIslandData(level) is { } card)
        {
            if (_lastProgressImage is not null && card.Image?.Sprite is { } picture)
            {
                _lastProgressImage.Sprite = picture;
            }

            if (_lastProgressName is not null)
            {
                _lastProgressName.Text = card.StageName;
            }
        }

        if (_lastProgressWave is not null)
        {
            _lastProgressWave.Text = "Wave " + savedWave.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        SwitchLastProgressContainerView(true);
        // Both answers report the run as left, and both wait for the panel to fade out. Confirm
        // then loads the level's scene, while cancel asks for the saved run to be deleted.
        _lastProgressConfirm?.Clicked.Set(() => SwitchLastProgressContainerView(false, () =>
        {
            Report(overallWave, attempts, seconds);
            Scene.Loop.Scenes.Load(level + 1);
        }));
        _lastProgressCancel?.Clicked.Set(() => SwitchLastProgressContainerView(false, () =>
        {
            Report(overallWave, attempts, seconds);
            _signalBus.Fire(new DeleteSavedGameplayData());
        }));
    }

    /// <summary>
    /// Opens or closes the resume panel and runs onFinish once the fade is done. Without a panel
    /// there is no fade to wait for, so onFinish runs at once and the caller's next step is not
    /// lost.
    /// </summary>
    public void SwitchLastProgressContainerView(bool show, Action? onFinish = null)
    {
        IsLastProgressShown = show;
        if (_swipe?._scroll is { } scroll)
        {
            scroll.Horizontal = !show;
        }

        if (_lastProgressContainer is { } panel)
        {
            // Both flags change before the fade, so a closing panel takes no second tap during its
            // half second.
            panel.Interactable = show;
            panel.BlocksTaps = show;
            // Ends a fade still running on the panel; two at once would pull its alpha in opposite
            // directions.
            Tween.Of(panel).StopTarget(panel);
            var fade = Tween.Fade(panel, show ? 1f : 0f, 0.5f);
            if (onFinish is not null)
            {
                fade.WhenDone(onFinish);
            }
        }
        else
        {
            onFinish?.Invoke();
        }

        _signalBus.Fire(new ShowMainMenuNavigationButtons(!show, false));
    }

    /// <summary>The card of a level number (stage levelID - 1); none for 0.</summary>
    public StageData? ReturnIslandData(int levelID) => levelID >= 1 && levelID - 1 < _stages.Count ? _stages[levelID - 1] : null;

    /// <summary>
    /// Points the menu at the stage under the centre. The play action captures this call's sceneID
    /// and stageName, so it has to be set anew for each stage; a locked stage still gets its
    /// action, but the button is not interactable.
    /// </summary>
    public void UpdateCurrentStage(string stageName, int sceneID, bool unlocked)
    {
        if (_stageName is not null)
        {
            _stageName.Text = stageName;
        }

        _playLock?.SetActive(!unlocked);
        if (_playButton is null)
        {
            return;
        }

        _playButton.Interactable = unlocked;
        _currentScene = sceneID;
        _playButton.Clicked.Set(() =>
        {
            Tween.Of(_playButton.Transform).StopAll();
            // Checked at the tap: a stage whose scene is not in the list logs an error and the
            // menu stays open.
            if (sceneID < Scene.Loop.Scenes.Count)
            {
                Log.Info($"Menu: play opens {stageName}");
                Scene.Loop.Scenes.Load(sceneID);
            }
            else
            {
                Log.Error($"Stage scene {sceneID} is not in the build list.");
            }
        });
    }

    public void SwitchBackground(bool extreme)
    {
        _extremeBackground?.SetActive(extreme);
        _classicBackground?.SetActive(!extreme);
    }

    protected override void OnUpdate()
    {
        var input = Scene.Loop.Input;
        if (!input.WasKeyPressed(Key.Enter) || _settings is { IsOpen: true })
        {
            return;
        }

        // The resume panel comes first, so Enter never starts another stage while the question is
        // open.
        if (IsLastProgressShown)
        {
            _lastProgressConfirm?.Click();
        }
        else if (_playButton is { IsActiveAndEnabled: true } play)
        {
            play.Click();
        }
    }

    private void Report(int overallWave, int attempts, int seconds) =>
        _analyticsHandler.LevelFinish(overallWave, "classic", attempts, seconds, "leave", 0);
}
