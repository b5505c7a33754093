/*
 * Checks how SaveSystem keeps item and skin records in the platform's preference store: the exact
 * JSON, the rules for adding and removing, recovery from damaged text, and lookup of the shared
 * instance. SaveSystem is not handed a store, so PrefsScope attaches a headless platform to a new
 * loop and has to be created before a test makes its first save call. Assertions go either through
 * the save object or straight to the store under PrefsKeys, which lets a test plant raw text as
 * well as inspect what was written.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;

namespace Holdout.Game.Tests.Persistence;

/// <summary>A loop with the headless platform, so the preference store is fresh for each test.</summary>
internal sealed class PrefsScope : IDisposable
{
    /// <summary>
    /// Reset clears what SaveSystem holds statically, so a shared instance found by an earlier test
    /// cannot leak into this one.
    /// </summary>
    public PrefsScope()
    {
        Loop = new GameLoop(1);
        Platform = PlatformServices.CreateHeadless();
        Platform.Attach(Loop);
        SaveSystem.Reset();
    }

    public GameLoop Loop { get; }

    public PlatformServices Platform { get; }

    public PreferenceStore Prefs => Platform.Preferences;

    /// <summary>
    /// Resets once more while the platform still exists, so the next test does not start from an
    /// instance tied to a disposed store.
    /// </summary>
    public void Dispose()
    {
        SaveSystem.Reset();
        Platform.Dispose();
    }
}

public class SaveSystemTests
{
    /// <summary>
    /// Stored records carry an ID and flags, no game data; the ReturnEquipped methods match those
    /// IDs against these authored lists. A test that expects an item or skin back has to use an ID
    /// from here: 123, 5 or 7 for items, 0 or 2 for skins.
    /// </summary>
    private static SaveSystem WithAuthored() => new()
    {
        _allItems = new AllItems { allItems = [Item(123), Item(5), Item(7)] },
        _skinsConfig = new SkinsConfig { skins = [new Skin { ID = 0 }, new Skin { ID = 2, ItemData = new SkinData { Health = 10, Damage = 3, Speed = 4 } }] },
    };

    private static Item Item(int id) => new() { ItemData = new InventoryItem { ID = id } };

    [Fact]
    public void A_fresh_install_owns_nothing()
    {
        using var scope = new PrefsScope();
        var save = WithAuthored();
        // 0 is the answer when nothing is equipped, and it is also the ID of an authored skin, so
        // the number alone does not prove that a record exists.
        Assert.Equal(0, save.LoadEquippedSkinID());
        Assert.Empty(save.ReturnEquippedItems()!);
        Assert.Empty(save.ReturnEquippedItems2()!);
        Assert.Null(save.ReturnEquippedSkin());
        // Without an authored item list the result is null, while an authored list with no
        // equipped record gives an empty one; callers have to tell the two apart.
        Assert.Null(new SaveSystem().ReturnEquippedItems());
        // The reads above wrote nothing back to the store.
        Assert.Equal(string.Empty, scope.Prefs.GetString(PrefsKeys.Items));
    }

    [Fact]
    public void Records_are_stored_as_the_plain_JSON_with_Equiped_spelled_so()
    {
        using var scope = new PrefsScope();
        var save = WithAuthored();
        save.AddNewObject(SaveType.Items, 123, 2, true);
        save.AddNewObject(SaveType.Skins, 2, 0, true);
        // Compares the whole text, so property names, their order and the spelling Equiped are
        // part of the save format. Renaming a record member would change the format and fail here.
        Assert.Equal("""{"data":[{"ID":123,"Stage":2,"Equiped":true}]}""", scope.Prefs.GetString(PrefsKeys.Items));
        // A skin record has no Stage; the 0 passed for it above is dropped.
        Assert.Equal("""{"data":[{"ID":2,"Equiped":true}]}""", scope.Prefs.GetString(PrefsKeys.Skins));
        Assert.Equal(123, Assert.Single(save.ReturnEquippedItems()!).ItemData.ID);
        var equipped = Assert.Single(save.ReturnEquippedItems2()!);
        Assert.Equal((123, 2, true), (equipped.ID, equipped.Stage, equipped.Equiped));
        Assert.Equal(3, save.ReturnEquippedSkin()!.Damage);
    }

    [Fact]
    public void Adding_an_equipped_skin_unequips_the_other_in_the_same_write_and_a_present_ID_is_ignored()
    {
        using var scope = new PrefsScope();
        var save = WithAuthored();
        save.AddNewObject(SaveType.Skins, 0, 0, true);
        save.AddNewObject(SaveType.Skins, 2, 0, true);
        // Skins are exclusive: equipping 2 clears the flag of 0 but keeps its record, because it
        // is still owned.
        Assert.Equal("""{"data":[{"ID":0,"Equiped":false},{"ID":2,"Equiped":true}]}""", scope.Prefs.GetString(PrefsKeys.Skins));
        Assert.Equal(2, save.LoadEquippedSkinID());

        save.AddNewObject(SaveType.Items, 5, 1, false);
        // ID 5 is already stored, so this call changes nothing: stage stays 1 and the flag stays
        // false instead of becoming 3 and true.
        save.AddNewObject(SaveType.Items, 5, 3, true);
        var item = Assert.Single(save.LoadItems().data);
        Assert.Equal((5, 1, false), (item.ID, item.Stage, item.Equiped));
    }

    [Fact]
    public void Removing_needs_every_value_to_match_and_a_change_moves_the_record_to_the_end()
    {
        using var scope = new PrefsScope();
        var save = WithAuthored();
        save.AddNewObject(SaveType.Items, 5, 2, false);
        save.AddNewObject(SaveType.Items, 7, 0, true);
        // The stored stage is 2, so asking for stage 1 matches no record and both items remain.
        save.TryRemoveObject(SaveType.Items, 5, 1, false);
        Assert.Equal(2, save.LoadItems().data.Count);

        save.TryRemoveObject(SaveType.Items, 5, 2, false);
        save.AddNewObject(SaveType.Items, 5, 3, true);
        // A change is a removal followed by an add, and an add appends: [5, 7] becomes [7], then
        // [7, 5].
        Assert.Equal([7, 5], save.LoadItems().data.Select(r => r.ID));

        // Skins compare the flag, not the stage.
        save.AddNewObject(SaveType.Skins, 2, 0, false);
        // Stage 9 was never stored, yet the skin goes, because ID and flag match.
        save.TryRemoveObject(SaveType.Skins, 2, 9, false);
        Assert.Empty(save.LoadSkins().data);
    }

    /// <summary>
    /// Covers text cut off midway, text that is no JSON, a string where a number belongs, a number
    /// too large for a 32-bit ID (99999999999 against 2147483647), an array in place of the object,
    /// and a bare null.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        "{\"data\":[{\"ID\":1,\"Stage\":2,\"Equ",
        "not json at all",
        "{\"data\":[{\"ID\":\"seven\"}]}",
        "{\"data\":[{\"ID\":99999999999}]}",
        "[1,2,3]",
        "null",
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_list_is_kept_under_a_backup_key_named_in_the_log_and_the_game_goes_on_with_an_empty_one(string damaged)
    {
        using var scope = new PrefsScope();
        scope.Prefs.SetString(PrefsKeys.Items, damaged);
        // Capture has to start before the first load, since that load reports the damage.
        using var log = Log.Capture();
        var save = WithAuthored();
        Assert.Empty(save.LoadItems().data);
        // Reads the damaged list a second time; the single error entry expected below shows that
        // repeated reads do not repeat the report.
        Assert.Empty(save.ReturnEquippedItems()!);
        var backup = PrefsKeys.Damaged(PrefsKeys.Items);
        Assert.Equal(damaged, scope.Prefs.GetString(backup));
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'data'", line.Message, StringComparison.Ordinal);
        Assert.Contains(backup, line.Message, StringComparison.Ordinal);

        // Reported once; the next change writes a good list and the damaged text stays kept.
        save.LoadItems();
        save.AddNewObject(SaveType.Items, 7, 0, true);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("""{"data":[{"ID":7,"Stage":0,"Equiped":true}]}""", scope.Prefs.GetString(PrefsKeys.Items));
        Assert.Equal(damaged, scope.Prefs.GetString(backup));
    }

    [Fact]
    public void A_second_different_damage_gets_a_backup_of_its_own()
    {
        using var scope = new PrefsScope();
        var save = WithAuthored();
        scope.Prefs.SetString(PrefsKeys.Skins, "{");
        // The same SaveSystem loads twice with the text swapped in between, so this also requires
        // each load to read the store again.
        save.LoadSkins();
        scope.Prefs.SetString(PrefsKeys.Skins, "}");
        save.LoadSkins();
        Assert.Equal("{", scope.Prefs.GetString(PrefsKeys.Damaged(PrefsKeys.Skins)));
        // The first backup is not overwritten; a different damaged text goes under the same key
        // with 2 appended.
        Assert.Equal("}", scope.Prefs.GetString(PrefsKeys.Damaged(PrefsKeys.Skins) + "2"));
    }

    [Fact]
    public void The_shared_instance_is_the_active_scene_s_and_is_looked_up_again_after_a_scene_change()
    {
        using var scope = new PrefsScope();
        scope.Loop.Scenes.Add("one", static s => Holdout.Content.Scenes.GameScenes.SystemObject(s));
        scope.Loop.Scenes.Add("two", static s => Holdout.Content.Scenes.GameScenes.SystemObject(s));
        scope.Loop.Scenes.LoadImmediately(0);
        var first = SaveSystem.Instance;
        // The instance has to be the component living in the active scene, not a separately
        // created object.
        Assert.Same(scope.Loop.Scenes.Active!.FindComponent<SaveSystem>(), first);
        first.AddNewObject(SaveType.Skins, 4, 0, true);

        scope.Loop.Scenes.LoadImmediately(1);
        var second = SaveSystem.Instance;
        Assert.NotSame(first, second);
        Assert.Same(scope.Loop.Scenes.Active!.FindComponent<SaveSystem>(), second);
        // The second instance never saw the add; it reads skin 4 from the store that both share.
        Assert.Equal(4, second.LoadEquippedSkinID());
    }

    [Fact]
    public void Null_records_and_a_missing_list_read_as_nothing()
    {
        using var scope = new PrefsScope();
        scope.Prefs.SetString(PrefsKeys.Skins, """{"data":[null,{"ID":3,"Equiped":true}]}""");
        scope.Prefs.SetString(PrefsKeys.Items, """{"data":null}""");
        var save = WithAuthored();
        // The null entry is skipped and the record after it is still found.
        Assert.Equal(3, save.LoadEquippedSkinID());
        // A null list is read as an empty one, so callers can enumerate data without a null check.
        Assert.Empty(save.LoadItems().data);
    }
}
