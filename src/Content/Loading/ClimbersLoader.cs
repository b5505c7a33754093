/*
 * Reads the climbers section of a level into a ClimbersLayout: which zombie climbs, how long the
 * pauses are, and from which spot to which target. A faulty kind or pause is reported and replaced
 * by the value from ClimbersLayout.None, so that one pass finds as many problems as it can. Inside
 * does the shared work for both points of a spot, checking them against the walkable area.
 */
using System.Numerics;
using Holdout.Content.Data;

namespace Holdout.Content.Loading;

/// <summary>Reads a level's "climbers" section: the kind of the house climbers, the pause between two, and their spots.</summary>
public static class ClimbersLoader
{
    public const string Section = "climbers";

    /// <summary>Problems go to the node's report; an absent section gives no climbers.</summary>
    public static ClimbersLayout Read(ContentNode node, NavigationArea navigation, ZombieCatalog? zombies)
    {
        var d = ClimbersLayout.None;
        if (!node.ExpectMap())
        {
            return d;
        }

        node.AllowOnly("kind", "every", "depth", "spots");
        var kind = d.Kind;
        if (node.Has("kind"))
        {
            var kindNode = node["kind"];
            kind = kindNode.AsEnum("zombie kind", d.Kind);
            // Bosses are ruled out first, then kinds missing from the catalog. Without a catalog
            // (null) the second check is skipped.
            if (!ZombieKind.IsZombie(kind))
            {
                kindNode.Error($"'{kind}' is a boss, not a zombie kind that can climb the house");
                kind = d.Kind;
            }
            else if (zombies is not null && !zombies.Contains(kind))
            {
                kindNode.Error($"zombie kind '{kind}' is not defined in {ZombieLoader.FileName}");
                kind = d.Kind;
            }
        }

        var (t1, t2) = (d.T1, d.T2);
        var every = node.Required("every");
        if (every.Exists)
        {
            var pair = every.AsVector2();
            // Accepts [2, 5] and also [3, 3], a fixed pause; [5, 2] is reported and leaves the
            // default pair in place.
            if (pair.X < 0.5f || pair.X > pair.Y || pair.Y > 3600f)
            {
                every.Error("the pause between two climbers is [shortest, longest] seconds, from 0.5 to 3600, the shortest first");
            }
            else
            {
                (t1, t2) = (pair.X, pair.Y);
            }
        }

        var depth = node.Float("depth", d.Depth, 0.5f, 10f);
        var spots = new List<ClimberSpot>();
        var list = node.Required("spots");
        if (list.ExpectList())
        {
            foreach (var item in list.Items())
            {
                if (!item.ExpectMap())
                {
                    continue;
                }

                item.AllowOnly("position", "target");
                var position = Inside(item.Required("position"), navigation, "a climbers' spot");
                var target = Inside(item.Required("target"), navigation, "a climbers' target");
                // The distance is measured on the ground, without height. Both points must be
                // written, since Inside gives zero for a missing one and two missing points would
                // seem to coincide.
                if (item.Has("position") && item.Has("target") && new Vector2(position.X - target.X, position.Z - target.Z).Length() < 0.5f)
                {
                    item["target"].Error("the target lies on the spot itself: it is the point at the house the climbers make for");
                }

                // Spots with reported problems are kept too, so the empty-list check below fires
                // only when no entry was a map.
                spots.Add(new ClimberSpot(position with { Y = 0f }, target with { Y = 0f }));
            }

            if (spots.Count == 0)
            {
                list.Error("name at least one spot, or leave the climbers out");
            }
        }

        return new ClimbersLayout(kind, t1, t2, depth, spots);
    }

    /// <summary>
    /// Returns the point even when it lies outside, after reporting it; a missing node gives zero
    /// without a further message.
    /// </summary>
    private static Vector3 Inside(ContentNode node, NavigationArea area, string what)
    {
        if (!node.Exists)
        {
            return Vector3.Zero;
        }

        var p = node.AsVector3(allow2D: true);
        if (!area.Contains(p))
        {
            node.Error($"{what} stands outside the walkable area");
        }

        return p;
    }
}
