/// <summary>
/// Every key the game keeps in the preference store, spelled once. Formats hold "{0}", filled with a plain
/// decimal integer by the functions beside them (a stage index, a level number or a box number).
/// Integer keys read 0 and string keys the empty string when absent, except where a default is given here.
/// </summary>
public static class PrefsKeys
{
    // Money and stages.
    public const string PlayerMoney = "PlayerMoney";
    public const string StageUnlockedFormat = "stage{0}Unlocked";
    public const string LastUnlockedStage = "lastUnlockedStage";
    public const string LastPlayedStage = "lastPlayedStage";
    public const string WasUnlockedNewStage = "wasUnlockedNewStage";
    public const string ExtremeModeUnlocked = "extremeModeUnlocked";
    public const string ExtremeMode = "extremeMode";
    public const string StageBestWaveFormat = "stage{0}bestWave";
    public const string StageMaxWaveFormat = "stage{0}maxWave";
    public const string StageBestTimeFormat = "stage{0}bestTime";
    public const string LevelAttemptFormat = "level{0}_attempt";
    public const string LevelWavesFormat = "level{0}_waves";
    public const string ExtremeLastLevelID = "extremeLastLevelID";
    public const string ExtremeLastProgressWave = "extremeLastProgressWave";
    public const string ExtremeLastProgressWaveTime = "extremeLastProgressWaveTime";

    // The level in progress.
    public const string LastProgressLevelID = "lastProgressLevelID";
    public const string LastProgressWaveID = "lastProgressWaveID";
    public const string LastProgressInternalWaveID = "lastProgressInternalWaveID";
    public const string LastProgressSoftResources = "lastProgressSoftResources";
    public const string LastProgressHardResources = "lastProgressHardResources";
    public const string LastProgressTotalWaves = "lastProgressTotalWaves";
    public const string LastProgressWaveTime = "lastProgressWaveTime";
    public const string LastProgressSavedUnits = "lastProgressSavedUnits";
    public const string LastProgressUpgrades = "lastProgressUpgrades";
    public const string LastProgressUpgradePanels = "lastProgressUpgradePanels";

    // Items, skins and the meta game.
    public const string Items = "data";
    public const string Skins = "skinsData";
    public const string LootboxesOpenFormat = "lootboxesOpen{0}";
    public const string Day = "Day";
    public const string Hour = "Hour";
    public const string Minutes = "Minutes";
    public const string Seconds = "Seconds";
    public const string LastDayReward = "lastDayReward";
    public const string LastDayRewardID = "lastDayRewardID";
    public const string Haptic = "Haptic";
    public const string RateUs = "RateUs";

    // Desktop settings: pause when the window loses focus (1, the default) or play on; the sound volumes.
    public const string PauseOnFocusLoss = "PauseOnFocusLoss";

    // Damage numbers over the zombies the hero hits: 1 (the default) shows them, 0 not.
    public const string DamageNumbers = "DamageNumbers";
    public const string AudioMasterVolume = Holdout.Engine.Audio.VolumeSettings.MasterKey;
    public const string AudioMusicVolume = Holdout.Engine.Audio.VolumeSettings.MusicKey;
    public const string AudioEffectsVolume = Holdout.Engine.Audio.VolumeSettings.EffectsKey;

    // Boot and scene order.
    public const string GdprAccept = "gdpraccept";
    public const string FirstStart = "firstStart";
    public const string HasConfig = "hasConfig";
    public const string CameraType = "cameraType";
    public const string CurrentScene = "CurrentScene";
    public const int CurrentSceneDefault = 1;

    /// <summary>Only read: nothing in the game writes it.</summary>
    public const string LastLoadedRandom = "LastLoadedRandom";
    public const int LastLoadedRandomDefault = -1;
    public const string TotalFinishedScenes = "TotalFinishedScenes";
    public const int TotalFinishedScenesDefault = 1;

    /// <summary>Where a damaged JSON value is kept before the game goes on without it: the key with this suffix.</summary>
    public const string DamagedSuffix = ".damaged";

    public static string StageUnlocked(int stage) => Prefs.Key(StageUnlockedFormat, stage);

    public static string StageBestWave(int stage) => Prefs.Key(StageBestWaveFormat, stage);

    public static string StageMaxWave(int stage) => Prefs.Key(StageMaxWaveFormat, stage);

    public static string StageBestTime(int stage) => Prefs.Key(StageBestTimeFormat, stage);

    public static string LevelAttempt(int stage) => Prefs.Key(LevelAttemptFormat, stage);

    public static string LevelWaves(int stage) => Prefs.Key(LevelWavesFormat, stage);

    public static string LootboxesOpen(int box) => Prefs.Key(LootboxesOpenFormat, box);

    /// <summary>The key under which the damaged text of <paramref name="key"/> is kept.</summary>
    public static string Damaged(string key) => key + DamagedSuffix;
}
