using System.Buffers;
using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;
using Holdout.Engine.Core;

/// <summary>
/// The level progress save. At every sub-wave start the wave driver has it write the level, wave, sub-wave and
/// resources, and the units, cards and spend points as JSON records; two frames after a level scene starts it
/// pauses the level and replays a saved run of this level through the signals the level's parts act on
/// (cards, spend points, soldiers, fence health, then the wave, then the resources), or starts it fresh.
/// </summary>
public partial class GameplaySaveSystem : InjectedComponent
{
    public const string NullConfigLog = "NULL CONFIG";
    public const string FenceLog = "FENCE";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.Default };

    [Get]
    private GameController? _gameController;

    [Find]
    private ChoiceController? _choiceController;

    /// <summary>When false, a saved level is never restored.</summary>
    internal bool _useSaveSystem = true;

    // Reused by every save: the records go from this buffer into the store's own, so a save allocates nothing.
    // Sized for a level with dozens of units, so the first saves of a level do not grow them mid-fight either.
    private readonly List<IDamagebleByZombies> _targets = new(64);
    private readonly List<ResourceTaker> _takers = new(32);
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private Utf8JsonWriter? _writer;

    public GameController? GameController => _gameController;

    /// <summary>Whether a level in progress is saved (the menu offers to resume it).</summary>
    public static bool HasSavedLevel => SavedLevelNumber > 0;

    /// <summary>Level number of the saved level (1 is the first level, build index 2); 0 when none.</summary>
    public static int SavedLevelNumber => Prefs.GetInt(PrefsKeys.LastProgressLevelID);

    /// <summary>Build index of the scene that resumes the saved level; 0 when none.</summary>
    public static int SavedLevelBuildIndex => HasSavedLevel ? SavedLevelNumber + 1 : 0;

    public override void OnSyncStart()
    {
        _signalBus.Sub<DeleteSavedGameplayData>(OnDeleteSavedGameplayData);
        _ = BeginJson();
    }

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        yield return null;
        LoadUpgrades();
    }

    public void SaveCurrentLevelProgress(int levelID, int waveID, int subWaveID, int totalWavesCount, int softResource, int hardResource)
    {
        Prefs.SetInt(PrefsKeys.LastProgressLevelID, levelID);
        Prefs.SetInt(PrefsKeys.LastProgressWaveID, waveID);
        Prefs.SetInt(PrefsKeys.LastProgressInternalWaveID, subWaveID);
        Prefs.SetInt(PrefsKeys.LastProgressSoftResources, softResource);
        Prefs.SetInt(PrefsKeys.LastProgressHardResources, hardResource);
        Prefs.SetInt(PrefsKeys.LastProgressTotalWaves, totalWavesCount);
        Prefs.SetInt(PrefsKeys.LastProgressWaveTime, 0);
        SaveAIUnits();
        SaveUpgrades();
        SaveResourceTakers();
    }

    /// <summary>Everything zombies attack except the hero: constructions, the house and the units.</summary>
    public void SaveAIUnits()
    {
        _targets.Clear();
        Scene.FindComponents(_targets);
        var w = BeginJson();
        w.WriteStartObject();
        w.WriteStartArray("data");
        foreach (var target in _targets)
        {
            if (target.Priority == AttackPriorityForZombie.Player || target is Component { IsDestroyed: true })
            {
                continue;
            }

            // A unit already dead would come back alive.
            if (target is HelperUnit { IsDead: true } or Constructor { IsDead: true })
            {
                continue;
            }

            var p = target.Position;
            w.WriteStartObject();
            w.WriteNumber("Type", (int)target.Priority);
            w.WriteNumber("AiType", (int)target.AIType);
            w.WriteNumber("ObjIndex", target.ObjIndex);
            w.WriteNumber("Health", Finite(target.Health));
            w.WriteStartObject("Position");
            w.WriteNumber("x", Finite(p.X));
            w.WriteNumber("y", Finite(p.Y));
            w.WriteNumber("z", Finite(p.Z));
            w.WriteEndObject();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
        _targets.Clear();
        EndJson(PrefsKeys.LastProgressSavedUnits);
    }

    /// <summary>The cards taken so far, in order, by their content ids.</summary>
    public void SaveUpgrades()
    {
        var w = BeginJson();
        w.WriteStartObject();
        w.WriteStartArray("configs");
        if (_gameController is { IsDestroyed: false } game)
        {
            foreach (var card in game.ReturnUpgrades())
            {
                w.WriteStartObject();
                if (card is null || card.Id.Length == 0)
                {
                    w.WriteNull("Config");
                }
                else
                {
                    w.WriteString("Config", card.Id);
                }

                w.WriteEndObject();
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
        EndJson(PrefsKeys.LastProgressUpgrades);
    }

    /// <summary>What every repeatable spend point has sold and been paid towards its next sale.</summary>
    public void SaveResourceTakers()
    {
        _takers.Clear();
        Scene.FindComponents(_takers);
        var w = BeginJson();
        w.WriteStartObject();
        w.WriteStartArray("panels");
        foreach (var taker in _takers)
        {
            w.WriteStartObject();
            w.WriteBoolean("IsPowerUp", taker.IsPowerUp);
            w.WriteNumber("Type", (int)taker.AIType);
            w.WriteNumber("UpgradesCount", taker.UpgradesCount);
            w.WriteNumber("LastSpendCount", taker.CurrentResourcesSpentCount);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
        _takers.Clear();
        EndJson(PrefsKeys.LastProgressUpgradePanels);
    }

    /// <summary>The restore: pauses the level, replays a saved run of this level if there is one, and sends the wave to start from.</summary>
    public void LoadUpgrades()
    {
        var index = Scene.BuildIndex;
        if (index is 0 or 1)
        {
            return;
        }

        _signalBus.Fire(new Pause(true));
        var level = Prefs.GetInt(PrefsKeys.LastProgressLevelID);
        if (level == 0 || index != level + 1)
        {
            _signalBus.Fire(new SetInitialWave(1, 0));
            return;
        }

        var wave = Prefs.GetInt(PrefsKeys.LastProgressWaveID);
        var subWave = Prefs.GetInt(PrefsKeys.LastProgressInternalWaveID);
        var units = SavedJson.Read(PrefsKeys.LastProgressSavedUnits, SavedJson.Units, out _);
        var upgrades = SavedJson.Read(PrefsKeys.LastProgressUpgrades, SavedJson.Upgrades, out _);
        var panels = SavedJson.Read(PrefsKeys.LastProgressUpgradePanels, SavedJson.Panels, out _);
        var soft = Prefs.GetInt(PrefsKeys.LastProgressSoftResources);
        var hard = Prefs.GetInt(PrefsKeys.LastProgressHardResources);
        if (!_useSaveSystem)
        {
            _signalBus.Fire(new SetInitialWave(1, 0));
            return;
        }

        foreach (var saved in upgrades?.configs ?? [])
        {
            if (ResolveCard(saved?.Config) is { } card)
            {
                _signalBus.Fire(new HandleUpgrades(card, true));
                Log.Info("Restored card " + card.Id);
            }
            else
            {
                Log.Info(NullConfigLog);
            }
        }

        foreach (var panel in panels?.panels ?? [])
        {
            if (panel is not null)
            {
                _signalBus.Fire(new UpdateResourceTakerData(panel.IsPowerUp, panel.Type, panel.LastSpendCount, panel.UpgradesCount));
            }
        }

        foreach (var unit in units?.data ?? [])
        {
            if (unit is null)
            {
                continue;
            }

            if (unit.Type == AttackPriorityForZombie.AIHumans)
            {
                _signalBus.Fire(new CreateSoldiers(1, unit.AiType, unit.Position));
                Log.Info("Restored unit " + unit.AiType);
            }
            else if (unit.Type == AttackPriorityForZombie.Fence)
            {
                _signalBus.Fire(new UpdateUnitHealth(unit.Health, unit.ObjIndex));
                Log.Info(FenceLog);
            }
        }

        _signalBus.Fire(new SetInitialWave(wave, subWave));
        _signalBus.Fire(new LoadLastResourceCount(soft, hard));
    }

    public int ReturnTargetSceneID() => Prefs.GetInt(PrefsKeys.LastProgressLevelID);

    public int ReturnLastLevelWave() => Prefs.GetInt(PrefsKeys.LastProgressWaveID);

    public int ReturnMaxWave() => Prefs.GetInt(PrefsKeys.LastProgressTotalWaves);

    /// <summary>Forgets the level in progress (what <see cref="DeleteSavedGameplayData"/> does): nothing will be resumed.</summary>
    public void ClearSavedLevel() => SaveCurrentLevelProgress(0, 0, 0, 0, 0, 0);

    /// <summary>The level's own copy of the card with this content id, so that a replayed card leaves the level's pool as a chosen one does.</summary>
    private ChoiceConfig? ResolveCard(string? id)
    {
        if (string.IsNullOrEmpty(id) || _choiceController is not { IsDestroyed: false } choices)
        {
            return null;
        }

        foreach (var card in choices.UpgradesList)
        {
            if (string.Equals(card.Id, id, StringComparison.Ordinal))
            {
                return card;
            }
        }

        return null;
    }

    private Utf8JsonWriter BeginJson()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        }
        else
        {
            _writer.Reset(_buffer);
        }

        return _writer;
    }

    /// <summary>Stores the record written since <see cref="BeginJson"/> under <paramref name="key"/>, straight from the buffer.</summary>
    private void EndJson(string key)
    {
        _writer!.Flush();
        Prefs.SetString(key, _buffer.WrittenSpan);
    }

    // JSON has no NaN or infinity; a broken number is kept as 0 instead of failing the whole save.
    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private void OnDeleteSavedGameplayData(DeleteSavedGameplayData signal) => ClearSavedLevel();
}
