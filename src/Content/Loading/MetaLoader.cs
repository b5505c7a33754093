/*
 * Builds the MetaCatalog from items.yaml and reports broken rules on the nodes concerned, mostly
 * keeping the faulty entry so that later checks still see it. Items and skins are read first and
 * put into a provisional catalogue, because lootboxes and daily rewards name them by id and look
 * them up there. The finished catalogue is a copy with those two lists filled in. CheckLooks is a
 * separate pass for callers that also hold the figures; Read does not run it.
 */
using Holdout.Content.Data;

namespace Holdout.Content.Loading;

/// <summary>Reads items.yaml: the equipment items, the hero skins, the lootboxes and the daily rewards.</summary>
public static class MetaLoader
{
    public const string FileName = "items.yaml";

    /// <summary>An item never goes past stage 5, so more stages than six could never be reached.</summary>
    public const int MaxStages = 6;

    /// <summary>The range item ids are drawn from when authoring.</summary>
    public const int MaxId = 999_999_998;

    public static MetaCatalog Read(ContentNode root)
    {
        if (!root.ExpectMap())
        {
            return MetaCatalog.Empty;
        }

        root.AllowOnly("items", "skins", "lootboxes", "dailyRewards");
        var items = ReadItems(root.Required("items"));
        var skins = ReadSkins(root.Required("skins"));
        // Exists only for lookups: FindItem and FindSkin need the items and skins, while the boxes
        // and rewards are still empty.
        var catalog = new MetaCatalog(items, skins, [], []);
        var boxes = ReadLootboxes(root.Required("lootboxes"), catalog);
        var rewards = ReadDailyRewards(root.Required("dailyRewards"), catalog);
        return catalog with { Lootboxes = boxes, DailyRewards = rewards };
    }

    /// <summary>
    /// Hands back the catalogue but not the document root, so a caller that wants CheckLooks has to
    /// parse the root itself and use Read.
    /// </summary>
    public static MetaCatalog Parse(string text, string fileName, ContentReport report) => Read(ContentDocument.Parse(text, fileName, report));

    /// <summary>Every skin needs a look to wear; the looks live in figures.yaml.</summary>
    public static void CheckLooks(ContentNode root, MetaCatalog catalog, FigureCatalog figures)
    {
        // Skin definitions hold plain values and no nodes, so the document is walked again to
        // place an error on the skin's own id.
        var list = root["skins"];
        var i = 0;
        foreach (var node in list.Items())
        {
            if (i < catalog.Skins.Count && node.IsMap)
            {
                var id = catalog.Skins[i].Id;
                var found = false;
                foreach (var look in figures.Skins)
                {
                    found |= look.Id == id;
                }

                if (!found)
                {
                    node["id"].Error($"skin {id} has no look: add it to the skins of {FigureLoader.FileName}");
                }
            }

            i++;
        }
    }

    private static List<ItemDefinition> ReadItems(ContentNode list)
    {
        var items = new List<ItemDefinition>();
        foreach (var node in list.Items())
        {
            if (!node.ExpectMap())
            {
                continue;
            }

            node.AllowOnly("id", "name", "slot", "rarity", "icon", "stages");
            var id = node.Int("id", 0, MaxId);
            var name = node.String("name");
            // Catches a name that is written but blank.
            if (node.Has("name") && string.IsNullOrWhiteSpace(name))
            {
                node["name"].Error("an item needs a name");
            }

            var slot = node.Required("slot").AsChoice("item slot", ItemType.Head);
            var rarity = node.Required("rarity").AsChoice("item rarity", ItemRarity.Basic);
            var icon = node.String("icon");
            var stages = ReadStages(node.Required("stages"));
            // Runs before the item is added, so it compares with earlier items only and the error
            // lands on the later one. Both stay in the list, and a third item with the same id is
            // reported once for each earlier one.
            foreach (var other in items)
            {
                if (other.Id == id)
                {
                    node["id"].Error($"a second item with the id {id} (the first is '{other.Name}')");
                }
            }

            items.Add(new ItemDefinition(id, name, slot, rarity, icon, stages));
        }

        // Also fires when the list has entries but none is a map.
        if (list.IsList && items.Count == 0)
        {
            list.Error("there are no items");
        }

        return items;
    }

    private static List<ItemStage> ReadStages(ContentNode list)
    {
        var stages = new List<ItemStage>();
        if (!list.ExpectList())
        {
            return stages;
        }

        // Counts every entry, maps or not, because the last stage is recognised by its position in
        // the file.
        var count = list.Items().Count();
        var index = 0;
        foreach (var node in list.Items())
        {
            if (!node.ExpectMap())
            {
                // A skipped entry still uses up its position; otherwise the test for the last
                // stage would miss the final entry.
                index++;
                continue;
            }

            node.AllowOnly("health", "damage", "speed", "armour", "cost");
            var last = index == count - 1;
            // The cost is the price of leaving this stage. The last may omit it and gets 0, while
            // the earlier ones must cost at least 1: of six stages, those at index 0 to 4 carry a
            // price and index 5 does not.
            var stage = new ItemStage(
                node.Int("health", 0, 0, 100_000),
                node.Int("damage", 0, 0, 100_000),
                node.Int("speed", 0, 0, 100),
                node.Int("armour", 0, 0, 100_000),
                last ? node.Int("cost", 0, 0, 10_000_000) : node.Int("cost", 1, 10_000_000));
            if (last && stage.UpgradeCost != 0)
            {
                node["cost"].Error("the last stage has nothing to upgrade to: its cost must be 0 or left out");
            }

            if (stages.Count > 0)
            {
                var before = stages[^1];
                // Each stat is compared by itself, so a gain does not make up for a loss: health
                // from 10 to 12 with damage from 5 to 4 is still reported.
                if (stage.Health < before.Health || stage.Damage < before.Damage || stage.Speed < before.Speed || stage.Armour < before.Armour)
                {
                    node.Error($"stage {index} is weaker than stage {index - 1}: an upgrade must not take a stat away");
                }
                else if (stage == before with { UpgradeCost = stage.UpgradeCost })
                {
                    // The previous stage is compared after taking over this stage's cost, so a
                    // different price alone does not count as progress. Equal stats at costs 100
                    // and 200 end up here.
                    node.Error($"stage {index} gives nothing over stage {index - 1}");
                }

                // The last stage is left out because its cost of 0 would always look cheaper.
                // Equal costs are fine.
                if (!last && stage.UpgradeCost < before.UpgradeCost)
                {
                    node["cost"].Error($"upgrading from stage {index} costs less than from stage {index - 1}");
                }
            }

            stages.Add(stage);
            index++;
        }

        // Counts the stages actually read, so entries that were not maps do not help to reach the
        // minimum of one.
        if (stages.Count is 0 or > MaxStages)
        {
            list.Error($"an item has 1 to {MaxStages} stages (stage 5 is the last an item reaches), found {stages.Count}");
        }

        return stages;
    }

    private static List<SkinDefinition> ReadSkins(ContentNode list)
    {
        var skins = new List<SkinDefinition>();
        foreach (var node in list.Items())
        {
            if (!node.ExpectMap())
            {
                continue;
            }

            node.AllowOnly("id", "name", "price", "health", "damage", "speed", "armour");
            // Stats default to 0, so a purely decorative skin need not list them; a price of 0 is
            // allowed.
            var skin = new SkinDefinition(
                node.Int("id", 0, 1000),
                node.String("name"),
                node.Int("price", 0, 10_000_000),
                node.Int("health", 0, 0, 100_000),
                node.Int("damage", 0, 0, 100_000),
                node.Int("speed", 0, 0, 100),
                node.Int("armour", 0, 0, 100_000));
            foreach (var other in skins)
            {
                if (other.Id == skin.Id)
                {
                    node["id"].Error($"a second skin with the id {skin.Id}");
                }
            }

            skins.Add(skin);
        }

        // Looks for the id and not the position, so skin 0 may stand anywhere in the list. An
        // empty list is reported by this too.
        if (list.IsList && !skins.Exists(static s => s.Id == 0))
        {
            list.Error("skin 0 is missing: it is the one every player starts with");
        }

        return skins;
    }

    private static List<LootboxDefinition> ReadLootboxes(ContentNode list, MetaCatalog catalog)
    {
        var boxes = new List<LootboxDefinition>();
        foreach (var node in list.Items())
        {
            if (!node.ExpectMap())
            {
                continue;
            }

            node.AllowOnly("id", "name", "forAd", "price", "items");
            var id = node.Int("id", 0, 1000);
            var name = node.String("name");
            var forAd = node.Bool("forAd", false);

            // The free box of the day sells at its price too, while it waits for the next day.
            var price = node.Int("price", 1, 10_000_000);
            var entries = new List<LootboxEntry>();
            var weight = 0;
            foreach (var entry in node.Required("items").Items())
            {
                if (!entry.ExpectMap())
                {
                    continue;
                }

                entry.AllowOnly("item", "priority");
                var itemId = entry.Int("item", 0, MaxId);
                var priority = entry.Int("priority", 0, 1000);
                // An unknown id is reported as such and not as a repeat as well. Either way the
                // entry is still added below.
                if (entry.Has("item") && catalog.FindItem(itemId) is null)
                {
                    entry["item"].Error($"no item has the id {itemId}");
                }
                else if (entries.Exists(e => e.ItemId == itemId))
                {
                    entry["item"].Error($"item {itemId} is in this box twice; raise its priority instead");
                }

                // Entries with a reported item count too, so a wrong id does not also raise the
                // complaint about an empty draw.
                weight += priority;
                entries.Add(new LootboxEntry(itemId, priority));
            }

            // Single priorities of 0 are allowed as long as the sum is not: 0 and 5 pass, 0 and 0
            // do not. An empty item list sums to 0 and is caught here as well.
            if (node.Has("items") && weight == 0)
            {
                node["items"].Error("the box can draw nothing: every priority is 0");
            }

            foreach (var other in boxes)
            {
                if (other.Id == id)
                {
                    node["id"].Error($"a second box with the id {id}: each box counts its openings under its id");
                }
            }

            boxes.Add(new LootboxDefinition(id, name, forAd, price, entries));
        }

        // Having no free box at all is accepted.
        if (boxes.FindAll(static b => b.ForAd).Count > 1)
        {
            list.Error("only one box can be the free box of the day");
        }

        return boxes;
    }

    private static List<DailyRewardDefinition> ReadDailyRewards(ContentNode list, MetaCatalog catalog)
    {
        var rewards = new List<DailyRewardDefinition>();
        foreach (var node in list.Items())
        {
            if (!node.ExpectMap())
            {
                continue;
            }

            node.AllowOnly("name", "tokens", "item", "skin");
            var name = node.String("name");
            // Counts which of the three keys are present: none gives 0, tokens with an item gives
            // 2, and both are reported.
            var kinds = (node.Has("tokens") ? 1 : 0) + (node.Has("item") ? 1 : 0) + (node.Has("skin") ? 1 : 0);
            if (kinds != 1)
            {
                node.Error("a day gives exactly one of tokens, item or skin");
            }

            // Each map adds one reward even after an error, so a faulty day does not also upset
            // the count of days at the end. If several keys are present, item wins over skin and
            // skin over tokens.
            if (node.Has("item"))
            {
                var id = node.Int("item", 0, MaxId);
                if (catalog.FindItem(id) is null)
                {
                    node["item"].Error($"no item has the id {id}");
                }

                rewards.Add(new DailyRewardDefinition(name, RewardType.Items, 0, id, 0));
            }
            else if (node.Has("skin"))
            {
                var id = node.Int("skin", 0, 1000);
                if (catalog.FindSkin(id) is null)
                {
                    node["skin"].Error($"no skin has the id {id}");
                }

                rewards.Add(new DailyRewardDefinition(name, RewardType.Skins, 0, 0, id));
            }
            else
            {
                // A day with none of the three keys also ends here and becomes a reward of 0
                // tokens, already reported above; a written amount must be at least 1.
                rewards.Add(new DailyRewardDefinition(name, RewardType.Tokens, node.Int("tokens", 0, 1, 10_000_000), 0, 0));
            }
        }

        // Only entries that are maps were added, so a malformed day also shows up here as a
        // missing one.
        if (list.IsList && rewards.Count != MetaCatalog.DailyRewardDays)
        {
            list.Error($"the daily cycle has {MetaCatalog.DailyRewardDays} days, found {rewards.Count}");
        }

        return rewards;
    }
}
