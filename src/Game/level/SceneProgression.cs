using Holdout.Engine.Core;

/// <summary>
/// The linear scene order, kept in the preference store: 0 boot, 1 main menu, 2.. levels. A service on the
/// system object, injected into every wired component.
/// </summary>
public class SceneProgression : Component
{
    public int CurrentScene
    {
        get => Prefs.GetInt(PrefsKeys.CurrentScene, PrefsKeys.CurrentSceneDefault);
        set => Prefs.SetInt(PrefsKeys.CurrentScene, value);
    }

    public int TotalFinishedScenes
    {
        get => Prefs.GetInt(PrefsKeys.TotalFinishedScenes, PrefsKeys.TotalFinishedScenesDefault);
        set => Prefs.SetInt(PrefsKeys.TotalFinishedScenes, value);
    }

    /// <summary>Only read: nothing writes it.</summary>
    public int LastLoadedScene => Prefs.GetInt(PrefsKeys.LastLoadedRandom, PrefsKeys.LastLoadedRandomDefault);

    private SceneManager Scenes => Scene.Loop.Scenes;

    public void ReloadScene()
    {
        CorrectCurrentScene();
        LoadScene(CurrentScene);
    }

    public void LoadNextScene(bool isFinalRandom)
    {
        TotalFinishedScenes = TotalFinishedScenes.SaturatingAdd(1);
        var active = Scene.BuildIndex;
        if (CurrentScene < active + 1)
        {
            CurrentScene = active + 1;
        }

        var n = Scenes.Count;
        var current = CurrentScene;
        if (current < n)
        {
            LoadScene(current);
        }
        else if (!isFinalRandom)
        {
            LoadScene(n - 1);
        }
        else if (n == 3)
        {
            LoadScene(active == 1 ? 2 : 1);
        }
        else if (n > 3)
        {
            int next;
            do
            {
                next = Random.Range(1, n);
            }
            while (next == active);
            LoadScene(next);
        }
        else
        {
            LoadScene(2);
        }
    }

    public void LoadNextSceneFromFirstScene()
    {
        CorrectCurrentScene();
        if (CurrentScene <= 0)
        {
            CurrentScene = 1;
        }

        LoadScene(CurrentScene);
    }

    private void CorrectCurrentScene()
    {
        var n = Scenes.Count;
        if (CurrentScene >= n)
        {
            CurrentScene = LastLoadedScene > 0 ? LastLoadedScene : n - 1;
        }
    }

    // An index outside the build list (a short build, a stored value from a longer one) keeps the current scene.
    private void LoadScene(int index)
    {
        if (index < 0 || index >= Scenes.Count)
        {
            Log.Error($"Scene {index} is not in the build list (0 to {Scenes.Count - 1}); staying in '{Scene.Name}'.");
            return;
        }

        Scenes.Load(index);
    }
}
