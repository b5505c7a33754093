/*
 * Checks how progress inside a level is written to the preferences and replayed as bus signals
 * when the level is loaded again. The restore tests put a save into the preferences while the
 * fixture loads, subscribe to the signals, and only then settle the level, which is when the
 * restore runs. The save tests go the other way: they settle a fresh level, change it, call
 * SaveCurrentLevelProgress and read the keys back. Further tests cover fresh starts, unreadable
 * records, allocations and the static view of the saved level.
 */
using System.Numerics;
using System.Text.Json;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Persistence;

public class LevelProgressTests
{
    /// <summary>
    /// Of these five records the two of Type 3 come back as CreateSoldiers and the one with index
    /// 101 as UpdateUnitHealth. The records with index 203 and index 1 raise none of the recorded
    /// signals, so the restore must pass over them without stopping.
    /// </summary>
    private const string Units =
        """{"data":[{"Type":3,"AiType":0,"ObjIndex":0,"Health":40,"Position":{"x":1,"y":0,"z":2}},""" +
        """{"Type":3,"AiType":0,"ObjIndex":0,"Health":55,"Position":{"x":-3,"y":0,"z":4.5}},""" +
        """{"Type":0,"AiType":4,"ObjIndex":101,"Health":0.25,"Position":{"x":0,"y":0,"z":6}},""" +
        """{"Type":1,"AiType":4,"ObjIndex":203,"Health":0.5,"Position":{"x":5,"y":0,"z":5}},""" +
        """{"Type":2,"AiType":4,"ObjIndex":1,"Health":900,"Position":{"x":0,"y":0,"z":0}}]}""";

    /// <summary>
    /// Only "damage" and "speed" are dealt by Cards. "gone" matches no card and null names none, so
    /// each of these two costs a NullConfigLog entry while the cards around them are still
    /// restored.
    /// </summary>
    private const string Upgrades = """{"configs":[{"Config":"damage"},{"Config":"gone"},{"Config":null},{"Config":"speed"}]}""";

    /// <summary>
    /// The counts change places on the way to the signal: UpgradesCount 2 and LastSpendCount 3
    /// arrive as UpdateResourceTakerData(true, AIType.Null, 3, 2).
    /// </summary>
    private const string Panels =
        """{"panels":[{"IsPowerUp":true,"Type":4,"UpgradesCount":2,"LastSpendCount":3},{"IsPowerUp":false,"Type":0,"UpgradesCount":1,"LastSpendCount":0}]}""";

    /// <summary>
    /// Writes a complete save straight into the preferences, without the save system. Each number
    /// differs from its neighbours in meaning (wave 2, sub-wave 4, resources 31 and 6, five waves),
    /// so a value restored from the wrong key shows up in the asserted signals.
    /// </summary>
    private static void Saved(PreferenceStore prefs, int level, string units = Units, string upgrades = Upgrades, string panels = Panels)
    {
        prefs.SetInt(PrefsKeys.LastProgressLevelID, level);
        prefs.SetInt(PrefsKeys.LastProgressWaveID, 2);
        prefs.SetInt(PrefsKeys.LastProgressInternalWaveID, 4);
        prefs.SetInt(PrefsKeys.LastProgressSoftResources, 31);
        prefs.SetInt(PrefsKeys.LastProgressHardResources, 6);
        prefs.SetInt(PrefsKeys.LastProgressTotalWaves, 5);
        prefs.SetString(PrefsKeys.LastProgressSavedUnits, units);
        prefs.SetString(PrefsKeys.LastProgressUpgrades, upgrades);
        prefs.SetString(PrefsKeys.LastProgressUpgradePanels, panels);
    }

    /// <summary>The cards a level deals, with the content ids the save names them by.</summary>
    private static void Cards(Scene scene, SceneObject system)
    {
        var choices = scene.CreateObject("Cards").AddComponent<ChoiceController>();
        foreach (var id in new[] { "damage", "speed" })
        {
            choices._upgradesList.Add(new ChoiceConfig { Id = id, upgradeType = UpgradeType.Personal, upgradeConfig = new UpgradeConfig { Damage = 1 } });
        }
    }

    /// <summary>Every restore signal in the order it came.</summary>
    private static List<object> Record(LevelFixture level)
    {
        // One list takes the signals of all seven types, which keeps their order across types.
        // Call this after the level is loaded and before Settle; a later subscription would miss
        // the restore.
        var seen = new List<object>();
        level.Bus.Sub<Pause>(s => seen.Add(s));
        level.Bus.Sub<HandleUpgrades>(s => seen.Add(s));
        level.Bus.Sub<UpdateResourceTakerData>(s => seen.Add(s));
        level.Bus.Sub<CreateSoldiers>(s => seen.Add(s));
        level.Bus.Sub<UpdateUnitHealth>(s => seen.Add(s));
        level.Bus.Sub<SetInitialWave>(s => seen.Add(s));
        level.Bus.Sub<LoadLastResourceCount>(s => seen.Add(s));
        return seen;
    }

    [Fact]
    public void A_saved_level_resumed_in_its_own_scene_replays_cards_spend_points_soldiers_and_fences_then_wave_then_resources()
    {
        using var log = Log.Capture();
        using var level = LevelFixture.Load(o =>
        {
            o.Preferences = p => Saved(p, 1);
            o.More = Cards;
        });
        var seen = Record(level);
        level.Settle();

        var kinds = seen.Select(s => s.GetType().Name).ToList();
        Assert.Equal(
            ["Pause", "HandleUpgrades", "HandleUpgrades", "UpdateResourceTakerData", "UpdateResourceTakerData", "CreateSoldiers", "CreateSoldiers", "UpdateUnitHealth", "SetInitialWave", "LoadLastResourceCount"],
            kinds);
        // The pause comes first, so the level stands still while its state is put back.
        Assert.Equal(new Pause(true), seen[0]);
        Assert.Equal(["damage", "speed"], seen.OfType<HandleUpgrades>().Select(h => h.ChoiceConfig.Id));
        Assert.All(seen.OfType<HandleUpgrades>(), h => Assert.True(h.HideParticles));
        Assert.Equal([new UpdateResourceTakerData(true, AIType.Null, 3, 2), new UpdateResourceTakerData(false, AIType.Soldier, 0, 1)], seen.OfType<UpdateResourceTakerData>());
        Assert.Equal([new CreateSoldiers(1, AIType.Soldier, new Vector3(1, 0, 2)), new CreateSoldiers(1, AIType.Soldier, new Vector3(-3, 0, 4.5f))], seen.OfType<CreateSoldiers>());
        Assert.Equal(new UpdateUnitHealth(0.25f, 101), Assert.Single(seen.OfType<UpdateUnitHealth>()));
        // The wave and the resources must close the sequence, after the cards, spend points and
        // units have been replayed; hence the positions counted from the end.
        Assert.Equal(new SetInitialWave(2, 4), seen[^2]);
        Assert.Equal(new LoadLastResourceCount(31, 6), seen[^1]);
        Assert.Equal(2, log.Entries.Count(e => e.Message == GameplaySaveSystem.NullConfigLog));
        Assert.Single(log.Entries, e => e.Message == GameplaySaveSystem.FenceLog);
        // The two known cards must also be in the game controller's own list, since that list is
        // what the next save writes out.
        Assert.Equal(2, level.Game.ReturnUpgrades().Count);
    }

    /// <summary>
    /// The level number is the build index less one: saved level 1 belongs to build index 2. In the
    /// second case the scene has index 3 and is level 2, so the save does not fit it.
    /// </summary>
    public static TheoryData<string, int, int, bool> FreshStarts => new()
    {
        // case, saved level, build index of the scene, resuming allowed
        { "nothing saved", 0, 2, true },
        { "saved for another level", 1, 3, true },
        { "resuming switched off", 1, 2, false },
    };

    [Theory]
    [MemberData(nameof(FreshStarts))]
    public void Otherwise_the_level_pauses_and_starts_at_wave_1_sub_wave_0(string name, int saved, int buildIndex, bool allowed)
    {
        using var level = LevelFixture.Load(o =>
        {
            o.BuildIndex = buildIndex;
            o.Preferences = p => Saved(p, saved);
            o.More = (scene, system) =>
            {
                Cards(scene, system);
                // The switch has to be set while the scene is being put together, because the
                // restore decides during Settle whether it may resume.
                if (!allowed)
                {
                    system.GetComponent<GameplaySaveSystem>()!._useSaveSystem = false;
                }
            };
        });
        var seen = Record(level);
        level.Settle();
        // The list pattern fixes the length too: one more signal of a recorded type, such as a
        // restored card, fails the test. The case name is in the message because the rows share
        // one assertion.
        Assert.True(seen is [Pause { value: true }, SetInitialWave { viewWaveID: 1, internalWaveID: 0 }], name + ": " + string.Join(", ", seen));

        // The save of another level is left as it was.
        Assert.Equal(saved, level.Prefs.GetInt(PrefsKeys.LastProgressLevelID));
    }

    /// <summary>
    /// Each text is used for units, upgrades and panels alike. "nulls" is valid JSON that has all
    /// three list names, so each reader finds its own list with a single null element, which must
    /// be skipped.
    /// </summary>
    public static TheoryData<string, string> BrokenRecords => new()
    {
        { "missing", "" },
        { "cut short", "{\"data\":[{\"Type\":3," },
        { "wrong shape", "[[1]]" },
        { "nulls", "{\"data\":[null],\"configs\":[null],\"panels\":[null]}" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void Missing_or_unreadable_records_are_empty_lists_and_the_restore_still_ends_with_the_wave_and_the_resources(string name, string text)
    {
        using var log = Log.Capture();
        using var level = LevelFixture.Load(o => o.Preferences = p => Saved(p, 1, text, text, text));
        var seen = Record(level);
        level.Settle();
        Assert.True(seen is [Pause, SetInitialWave { viewWaveID: 2, internalWaveID: 4 }, LoadLastResourceCount { ResourceCount: 31, JetonsCount: 6 }], name + ": " + string.Join(", ", seen));
        // Only "cut short" and "wrong shape" get past this condition. Both are unreadable in each
        // of the three records, which makes three errors, and the damaged text must be kept under
        // its own key. An empty text and a list of nulls are not held to this.
        if (text.Length > 0 && !text.Contains("null", StringComparison.Ordinal))
        {
            Assert.Equal(text, level.Prefs.GetString(PrefsKeys.Damaged(PrefsKeys.LastProgressUpgrades)));
            Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error));
        }
    }

    [Fact]
    public void A_save_writes_the_ten_keys_and_records_the_serializer_reads_back_as_they_stand()
    {
        using var level = LevelFixture.Load(o =>
        {
            o.Fences.Add(new Vector3(3f, 0f, 4f));
            o.Fences.Add(new Vector3(-3f, 0f, 4f));
            o.More = Cards;
        });
        level.Settle();
        var damage = level.Scene.FindComponent<ChoiceController>()!.UpgradesList[0];
        // The same card is added twice on purpose: a card taken twice must be written twice, not
        // merged into one entry.
        level.Game.ReturnUpgrades().Add(damage);
        level.Game.ReturnUpgrades().Add(damage);
        var fence = level.Scene.FindComponents<ConstructableObject>()[0];
        // Half of the maximum health is taken from one of the two fences. The record stores health
        // as a share of the maximum, so the sorted values below are 0.5 and 1.
        fence.TakeDamage(fence.MaxHealth * 0.5f);
        var save = level.Scene.FindComponent<GameplaySaveSystem>()!;
        save.SaveCurrentLevelProgress(1, 2, 3, 4, 50, 7);

        var p = level.Prefs;
        // The arguments were level 1, wave 2, sub-wave 3, four waves in total, then resources 50
        // and 7; the expected list follows the order of the keys instead. The fallback of -1
        // proves that the last key was written as 0 and is not just absent.
        Assert.Equal([1, 2, 3, 50, 7, 4, 0], new[]
        {
            PrefsKeys.LastProgressLevelID, PrefsKeys.LastProgressWaveID, PrefsKeys.LastProgressInternalWaveID, PrefsKeys.LastProgressSoftResources,
            PrefsKeys.LastProgressHardResources, PrefsKeys.LastProgressTotalWaves, PrefsKeys.LastProgressWaveTime,
        }.Select(k => p.GetInt(k, -1)));
        Assert.Equal("""{"configs":[{"Config":"damage"},{"Config":"damage"}]}""", p.GetString(PrefsKeys.LastProgressUpgrades));

        var units = p.GetString(PrefsKeys.LastProgressSavedUnits);
        var record = JsonSerializer.Deserialize(units, SavedJson.Units)!;
        // Reading the units and writing them again must give the same text to the character, so
        // nothing is lost or reformatted on a round trip.
        Assert.Equal(units, SavedJson.Write(record, SavedJson.Units));
        Assert.DoesNotContain(record.data, u => u.Type == AttackPriorityForZombie.Player);
        Assert.Contains(record.data, u => u.Type == AttackPriorityForZombie.House);
        Assert.Equal([0.5f, 1f], record.data.Where(u => u.Type == AttackPriorityForZombie.Fence).Select(u => u.Health).Order());
        // With no spend points in the scene the record is still a valid object with an empty list,
        // not an empty string.
        Assert.Equal("""{"panels":[]}""", p.GetString(PrefsKeys.LastProgressUpgradePanels));
    }

    [Fact]
    public void A_save_at_a_sub_wave_start_allocates_nothing_even_when_its_records_change()
    {
        using var level = LevelFixture.Load(o =>
        {
            o.Fences.Add(new Vector3(3f, 0f, 4f));
            o.More = Cards;
        });
        level.Settle();
        level.Game.ReturnUpgrades().Add(level.Scene.FindComponent<ChoiceController>()!.UpgradesList[0]);
        var fence = level.Scene.FindComponents<ConstructableObject>()[0];
        var save = level.Scene.FindComponent<GameplaySaveSystem>()!;

        // Warm up with the exact code measured below.
        for (var i = 0; i < 3; i++)
        {
            // The warm-up changes the health and the numbers just as the measured loop does, so
            // one-time work such as JIT compilation and growing buffers is over before counting
            // starts.
            fence.TakeDamage(1f);
            save.SaveCurrentLevelProgress(1, 2, i, 4, 50 + i, 7);
        }

        var allocated = 0L;
        for (var i = 0; i < 10; i++)
        {
            // The fence's health is in the units record: every save writes a changed text.
            fence.TakeDamage(1f);
            // The counter covers this thread alone and is read right around the save, so the
            // fence's damage and the loop itself are left out of the sum.
            var before = GC.GetAllocatedBytesForCurrentThread();
            save.SaveCurrentLevelProgress(1, 2, 3 + i, 4, 60 + i, 7);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        var units = JsonSerializer.Deserialize(level.Prefs.GetString(PrefsKeys.LastProgressSavedUnits), SavedJson.Units)!;
        // Three warm-up hits and ten measured ones of 1 each make 13. Multiplying the stored share
        // by MaxHealth gives points again, compared to three decimals because of the float
        // division. This proves that the saves which allocated nothing still wrote the latest
        // health.
        Assert.Equal(fence.MaxHealth - 13f, units.data.Single(u => u.Type == AttackPriorityForZombie.Fence).Health * fence.MaxHealth, 3);
    }

    [Fact]
    public void The_static_view_tells_the_menu_whether_and_which_level_is_saved()
    {
        using var level = LevelFixture.Load();
        level.Settle();
        Assert.False(GameplaySaveSystem.HasSavedLevel);
        Assert.Equal(0, GameplaySaveSystem.SavedLevelBuildIndex);
        var save = level.Scene.FindComponent<GameplaySaveSystem>()!;
        save.SaveCurrentLevelProgress(1, 2, 0, 4, 0, 0);
        Assert.True(GameplaySaveSystem.HasSavedLevel);
        // Level 1 is reported with build index 2, the same offset of one that decides whether a
        // save fits the loaded scene.
        Assert.Equal((1, 2), (GameplaySaveSystem.SavedLevelNumber, GameplaySaveSystem.SavedLevelBuildIndex));
        save.ClearSavedLevel();
        Assert.False(GameplaySaveSystem.HasSavedLevel);
    }
}
