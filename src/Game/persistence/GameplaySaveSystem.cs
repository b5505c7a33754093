using System.Collections;

/// <summary>
/// The level progress save. For now it pauses the level two frames after the start, starts every level fresh
/// (wave 1, sub-wave 0) and writes the whole-number progress keys; restoring a saved run and the unit, upgrade
/// and spend-point records come with the persistence work.
/// </summary>
public partial class GameplaySaveSystem : InjectedComponent
{
    [Get]
    private GameController? _gameController;

    /// <summary>When false, a saved level is never restored.</summary>
    internal bool _useSaveSystem = true;

    public GameController? GameController => _gameController;

    public override void OnSyncStart() => _signalBus.Sub<DeleteSavedGameplayData>(OnDeleteSavedGameplayData);

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        yield return null;
        LoadUpgrades();
    }

    public void SaveCurrentLevelProgress(int levelID, int waveID, int subWaveID, int totalWavesCount, int softResource, int hardResource)
    {
        Prefs.SetInt("lastProgressLevelID", levelID);
        Prefs.SetInt("lastProgressWaveID", waveID);
        Prefs.SetInt("lastProgressInternalWaveID", subWaveID);
        Prefs.SetInt("lastProgressSoftResources", softResource);
        Prefs.SetInt("lastProgressHardResources", hardResource);
        Prefs.SetInt("lastProgressTotalWaves", totalWavesCount);
        Prefs.SetInt("lastProgressWaveTime", 0);
    }

    /// <summary>The restore: pauses the level and starts it at its first wave.</summary>
    public void LoadUpgrades()
    {
        var index = Scene.BuildIndex;
        if (index is 0 or 1)
        {
            return;
        }

        _signalBus.Fire(new Pause(true));
        _signalBus.Fire(new SetInitialWave(1, 0));
    }

    public int ReturnTargetSceneID() => Prefs.GetInt("lastProgressLevelID");

    public int ReturnLastLevelWave() => Prefs.GetInt("lastProgressWaveID");

    public int ReturnMaxWave() => Prefs.GetInt("lastProgressTotalWaves");

    private void OnDeleteSavedGameplayData(DeleteSavedGameplayData signal) => SaveCurrentLevelProgress(0, 0, 0, 0, 0, 0);
}
