using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

/// <summary>
/// The boot scene: prepares the outside services, asks once for data-processing consent, then opens the
/// first level on the very first launch and the main menu on every later one.
/// </summary>
public sealed class FirstScene : Component
{
    public const int MainMenuScene = 1;
    public const int FirstLevelScene = 2;

    internal PushNotificationsManager? _pushNotificationsManager;

    internal GDPRCanvas? _gdprCanvas;

    protected override void OnFirstFrame() => StartRoutine(Boot());

    public void Gdpr()
    {
        if (Prefs.GetInt(PrefsKeys.GdprAccept) != 0)
        {
            StartGame();
            return;
        }

        if (_gdprCanvas is null || _gdprCanvas.IsDestroyed)
        {
            // The game may not start without consent, and there is nothing to ask it with.
            Log.Error("The boot scene has no consent dialog; the game cannot start until consent is given.");
            return;
        }

        var canvas = _gdprCanvas;
        canvas.ShowContainer(() =>
        {
            Prefs.SetInt(PrefsKeys.GdprAccept, 1);
            canvas.HideContainer(StartGame);
        });
    }

    public void StartGame()
    {
        if (Prefs.GetInt(PrefsKeys.FirstStart) != 0)
        {
            Load(MainMenuScene);
            return;
        }

        _pushNotificationsManager?.StartNotification(NotificationType.DailyReward, false, 0f);
        Prefs.SetInt(PrefsKeys.FirstStart, 1);
        Load(FirstLevelScene);
    }

    private IEnumerator Boot()
    {
        // Multi-touch off and a 60 fps cap: the desktop host has a single pointer and always caps at 60.
        yield return null;

        var services = PlatformServices.Current;
        services?.ProductAnalytics.Initialize();
        Prefs.SetInt(PrefsKeys.StageUnlocked(0), 1);
        if (services is not null)
        {
            if (services.SocialPlatform.IsInitialized)
            {
                services.SocialPlatform.ReportActivation();
            }
            else
            {
                services.SocialPlatform.Initialize();
            }
        }

        yield return null;
        Gdpr();
    }

    private void Load(int index)
    {
        var scenes = Scene.Loop.Scenes;
        if (index >= scenes.Count)
        {
            Log.Error($"The build list has no scene {index} to open after boot.");
            return;
        }

        scenes.Load(index);
    }
}
