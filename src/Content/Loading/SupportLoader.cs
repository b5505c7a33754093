/*
 * Builds a level's support layout from its content node, one helper for each of the two
 * subsections. Each level of the section falls back by itself: a missing or malformed map gives
 * that part's defaults, and a missing field gets the default of that field. Problems are reported
 * on the nodes and reading goes on, so the caller gets a complete layout either way.
 */
using System.Numerics;
using Holdout.Content.Data;

namespace Holdout.Content.Loading;

/// <summary>Reads a level's "support" section: the route, time and gun of the support gunship, and the offers' timings.</summary>
public static class SupportLoader
{
    public const string Section = "support";

    /// <summary>Problems go to the node's report; an absent section gives the defaults.</summary>
    public static SupportLayout Read(ContentNode node)
    {
        if (!node.Exists || !node.ExpectMap())
        {
            return SupportLayout.Default;
        }

        node.AllowOnly("gunship", "offers");
        // The child nodes may be absent; each helper checks Exists itself before it reads any
        // field.
        return new SupportLayout(ReadGunship(node["gunship"]), ReadOffers(node["offers"]));
    }

    private static OffersLayout ReadOffers(ContentNode node)
    {
        var d = OffersLayout.Default;
        if (!node.Exists || !node.ExpectMap())
        {
            return d;
        }

        node.AllowOnly("bonusesDelay", "freeUpgradeDelay", "dynamiteRadius", "survivalSoldiers");
        return new OffersLayout(
            node.Int("bonusesDelay", d.BonusesDelay, 0, 3600),
            node.Int("freeUpgradeDelay", d.FreeUpgradeDelay, 0, 3600),
            node.Float("dynamiteRadius", d.DynamiteRadius, 0.5f, 100f),
            node.Int("survivalSoldiers", d.SurvivalSoldiers, 1, 20));
    }

    private static GunshipLayout ReadGunship(ContentNode gunship)
    {
        var d = GunshipLayout.Default;
        if (!gunship.Exists || !gunship.ExpectMap())
        {
            return d;
        }

        gunship.AllowOnly("path", "duration", "checkZone", "damage");
        var path = new List<Vector3>();
        if (gunship.Has("path"))
        {
            var pathNode = gunship["path"];
            if (pathNode.ExpectList())
            {
                foreach (var p in pathNode.Items())
                {
                    path.Add(p.AsVector3());
                }

                // A route of one point, or an empty list, is reported and then cleared, so the
                // default route is used below instead of half a route.
                if (path.Count < 2)
                {
                    pathNode.Error("the gunship's route needs at least two points: where it comes in and where it leaves");
                    path.Clear();
                }
            }
        }

        // The path is replaced as a whole, never mixed with default points, while the other three
        // fields fall back one by one.
        return new GunshipLayout(
            path.Count >= 2 ? path : d.Path,
            gunship.Float("duration", d.Duration, 1f, 600f),
            gunship.Float("checkZone", d.CheckZone, 0.5f, 200f),
            gunship.Int("damage", d.Damage, 0, 100000));
    }
}
