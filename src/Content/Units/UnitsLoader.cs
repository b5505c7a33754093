/*
 * Turns the buffs document into a UnitsContent, holding each section to its permitted keys and
 * number ranges. Parse builds the node tree from text and passes it to Read, which asks for the
 * buffs, lightning and soldier sections as required and takes the doctor and bomber sections as
 * optional. Bad input is reported through the nodes and reading goes on with fallback values, so
 * one pass can gather several errors. A returned object is therefore no proof that the input was
 * valid; the report tells that.
 */
using Holdout.Content.Loading;

namespace Holdout.Content.Units;

/// <summary>The soldier's authored values.</summary>
public sealed record SoldierSpec(float Health, float Range, float Speed, WeaponType Weapon);

/// <summary>What buffs.yaml holds: the buff numbers, the chain lightning's search and the soldier.</summary>
public sealed record UnitsContent(BuffsConfig Buffs, float LightningRange, int LightningTargets, SoldierSpec Soldier)
{
    public static readonly SoldierSpec DefaultSoldier = new(120f, 10f, 4.5f, WeaponType.AK47);

    /// <summary>
    /// Set by initializer rather than by the constructor, so a UnitsContent built without naming it
    /// still holds a usable spec.
    /// </summary>
    public DoctorSpec Doctor { get; init; } = DoctorSpec.Default;

    public BomberSpec Bomber { get; init; } = BomberSpec.Default;
}

/// <summary>Reads buffs.yaml; <see cref="GameContent.Load"/> reads it with every other file, into the same report.</summary>
public static class UnitsLoader
{
    public const string FileName = "buffs.yaml";

    public static UnitsContent Parse(string text, string fileName, ContentReport report) => Read(ContentDocument.Parse(text, fileName, report));

    public static UnitsContent Read(ContentNode root)
    {
        var config = new BuffsConfig();
        if (!root.ExpectMap())
        {
            // With no map at the root there is nothing to walk: lightning gets zero range and zero
            // targets, and Doctor and Bomber keep their initial defaults.
            return new UnitsContent(config, 0f, 0, UnitsContent.DefaultSoldier);
        }

        root.AllowOnly("buffs", "lightning", "soldier", "doctor", "bomber");
        var buffs = root.Required("buffs");
        if (buffs.ExpectMap())
        {
            foreach (var (key, entry) in buffs.Entries())
            {
                var type = BuffKey(key, entry);
                if (type is not { } kind)
                {
                    // BuffKey has already reported the unknown key, so only this entry is dropped
                    // and the rest are still read.
                    continue;
                }

                // A known key with no body still yields a property carrying its kind and debuff
                // flag; a body that leaves out a number gets 0 for it.
                var property = new BuffProperty { type = kind, isEnemyDebuff = BuffsConfig.IsEnemyDebuff(kind) };
                if (entry.Exists && entry.ExpectMap())
                {
                    entry.AllowOnly("force", "damage", "duration");
                    property.force = entry.Int("force", 0, 0, 100000);
                    property.damage = entry.Int("damage", 0, 0, 100000);
                    property.duration = entry.Float("duration", 0f, 0f, 3600f);
                }

                config.buffProperties.Add(property);
            }
        }

        var lightning = root.Required("lightning");
        float range = 0f;
        var targets = 0;
        if (lightning.ExpectMap())
        {
            lightning.AllowOnly("range", "enemiesCanDamage");
            // No fallback is passed here, unlike the buff numbers above. Zero targets is within
            // range, but a zero range is not.
            range = lightning.Float("range", 0.1f, 1000f);
            targets = lightning.Int("enemiesCanDamage", 0, 100);
        }

        var soldier = UnitsContent.DefaultSoldier;
        var s = root.Required("soldier");
        if (s.ExpectMap())
        {
            s.AllowOnly("health", "range", "speed", "weapon");
            soldier = new SoldierSpec(
                s.Float("health", 1f, 1e6f),
                s.Float("range", 0.5f, 200f),
                s.Float("speed", 0.1f, 50f),
                s.Required("weapon").AsChoice("weapon kind", WeaponType.AK47));
        }

        // The indexer is used instead of Required because these two sections may be absent; their
        // readers test Exists first.
        return new UnitsContent(config, range, targets, soldier) { Doctor = ReadDoctor(root["doctor"]), Bomber = ReadBomber(root["bomber"]) };
    }

    private static DoctorSpec ReadDoctor(ContentNode node)
    {
        var d = DoctorSpec.Default;
        if (!node.Exists || !node.ExpectMap())
        {
            return d;
        }

        node.AllowOnly("health", "speed", "objIndex");
        // Each value falls back separately, so a section giving only speed keeps the default
        // health and objIndex.
        return new DoctorSpec(node.Float("health", d.Health, 1f, 1e6f), node.Float("speed", d.Speed, 0.1f, 50f), node.Int("objIndex", d.ObjIndex, 0, int.MaxValue));
    }

    private static BomberSpec ReadBomber(ContentNode node)
    {
        var d = BomberSpec.Default;
        if (!node.Exists || !node.ExpectMap())
        {
            return d;
        }

        node.AllowOnly("health", "speed", "objIndex", "minDistanceFromHouse", "maxDistanceFromHouse", "cooldown", "shootForce", "bombRange", "bombCenterDamage");
        var min = node.Float("minDistanceFromHouse", d.MinDistanceFromHouse, 0f, 100f);
        var max = node.Float("maxDistanceFromHouse", d.MaxDistanceFromHouse, 0f, 100f);
        // The two range checks cannot see each other, so their order is checked here. With a
        // minimum of 12 and a maximum of 8, the error is reported and both become 12, which keeps
        // min <= max in the spec. The effective values are compared, so a minimum raised above the
        // default maximum is caught too.
        if (max < min)
        {
            node["maxDistanceFromHouse"].Error($"the farthest firing spot ({max} m) is nearer than the nearest ({min} m)");
            max = min;
        }

        return new BomberSpec(
            node.Float("health", d.Health, 1f, 1e6f),
            node.Float("speed", d.Speed, 0.1f, 50f),
            node.Int("objIndex", d.ObjIndex, 0, int.MaxValue),
            min,
            max,
            node.Float("cooldown", d.Cooldown, 0f, 3600f),
            node.Vector("shootForce", d.ShootForce),
            node.Float("bombRange", d.BombRange, 0.1f, 100f),
            node.Float("bombCenterDamage", d.BombCenterDamage, 0f, 1e6f));
    }

    private static BuffTypes? BuffKey(string key, ContentNode entry)
    {
        // Matching by name ignores case, so "FREEZE" finds Freeze, while numeric text, which
        // Enum.Parse alone would accept, is refused.
        foreach (var name in Enum.GetNames<BuffTypes>())
        {
            if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase))
            {
                return Enum.Parse<BuffTypes>(name);
            }
        }

        entry.Error($"unknown buff '{key}' (expected one of: {string.Join(", ", Enum.GetNames<BuffTypes>().Select(ContentNode.CamelCase))})");
        return null;
    }
}
