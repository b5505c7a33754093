/*
 * Checks the item catalogue at three depths: as text handed to the parser, as the content shipped
 * with the game, and as bonuses on a hero in a running level. The parser tests share one small
 * valid catalogue; each broken case swaps a single piece of its text and expects exactly one
 * error. The load test edits a temporary copy of the shipped folder, so the real content stays
 * untouched. The last test runs a level twice, without and then with saved equipment, and compares
 * the hero's numbers.
 */
using Holdout.Content;
using Holdout.Content.Data;
using Holdout.Content.Loading;
using Holdout.Content.Scenes;

namespace Holdout.Game.Tests.Meta;

public sealed class ItemsContentTests
{
    /// <summary>A small catalogue that loads cleanly; each broken case changes one line of it.</summary>
    private const string Catalogue = """
        items:
          - id: 11
            name: Cap
            slot: head
            rarity: basic
            icon: item_head
            stages:
              - { health: 5, cost: 100 }
              - { health: 8, damage: 1 }
          - id: 12
            name: Boots
            slot: shoes
            rarity: rare
            icon: item_shoes
            stages:
              - { speed: 2, cost: 50 }
              - { speed: 4, cost: 0 }
          - id: 13
            name: Gloves
            slot: gloves
            rarity: legendary
            icon: item_gloves
            stages: [{ damage: 3 }]
        skins:
          - { id: 0, name: Ranger, price: 0 }
          - { id: 1, name: Red, price: 900, health: 10 }
        lootboxes:
          - { id: 0, name: Crate, price: 500, items: [{ item: 11, priority: 2 }, { item: 12, priority: 1 }] }
          - { id: 1, name: Free, forAd: true, price: 5, items: [{ item: 11, priority: 1 }] }
        dailyRewards:
          - { name: a, tokens: 100 }
          - { name: b, item: 12 }
          - { name: c, tokens: 100 }
          - { name: d, skin: 1 }
          - { name: e, tokens: 100 }
          - { name: f, tokens: 100 }
          - { name: g, tokens: 100 }
        """;

    /// <summary>
    /// Each row holds the text to find, its replacement and a part of the expected error. A row
    /// must cause one fault only: the duplicate id is made from item 13 because nothing refers to
    /// it, while renaming item 12 would also break the crate and day b. The row that lowers health
    /// from 5 to 4 keeps its damage of 1, so a gain in one stat does not hide a loss in another.
    /// The zero-priority row spans both crate entries, which leaves the box nothing to draw.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCatalogues() => new()
    {
        { "slot: head", "slot: hat", "items[0].slot: unknown item slot 'hat' (expected one of: head, jacket, pants, shoes, gloves)" },
        { "rarity: rare", "rarity: epic", "items[1].rarity: unknown item rarity 'epic'" },
        { "- id: 13", "- id: 11", "items[2].id: a second item with the id 11 (the first is 'Cap')" },
        { "{ health: 8, damage: 1 }", "{ health: 4, damage: 1 }", "items[0].stages[1]: stage 1 is weaker than stage 0" },
        { "{ speed: 4, cost: 0 }", "{ speed: 4, cost: 10 }", "items[1].stages[1].cost: the last stage has nothing to upgrade to" },
        { "{ speed: 2, cost: 50 }", "{ speed: 2 }", "items[1].stages[0].cost: missing" },
        { "{ health: 5, cost: 100 }", "{ health: 5, cost: 100, armor: 1 }", "items[0].stages[0].armor: unknown" },
        { "{ id: 0, name: Ranger, price: 0 }", "{ id: 2, name: Ranger, price: 0 }", "skins: skin 0 is missing" },
        { "{ item: 12, priority: 1 }", "{ item: 14, priority: 1 }", "lootboxes[0].items[1].item: no item has the id 14" },
        { "priority: 2 }, { item: 12, priority: 1 }", "priority: 0 }, { item: 12, priority: 0 }", "lootboxes[0].items: the box can draw nothing" },
        { "forAd: true, price: 5,", "forAd: true,", "lootboxes[1].price: missing" },
        { "{ name: b, item: 12 }", "{ name: b, item: 12, tokens: 5 }", "dailyRewards[1]: a day gives exactly one of tokens, item or skin" },
        { "  - { name: g, tokens: 100 }", "", "dailyRewards: the daily cycle has 7 days, found 6" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_broken_catalogue_is_reported_with_file_path_and_line(string find, string replace, string expected)
    {
        // Replace returns the text unchanged when nothing matches, so without this check a stale
        // row would look like a failure of the parser.
        Assert.Contains(find, Catalogue, StringComparison.Ordinal);
        var report = new ContentReport();
        MetaLoader.Parse(Catalogue.Replace(find, replace, StringComparison.Ordinal), "content/items.yaml", report);

        // Single also rejects follow-on errors: one mistake in the catalogue must give one
        // message.
        var error = Assert.Single(report.Errors);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        // The path is only the label passed to Parse; the text comes from the constant and no such
        // file is read.
        Assert.StartsWith("content/items.yaml:", error.ToString(), StringComparison.Ordinal);
        Assert.True(error.Line > 0);
    }

    [Fact]
    public void The_good_catalogue_loads_and_turns_into_the_runtime_lists()
    {
        var report = new ContentReport();
        var meta = MetaLoader.Parse(Catalogue, "items.yaml", report);
        Assert.Empty(report.Errors);

        // The runtime items keep the catalogue's order, which is why the indexes below can stand
        // for ids 11, 12 and 13.
        var all = meta.ToAllItems();
        Assert.Equal([11, 12, 13], all.allItems.Select(i => i.ItemData.ID));
        Assert.Equal(ItemType.Shoes, all.allItems[1].ItemData.itemType);
        Assert.Equal(100, all.allItems[0].ItemData.itemData[0].UpgradeCost);
        var box = MetaCatalog.ToLootboxItems(meta.Lootboxes[0], all);
        // Same compares references: the box must point at the item object in the full list, not at
        // an equal copy.
        Assert.Same(all.allItems[0].ItemData, box.items[0].Item);
        // Rewards are indexed from zero, so days[1] is day b with item 12 and days[3] is day d
        // with skin 1, which resolves to the name Red.
        var days = meta.ToDailyRewardConfig(all).rewardList;
        Assert.Equal(RewardType.Items, days[1].RewardType);
        Assert.Same(all.allItems[1].ItemData, days[1].ReceivedObject);
        Assert.Equal(("Red", RewardType.Skins), (days[3].SkinName, days[3].RewardType));
    }

    [Fact]
    public void The_shipped_catalogue_fills_every_slot_and_rarity_and_every_skin_has_a_look()
    {
        var content = MetaRun.Shipped;
        var meta = content.Meta;

        Assert.True(meta.Items.Count >= 15);
        foreach (var slot in Enum.GetValues<ItemType>())
        {
            // An item has one slot and one rarity, so every pair in this grid needs an item of its
            // own.
            foreach (var rarity in Enum.GetValues<ItemRarity>())
            {
                Assert.Contains(meta.Items, i => i.Slot == slot && i.Rarity == rarity);
            }
        }

        Assert.All(meta.Items, i => Assert.Equal(MetaLoader.MaxStages, i.Stages.Count));
        Assert.True(meta.Skins.Count >= 5);
        // Skins and looks are matched by id, not by their place in the two lists.
        Assert.All(meta.Skins, s => Assert.Contains(content.Figures.Skins, look => look.Id == s.Id));
        Assert.Equal(2, meta.Lootboxes.Count);
        // Two boxes with exactly one for an ad leave exactly one paid box, which the shop page
        // test relies on when it picks the paid one.
        Assert.Single(meta.Lootboxes, b => b.ForAd);
        Assert.Equal(7, meta.DailyRewards.Count);
    }

    [Fact]
    public void A_skin_without_a_look_stops_the_load()
    {
        // The random part gives each run its own folder. CopyDirectory does not overwrite, so a
        // shared name would fail on files left by another run.
        var folder = Path.Combine(Path.GetTempPath(), "holdout-items-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDirectory(GameContent.FindShippedFolder(), folder);
            var items = Path.Combine(folder, MetaLoader.FileName);
            // Only the id changes. If the shipped text no longer held this entry, the copy would
            // stay valid and the Throws below would fail.
            File.WriteAllText(items, File.ReadAllText(items).Replace("- { id: 4, name: Commando", "- { id: 9, name: Commando", StringComparison.Ordinal));

            var ex = Assert.Throws<ContentException>(() => GameContent.Load(folder));
            var error = Assert.Single(ex.Errors);
            // The path gives the entry's position in the list, 4, while the message gives the id
            // it now carries, 9.
            Assert.Equal("skins[4].id", error.Path);
            Assert.Contains("skin 9 has no look", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Equipped_items_and_the_equipped_skin_raise_the_heros_health_damage_and_speed_in_a_level()
    {
        int baseDamage;
        float baseSpeed, baseHealth;
        // The block disposes the plain run before the second one starts, because each MetaRun
        // resets state that is shared across the classes.
        using (var plain = new MetaRun(GameScenes.FirstLevel))
        {
            plain.Frames(3);
            (baseHealth, baseDamage, baseSpeed) = HeroStats(plain);
        }

        // Kevlar Coat at stage 1 (health 45: items count double), Shock Knuckles at stage 0 (damage 6, health 6), and the commando skin.
        using var run = new MetaRun(GameScenes.FirstLevel, p =>
        {
            // The third item is saved at stage 5 but not equipped, so it would push the totals
            // past the expected values if ownership alone counted.
            p.SetString("data", """{"data":[{"ID":771630458,"Stage":1,"Equiped":true},{"ID":716084329,"Stage":0,"Equiped":true},{"ID":312840517,"Stage":5,"Equiped":false}]}""");
            p.SetString("skinsData", """{"data":[{"ID":0,"Equiped":false},{"ID":4,"Equiped":true}]}""");
        });
        run.Frames(3);

        var (health, damage, speed) = HeroStats(run);
        // Item health is doubled, 2 * (45 + 6) = 102, and the further 30 is not, so the hero gains
        // 132. Damage is not doubled: 6 + 6 = 12.
        Assert.Equal(baseHealth + (2 * (45 + 6)) + 30, health);
        Assert.Equal(baseDamage + 6 + 6, damage);
        Assert.Equal(baseSpeed + 6, speed);
    }

    /// <summary>
    /// Reads the values the components hold after the upgrades, so call it only once the run has
    /// stepped a few frames. A scene without one of the three components ends in a null reference.
    /// </summary>
    private static (float Health, int Damage, float Speed) HeroStats(MetaRun run)
    {
        var hero = run.Scene.FindComponent<PlayerController>()!;
        var shooting = run.Scene.FindComponent<ShootingModule>()!;
        var movement = run.Scene.FindComponent<MovementHandler>()!;
        return (hero.MaxHealth, shooting._upgradedDamage, movement._moveSpeed);
    }

    /// <summary>
    /// Copies all files with their subfolders. File.Copy does not create folders, so each target's
    /// folder is made first; creating one that exists does nothing. An existing target file makes
    /// the copy throw, and empty folders are not carried over.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
