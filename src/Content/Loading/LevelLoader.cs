/*
 * Turns a level document into a LevelLayout and checks it on the way: a broken value is reported
 * on its own node, and reading goes on with a substitute or with the value as written. Read takes
 * the sections in an order that matters. Navigation comes first, because the hero, stages,
 * constructions, finale and climbers are all read against it; the boundary precedes the stages,
 * and the constructions precede the spend points that refer to them. Each section reader answers
 * with built-in defaults when its node is not a map, while readers of list entries answer null and
 * ReadList drops the entry. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Content.Data;
using Holdout.Engine.Core;

namespace Holdout.Content.Loading;

/// <summary>Reads a level file (levels/*.yaml): layout, camera, light, stages with spawn points and waves.</summary>
public static class LevelLoader
{
    /// <summary>
    /// The only keys Read accepts at the top of a level. A new section has to be named here as well
    /// as read below. Sections with a loader of their own take the name from that loader's
    /// constant, so the key is spelled in one place.
    /// </summary>
    private static readonly string[] RootFields =
    [
        "stage", "navigation", "camera", "lighting", "ground", "house", "hero", "blockers", "props", "scatter", "boundary", "stages", "evacuation",
        ConstructionsLoader.Section,
        SpendPointLoader.Section,
        "finale",
        SupportLoader.Section,
        ClimbersLoader.Section,
        "pickups",
    ];

    /// <summary>
    /// Must stay in step with the keys ReadWaveStage reads.
    /// </summary>
    private static readonly string[] WaveFields =
    [
        "type", "count", "delay", "nextSubwaveDelay", "waitBeforeAllZombiesDie", "triggerHelicopterAdButton",
        "triggerRandomUpgradeAdButton", "soldiersCount", "delayBeforeButtonWillAppear",
    ];

    /// <summary>
    /// Reads the document. When <paramref name="zombies"/> is given, every kind a wave names must be in it;
    /// <paramref name="expectedStage"/> is the stage number the stage list gives the file.
    /// Problems go to the root's report; the result is complete (with defaults in place of broken values) either way.
    /// </summary>
    /// <param name="sceneryLooks">Looks of figures.yaml's scenery a blocker may name besides the built-in ones.</param>
    public static LevelLayout Read(ContentNode root, ZombieCatalog? zombies = null, int? expectedStage = null, IReadOnlyCollection<string>? sceneryLooks = null)
    {
        // Swapping in an empty map lets the rest of the method run unchanged, so even an
        // unreadable file yields a full layout.
        if (!root.ExpectMap())
        {
            // An unreadable file was reported already: answer with defaults and no further noise.
            root = ContentDocument.EmptyMap(root.File);
        }

        root.AllowOnly(RootFields);
        var stage = root.Int("stage", 0);
        // Compared only when the file states a number and the caller knows one; a missing key is
        // not also reported as a mismatch.
        if (expectedStage is { } expected && root.Has("stage") && stage != expected)
        {
            root["stage"].Error($"the level says it is stage {stage}, but {StageLoader.FileName} lists it as stage {expected}");
        }

        // Read before everything that has a position, since Inside and several of the other
        // loaders test points against this area.
        var navigation = ReadNavigation(root.Required("navigation"));
        var camera = ReadCamera(root.Required("camera"));
        var lighting = ReadLighting(root["lighting"]);
        var ground = ReadGround(root.Required("ground"));
        var house = ReadHouse(root.Required("house"));
        var heroNode = root.Required("hero");
        var hero = Vector3.Zero;
        // If the hero section is not a map, the spawn stays at the world origin.
        if (heroNode.ExpectMap())
        {
            heroNode.AllowOnly("spawn");
            hero = Inside(heroNode.Required("spawn"), navigation, "the hero's spawn");
        }

        var blockers = ReadList(root["blockers"], node => ReadBlocker(node, sceneryLooks));
        var props = ReadList(root["props"], node => ReadProp(node, sceneryLooks));
        var scatter = ReadList(root["scatter"], node => ReadScatter(node, sceneryLooks));
        // Has to come before the stages: ReadStage measures every spawn point against the fence
        // radius.
        var boundary = ReadBoundary(root.Required("boundary"));
        var stagesNode = root.Required("stages");
        var stages = ReadList(stagesNode, n => ReadStage(n, navigation, boundary, zombies));
        // ReadList leaves out entries that are not maps, so a list holding nothing usable is
        // reported here too. A node that is no list is left to ReadList's own check.
        if (stagesNode.IsList && stages.Count == 0)
        {
            stagesNode.Error("a level needs at least one stage");
        }

        var evacuation = ReadEvacuation(root.Required("evacuation"), zombies);
        // Needs the house's ObjIndex, so the house must be read by now.
        var constructions = ConstructionsLoader.Read(root[ConstructionsLoader.Section], navigation, [house.ObjIndex]);
        // Collects the indices of panels and towers, which SpendPointLoader receives below. Being
        // a set, it swallows a repeated index without a word, so duplicates cannot be noticed from
        // it.
        var constructionIndices = new HashSet<int>();
        foreach (var panel in constructions.Panels())
        {
            constructionIndices.Add(panel.ObjIndex);
        }

        foreach (var tower in constructions.Towers)
        {
            constructionIndices.Add(tower.ObjIndex);
        }

        // The initialisers run from top to bottom, so problems of these later sections are
        // reported in this order. The index set must be complete before SpendPoints is read.
        return new LevelLayout(root.File, stage, navigation, camera, lighting, ground, house, hero, blockers, props, scatter, boundary, stages, evacuation)
        {
            Constructions = constructions,
            SpendPoints = SpendPointLoader.Read(root[SpendPointLoader.Section], constructionIndices),
            Finale = FinaleLoader.Read(root["finale"], navigation),
            Support = SupportLoader.Read(root[SupportLoader.Section]),
            Climbers = ClimbersLoader.Read(root[ClimbersLoader.Section], navigation, zombies),
            Pickups = ReadPickups(root["pickups"]),
        };
    }

    // Optional; the reach is measured from the hero's middle, so below his own half-width nothing would be caught.
    private static PickupsLayout ReadPickups(ContentNode node)
    {
        var d = PickupsLayout.Default;
        // Exists is asked first so that leaving the section out, which is allowed, never reaches
        // the type check.
        if (!node.Exists || !node.ExpectMap())
        {
            return d;
        }

        node.AllowOnly("reach");
        return new PickupsLayout(node.Float("reach", d.Reach, Holdout.Content.Hero.HeroContent.BodyRadius + 0.1f, 6f));
    }

    /// <summary>
    /// Passes neither an expected stage nor scenery looks, so the stage number goes uncompared and
    /// only the built-in blocker and prop looks are accepted.
    /// </summary>
    public static LevelLayout Parse(string text, string fileName, ContentReport report, ZombieCatalog? zombies = null) =>
        Read(ContentDocument.Parse(text, fileName, report), zombies);

    /// <summary>
    /// The area is flat: X of its corners is world x and Y is world z, as Inside shows when it
    /// prints them. Without a usable section it is a 20 by 20 square around the origin.
    /// </summary>
    private static NavigationArea ReadNavigation(ContentNode node)
    {
        if (!node.ExpectMap())
        {
            return new NavigationArea(new Vector2(-10f), new Vector2(10f), 0.5f);
        }

        node.AllowOnly("min", "max", "cellSize");
        var min = node.Vector2D("min");
        var max = node.Vector2D("max");
        // Tested only when both corners were written. Equality counts as empty too: min [0, 0]
        // with max [5, 0] has no depth and is reported.
        if (node.Has("min") && node.Has("max") && (min.X >= max.X || min.Y >= max.Y))
        {
            node["max"].Error($"the walkable area is empty: max [{Num(max.X)}, {Num(max.Y)}] must lie above min [{Num(min.X)}, {Num(min.Y)}] on both axes");

            // Unbounded from here on, so positions are not reported again against an area that does not exist.
            min = new Vector2(float.MinValue);
            max = new Vector2(float.MaxValue);
        }

        return new NavigationArea(min, max, node.Float("cellSize", 0.1f, 5f));
    }

    /// <summary>
    /// The literal camera serves only when the whole section is unusable; otherwise each key is
    /// read by itself, with the rotation held to 0 to 90 and the fov to 10 to 120.
    /// </summary>
    private static LevelCamera ReadCamera(ContentNode node)
    {
        if (!node.ExpectMap())
        {
            return new LevelCamera(new Vector3(0f, 10f, -10f), 45f, 60);
        }

        node.AllowOnly("offset", "xRotation", "fov");
        return new LevelCamera(node.Vector("offset"), node.Float("xRotation", 0f, 90f), node.Int("fov", 10, 120));
    }

    private static LevelLighting ReadLighting(ContentNode node)
    {
        // Serves twice: as the whole answer when the section is no map, and key by key for
        // colours, direction and fog that are left out.
        var fallback = new LevelLighting(
            new Color(0.45f, 0.47f, 0.55f),
            new Vector3(-0.4f, -1f, 0.5f),
            new Color(1f, 0.95f, 0.86f),
            new Color(0.62f, 0.76f, 0.88f),
            40f,
            90f);
        if (!node.ExpectMap())
        {
            return fallback;
        }

        node.AllowOnly("ambient", "direction", "light", "sky", "fogStart", "fogEnd");
        var direction = node.Vector("direction", fallback.Direction);
        // A level light (y of exactly 0) is refused as well. The default direction replaces the
        // bad one, so the layout's light points down.
        if (direction.Y >= 0f)
        {
            node["direction"].Error("the light must shine downwards (a negative y)");
            direction = fallback.Direction;
        }

        var fogStart = node.Float("fogStart", fallback: fallback.FogStart, min: 0f);
        var fogEnd = node.Float("fogEnd", fallback: fallback.FogEnd, min: 0f);
        // Keeps the end beyond the start whatever was written. With fogStart 100 and no fogEnd,
        // the default 90 fails this test, so the problem is reported and 101 is used.
        if (fogEnd <= fogStart)
        {
            node["fogEnd"].Error($"fogEnd {Num(fogEnd)} must lie beyond fogStart {Num(fogStart)}");
            fogEnd = fogStart + 1f;
        }

        return new LevelLighting(
            node.Color("ambient", fallback.Ambient),
            direction,
            node.Color("light", fallback.Light),
            node.Color("sky", fallback.Sky),
            fogStart,
            fogEnd);
    }

    private static GroundLayout ReadGround(ContentNode node)
    {
        if (!node.ExpectMap())
        {
            return new GroundLayout(new Vector2(50f), Color.Green, Color.Gray, 0f);
        }

        node.AllowOnly("size", "colour", "yard", "yardRadius");
        var size = node.Vector2D("size");
        // A size that was left out is not tested here, so it does not draw this second complaint.
        // One side at 0 or below replaces both with 50.
        if (node.Has("size") && (size.X <= 0f || size.Y <= 0f))
        {
            node["size"].Error("both sides of the ground must be above 0");
            size = new Vector2(50f);
        }

        var color = node.Color("colour");
        // The yard takes the ground's colour when it has none of its own, which is why that colour
        // is read first.
        return new GroundLayout(size, color, node.Color("yard", color), node.Float("yardRadius", fallback: 0f, min: 0f));
    }

    private static HouseLayout ReadHouse(ContentNode node)
    {
        if (!node.ExpectMap())
        {
            return new HouseLayout(Vector3.Zero, 0f, new Vector3(6f, 4f, 6f), 100f, 0, Color.White, Color.Red, Color.White, new DoorLayout(1.2f, 2.2f, Color.Gray));
        }

        node.AllowOnly("position", "yaw", "size", "health", "objIndex", "walls", "roof", "trim", "door");
        // Read ahead of the door, whose width and height are checked against the walls.
        var size = PositiveSize(node, "size");
        var walls = node.Color("walls");
        var doorNode = node.Required("door");
        // Stays in use when the door section is not a map.
        var door = new DoorLayout(1.2f, 2.2f, Color.Gray);
        if (doorNode.ExpectMap())
        {
            doorNode.AllowOnly("width", "height", "colour");
            var width = ZombieLoader.Positive(doorNode, "width");
            var height = ZombieLoader.Positive(doorNode, "height");
            // The door must leave more than 0.4 m of the front wall, which runs along the size's
            // X: a 6 m wall takes a door narrower than 5.6 m. A door that does not fit is reported
            // but keeps its measures.
            if (width >= size.X - 0.4f)
            {
                doorNode["width"].Error($"a door {Num(width)} m wide does not fit a front wall {Num(size.X)} m wide");
            }

            // A door exactly as high as the walls is refused too.
            if (height >= size.Y)
            {
                doorNode["height"].Error($"a door {Num(height)} m high does not fit walls {Num(size.Y)} m high");
            }

            door = new DoorLayout(width, height, doorNode.Color("colour"));
        }

        var health = node.Float("health", 0f);
        // Catches an explicit 0, which would otherwise pass as a house without health. The value
        // is reported, not replaced.
        if (node.Has("health") && health <= 0f)
        {
            node["health"].Error("the house needs some health (above 0)");
        }

        // The trim, if left out, is derived from the wall colour times 1.2, so walls has to be
        // read before this call.
        return new HouseLayout(
            node.Vector("position"),
            node.Float("yaw", 0f, -360f, 360f),
            size,
            health,
            node.Int("objIndex", 0),
            walls,
            node.Color("roof"),
            node.Color("trim", walls * 1.2f),
            door);
    }

    private static BlockerLayout? ReadBlocker(ContentNode node, IReadOnlyCollection<string>? sceneryLooks)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("name", "shape", "look", "position", "size", "yaw", "colour");

        // A look is one of the built-in kinds or any scenery look of figures.yaml, drawn from there.
        var lookName = node.String("look", "plain");
        var look = BlockerLook.Plain;
        // Enum.TryParse ignores case here and would also take a number, so the first letter must
        // be lower case: 'silo' is accepted, 'Silo' and '2' are not. Names turned away here may
        // still be scenery looks.
        if (Enum.TryParse<BlockerLook>(lookName, ignoreCase: true, out var known) && lookName.Length > 0 && char.IsLower(lookName[0]))
        {
            look = known;
        }
        else if (sceneryLooks is null || !sceneryLooks.Contains(lookName))
        {
            // The message offers both sources, without names that occur in both. Resetting the
            // name to 'plain' keeps it in agreement with look, which is still Plain.
            var names = Enum.GetNames<BlockerLook>().Select(ContentNode.CamelCase).Concat(sceneryLooks ?? []).Distinct();
            node["look"].Error($"unknown blocker look '{lookName}' (expected one of: {string.Join(", ", names)})");
            lookName = "plain";
        }

        // The look only sets the default shape: silos and wells are cylinders, the others boxes. A
        // scenery look leaves look at Plain, so it defaults to a box, and its real name travels in
        // LookName.
        return new BlockerLayout(
            node.String("name"),
            node.Choice("shape", "blocker shape", look is BlockerLook.Silo or BlockerLook.Well ? BlockerShape.Cylinder : BlockerShape.Box),
            look,
            node.Vector("position"),
            PositiveSize(node, "size"),
            node.Float("yaw", 0f, -360f, 360f),
            node.Color("colour"))
        { LookName = lookName };
    }

    /// <summary>
    /// A prop's kind: any scenery look of figures.yaml (a new kind is data alone), or, read without the figures,
    /// one of the built-in kinds.
    /// </summary>
    /// <summary>Passed as the scenery looks when they are unknown (the figures could not be read): any prop kind is taken.</summary>
    public static readonly IReadOnlyCollection<string> AnyLook = new HashSet<string>();

    /// <summary>
    /// Returns the enum kind together with the look's name. For a scenery look outside the enum the
    /// kind is just the caller's fallback, so LookName is the half that tells such props apart.
    /// </summary>
    private static (PropKind Kind, string LookName) ReadPropKind(ContentNode node, PropKind fallback, IReadOnlyCollection<string>? sceneryLooks)
    {
        var kindNode = node.Required("kind");
        if (!kindNode.Exists)
        {
            return (fallback, ContentNode.CamelCase(fallback.ToString()));
        }

        var name = kindNode.AsString();
        var builtIn = Enum.TryParse<PropKind>(name, ignoreCase: true, out var known) && name.Length > 0 && char.IsLower(name[0]);
        // Compared by reference because AnyLook is an empty set: its content says nothing, and
        // another empty set would refuse every name below.
        if (ReferenceEquals(sceneryLooks, AnyLook))
        {
            return (builtIn ? known : fallback, name);
        }

        // Without scenery looks only the built-in kinds count. With them the set alone decides, so
        // even 'tree' is reported if the set lacks it, although the enum has it.
        if (sceneryLooks is null ? !builtIn : !sceneryLooks.Contains(name))
        {
            var names = sceneryLooks ?? Enum.GetNames<PropKind>().Select(ContentNode.CamelCase).ToList();
            kindNode.Error($"unknown prop kind '{name}' (expected one of: {string.Join(", ", names)})");
            return (fallback, ContentNode.CamelCase(fallback.ToString()));
        }

        return (builtIn ? known : fallback, name);
    }

    /// <summary>
    /// An unknown kind still gives a prop, as a tree, so one bad name does not cost the entry its
    /// position.
    /// </summary>
    private static PropLayout? ReadProp(ContentNode node, IReadOnlyCollection<string>? sceneryLooks)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("kind", "position", "scale", "yaw");
        var (kind, lookName) = ReadPropKind(node, PropKind.Tree, sceneryLooks);
        return new PropLayout(
            kind,
            node.Vector("position", allow2D: true),
            node.Float("scale", 1f, 0.1f, 5f),
            node.Float("yaw", 0f, -360f, 360f))
        { LookName = lookName };
    }

    private static ScatterLayout? ReadScatter(ContentNode node, IReadOnlyCollection<string>? sceneryLooks)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("kind", "count", "seed", "inner", "outer", "scale");
        var (kind, lookName) = ReadPropKind(node, PropKind.Grass, sceneryLooks);
        var inner = node.Float("inner", fallback: 0f, min: 0f);
        var outer = ZombieLoader.Positive(node, "outer");
        // The ring needs some width, so equal radii are reported as well. Both radii go into the
        // layout as read.
        if (outer <= inner)
        {
            node["outer"].Error($"outer {Num(outer)} must lie beyond inner {Num(inner)}");
        }

        var scale = node.Vector2D("scale", Vector2.One);
        // Checking the smallest against 0 and the largest against the smallest covers both being
        // above 0. Equal values are allowed and give one fixed scale.
        if (scale.X <= 0f || scale.Y < scale.X)
        {
            node["scale"].Error("scale is [smallest, largest], both above 0");
            scale = Vector2.One;
        }

        // The seed's minimum of 0 matters for the cast: as an unsigned number, -1 would become an
        // enormous seed.
        return new ScatterLayout(kind, node.Int("count", 0, 2000), (ulong)node.Int("seed", fallback: 1, min: 0), inner, outer, scale.X, scale.Y) { LookName = lookName };
    }

    /// <summary>
    /// The radius is also a limit for spawn points, so the default of 30 applies to them when this
    /// section is unusable.
    /// </summary>
    private static BoundaryLayout ReadBoundary(ContentNode node)
    {
        if (!node.ExpectMap())
        {
            return new BoundaryLayout(30f, 2.5f, 1.2f, Color.Gray);
        }

        node.AllowOnly("radius", "postSpacing", "height", "colour");
        return new BoundaryLayout(
            ZombieLoader.Positive(node, "radius"),
            node.Float("postSpacing", 2.5f, 0.5f, 10f),
            node.Float("height", 1.2f, 0.2f, 5f),
            node.Color("colour", new Color(0.45f, 0.33f, 0.22f)));
    }

    private static StageLayout? ReadStage(ContentNode node, NavigationArea navigation, BoundaryLayout boundary, ZombieCatalog? zombies)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly("waveBased", "targetPos", "spawners", "wave");
        // A stage counts as wave-based unless it says otherwise, which switches on the closing
        // check further down.
        var waveBased = node.Bool("waveBased", true);
        var target = Inside(node.Required("targetPos"), navigation, "the target point");
        var spawnersNode = node.Required("spawners");
        var spawners = new List<Vector3>();
        foreach (var item in spawnersNode.Items())
        {
            var p = Inside(item, navigation, "a spawn point");
            // The distance is taken on the ground from the world origin, ignoring height: [20, 25]
            // is about 32 m out and fails a radius of 30, while a point exactly on the radius
            // passes. Asking Contains first spares a point outside the walkable area, already
            // reported by Inside, a second error.
            if (navigation.Contains(p) && new Vector2(p.X, p.Z).Length() > boundary.Radius)
            {
                item.Error($"the spawn point lies outside the boundary fence (radius {Num(boundary.Radius)} m)");
            }

            // Faulty points are added too, so the count below answers only whether the list had
            // entries.
            spawners.Add(p);
        }

        if (spawnersNode.IsList && spawners.Count == 0)
        {
            spawnersNode.Error("a stage needs at least one spawn point");
        }

        var waveNode = node["wave"];
        var wave = ReadList(waveNode, n => ReadWaveStage(n, zombies));
        // One closing sub-wave anywhere in the stage satisfies this test. An empty wave list, or a
        // stage that is not wave-based, is not asked for one.
        if (waveBased && wave.Count > 0 && !wave.Any(w => w.WaitBeforeAllZombiesDie))
        {
            waveNode.Error("no sub-wave closes a wave: set waitBeforeAllZombiesDie on the last sub-wave of each wave");
        }

        return new StageLayout(waveBased, target, spawners, wave);
    }

    private static WaveStageData? ReadWaveStage(ContentNode node, ZombieCatalog? zombies)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        node.AllowOnly(WaveFields);
        // The arguments go by position, and three of them are neighbouring booleans: swapping two
        // would compile and quietly change what a sub-wave does.
        return new WaveStageData(
            ZombieType(node.Required("type"), zombies),
            node.Int("count", 0),
            node.Float("delay", 0f),
            node.Int("nextSubwaveDelay", 0),
            node.Bool("waitBeforeAllZombiesDie", false),
            node.Bool("triggerHelicopterAdButton", false),
            node.Bool("triggerRandomUpgradeAdButton", false),
            node.Int("soldiersCount", fallback: 0, min: 0),
            node.Float("delayBeforeButtonWillAppear", fallback: 0f, min: 0f));
    }

    private static EvacuationLayout ReadEvacuation(ContentNode node, ZombieCatalog? zombies)
    {
        if (!node.ExpectMap())
        {
            return new EvacuationLayout([], 1f);
        }

        node.AllowOnly("enemies", "delay");
        var list = node.Required("enemies");
        var enemies = new List<EnemyType>();
        if (list.ExpectList())
        {
            foreach (var item in list.Items())
            {
                // ZombieType always gives a kind, so a misspelt name takes its place as SlowZombie
                // and the list keeps its length. Repeated kinds are kept.
                enemies.Add(ZombieType(item, zombies));
            }
        }

        // Only a genuinely empty list gets this message; a wrong type was already tested by
        // ExpectList.
        if (list.IsList && enemies.Count == 0)
        {
            list.Error("name at least one zombie kind to spawn while the helicopter comes");
        }

        return new EvacuationLayout(enemies, ZombieLoader.Positive(node, "delay"));
    }

    /// <summary>A zombie kind named in a wave: one of the 32 kinds, and present in the catalogue when one is given.</summary>
    private static EnemyType ZombieType(ContentNode node, ZombieCatalog? zombies)
    {
        if (!node.Exists)
        {
            return EnemyType.SlowZombie;
        }

        // The fallback -1 is a marker outside the valid kinds. It separates a name that could not
        // be read from a real kind, so the checks below do not report the same node again.
        var type = node.AsEnum("zombie kind", (EnemyType)(-1));
        if ((int)type < 0)
        {
            return EnemyType.SlowZombie;
        }

        if (!ZombieKind.IsZombie(type))
        {
            node.Error($"'{type}' is a boss, not a zombie kind a wave can spawn");
            return EnemyType.SlowZombie;
        }

        // Reported, yet the kind is kept: the name itself is valid and only its definition is
        // absent. Without a catalogue the check is skipped.
        if (zombies is not null && !zombies.Contains(type))
        {
            node.Error($"zombie kind '{type}' is not defined in {ZombieLoader.FileName}");
        }

        return type;
    }

    /// <summary>
    /// Reads a point and reports it when it is off the walkable area, but returns it unchanged, so
    /// callers that care must ask Contains again, as ReadStage does. A missing node gives the
    /// origin, untested.
    /// </summary>
    private static Vector3 Inside(ContentNode node, NavigationArea navigation, string what)
    {
        if (!node.Exists)
        {
            return Vector3.Zero;
        }

        var p = node.AsVector3(allow2D: true);
        if (!navigation.Contains(p))
        {
            node.Error($"{what} [{Num(p.X)}, {Num(p.Z)}] lies outside the walkable area [{Num(navigation.Min.X)}..{Num(navigation.Max.X)}, {Num(navigation.Min.Y)}..{Num(navigation.Max.Y)}]");
        }

        return p;
    }

    /// <summary>
    /// Falls back to a 1 by 1 by 1 size, so a missing side or one at 0 or below does not reach the
    /// house or blocker layouts.
    /// </summary>
    private static Vector3 PositiveSize(ContentNode map, string key)
    {
        var node = map.Required(key);
        if (!node.Exists)
        {
            return Vector3.One;
        }

        var size = node.AsVector3();
        // Sides are judged only when a list was written, so a value of the wrong type is not told
        // off for its sides as well.
        if (node.IsList && (size.X <= 0f || size.Y <= 0f || size.Z <= 0f))
        {
            node.Error("every side must be above 0");
            return Vector3.One;
        }

        return size;
    }

    /// <summary>
    /// Reads each entry with the given reader and keeps the results that are not null. Positions in
    /// the result can therefore differ from positions in the file.
    /// </summary>
    private static List<T> ReadList<T>(ContentNode node, Func<ContentNode, T?> read)
    {
        var list = new List<T>();
        if (!node.ExpectList())
        {
            return list;
        }

        foreach (var item in node.Items())
        {
            if (read(item) is { } value)
            {
                list.Add(value);
            }
        }

        return list;
    }

    /// <summary>
    /// Rounds to at most two decimals and uses a point whatever the machine's language: 5.6 stays
    /// '5.6' and 30 has no decimals. A decimal comma would blur into the commas between
    /// coordinates.
    /// </summary>
    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
