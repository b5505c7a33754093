/*
 * Turns the finale part of a level's content tree into one layout object, starting from a default
 * layout and replacing only the values the node supplies. Read handles the helipad, flight and
 * timings itself and hands the boss to ReadBoss, which in turn uses ReadAttack for each attack and
 * Inside for its position. Problems are recorded on the node concerned and reading carries on, so
 * one pass can report several and the caller still gets a complete layout. No state is kept
 * between calls.
 */
using System.Numerics;
using Holdout.Content.Data;

namespace Holdout.Content.Loading;

/// <summary>Reads a level's "finale" section: the boss and its attacks, the helipad, the helicopter's flight, the revive and finish timings.</summary>
public static class FinaleLoader
{
    /// <summary>
    /// The keys one attack may hold, passed to AllowOnly by ReadAttack. A field newly read there
    /// must be added here too, or AllowOnly will not know it.
    /// </summary>
    private static readonly string[] AttackFields = ["type", "count", "range", "damage", "cooldown", "animationDuration", "minDistanceToActivate"];

    /// <summary>Problems go to the node's report; an absent section gives the defaults.</summary>
    public static FinaleLayout Read(ContentNode node, NavigationArea? area = null)
    {
        var d = FinaleLayout.Default;
        if (!node.ExpectMap())
        {
            return d;
        }

        node.AllowOnly("boss", "helipad", "helicopter", "revive", "finish");
        var boss = ReadBoss(node["boss"], area);
        var helipad = d.Helipad;
        var pad = node["helipad"];
        if (pad.ExpectMap())
        {
            pad.AllowOnly("position", "price");
            // Only a written position goes through Inside; the default position is used without
            // being checked against the area.
            helipad = new HelipadLayout(
                pad.Has("position") ? Inside(pad["position"], area, "the helipad") : d.Helipad.Position,
                pad.Int("price", d.Helipad.Price, 1, int.MaxValue));
        }

        var helicopter = d.Helicopter;
        var heli = node["helicopter"];
        if (heli.ExpectMap())
        {
            heli.AllowOnly("path", "exit");
            var path = new List<Vector3>();
            var pathNode = heli.Required("path");
            if (pathNode.ExpectList())
            {
                foreach (var p in pathNode.Items())
                {
                    path.Add(p.AsVector3());
                }

                // An empty list and a single point both land here: the error is recorded and a
                // copy of the default path takes over, so the layout never carries a one-point
                // path.
                if (path.Count < 2)
                {
                    pathNode.Error("the approach needs at least two points: where it comes from and where it lands");
                    path = [.. d.Helicopter.Path];
                }
            }

            // The path is still empty here only when the node was not a list, because a short list
            // was already replaced above. The exit falls back on its own, so a custom path can be
            // combined with the default exit.
            helicopter = new HelicopterLayout(path.Count > 0 ? path : d.Helicopter.Path, heli.Has("exit") ? heli["exit"].AsVector3() : d.Helicopter.Exit);
        }

        var revive = d.ReviveSeconds;
        var reviveNode = node["revive"];
        if (reviveNode.ExpectMap())
        {
            reviveNode.AllowOnly("seconds");
            revive = reviveNode.Int("seconds", (int)d.ReviveSeconds, 1, 60);
        }

        var delay = d.FinishDelay;
        var finish = node["finish"];
        if (finish.ExpectMap())
        {
            finish.AllowOnly("delay");
            delay = finish.Float("delay", d.FinishDelay, 0f, 30f);
        }

        return new FinaleLayout(boss, helipad, helicopter, revive, delay);
    }

    /// <summary>
    /// Differs from the public overload in parameter order: the area comes second here, the kind
    /// second there. Read's call with a NavigationArea as second argument therefore binds to this
    /// one, and defaultKind stays First.
    /// </summary>
    private static BossLayout ReadBoss(ContentNode node, NavigationArea? area, BossKind defaultKind = BossKind.First)
    {
        var d = BossLayout.Default;
        if (!node.ExpectMap())
        {
            return d;
        }

        node.AllowOnly("kind", "position", "health", "speed", "checkTargetsRange", "jetonsOnDeath", "jetonDropProcent", "summon", "stone", "attacks", "earthquake", "pieces", "charge");
        var kind = node.Has("kind") ? node["kind"].AsChoice("boss kind", defaultKind) : defaultKind;
        var summonKind = d.SummonKind;
        var summonCount = d.SummonCount;
        var summonRadius = d.SummonRadius;
        var summon = node["summon"];
        if (summon.ExpectMap())
        {
            summon.AllowOnly("kind", "count", "radius");
            summonKind = summon.Has("kind") ? summon["kind"].AsEnum("zombie kind", d.SummonKind) : d.SummonKind;
            // The kind parses as an enum value that may also name a boss, so a valid name is not
            // enough. A boss is reported and the default kind is summoned instead.
            if (!ZombieKind.IsZombie(summonKind))
            {
                summon["kind"].Error($"'{summonKind}' is a boss, not a zombie kind the boss can summon");
                summonKind = d.SummonKind;
            }
            if (summon.Has("count"))
            {
                summonCount = summon["count"].AsVector2();
                // X is the minimum and Y the maximum. [2, 2] and [0, 3] pass, while [3, 1] and
                // [-1, 2] are reported and replaced by the default pair. Y needs no test of its
                // own, since X at 0 or more and not above Y already keeps it from being negative.
                if (summonCount.X > summonCount.Y || summonCount.X < 0f)
                {
                    summon["count"].Error("the count is [minimum, maximum], both 0 or more, the minimum first");
                    summonCount = d.SummonCount;
                }
            }

            summonRadius = summon.Float("radius", d.SummonRadius, 0.5f, 20f);
        }

        var stoneDamage = d.StoneDamage;
        var stoneRadius = d.StoneRadius;
        var stone = node["stone"];
        if (stone.ExpectMap())
        {
            stone.AllowOnly("damage", "radius");
            stoneDamage = stone.Int("damage", d.StoneDamage, 0, int.MaxValue);
            stoneRadius = stone.Float("radius", d.StoneRadius, 0.1f, 20f);
        }

        var attacks = new List<BossAttackLayout>();
        var list = node["attacks"];
        if (list.ExpectList())
        {
            // An item that is not a map comes back as null and is skipped, so the remaining
            // attacks keep their order.
            foreach (var item in list.Items())
            {
                if (ReadAttack(item) is { } attack)
                {
                    attacks.Add(attack);
                }
            }
        }

        // An empty list is accepted for the third boss; only one with at least one readable attack
        // is reported.
        if (kind == BossKind.Third && list.Exists && attacks.Count > 0)
        {
            list.Error("the third boss has no attack list: it only charges (its damage is charge.damage)");
        }

        // The earthquake, pieces and charge sections are read whatever the boss kind, each value
        // falling back separately.
        var quake = node["earthquake"];
        var (quakeDamage, quakeSpeed) = (d.QuakeDamage, d.QuakeSpeed);
        if (quake.ExpectMap())
        {
            quake.AllowOnly("damage", "speed");
            quakeDamage = quake.Float("damage", d.QuakeDamage, 0f, float.MaxValue);
            quakeSpeed = quake.Float("speed", d.QuakeSpeed, 0.5f, 50f);
        }

        var pieceDamage = d.PieceDamage;
        var pieces = node["pieces"];
        if (pieces.ExpectMap())
        {
            pieces.AllowOnly("damage");
            pieceDamage = pieces.Int("damage", d.PieceDamage, 0, int.MaxValue);
        }

        var chargeDamage = d.ChargeDamage;
        var charge = node["charge"];
        if (charge.ExpectMap())
        {
            charge.AllowOnly("damage");
            chargeDamage = charge.Int("damage", d.ChargeDamage, 0, int.MaxValue);
        }

        // The arguments are positional and several neighbours share a type, so a swapped pair
        // would still compile. For the attacks, a list that exists wins even when empty; without
        // one, the third boss gets none and the others get the default attacks.
        return new BossLayout(
            node.Has("position") ? Inside(node["position"], area, "the boss") : d.Position,
            node.Int("health", d.Health, 1, int.MaxValue),
            node.Float("speed", d.Speed, 0.1f, 20f),
            node.Float("checkTargetsRange", d.CheckTargetsRange, 0f, 100f),
            node.Int("jetonsOnDeath", d.JetonsOnDeath, 0, 100),
            node.Int("jetonDropProcent", d.JetonDropProcent, 0, 100),
            summonKind,
            summonCount,
            summonRadius,
            stoneDamage,
            stoneRadius,
            list.Exists ? attacks : kind == BossKind.Third ? [] : d.Attacks)
        {
            Kind = kind,
            QuakeDamage = quakeDamage,
            QuakeSpeed = quakeSpeed,
            PieceDamage = pieceDamage,
            ChargeDamage = chargeDamage,
        };
    }

    /// <summary>Reads a boss on its own (a file of bosses), with the given kind unless it names one.</summary>
    public static BossLayout ReadBoss(ContentNode node, BossKind kind, NavigationArea? area = null) => ReadBoss(node, area, kind);

    private static BossAttackLayout? ReadAttack(ContentNode node)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly(AttackFields);
        // With four arguments the number after the name is the fallback, followed by the bounds,
        // so count falls back to 0 within 0 to 9. The last three calls pass only bounds: cooldown
        // has the range 0 to 600 and no fallback.
        return new BossAttackLayout(
            node.Enum<BossAttackType>("type", "boss attack type"),
            node.Int("count", 0, 0, 9),
            node.Float("range", 0f, 0f, 50f),
            node.Float("damage", 0f, 0f, float.MaxValue),
            node.Float("cooldown", 0f, 600f),
            node.Float("animationDuration", 0.1f, 30f),
            node.Float("minDistanceToActivate", 0f, 500f));
    }

    /// <summary>
    /// Reports a point outside the area but still returns it unchanged. With a null area the check
    /// is skipped. The text in what opens the error message, so it should read as a subject, like
    /// "the boss".
    /// </summary>
    private static Vector3 Inside(ContentNode node, NavigationArea? area, string what)
    {
        var p = node.AsVector3(allow2D: true);
        if (area is not null && !area.Contains(p))
        {
            node.Error($"{what} stands outside the walkable area");
        }

        return p;
    }
}
