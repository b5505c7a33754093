/*
 * Reads the constructions section of a level: the shared looks of fences and towers, the builder,
 * and then each fence run and tower. The looks come first because their full health caps the
 * starting health of the single pieces. One dictionary of identifiers passes through the whole
 * read, and Claim enters each objIndex there, so a clash is found between pieces of different
 * sorts as well. Problems go to the nodes' report, and reading goes on with fallback values or
 * leaves the piece out.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Content.Data;

namespace Holdout.Content.Loading;

/// <summary>Reads a level's <c>constructions</c> section: the fence runs and gates, the towers and the builder.</summary>
public static class ConstructionsLoader
{
    public const string Section = "constructions";

    /// <summary>
    /// Reads the section; an absent one means a level without constructions. Positions must lie in the walkable
    /// area, every identifier must be unique (also against <paramref name="reservedIndices"/>, e.g. the house's)
    /// and starting health must lie between 0 and full.
    /// </summary>
    public static ConstructionsLayout Read(ContentNode node, NavigationArea navigation, IReadOnlyCollection<int>? reservedIndices = null)
    {
        var none = ConstructionsLayout.None;
        if (!node.Exists || !node.ExpectMap())
        {
            return none;
        }

        node.AllowOnly("fence", "tower", "builder", "fences", "towers");
        var fence = ReadFence(node["fence"], none.Fence);
        var tower = ReadTower(node["tower"], none.Tower);
        var builder = ReadBuilder(node["builder"], none.Builder);
        var seen = new Dictionary<int, string>();
        // Reserved identifiers are entered before the section's own, so a clash is reported at the
        // construction and not at the other target.
        foreach (var index in reservedIndices ?? [])
        {
            seen[index] = "another target of the level";
        }

        // An objIndex of 0 is not claimed for the builder, so it cannot clash with a fence or
        // tower that uses 0.
        if (builder.ObjIndex != 0)
        {
            Claim(node["builder"]["objIndex"], builder.ObjIndex, seen);
        }

        var fences = new List<FenceRun>();
        foreach (var item in node["fences"].Items())
        {
            // Null means the run is left out: it was no map or was too short.
            if (ReadRun(item, navigation, fence.Health, seen) is { } run)
            {
                fences.Add(run);
            }
        }

        var towers = new List<TowerLayout>();
        foreach (var item in node["towers"].Items())
        {
            if (ReadTower(item, navigation, tower.Health, seen) is { } t)
            {
                towers.Add(t);
            }
        }

        return new ConstructionsLayout(fence, tower, builder, fences, towers);
    }

    /// <summary>
    /// A missing section gives the fallback whole; in a section that is there, each field left out
    /// falls back on its own.
    /// </summary>
    private static FenceLook ReadFence(ContentNode node, FenceLook fallback)
    {
        if (!node.Exists || !node.ExpectMap())
        {
            return fallback;
        }

        node.AllowOnly("health", "height", "stages", "colour");
        return new FenceLook(
            node.Float("health", fallback: fallback.Health, min: 1f),
            node.Float("height", fallback.Height, 0.3f, 4f),
            Stages(node["stages"], fallback.Stages),
            node.Color("colour", fallback.Color));
    }

    private static TowerLook ReadTower(ContentNode node, TowerLook fallback)
    {
        if (!node.Exists || !node.ExpectMap())
        {
            return fallback;
        }

        node.AllowOnly("health", "stages", "wood", "roof", "gun");
        // The gun is a map of its own inside the tower. Left out, it keeps the fallback's values
        // even when other tower fields are written.
        var gun = fallback.Gun;
        var gunNode = node["gun"];
        if (gunNode.Exists && gunNode.ExpectMap())
        {
            gunNode.AllowOnly("radius", "delay", "damage");
            gun = new TowerGunLayout(
                gunNode.Float("radius", gun.Radius, 0.5f, 100f),
                gunNode.Float("delay", gun.Delay, 0.05f, 60f),
                gunNode.Int("damage", fallback: gun.Damage, min: 0));
        }

        return new TowerLook(
            node.Float("health", fallback: fallback.Health, min: 1f),
            Stages(node["stages"], fallback.Stages),
            node.Color("wood", fallback.Wood),
            node.Color("roof", fallback.Roof),
            gun);
    }

    private static BuilderLayout ReadBuilder(ContentNode node, BuilderLayout fallback)
    {
        if (!node.Exists || !node.ExpectMap())
        {
            return fallback;
        }

        node.AllowOnly("health", "speed", "objIndex");
        return new BuilderLayout(
            node.Float("health", fallback: fallback.Health, min: 1f),
            node.Float("speed", fallback.Speed, 0.1f, 30f),
            node.Int("objIndex", fallback: fallback.ObjIndex, min: 0));
    }

    /// <summary>Three health fractions from 0 to 1, rising: the stumps (or wreck), broken and intact stages.</summary>
    private static IReadOnlyList<float> Stages(ContentNode node, IReadOnlyList<float> fallback)
    {
        // The fractions are taken as a set: a wrong count or order brings back the whole fallback,
        // not a mix of both.
        if (!node.Exists || !node.ExpectList())
        {
            return fallback;
        }

        var list = new List<float>();
        foreach (var item in node.Items())
        {
            list.Add(item.AsFloat(0f, 1f));
        }

        if (list.Count != 3)
        {
            node.Error($"give three stage fractions (stumps, broken, intact), not {list.Count}");
            return fallback;
        }

        for (var i = 1; i < list.Count; i++)
        {
            // Equal neighbours fail as well, so [0.2, 0.5, 0.5] is reported. Written as a
            // negation, the test also turns down NaN, for which a plain "less or equal" would be
            // false.
            if (!(list[i] > list[i - 1]))
            {
                node.Error($"stage fractions must rise: {Num(list[i])} does not lie above {Num(list[i - 1])}");
                return fallback;
            }
        }

        return list;
    }

    /// <summary>
    /// Reads one straight run. Its panels take consecutive identifiers starting at objIndex, so the
    /// numbers after the first are in use although the file does not write them.
    /// </summary>
    private static FenceRun? ReadRun(ContentNode node, NavigationArea navigation, float fullHealth, Dictionary<int, string> seen)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("from", "to", "panels", "objIndex", "gate", "health");
        var from = Point(node.Required("from"), navigation);
        var to = Point(node.Required("to"), navigation);
        // Both ends must be written, because Point gives zero for a missing one and the length
        // would mean nothing. A run that is too short returns before it claims identifiers.
        if (node.Has("from") && node.Has("to") && Vector2.Distance(from, to) < 0.5f)
        {
            node["to"].Error("a fence run must be at least 0.5 m long");
            return null;
        }

        var gate = node.Bool("gate", false);
        var panels = node.Int("panels", 1, 1, 100);
        if (gate && panels != 1)
        {
            node["panels"].Error("a gate run holds one gate (panels: 1)");
            // Set back to 1 so that the loop below claims a single identifier for the gate.
            panels = 1;
        }

        var first = node.Int("objIndex", 0);
        for (var i = 0; i < panels; i++)
        {
            // With an objIndex of 10 and 3 panels this claims 10, 11 and 12; a tower with 11 is
            // then reported.
            Claim(node["objIndex"], first + i, seen);
        }

        return new FenceRun(from, to, panels, first, gate, StartHealth(node, fullHealth));
    }

    private static TowerLayout? ReadTower(ContentNode node, NavigationArea navigation, float fullHealth, Dictionary<int, string> seen)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("position", "yaw", "objIndex", "health");
        var p = Point(node.Required("position"), navigation);
        var index = node.Int("objIndex", 0);
        Claim(node["objIndex"], index, seen);
        // Point returns ground coordinates, so its Y is the z of the world and the tower's height
        // is 0.
        return new TowerLayout(new Vector3(p.X, 0f, p.Y), node.Float("yaw", 0f, -360f, 360f), index, StartHealth(node, fullHealth));
    }

    /// <summary>
    /// Null says that the file gives no starting health, which keeps that case apart from a written
    /// value equal to the full health. A value above full is reported and cut down: 150 with a full
    /// health of 100 gives 100.
    /// </summary>
    private static float? StartHealth(ContentNode node, float fullHealth)
    {
        if (!node.Has("health"))
        {
            return null;
        }

        var value = node["health"].AsFloat(0f, float.PositiveInfinity, fullHealth);
        if (value > fullHealth)
        {
            node["health"].Error($"starting health {Num(value)} lies above the full health {Num(fullHealth)}");
            return fullHealth;
        }

        return value;
    }

    /// <summary>
    /// Enters an identifier under the path of its node, so a later clash can name the holder. The
    /// first claim stays in force, and an identifier the file leaves out claims nothing.
    /// </summary>
    private static void Claim(ContentNode node, int index, Dictionary<int, string> seen)
    {
        if (!node.Exists)
        {
            return;
        }

        if (seen.TryGetValue(index, out var owner))
        {
            node.Error($"objIndex {index} is already used by {owner}; the level save needs every identifier once");
            return;
        }

        seen[index] = node.Path;
    }

    /// <summary>
    /// Drops the height and returns x and z, so a position with x 3 and z 7 becomes (3, 7). A point
    /// outside the walkable area is reported but still returned.
    /// </summary>
    private static Vector2 Point(ContentNode node, NavigationArea navigation)
    {
        if (!node.Exists)
        {
            return Vector2.Zero;
        }

        var p = node.AsVector3(allow2D: true);
        if (!navigation.Contains(p))
        {
            node.Error($"[{Num(p.X)}, {Num(p.Z)}] lies outside the walkable area");
        }

        return new Vector2(p.X, p.Z);
    }

    /// <summary>
    /// Writes numbers in messages with a decimal point and at most two decimals, whatever the
    /// machine's culture.
    /// </summary>
    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
