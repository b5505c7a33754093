/*
 * Turns a zombies document into a ZombieCatalog, reporting problems on the nodes they concern and
 * going on with stand-by values, so one pass can list several mistakes. Read first collects one
 * look per tier, then builds each kind with its tier's look as the starting point, which is why
 * the tiers must be read before the zombies. Parse follows the same path starting from text. No
 * state is kept between calls: the looks, the mark names and the kinds found travel as arguments
 * and locals.
 */
using Holdout.Content.Data;
using Holdout.Engine.Core;

namespace Holdout.Content.Loading;

/// <summary>Reads zombies.yaml: the looks shared by each tier and the authored values of every zombie kind.</summary>
public static class ZombieLoader
{
    public const string FileName = "zombies.yaml";

    /// <summary>
    /// ReadKind hands this list to AllowOnly, so a field newly read there needs its key added here
    /// as well.
    /// </summary>
    private static readonly string[] EntryFields =
    [
        "health", "damage", "damageRange", "checkTargetsRange", "attackDelay", "enablingDelay", "speed",
        "resourcesOnDeath", "jetonsOnDeath", "jetonDropProcent", "healthDropProcent", "look",
    ];

    private static readonly string[] TierLookFields = ["skin", "clothes", "pants", "eyes", "eyeGlow", "marks"];

    /// <summary>
    /// A kind may override whatever its tier sets, so the tier's fields are spread in here; scale
    /// and silhouette belong to the kind alone.
    /// </summary>
    private static readonly string[] LookFields = ["scale", "silhouette", .. TierLookFields];

    /// <summary>
    /// Reads the document. With <paramref name="requireEveryKind"/> a kind missing from the file is a problem
    /// (the game needs all of them); problems go to the root's report.
    /// </summary>
    /// <param name="figures">
    /// Whose figures dress each kind that names no silhouette of its own, and whose marks the tiers name; the shipped
    /// ones by default.
    /// </param>
    public static ZombieCatalog Read(ContentNode root, bool requireEveryKind = true, FigureCatalog? figures = null)
    {
        var kinds = new List<ZombieKind>();
        if (!root.ExpectMap())
        {
            return new ZombieCatalog(kinds);
        }

        root.AllowOnly("tierLooks", "zombies");
        // The shipped figures are only asked for when the caller brought none and the root is a
        // map.
        figures ??= FigureCatalog.Shipped;
        var tiers = ReadTierLooks(root.Required("tierLooks"), figures.MarkNames);
        var zombies = root.Required("zombies");
        if (zombies.ExpectMap())
        {
            foreach (var (key, entry) in zombies.Entries())
            {
                // Enum.TryParse also accepts a number as text, so "3" would pass as whichever kind
                // has that value; the digit test refuses it. IsDefined refuses parsed values that
                // no member has. An empty key already fails TryParse, so key[0] is only read when
                // there is a character.
                if (!Enum.TryParse<EnemyType>(key, out var type) || !Enum.IsDefined(type) || char.IsDigit(key[0]))
                {
                    entry.Error($"unknown zombie kind '{key}' (expected one of: {string.Join(", ", Enum.GetNames<EnemyType>().Where(n => n != nameof(EnemyType.BossFirst)))})");
                    continue;
                }

                if (!ZombieKind.IsZombie(type))
                {
                    entry.Error($"'{key}' is a boss, not a zombie kind");
                    continue;
                }

                // Tiers count from 1 and the array from 0, so a tier 2 kind takes slot 1. An entry
                // that is no map gives null and adds nothing.
                if (ReadKind(type, entry, tiers[ZombieKind.TierOf(type) - 1], figures.SilhouetteOf(type), figures.MarkNames) is { } kind)
                {
                    kinds.Add(kind);
                }
            }
        }

        var catalog = new ZombieCatalog(kinds);
        // When zombies is not a map the check is skipped, as it would name every kind as missing.
        if (requireEveryKind && zombies.IsMap)
        {
            var missing = new List<EnemyType>();
            // Relies on the zombie kinds holding the EnemyType values from 0 to KindCount *
            // TierCount - 1 without a gap. A kind whose entry was refused above counts as missing
            // too.
            for (var i = 0; i < ZombieKind.KindCount * ZombieKind.TierCount; i++)
            {
                if (!catalog.Contains((EnemyType)i))
                {
                    missing.Add((EnemyType)i);
                }
            }

            if (missing.Count > 0)
            {
                zombies.Error($"missing zombie kind{(missing.Count > 1 ? "s" : "")}: {string.Join(", ", missing)}");
            }
        }

        return catalog;
    }

    /// <summary>
    /// Takes no figures, so the shipped ones apply; to read against others, call Read.
    /// </summary>
    public static ZombieCatalog Parse(string text, string fileName, ContentReport report, bool requireEveryKind = true) =>
        Read(ContentDocument.Parse(text, fileName, report), requireEveryKind);

    /// <summary>
    /// Returns exactly TierCount looks, tier 1 in slot 0. Slots that could not be read keep the
    /// fallback, so callers can index without a null check.
    /// </summary>
    private static TierLook[] ReadTierLooks(ContentNode node, IReadOnlyList<string> markNames)
    {
        var tiers = new TierLook[ZombieKind.TierCount];
        Array.Fill(tiers, TierLook.Fallback);
        if (!node.ExpectMap())
        {
            return tiers;
        }

        // Kept apart from the looks because a slot holding the fallback does not tell whether its
        // tier was written.
        var seen = new bool[ZombieKind.TierCount];
        foreach (var (key, entry) in node.Entries())
        {
            if (!int.TryParse(key, out var tier) || tier is < 1 or > ZombieKind.TierCount)
            {
                entry.Error($"unknown tier '{key}' (expected 1 to {ZombieKind.TierCount})");
                continue;
            }

            if (!entry.ExpectMap())
            {
                continue;
            }

            entry.AllowOnly(TierLookFields);
            // Marked before the colours are read, so a tier with a bad colour is not also reported
            // as missing.
            seen[tier - 1] = true;
            tiers[tier - 1] = new TierLook(
                entry.Color("skin"),
                entry.Color("clothes"),
                entry.Color("pants"),
                entry.Color("eyes"),
                entry.Bool("eyeGlow", false),
                ReadMarks(entry["marks"], markNames));
        }

        for (var i = 0; i < seen.Length; i++)
        {
            if (!seen[i])
            {
                node.Error($"missing the look of tier {i + 1}");
            }
        }

        return tiers;
    }

    /// <summary>
    /// Null only when the entry is no map. Otherwise the look starts from the tier's values and the
    /// entry's own look replaces them one by one: a look with just eyes keeps the tier's skin,
    /// clothes and pants.
    /// </summary>
    private static ZombieKind? ReadKind(EnemyType type, ContentNode entry, TierLook tier, ZombieSilhouette silhouette, IReadOnlyList<string> markNames)
    {
        if (!entry.ExpectMap())
        {
            return null;
        }

        entry.AllowOnly(EntryFields);
        var look = entry["look"];
        var scale = 1f;
        var skin = tier.Skin;
        var clothes = tier.Clothes;
        var pants = tier.Pants;
        var eyes = tier.Eyes;
        var glow = tier.EyeGlow;
        var marks = tier.Marks;
        if (look.ExpectMap())
        {
            look.AllowOnly(LookFields);
            scale = look.Float("scale", 1f, 0.3f, 4f);
            silhouette = look.Choice("silhouette", "silhouette", silhouette);
            skin = look.Color("skin", skin);
            clothes = look.Color("clothes", clothes);
            pants = look.Color("pants", pants);
            eyes = look.Color("eyes", eyes);
            glow = look.Bool("eyeGlow", glow);
            // ReadMarks gives None for a node that is no list, so without this test a look that
            // leaves marks out would lose its tier's. Marks that are written replace the tier's
            // set and do not add to it.
            if (look.Has("marks"))
            {
                marks = ReadMarks(look["marks"], markNames);
            }
        }

        return new ZombieKind(
            type,
            Health: entry.Int("health", 1),
            Damage: entry.Float("damage", 0f),
            DamageRange: Positive(entry, "damageRange"),
            CheckTargetsRange: Positive(entry, "checkTargetsRange"),
            AttackDelay: entry.Float("attackDelay", 0f),
            EnablingDelay: entry.Float("enablingDelay", 0f),
            Speed: Positive(entry, "speed"),
            ResourcesOnDeath: entry.Int("resourcesOnDeath", 0),
            JetonsOnDeath: entry.Int("jetonsOnDeath", 0),
            JetonDropProcent: entry.Int("jetonDropProcent", 0, 100),
            HealthDropProcent: entry.Int("healthDropProcent", 0, 100),
            new ZombieLook(silhouette, scale, skin, clothes, pants, eyes, glow, marks));
    }

    /// <summary>A list of tier marks by name, as figures.yaml writes them (<paramref name="names"/>, in order).</summary>
    internal static ZombieMarks ReadMarks(ContentNode node, IReadOnlyList<string> names)
    {
        var marks = ZombieMarks.None;
        if (!node.ExpectList())
        {
            return marks;
        }

        foreach (var item in node.Items())
        {
            var name = item.AsString();
            var index = -1;
            for (var i = 0; i < names.Count; i++)
            {
                if (string.Equals(names[i], name, StringComparison.Ordinal))
                {
                    index = i;
                }
            }

            if (index >= 0)
            {
                // A name's position is its bit: the third name, index 2, gives 1 << 2 = 4. The
                // order of names must therefore match the flags of ZombieMarks. Listing a mark
                // twice changes nothing.
                marks |= (ZombieMarks)(1 << index);
            }
            else if (string.Equals(name, "none", StringComparison.OrdinalIgnoreCase))
            {
                item.Error("'none' is not a mark; leave the list empty instead");
            }
            else if (names.Count > 0)
            {
                // With no marks at all the figures could not be read: that problem is listed, not its follow-ons.
                item.Error($"unknown mark '{name}' (expected one of: {string.Join(", ", names)})");
            }
        }

        return marks;
    }

    /// <summary>A required number that must be above zero (a range or a speed of 0 would stall the zombie).</summary>
    internal static float Positive(ContentNode map, string key)
    {
        var node = map.Required(key);
        if (!node.Exists)
        {
            return 1f;
        }

        // NaN marks a number that could not be read. A fallback of 0 would fall into the check
        // below and report the same value twice.
        var v = node.AsFloat(fallback: float.NaN);
        if (float.IsNaN(v))
        {
            return 1f;
        }

        if (v <= 0f)
        {
            node.Error($"{v.ToString(System.Globalization.CultureInfo.InvariantCulture)} must be above 0");
            return 1f;
        }

        return v;
    }

    private sealed record TierLook(Color Skin, Color Clothes, Color Pants, Color Eyes, bool EyeGlow, ZombieMarks Marks)
    {
        /// <summary>
        /// Neutral colours that let the kinds of an unreadable tier still be built.
        /// </summary>
        public static readonly TierLook Fallback = new(Color.Gray, Color.Gray, Color.Gray, Color.White, false, ZombieMarks.None);
    }
}
