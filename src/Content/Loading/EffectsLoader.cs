/*
 * Turns the effects YAML tree into one EffectCatalog in a single pass, reporting problems on the
 * nodes as it goes instead of stopping at the first. Read drives the order: the colours come first
 * because the later formulas may name them, then the emitters, then the particle kinds, which may
 * take an emitter as their base, and last the trails, bars, panels and numbers. Effect and Emitter
 * build the particle looks, while Constant and Color hand scalar text to FigureExpressions, which
 * parses it. What the code asks for by name is checked against the Required lists once a section
 * has been read, so a gap in the file shows at load. Nothing is kept between calls but fixed
 * tables and two shared helper objects that are only read.
 */
using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;

namespace Holdout.Content.Loading;

/// <summary>
/// Reads figures/effects.yaml: the effects' own named colours, the particle effects by name and the hero's particle
/// kinds, the trails, the health bars, the colours of the offers' panels and the damage numbers. Colours may name the figures' colours and
/// the file's own; every problem is reported with file, line and path, and the effect goes on with the emitter's defaults.
/// </summary>
internal static class EffectsLoader
{
    /// <summary>Named colours the code draws with itself: the ground of the health bars, a frozen zombie's tint, the lightning bolt, the hero's hurt wash.</summary>
    public static readonly string[] RequiredColors = ["barBack", "ice", "bolt", "hurtFlash"];

    /// <summary>Effects the code builds by name, with the colour slots it hands each one (none for most).</summary>
    public static readonly (string Name, string[] Slots)[] RequiredEmitters =
    [
        ("soldierBuff", []), ("reviveShield", []), ("houseBurning", []),
        ("fire", []), ("freeze", []), ("poison", []), ("bleed", []),
        ("healSparks", []), ("healMotes", []),
        ("chestSparkles", []), ("magnetSparkles", []), ("dynamiteSparkles", []),
        ("bossStrikeDust", []), ("stoneImpact", []), ("summonSmoke", []),
        ("quakeStrikeDust", []), ("earthSpray", ["earth", "darkRock"]), ("quakeDust", ["earth", "darkRock"]),
        ("chargeDust", []), ("bossDeathBurst", ["color"]),
        ("helipadReady", []), ("rotorDust", []), ("acidSplash", []),
    ];

    /// <summary>Trails the code draws: behind the bonus crates and the sniper's glob.</summary>
    public static readonly string[] RequiredTrails = ["chestTrail", "magnetTrail", "dynamiteTrail", "sniperGlob"];

    /// <summary>The health bars by owner; each is handed the owner's <c>height</c> and <c>radius</c>.</summary>
    public static readonly string[] RequiredBars = ["zombie", "firstBoss", "secondBoss", "thirdBoss", "hero", "house", "builder", "soldier", "doctor", "bomber"];

    /// <summary>Numbers a health bar's place and width are worked out from.</summary>
    public static readonly string[] BarInputs = ["height", "radius"];

    /// <summary>The floating numbers of the hero's hits: an ordinary hit's and a killing hit's.</summary>
    public static readonly string[] RequiredNumbers = ["hit", "kill"];

    /// <summary>The colours of the offers' panels and side buttons.</summary>
    public static readonly string[] RequiredPanels = ["shade", "panel", "edge", "accent", "good", "cardFace", "soft", "halo", "helicopterOffer", "randomOffer", "soldiersOffer"];

    /// <summary>
    /// The keys Emitter accepts. A new setting has to be added both here and in the with-expression
    /// of Emitter: a key missing from this list is refused by AllowOnly even if the code below
    /// reads it.
    /// </summary>
    private static readonly string[] EmitterKeys =
        ["base", "start", "end", "size", "sizeVariation", "speed", "lifetime", "gravity", "drag", "burst", "spread", "direction", "rate", "duration", "spawnRadius", "spin", "maxParticles"];

    /// <summary>
    /// Shared by every caller whose colours take no slots, so it must stay empty; a name added here
    /// would become a slot for the particles, trails, bars and numbers alike.
    /// </summary>
    private static readonly HashSet<string> NoSlots = new(StringComparer.Ordinal);

    /// <summary>
    /// Expects the figures' colours in figureColors and leaves that scope unchanged. The order of
    /// the sections matters: formulas see only the colours defined before them, and a base finds
    /// only emitters already read.
    /// </summary>
    public static EffectCatalog Read(ContentNode root, FigureExpressions figureColors)
    {
        if (!root.ExpectMap())
        {
            return EffectCatalog.Empty;
        }

        root.AllowOnly("colors", "emitters", "particles", "trails", "bars", "panels", "numbers");
        // A scope inside the figures' one: lookups try this file's colours first and then go
        // outward, so a colour defined here hides a figure colour of the same name without
        // altering it. The cache of parsed numbers is shared with the outer scope.
        var expressions = figureColors.Inner();
        var colors = new Dictionary<string, Color>(StringComparer.Ordinal);
        var colorsNode = root.Required("colors");
        foreach (var (name, node) in colorsNode.Entries())
        {
            colors[name] = FigureLoader.SkinColor(node, alpha: true);
            expressions.DefineColor(name, colors[name]);
        }

        // Checked after the whole section is read, since the entries may come in any order.
        Require(colorsNode, colors, RequiredColors, "colour", "the code draws with");

        var emitters = new Dictionary<string, EffectLook>(StringComparer.Ordinal);
        var emittersNode = root.Required("emitters");
        foreach (var (name, node) in emittersNode.Entries())
        {
            // A name the code does not ask for gives -1 and is not an error: it gets no slots, and
            // can still serve as a base for others. For quakeDust the slots are earth and
            // darkRock, and as a slot is tried before a named colour, those two words mean the
            // slots there even if colors defines them too.
            var index = Array.FindIndex(RequiredEmitters, e => e.Name == name);
            var slots = new HashSet<string>(index >= 0 ? RequiredEmitters[index].Slots : [], StringComparer.Ordinal);
            // The dictionary being filled is passed along as the list of possible bases. The
            // effect is stored only after it is read, so a base must stand above its user, and
            // neither an effect based on itself nor a loop of bases can arise.
            emitters[name] = Effect(name, node, expressions, slots, emitters);
        }

        foreach (var (name, _) in RequiredEmitters)
        {
            // Without the IsMap test a section of the wrong shape would add one message per
            // required effect.
            if (!emitters.ContainsKey(name) && emittersNode.IsMap)
            {
                emittersNode.Error($"no effect '{name}' (the effects the code builds: {string.Join(", ", RequiredEmitters.Select(e => e.Name))})");
            }
        }

        // The names, and so the slots of the array, follow the enum's order by value. Indexing the
        // array with a cast ParticleType agrees with this only while the members run 0, 1, 2 and
        // so on, without gaps or two names for one value.
        var kinds = Enum.GetNames<ParticleType>();
        var particles = new EffectLook[kinds.Length];
        var particlesNode = root.Required("particles");
        foreach (var (name, node) in particlesNode.Entries())
        {
            var kind = Array.IndexOf(kinds, name);
            if (kind < 0)
            {
                node.Error($"unknown particle kind '{name}' (known: {string.Join(", ", kinds)})");
                continue;
            }

            // By now all emitters are read, so a particle kind may start from any single-emitter
            // one, wherever it stands in that section. Particles are not added to that dictionary
            // and so cannot be bases themselves.
            particles[kind] = Effect(name, node, expressions, NoSlots, emitters);
        }

        for (var i = 0; i < particles.Length; i++)
        {
            // Only a kind with no entry is still null, because Effect returns a look even after an
            // error; a faulty entry is thus not also reported as missing.
            if (particles[i] is null)
            {
                if (particlesNode.IsMap)
                {
                    particlesNode.Error($"no effect for the particle kind '{kinds[i]}'");
                }

                // Filled in even when the section is no map, so the catalog's array has no null
                // entries.
                particles[i] = new EffectLook(kinds[i], [EmitterLook.Defaults]);
            }
        }

        // The initialisers run from top to bottom, which sets the order in which problems in the
        // last four sections are reported. A missing barBack has been reported by then and becomes
        // the default Color.
        return new EffectCatalog
        {
            Colors = colors,
            BarBack = colors.GetValueOrDefault("barBack"),
            Emitters = emitters,
            Particles = particles,
            Trails = ReadTrails(root.Required("trails"), expressions),
            Bars = ReadBars(root.Required("bars"), expressions),
            Panels = ReadPanels(root.Required("panels")),
            Numbers = ReadNumbers(root.Required("numbers"), expressions),
        };
    }

    /// <summary>One emitter (a map) or several on one object (a list of maps).</summary>
    private static EffectLook Effect(string name, ContentNode node, FigureExpressions expressions, HashSet<string> slots, Dictionary<string, EffectLook> written)
    {
        var looks = new List<EmitterLook>();
        if (node.IsList)
        {
            foreach (var item in node.Items())
            {
                looks.Add(Emitter(item, expressions, slots, written));
            }

            // Reported here, and the return below then puts in the default emitter, so an
            // EffectLook from this method has at least one.
            if (looks.Count == 0)
            {
                node.Error("an effect needs at least one emitter");
            }
        }
        else
        {
            looks.Add(Emitter(node, expressions, slots, written));
        }

        return new EffectLook(name, looks.Count > 0 ? looks : [EmitterLook.Defaults]);
    }

    /// <summary>
    /// Builds a look in layers: the defaults, then the base if one is named, then the keys written
    /// on this node. A key left out keeps what the layer below gave.
    /// </summary>
    private static EmitterLook Emitter(ContentNode node, FigureExpressions expressions, HashSet<string> slots, Dictionary<string, EffectLook> written)
    {
        var look = EmitterLook.Defaults;
        if (!node.ExpectMap())
        {
            return look;
        }

        node.AllowOnly(EmitterKeys);
        // The base has to be settled before any other key, because look supplies the fallback for
        // all of them. After a failed base the emitter goes on from the defaults.
        if (node.Has("base"))
        {
            var baseName = node.String("base");
            // A base of several emitters is refused, since a single look could not tell which of
            // them to copy.
            if (written.TryGetValue(baseName, out var from) && from.Emitters.Count == 1)
            {
                look = from.Emitters[0];
            }
            else
            {
                node["base"].Error(written.ContainsKey(baseName)
                    ? $"'{baseName}' has several emitters; a base is an effect of one"
                    : $"unknown effect '{baseName}' (an effect starts from one written above it in emitters)");
            }
        }

        // Each pair reads as one number for both ends or as two: a lifetime of 0.5 gives 0.5 to
        // 0.5, and [0.3, 0.8] gives 0.3 to 0.8. The lowest lifetime allowed is 0.001, so a written
        // 0 is reported and the fallback kept.
        var (startSize, endSize) = Pair(node, "size", (look.StartSize, look.EndSize), 0f, 20f);
        var (speedMin, speedMax) = Pair(node, "speed", (look.SpeedMin, look.SpeedMax), 0f, 200f);
        var (lifeMin, lifeMax) = Pair(node, "lifetime", (look.LifetimeMin, look.LifetimeMax), 0.001f, 60f);
        // The with-expression makes a copy, so the base effect this look may have come from stays
        // as it was.
        return look with
        {
            Start = node.Has("start") ? Color(node["start"], expressions, slots) : look.Start,
            End = node.Has("end") ? Color(node["end"], expressions, slots) : look.End,
            StartSize = startSize,
            EndSize = endSize,
            SizeVariation = Number(node, "sizeVariation", look.SizeVariation, 0f, 1f, expressions),
            SpeedMin = speedMin,
            SpeedMax = speedMax,
            LifetimeMin = lifeMin,
            LifetimeMax = lifeMax,
            Gravity = Number(node, "gravity", look.Gravity, -20f, 20f, expressions),
            Drag = Number(node, "drag", look.Drag, 0f, 100f, expressions),
            BurstCount = node.Int("burst", look.BurstCount, 0, 10_000),
            SpreadAngle = Number(node, "spread", look.SpreadAngle, 0f, 180f, expressions),
            Direction = Direction(node, look.Direction),
            EmissionRate = Number(node, "rate", look.EmissionRate, 0f, 10_000f, expressions),
            Duration = Number(node, "duration", look.Duration, 0f, 3600f, expressions),
            SpawnRadius = Number(node, "spawnRadius", look.SpawnRadius, 0f, 100f, expressions),
            MaxSpin = Number(node, "spin", look.MaxSpin, 0f, 36_000f, expressions),
            MaxParticles = node.Int("maxParticles", look.MaxParticles, 1, 100_000),
        };

        (float, float) Pair(ContentNode owner, string key, (float, float) fallback, float min, float max)
        {
            if (!owner.Has(key))
            {
                return fallback;
            }

            var value = owner[key];
            if (!value.IsList)
            {
                var both = Constant(value, expressions, fallback.Item1, min, max);
                return (both, both);
            }

            // With any other count neither number is used, and both ends keep the fallback.
            if (value.Items().Count() != 2)
            {
                value.Error($"expected one number or two, [first, last], found {value.Items().Count()}");
                return fallback;
            }

            var a = Constant(value.At(0), expressions, fallback.Item1, min, max);
            var b = Constant(value.At(1), expressions, fallback.Item2, min, max);
            // Speed and lifetime are a least and a most, so they must rise. Size is a start and an
            // end, and [1, 0] is an ordinary shrinking particle. A pair in the wrong order is
            // reported but still returned as written.
            if (key != "size" && a > b)
            {
                value.Error($"the least {key}, {a:0.###}, is above the most, {b:0.###}");
            }

            return (a, b);
        }
    }

    private static Vector3 Direction(ContentNode node, Vector3 fallback)
    {
        if (!node.Has("direction"))
        {
            return fallback;
        }

        var direction = node["direction"].AsVector3();
        // Only the exact zero vector is refused. Any other is returned with the length it was
        // written with; it is not normalised here.
        if (direction == Vector3.Zero)
        {
            node["direction"].Error("a direction of [0, 0, 0] points nowhere");
            return fallback;
        }

        return direction;
    }

    /// <summary>
    /// The range is checked only for a written value; a fallback passes through as it is.
    /// </summary>
    private static float Number(ContentNode node, string key, float fallback, float min, float max, FigureExpressions expressions) =>
        node.Has(key) ? Constant(node[key], expressions, fallback, min, max) : fallback;

    /// <summary>A number written plainly or as arithmetic of plain numbers (<c>0.55 * 1.4</c>), within its range.</summary>
    private static float Constant(ContentNode node, FigureExpressions expressions, float fallback, float min, float max)
    {
        var number = expressions.Number(node);
        // A formula that leans on something known only later, such as a body plan field, is turned
        // away here. What remains gives the same value in any scope, so Unit will do: 0.55 * 1.4
        // comes out as 0.77.
        if (!number.IsConstant)
        {
            node.Error($"'{node.AsString()}' must be a number or arithmetic of numbers: an effect is handed none");
            return fallback;
        }

        var value = number.Evaluate(Unit);
        // The finite test is needed beside the bounds because NaN compares false with both and
        // would slip through. The bounds themselves are allowed values.
        if (!float.IsFinite(value) || value < min || value > max)
        {
            node.Error($"{value:0.###} is outside {min:0.###} to {max:0.###}");
            return fallback;
        }

        return value;
    }

    /// <summary>
    /// A scope over a body plan of zeros, for evaluating what should not depend on a figure. The
    /// array is sized from FieldNames, so it follows when the plan gains a field.
    /// </summary>
    private static readonly FigureScope Unit = new(BodyPlan.From(new float[BodyPlan.FieldNames.Length]));

    /// <summary>A colour: <c>[r, g, b]</c> or <c>[r, g, b, a]</c>, or a colour formula over named colours and the slots.</summary>
    private static FigureColor Color(ContentNode node, FigureExpressions expressions, HashSet<string> slots) =>
        node.IsList ? new FigureColor.Fixed(FigureLoader.SkinColor(node, alpha: true)) : expressions.Color(node, slots);

    /// <summary>
    /// Takes a trail of any name, unlike the bars, numbers and panels, which refuse names the code
    /// does not know. An entry that is not a map is skipped, so a required one is then also
    /// reported as missing.
    /// </summary>
    private static Dictionary<string, TrailLook> ReadTrails(ContentNode node, FigureExpressions expressions)
    {
        var trails = new Dictionary<string, TrailLook>(StringComparer.Ordinal);
        // Created only to read the engine's own defaults, so a key left out here matches a trail
        // nobody has configured.
        var defaults = new Engine.Rendering.Trail();
        foreach (var (name, trail) in node.Entries())
        {
            if (!trail.ExpectMap())
            {
                continue;
            }

            trail.AllowOnly("lifetime", "width", "start", "end");
            var (startWidth, endWidth) = (defaults.StartWidth, defaults.EndWidth);
            if (trail.Has("width"))
            {
                // [0.2, 0] tapers from head to tail, and a bad number in such a pair falls back
                // alone. A plain 0.2 sets both ends, and if it is rejected both take the default
                // start width. A list of another length leaves both defaults.
                var width = trail["width"];
                if (width.IsList && width.Items().Count() == 2)
                {
                    (startWidth, endWidth) = (Constant(width.At(0), expressions, startWidth, 0f, 10f), Constant(width.At(1), expressions, endWidth, 0f, 10f));
                }
                else if (width.IsList)
                {
                    width.Error($"expected one number or two, [head, tail], found {width.Items().Count()}");
                }
                else
                {
                    startWidth = endWidth = Constant(width, expressions, startWidth, 0f, 10f);
                }
            }

            trails[name] = new TrailLook(
                Number(trail, "lifetime", defaults.Lifetime, 0.001f, 60f, expressions),
                startWidth,
                endWidth,
                trail.Has("start") ? Color(trail["start"], expressions, NoSlots) : new FigureColor.Fixed(defaults.StartColor),
                trail.Has("end") ? Color(trail["end"], expressions, NoSlots) : new FigureColor.Fixed(defaults.EndColor));
        }

        Require(node, trails, RequiredTrails, "trail", "the code draws");
        return trails;
    }

    /// <summary>
    /// The fill becomes a finished colour at load, but the place and width stay formulas, since
    /// they depend on the owner's height and radius, which are known only when a bar is put up.
    /// </summary>
    private static Dictionary<string, BarLook> ReadBars(ContentNode node, FigureExpressions expressions)
    {
        var bars = new Dictionary<string, BarLook>(StringComparer.Ordinal);
        // The inputs belong to this inner scope alone, so only what is read through scope can use
        // them, not the fill. The parser tries values and body plan fields before inputs, so a new
        // input must not share a name with either, or it would not be reached.
        var scope = expressions.WithInputs(BarInputs);
        foreach (var (name, bar) in node.Entries())
        {
            if (Array.IndexOf(RequiredBars, name) < 0)
            {
                bar.Error($"unknown health bar '{name}' (the bars the code puts up: {string.Join(", ", RequiredBars)})");
                continue;
            }

            if (!bar.ExpectMap())
            {
                continue;
            }

            bar.AllowOnly("fill", "at", "width");
            var fill = Color(bar.Required("fill"), expressions, NoSlots);
            // Any test inside the fill is decided here, once, against the zero body plan of Unit.
            bars[name] = new BarLook(fill.Evaluate(Unit), scope.Number(bar.Required("at")), scope.Number(bar.Required("width")));
        }

        Require(node, bars, RequiredBars, "health bar", "the code puts up");
        return bars;
    }

    /// <summary>
    /// Both the colour and the size are worked out at load. The size must lie between 1 and 400,
    /// and one that is refused becomes 1.
    /// </summary>
    private static Dictionary<string, NumberLook> ReadNumbers(ContentNode node, FigureExpressions expressions)
    {
        var numbers = new Dictionary<string, NumberLook>(StringComparer.Ordinal);
        foreach (var (name, number) in node.Entries())
        {
            if (Array.IndexOf(RequiredNumbers, name) < 0)
            {
                number.Error($"unknown damage number '{name}' (known: {string.Join(", ", RequiredNumbers)})");
                continue;
            }

            if (!number.ExpectMap())
            {
                continue;
            }

            number.AllowOnly("color", "size");
            numbers[name] = new NumberLook(Color(number.Required("color"), expressions, NoSlots).Evaluate(Unit), Constant(number.Required("size"), expressions, 1f, 1f, 400f));
        }

        Require(node, numbers, RequiredNumbers, "damage number", "the hero's hits show");
        return numbers;
    }

    /// <summary>
    /// Gets no expressions, so each entry is read by SkinColor just as those of the colors section
    /// are, and the names defined in that section do not reach the panels.
    /// </summary>
    private static Dictionary<string, Color> ReadPanels(ContentNode node)
    {
        var panels = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var (name, color) in node.Entries())
        {
            if (Array.IndexOf(RequiredPanels, name) < 0)
            {
                color.Error($"unknown panel colour '{name}' (known: {string.Join(", ", RequiredPanels)})");
                continue;
            }

            panels[name] = FigureLoader.SkinColor(color, alpha: true);
        }

        Require(node, panels, RequiredPanels, "panel colour", "the offers are drawn with");
        return panels;
    }

    private static void Require<T>(ContentNode node, Dictionary<string, T> read, string[] names, string what, string why)
    {
        // A section that is not a map would otherwise give a message for each name, ten of them
        // for the bars, and bury the real cause.
        if (!node.IsMap)
        {
            return;
        }

        foreach (var name in names)
        {
            if (!read.ContainsKey(name))
            {
                node.Error($"no {what} '{name}' ({why}: {string.Join(", ", names)})");
            }
        }
    }
}
