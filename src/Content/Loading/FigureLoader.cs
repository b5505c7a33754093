using System.Globalization;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Loading;

/// <summary>
/// Reads figures.yaml, figures/scenery.yaml and figures/effects.yaml: named colours, body plans (each may start from
/// another), shared part lists, the figures, the zombies' derived colours and tier marks, the hero skins, the bosses',
/// weapons', pickups' and projectiles' looks, the constructions' models, the scenery and the effects. Every problem is reported with file, line and path,
/// and the figure goes on with a harmless default so one pass finds them all.
/// </summary>
public static class FigureLoader
{
    public const string FileName = "figures.yaml";

    /// <summary>The second file of the figures: the sections of the things round them, parsed meanwhile.</summary>
    public const string SceneryFileName = "figures/scenery.yaml";

    /// <summary>The sections <see cref="SceneryFileName"/> holds (and figures.yaml then does not).</summary>
    public static readonly string[] ScenerySections = ["constructions", "scenery"];

    /// <summary>Figures the code builds by name, besides one per zombie silhouette.</summary>
    public static readonly string[] RequiredFigures = ["hero", "builder", "doctor", "bomber"];

    /// <summary>Rigs of pieces the code builds by name (no plan: each part is an object of its own).</summary>
    public static readonly string[] RequiredRigs = ["soldier", "heroSkin", "gunship", "helicopter", "helipad"];

    /// <summary>The colour slots every zombie figure is given from its look.</summary>
    public static readonly string[] ZombieLookSlots = ["skin", "clothes", "pants", "eyes"];

    /// <summary>Named colours the code draws with itself (the pickups, the helipad's mark, the spend points and their cards).</summary>
    public static readonly string[] RequiredColors = ["gold", "goldDark", "gem", "gemDark", "aid", "aidCross", "canvas", "canvasDark", "strap", "padMark",
        "spendPowerUp", "spendSoldier", "spendBuilder", "spendDoctor", "spendBomber", "spendUnit", "spendOnce",
        "spendHint", "spendBarBack", "spendCardFace", "spendCardEdge", "acid", "acidDark", "chestGlow", "magnetGlow", "dynamiteGlow"];

    /// <summary>
    /// The constructions' models the code builds by name, each with the pieces it finds in them: a fence panel's and a
    /// gate's ground, stumps, broken and intact stage, a tower's feet, wreck, damaged and intact stage, its gun's swivel and the gun.
    /// </summary>
    public static readonly (string Name, string[] Pieces)[] RequiredConstructions =
    [
        ("fenceFooting", []), ("fenceStumps", []), ("fenceBroken", []), ("fenceIntact", []),
        ("gateStumps", []), ("gateBroken", ["LeafL"]), ("gateIntact", ["LeafL", "LeafR"]),
        ("towerFooting", []), ("towerWreck", []), ("towerDamaged", []), ("towerIntact", []),
        ("gunMount", ["WeaponAnchor"]), ("turret", ["Muzzle"]),
    ];

    /// <summary>The most tier marks a zombie can be told apart by (one bit each).</summary>
    public const int MaxMarks = 31;

    /// <summary>The value of the constructions' <c>values</c> by which a gate stands higher than its fence.</summary>
    public const string GateRiseValue = "gateRise";

    /// <summary>Numbers every construction model is handed: a panel's length, its height and its seed (the panel's number).</summary>
    public static readonly string[] ConstructionInputs = ["length", "height", "seed"];

    /// <summary>
    /// The bosses the code builds, the silhouette each one's poses are made for, and the colours its effects name.
    /// </summary>
    public static readonly (string Name, ZombieSilhouette Silhouette, string[] Colors)[] RequiredBosses =
    [
        ("first", ZombieSilhouette.Brute, ["danger", "dangerFill", "stone", "stoneChip", "burst"]),
        ("second", ZombieSilhouette.Bloater, ["rock", "darkRock", "magma", "earth", "turf"]),
        ("third", ZombieSilhouette.Runner, ["mane"]),
    ];

    private static readonly string[] BossFields = ["scale", "skin", "clothes", "pants", "eyes", "eyeGlow", "marks", "accent", "colors"];

    private static readonly string[] ShapeKeys = ["shape", "on", "size", "at", "turn", "yaw", "color", "shadow"];

    /// <summary>Scenery looks made in play, of shapes alone (no pieces): the sniper's glob and the ring where it lands, a thrower's doll.</summary>
    public static readonly string[] ShapesOnlyScenery = ["sniperGlob", "sniperMark", "thrownDoll", "quakeRidge", "quakePiece"];

    /// <summary>
    /// Scenery looks of the bosses' things, with the pieces the code finds in them: the warning circle's growing fill,
    /// the thrown stone's chip, the ground arrow's sprite (tinted as one).
    /// </summary>
    public static readonly (string Name, string Piece)[] BossScenery = [("dangerArea", "Fill"), ("bossStone", "Chip"), ("groundArrow", "Sprite")];

    /// <summary>Colours a scenery look may be handed: a blocker's own, the house's, a thrown doll's, the bosses' looks'.</summary>
    public static readonly string[] ScenerySlots = ["color", "roof", "trim", "door", "clothes", "pants", "danger", "dangerFill", "stoneChip", "rock", "darkRock", "magma", "earth", "turf"];

    /// <summary>
    /// Scenery looks the code builds by name: the hidden objects of the spend points and a spend point's square, the
    /// sign over a doctor, a bomber's bomb, the plinth the menu's hero stands on, the bonus crates (the chest with its
    /// piece Lid) and the looks made in play.
    /// </summary>
    public static readonly string[] RequiredScenery = ["watchtower", "crate", "spendPoint", "doctorSign", "bomb", "heroPlinth", "chestCrate", "magnetCrate", "dynamiteCrate", "dangerArea", "bossStone", "groundArrow", .. ShapesOnlyScenery];

    /// <summary>Scenery looks the level's own drawing needs: a segment of the fence round the clearing, the woodpile.</summary>
    public static readonly string[] RequiredLevelScenery = ["house", "boundary", "woodpile", "spawnPoint"];

    /// <summary>The pickups and the hero's backpacks the code builds by name.</summary>
    public static readonly string[] RequiredPickups = ["coin", "gem", "aidKit", "backpack0", "backpack1", "backpack2"];

    /// <summary>The projectiles the code fires by name.</summary>
    public static readonly string[] RequiredProjectiles = ["Bullet", "HeavyBullet", "Pellet", "Bolt", "Grenade", "TurretRound"];

    /// <summary>Numbers every scenery look is handed: its size and a little variety from its position.</summary>
    public static readonly string[] SceneryInputs = ["sx", "sy", "sz", "v", "rise", "doorWidth", "doorHeight"];

    /// <summary>The third file of the figures: the looks of effects, trails, health bars and the offers' panels, parsed meanwhile.</summary>
    public const string EffectsFileName = "figures/effects.yaml";

    public static FigureCatalog Parse(string text, string fileName, ContentReport report) => Read(ContentDocument.Parse(text, fileName, report));

    /// <summary>The figures of one document and the effects of another, each reported under its own name.</summary>
    public static FigureCatalog Parse(string text, string fileName, string effectsText, string effectsFileName, ContentReport report) =>
        Read(ContentDocument.Parse(text, fileName, report), effectsRoot: ContentDocument.Parse(effectsText, effectsFileName, report));

    /// <summary>
    /// Reads figures.yaml, figures/scenery.yaml and figures/effects.yaml of <paramref name="folder"/>, the last two parsed
    /// on workers while the first is; every problem of all three goes to <paramref name="report"/>, in that order.
    /// </summary>
    public static FigureCatalog Load(string folder, ContentReport report, Func<string, string> display)
    {
        var sceneryReport = new ContentReport();
        var sceneryRead = Task.Run(() => ContentDocument.Load(Path.Combine(folder, SceneryFileName), sceneryReport, display(SceneryFileName)));
        var effectsReport = new ContentReport();
        var effectsRead = Task.Run(() => ContentDocument.Load(Path.Combine(folder, EffectsFileName), effectsReport, display(EffectsFileName)));
        var root = ContentDocument.Load(Path.Combine(folder, FileName), report, display(FileName));
        var figures = Read(root, sceneryRead.GetAwaiter().GetResult(), effectsRead.GetAwaiter().GetResult());
        report.AddAll(sceneryReport);
        report.AddAll(effectsReport);
        return figures;
    }

    /// <param name="root">figures.yaml, or one document of every section.</param>
    /// <param name="sceneryRoot">figures/scenery.yaml, holding the <see cref="ScenerySections"/>; null when <paramref name="root"/> holds them.</param>
    /// <param name="effectsRoot">figures/effects.yaml; null reads no effects (a catalog of figures alone, for tools and tests).</param>
    public static FigureCatalog Read(ContentNode root, ContentNode? sceneryRoot = null, ContentNode? effectsRoot = null)
    {
        var named = new Dictionary<string, Color>(StringComparer.Ordinal);
        var plans = new Dictionary<string, BodyPlan>(StringComparer.Ordinal);
        var figures = new Dictionary<string, FigureLook>(StringComparer.Ordinal);
        var marks = new List<(ZombieMarks, IReadOnlyList<FigureItem>)>();
        var markNames = new List<string>();
        var zombieColors = new List<(string, FigureColor)>();
        var skins = new List<HeroSkinLook>();
        if (!root.ExpectMap())
        {
            return new FigureCatalog(plans, figures, marks, zombieColors, skins);
        }

        var around = sceneryRoot ?? root;
        if (sceneryRoot is null)
        {
            root.AllowOnly("colors", "plans", "sets", "figures", "zombies", "skins", "bosses", "scenery", "constructions", "weapons", "projectiles", "pickups");
        }
        else
        {
            root.AllowOnly("colors", "plans", "sets", "figures", "zombies", "skins", "bosses", "weapons", "projectiles", "pickups");
            if (around.ExpectMap())
            {
                around.AllowOnly(ScenerySections);
            }
        }

        foreach (var (name, node) in root.Required("colors").Entries())
        {
            named[name] = SkinColor(node, alpha: true);
        }

        foreach (var (name, node) in root["colors"].Entries())
        {
            // A handed colour is looked up first, so a named colour of its name would show magenta wherever it is used.
            if (Array.IndexOf(ScenerySlots, name) >= 0)
            {
                node.Error($"'{name}' is the name of a colour the scenery is handed ({string.Join(", ", ScenerySlots)}); name this colour otherwise");
            }
        }

        foreach (var name in RequiredColors)
        {
            if (!named.ContainsKey(name))
            {
                root["colors"].Error($"no colour '{name}' (the code draws with: {string.Join(", ", RequiredColors)})");
                named[name] = Color.White;
            }
        }

        var expressions = new FigureExpressions(named);
        ReadPlans(root.Required("plans"), plans);
        var sets = new Dictionary<string, ContentNode>(StringComparer.Ordinal);
        if (root.Has("sets"))
        {
            foreach (var (name, node) in root["sets"].Entries())
            {
                sets[name] = node;
            }
        }

        // Slots of the zombie figures: the look's, then the ones derived from them.
        var zombieSlots = new HashSet<string>(ZombieLookSlots, StringComparer.Ordinal);
        var zombies = root.Required("zombies");
        if (zombies.ExpectMap())
        {
            zombies.AllowOnly("colors", "marks");
            foreach (var (name, node) in zombies.Required("colors").Entries())
            {
                zombieColors.Add((name, expressions.Color(node, zombieSlots)));
                zombieSlots.Add(name);
            }
        }

        var context = new Context(expressions, sets, plans);
        var figuresNode = root.Required("figures");
        var kindFigures = new (string Figure, ContentNode Node)?[ZombieKind.KindCount];
        var kindAccents = new (string Figure, ContentNode Node)?[ZombieKind.KindCount];
        foreach (var (name, node) in figuresNode.Entries())
        {
            if (!node.ExpectMap())
            {
                continue;
            }

            node.AllowOnly("plan", "slots", "colors", "values", "parts", "kinds", "wornBy");
            ReadKinds(node, "kinds", name, IsSilhouette(name) ? null : "only a zombie silhouette's figure dresses zombie kinds", kindFigures);
            ReadKinds(node, "wornBy", name, null, kindAccents);
            // A figure without a plan is a rig of pieces under the object it is built on (named body).
            var planName = node.String("plan", string.Empty);
            if (!plans.TryGetValue(planName, out var plan))
            {
                if (planName.Length > 0 || IsSilhouette(name) || Array.IndexOf(RequiredFigures, name) >= 0)
                {
                    node[planName.Length > 0 ? "plan" : "parts"].Error(planName.Length > 0
                        ? $"unknown plan '{planName}' (known: {string.Join(", ", plans.Keys)})"
                        : "this figure is built on joints and needs a plan");
                }

                plan = BodyPlan.From(new float[BodyPlan.FieldNames.Length]);
            }

            var slots = IsSilhouette(name) ? new HashSet<string>(zombieSlots, StringComparer.Ordinal) : new HashSet<string>(StringComparer.Ordinal);
            foreach (var slot in node["slots"].Items())
            {
                slots.Add(slot.AsString());
            }

            var scope = expressions.Inner();
            foreach (var (colorName, colorNode) in node["colors"].Entries())
            {
                scope.DefineColor(colorName, colorNode.AsColor());
            }

            foreach (var (value, valueNode) in node["values"].Entries())
            {
                scope.Define(value, scope.Number(valueNode));
            }

            var items = new List<FigureItem>();
            var pieces = new List<string>();
            context.Parts(node.Required("parts"), scope, slots, items, pieces, null, [plan]);
            figures[name] = new FigureLook(name, plan, items);
        }

        foreach (var silhouette in Enum.GetValues<ZombieSilhouette>())
        {
            var name = FigureCatalog.SilhouetteName(silhouette);
            if (!figures.ContainsKey(name))
            {
                figuresNode.Error($"no figure for the zombie silhouette '{name}'");
            }
        }

        foreach (var name in RequiredFigures.Concat(RequiredRigs))
        {
            if (!figures.ContainsKey(name))
            {
                figuresNode.Error($"no figure '{name}'");
            }
        }

        // Every zombie kind is dressed by one silhouette's figure, and may wear an accent made on the same plan.
        var kindSilhouettes = new ZombieSilhouette[ZombieKind.KindCount];
        var accents = new string?[ZombieKind.KindCount];
        for (var i = 0; i < ZombieKind.KindCount; i++)
        {
            var kind = (EnemyType)i;
            if (kindFigures[i] is not { } dressed)
            {
                if (figuresNode.IsMap)
                {
                    figuresNode.Error($"no figure dresses the zombie kind '{kind}' (kinds: of a silhouette's figure)");
                }

                continue;
            }

            kindSilhouettes[i] = Array.IndexOf(SilhouetteNames, dressed.Figure) is var s and >= 0 ? (ZombieSilhouette)s : ZombieSilhouette.Shambler;
            if (kindAccents[i] is { } worn && figures.TryGetValue(worn.Figure, out var accent) && figures.TryGetValue(dressed.Figure, out var body))
            {
                if (accent.Plan != body.Plan)
                {
                    worn.Node.Error($"'{kind}' is dressed by '{dressed.Figure}', whose plan this accent is not made on");
                }

                accents[i] = worn.Figure;
            }
        }

        if (zombies.IsMap)
        {
            ReadMarks(zombies.Required("marks"), context, expressions, zombieSlots, figures, marks, markNames);
        }

        ReadSkins(root.Required("skins"), skins, context, expressions, figures.GetValueOrDefault("heroSkin"));
        var bosses = ReadBosses(root.Required("bosses"), figures, markNames);

        // Scenery: parts on the object itself, in its colour, cast shadows unless they say otherwise.
        var scenery = new Dictionary<string, IReadOnlyList<FigureItem>>(StringComparer.Ordinal);
        var sceneryScope = expressions.WithInputs(SceneryInputs);
        var scenerySlots = new HashSet<string>(ScenerySlots, StringComparer.Ordinal);
        var unit = BodyPlan.From(new float[BodyPlan.FieldNames.Length]);
        foreach (var (name, parts) in around["scenery"].Entries())
        {
            var items = new List<FigureItem>();
            var made = new List<string>();
            context.ShadowByDefault = true;
            context.Parts(parts, sceneryScope.Inner(), scenerySlots, items, made, null, [unit]);
            context.ShadowByDefault = false;
            if (made.Count > 0 && Array.IndexOf(ShapesOnlyScenery, name) >= 0)
            {
                parts.Error($"'{name}' is made in play of shapes alone: no pieces");
            }

            if (name == "chestCrate" && !made.Contains("Lid"))
            {
                parts.Error("no piece 'Lid' (the chest's lid, which opens)");
            }

            if (Array.FindIndex(BossScenery, b => b.Name == name) is var boss and >= 0 && !made.Contains(BossScenery[boss].Piece))
            {
                parts.Error($"no piece '{BossScenery[boss].Piece}' (the code finds it in this look)");
            }

            scenery[name] = items;
        }

        var constructions = ReadConstructions(around.Required("constructions"), context, expressions, unit, out var gateRise);
        var weapons = ReadWeapons(root.Required("weapons"), context, expressions, unit);
        var projectiles = ReadProjectiles(root.Required("projectiles"));
        var pickups = new Dictionary<string, IReadOnlyList<FigureItem>>(StringComparer.Ordinal);
        var pickupsNode = root.Required("pickups");
        foreach (var (name, parts) in pickupsNode.Entries())
        {
            var items = new List<FigureItem>();
            context.ShadowByDefault = true;
            context.Parts(parts, expressions.Inner(), new HashSet<string>(StringComparer.Ordinal), items, [], null, [unit]);
            context.ShadowByDefault = false;
            pickups[name] = items;
        }

        foreach (var name in RequiredPickups)
        {
            if (!pickups.ContainsKey(name) && pickupsNode.IsMap)
            {
                pickupsNode.Error($"no look for the pickup '{name}'");
            }
        }

        foreach (var name in RequiredScenery)
        {
            if (!scenery.ContainsKey(name) && around["scenery"].IsMap)
            {
                around["scenery"].Error($"no look '{name}' (the looks the code builds by name: {string.Join(", ", RequiredScenery)})");
            }
        }

        foreach (var name in RequiredLevelScenery)
        {
            if (!scenery.ContainsKey(name) && around["scenery"].IsMap)
            {
                around["scenery"].Error($"no look '{name}' (the looks the level itself is drawn with: {string.Join(", ", RequiredLevelScenery)})");
            }
        }

        var effects = effectsRoot is null ? EffectCatalog.Empty : EffectsLoader.Read(effectsRoot.Value, expressions);
        return new FigureCatalog(plans, figures, marks, zombieColors, skins, scenery, bosses, named, weapons, projectiles, pickups)
        {
            Effects = effects,
            GateRise = gateRise,
            Constructions = constructions,
            KindSilhouettes = kindSilhouettes,
            KindAccents = accents,
            MarkNames = markNames,
        };
    }

    private static readonly string[] SilhouetteNames = Enum.GetValues<ZombieSilhouette>().Select(FigureCatalog.SilhouetteName).ToArray();

    /// <summary>The zombie kinds (tier-1 names) a figure lists under <paramref name="key"/>: each taken by one figure only.</summary>
    private static void ReadKinds(ContentNode node, string key, string figure, string? notHere, (string, ContentNode)?[] taken)
    {
        if (!node.Has(key))
        {
            return;
        }

        if (notHere is not null)
        {
            node[key].Error(notHere);
            return;
        }

        foreach (var item in node[key].Items())
        {
            var name = item.AsString();
            if (!Enum.TryParse<EnemyType>(name, out var kind) || !ZombieKind.IsZombie(kind) || ZombieKind.BaseOf(kind) != kind || int.TryParse(name, out _))
            {
                item.Error($"'{name}' is not a zombie kind of the first tier (every tier wears its kind's figure): {string.Join(", ", Enumerable.Range(0, ZombieKind.KindCount).Select(k => (EnemyType)k))}");
            }
            else if (taken[(int)kind] is { } other)
            {
                item.Error($"'{name}' is already listed by the figure '{other.Item1}'");
            }
            else
            {
                taken[(int)kind] = (figure, item);
            }
        }
    }

    /// <summary>
    /// The constructions' models: part lists on a stage's object, handed a panel's <c>length</c>, <c>height</c> and
    /// <c>seed</c> and the colours <c>wood</c> and <c>roof</c>, with <c>values</c> every model reads.
    /// </summary>
    private static Dictionary<string, IReadOnlyList<FigureItem>> ReadConstructions(ContentNode node, Context context, FigureExpressions expressions, BodyPlan unit, out float gateRise)
    {
        var models = new Dictionary<string, IReadOnlyList<FigureItem>>(StringComparer.Ordinal);
        gateRise = 0f;
        if (!node.ExpectMap())
        {
            return models;
        }

        var scope = expressions.WithInputs(ConstructionInputs);
        var hasGateRise = false;
        foreach (var (value, valueNode) in node["values"].Entries())
        {
            var number = scope.Number(valueNode);
            scope.Define(value, number);
            if (value == GateRiseValue)
            {
                // The gate's collider stands as high as its models, so the code reads this one number itself.
                hasGateRise = true;
                gateRise = number.IsConstant ? number.Evaluate(new FigureScope(unit)) : 0f;
                if (!number.IsConstant || gateRise < 0f || gateRise > 4f)
                {
                    valueNode.Error($"'{valueNode.AsString()}' must be a number from 0 to 4 (how much higher a gate stands than its fence, its collider too)");
                    gateRise = 0f;
                }
            }
        }

        if (!hasGateRise)
        {
            node.Error($"no value '{GateRiseValue}' (how much higher a gate stands than its fence, its collider too)");
        }

        var slots = new HashSet<string>(["wood", "roof"], StringComparer.Ordinal);
        foreach (var (name, parts) in node.Entries())
        {
            if (name == "values")
            {
                continue;
            }

            var required = Array.FindIndex(RequiredConstructions, c => c.Name == name);
            if (required < 0)
            {
                parts.Error($"unknown construction model '{name}' (known: {string.Join(", ", RequiredConstructions.Select(c => c.Name))})");
                continue;
            }

            var items = new List<FigureItem>();
            var pieces = new List<string>();
            context.ShadowByDefault = true;
            context.Parts(parts, scope.Inner(), slots, items, pieces, null, [unit]);
            context.ShadowByDefault = false;
            foreach (var piece in RequiredConstructions[required].Pieces)
            {
                if (!pieces.Contains(piece))
                {
                    parts.Error($"no piece '{piece}' (the code finds it in this model)");
                }
            }

            models[name] = items;
        }

        foreach (var (name, _) in RequiredConstructions)
        {
            if (!models.ContainsKey(name))
            {
                node.Error($"no construction model '{name}'");
            }
        }

        return models;
    }

    /// <summary>Every weapon kind's look: a rig on the weapon's object with the piece Muzzle where its shots leave.</summary>
    private static Dictionary<string, FigureLook> ReadWeapons(ContentNode node, Context context, FigureExpressions expressions, BodyPlan unit)
    {
        var weapons = new Dictionary<string, FigureLook>(StringComparer.Ordinal);
        var known = Enum.GetNames<WeaponType>();
        foreach (var (name, weapon) in node.Entries())
        {
            if (Array.IndexOf(known, name) < 0)
            {
                weapon.Error($"unknown weapon kind '{name}' (known: {string.Join(", ", known)})");
                continue;
            }

            if (!weapon.ExpectMap())
            {
                continue;
            }

            weapon.AllowOnly("colors", "values", "parts");
            var scope = expressions.Inner();
            foreach (var (colorName, colorNode) in weapon["colors"].Entries())
            {
                scope.DefineColor(colorName, SkinColor(colorNode));
            }

            foreach (var (value, valueNode) in weapon["values"].Entries())
            {
                scope.Define(value, scope.Number(valueNode));
            }

            var items = new List<FigureItem>();
            var pieces = new List<string>();
            context.ShadowByDefault = true;
            context.Parts(weapon.Required("parts"), scope, new HashSet<string>(StringComparer.Ordinal), items, pieces, null, [unit]);
            context.ShadowByDefault = false;
            if (!pieces.Contains("Muzzle"))
            {
                weapon["parts"].Error("no piece 'Muzzle' (where the weapon's shots leave)");
            }

            weapons[name] = new FigureLook(name, unit, items);
        }

        foreach (var name in known)
        {
            if (!weapons.ContainsKey(name) && node.IsMap)
            {
                node.Error($"no look for the weapon kind '{name}'");
            }
        }

        return weapons;
    }

    private static Dictionary<string, ProjectileLook> ReadProjectiles(ContentNode node)
    {
        var projectiles = new Dictionary<string, ProjectileLook>(StringComparer.Ordinal);
        foreach (var (name, projectile) in node.Entries())
        {
            if (!projectile.ExpectMap())
            {
                continue;
            }

            projectile.AllowOnly("shape", "size", "color", "trail", "trailWidth", "trailLifetime");
            var size = projectile.Required("size");
            System.Numerics.Vector3 extent;
            if (size.IsList)
            {
                extent = size.AsVector3();
            }
            else
            {
                var n = size.AsFloat();
                extent = new System.Numerics.Vector3(n);
            }

            if (extent.X < 0f || extent.Y < 0f || extent.Z < 0f)
            {
                size.Error($"a size of [{extent.X:0.###}, {extent.Y:0.###}, {extent.Z:0.###}] must not be negative");
            }

            projectiles[name] = new ProjectileLook(
                projectile.Choice("shape", "shape", ShapeKind.Box),
                extent,
                SkinColor(projectile.Required("color")),
                SkinColor(projectile.Required("trail"), alpha: true),
                projectile.Float("trailWidth", 0f, 2f),
                projectile.Float("trailLifetime", 0.001f, 10f));
        }

        foreach (var name in RequiredProjectiles)
        {
            if (!projectiles.ContainsKey(name) && node.IsMap)
            {
                node.Error($"no look for the projectile '{name}'");
            }
        }

        return projectiles;
    }

    private static bool IsSilhouette(string name)
    {
        foreach (var silhouette in Enum.GetValues<ZombieSilhouette>())
        {
            if (FigureCatalog.SilhouetteName(silhouette) == name)
            {
                return true;
            }
        }

        return false;
    }

    private static void ReadPlans(ContentNode node, Dictionary<string, BodyPlan> plans)
    {
        var fields = BodyPlan.FieldNames;
        var known = new string[fields.Length + 1];
        known[0] = "base";
        Array.Copy(fields, 0, known, 1, fields.Length);
        foreach (var (name, plan) in node.Entries())
        {
            if (!plan.ExpectMap())
            {
                continue;
            }

            plan.AllowOnly(known);
            var values = new float[fields.Length];
            var hasBase = false;
            if (plan.Has("base"))
            {
                var baseName = plan.String("base");
                if (plans.TryGetValue(baseName, out var from))
                {
                    hasBase = true;
                    for (var i = 0; i < values.Length; i++)
                    {
                        values[i] = from.Field(i);
                    }
                }
                else
                {
                    plan["base"].Error($"unknown plan '{baseName}' (a plan starts from one written above it)");
                }
            }

            for (var i = 0; i < fields.Length; i++)
            {
                // Angles may lean either way; lengths and widths may only shrink a joint's offset below zero (a sunk neck).
                var (min, max) = fields[i] switch
                {
                    "hunch" or "headTilt" or "crouch" => (-90f, 90f),
                    "neck" => (-1f, 4f),
                    "reach" => (0f, 1f),
                    _ => (0f, 4f),
                };
                if (hasBase)
                {
                    values[i] = plan.Float(fields[i], values[i], min, max);
                }
                else
                {
                    values[i] = plan.Float(fields[i], min, max);
                }
            }

            plans[name] = BodyPlan.From(values);
        }
    }

    private static void ReadMarks(
        ContentNode node,
        Context context,
        FigureExpressions expressions,
        HashSet<string> slots,
        Dictionary<string, FigureLook> figures,
        List<(ZombieMarks, IReadOnlyList<FigureItem>)> marks,
        List<string> markNames)
    {
        var zombiePlans = new List<BodyPlan>();
        foreach (var silhouette in Enum.GetValues<ZombieSilhouette>())
        {
            if (figures.TryGetValue(FigureCatalog.SilhouetteName(silhouette), out var f))
            {
                zombiePlans.Add(f.Plan);
            }
        }

        foreach (var (name, parts) in node.Entries())
        {
            if (marks.Count == MaxMarks)
            {
                parts.Error($"at most {MaxMarks} marks");
                break;
            }

            var items = new List<FigureItem>();
            context.Parts(parts, expressions.Inner(), slots, items, [], null, zombiePlans);
            marks.Add(((ZombieMarks)(1 << marks.Count), items));
            markNames.Add(name);
        }

        if (node.IsMap && marks.Count == 0)
        {
            node.Error("no marks (the tiers' looks name them)");
        }
    }

    /// <summary>
    /// The hero's skins: each one's colours (the slots of the rig <c>heroSkin</c>) and its outfit, parts put on the
    /// rig's pieces (<c>on: Head</c>) after the rig's own, with <c>without</c> naming rig pieces whose shapes it leaves off.
    /// </summary>
    private static void ReadSkins(ContentNode node, List<HeroSkinLook> skins, Context context, FigureExpressions expressions, FigureLook? rig)
    {
        var rigItems = rig?.Items ?? [];
        var rigPieces = new List<string>();
        foreach (var item in rigItems)
        {
            if (item is FigurePiece piece)
            {
                rigPieces.Add(piece.Name);
            }
        }

        var slots = new HashSet<string>(["shirt", "pants", "skin"], StringComparer.Ordinal);
        var unit = BodyPlan.From(new float[BodyPlan.FieldNames.Length]);
        foreach (var skin in node.Items())
        {
            if (!skin.ExpectMap())
            {
                continue;
            }

            skin.AllowOnly("id", "shirt", "pants", "skin", "colors", "values", "without", "parts");
            var id = skin.Int("id", 0, 1000);
            foreach (var other in skins)
            {
                if (other.Id == id)
                {
                    skin["id"].Error($"skin {id} is listed twice");
                }
            }

            var left = new HashSet<int>();
            foreach (var without in skin["without"].Items())
            {
                var name = without.AsString();
                var index = rigPieces.IndexOf(name);
                if (index < 0)
                {
                    without.Error($"'{name}' is not a piece of the hero's figure (its pieces: {string.Join(", ", rigPieces)})");
                }
                else
                {
                    left.Add(FigureLook.PieceBase + index);
                }
            }

            var items = new List<FigureItem>(rigItems.Count);
            foreach (var item in rigItems)
            {
                if (item is not FigureShape || !left.Contains(item.Parent))
                {
                    items.Add(item);
                }
            }

            var outfit = 0;
            if (skin.Has("parts"))
            {
                var scope = expressions.Inner();
                foreach (var (colorName, colorNode) in skin["colors"].Entries())
                {
                    scope.DefineColor(colorName, SkinColor(colorNode));
                }

                foreach (var (value, valueNode) in skin["values"].Entries())
                {
                    scope.Define(value, scope.Number(valueNode));
                }

                var own = new List<FigureItem>();
                context.Parts(skin["parts"], scope, slots, own, new List<string>(rigPieces), null, [unit]);
                outfit = own.Count;
                items.AddRange(own);
            }

            skins.Add(new HeroSkinLook(id, SkinColor(skin.Required("shirt")), SkinColor(skin.Required("pants")), SkinColor(skin.Required("skin")))
            {
                Items = items,
                OutfitParts = outfit,
            });
        }
    }

    private static Dictionary<string, BossLook> ReadBosses(ContentNode node, Dictionary<string, FigureLook> figures, IReadOnlyList<string> markNames)
    {
        var bosses = new Dictionary<string, BossLook>(StringComparer.Ordinal);
        if (!node.ExpectMap())
        {
            return bosses;
        }

        foreach (var (name, boss) in node.Entries())
        {
            var required = Array.FindIndex(RequiredBosses, b => b.Name == name);
            if (required < 0)
            {
                boss.Error($"unknown boss '{name}' (known: {string.Join(", ", RequiredBosses.Select(b => b.Name))})");
                continue;
            }

            if (!boss.ExpectMap())
            {
                continue;
            }

            boss.AllowOnly(BossFields);
            var (_, silhouette, needed) = RequiredBosses[required];
            var look = new ZombieLook(
                silhouette,
                boss.Float("scale", 0.3f, 6f),
                boss.Color("skin"),
                boss.Color("clothes"),
                boss.Color("pants"),
                boss.Color("eyes"),
                boss.Bool("eyeGlow", false),
                boss.Has("marks") ? ZombieLoader.ReadMarks(boss["marks"], markNames) : ZombieMarks.None);
            string? accent = null;
            if (boss.Has("accent"))
            {
                accent = boss.String("accent");
                if (!figures.ContainsKey(accent))
                {
                    boss["accent"].Error($"unknown figure '{accent}'");
                    accent = null;
                }
            }

            var colors = new Dictionary<string, Color>(StringComparer.Ordinal);
            foreach (var (colorName, colorNode) in boss["colors"].Entries())
            {
                colors[colorName] = SkinColor(colorNode, alpha: true);
            }

            foreach (var colorName in needed)
            {
                if (!colors.ContainsKey(colorName))
                {
                    (boss.Has("colors") ? boss["colors"] : boss).Error($"no colour '{colorName}' (the boss's effects need: {string.Join(", ", needed)})");
                    colors[colorName] = Color.White;
                }
            }

            bosses[name] = new BossLook(look, accent, colors);
        }

        foreach (var (name, _, _) in RequiredBosses)
        {
            if (!bosses.ContainsKey(name))
            {
                node.Error($"no look for the boss '{name}'");
            }
        }

        return bosses;
    }

    /// <summary>
    /// A colour: '#RRGGBB', or [r, g, b] with each part 0 to 1 for shades between the 256 steps ([r, g, b, a]
    /// where <paramref name="alpha"/> allows it).
    /// </summary>
    internal static Color SkinColor(ContentNode node, bool alpha = false)
    {
        if (!node.IsList)
        {
            return node.AsColor();
        }

        var parts = node.Items().ToList();
        if (parts.Count != 3 && !(alpha && parts.Count == 4))
        {
            node.Error($"expected '#RRGGBB' or [r, g, b{(alpha ? ", a" : string.Empty)}], found {parts.Count} numbers");
            return default;
        }

        return new Color(parts[0].AsFloat(0f, 1f), parts[1].AsFloat(0f, 1f), parts[2].AsFloat(0f, 1f), parts.Count == 4 ? parts[3].AsFloat(0f, 1f) : 1f);
    }

    /// <summary>What reading a part list needs: the shared lists, by name, and the check of sizes against plans.</summary>
    private sealed class Context(FigureExpressions root, Dictionary<string, ContentNode> sets, Dictionary<string, BodyPlan> plans)
    {
        private readonly HashSet<string> _using = new(StringComparer.Ordinal);
        private Dictionary<string, string>? _pieceNames;

        public FigureExpressions Root => root;

        public IReadOnlyDictionary<string, BodyPlan> Plans => plans;

        /// <summary>Whether a shape that says nothing casts a shadow (scenery does, figure parts do not).</summary>
        public bool ShadowByDefault { get; set; }

        /// <summary>
        /// Reads a part list into <paramref name="items"/>. <paramref name="side"/> is 'L' or 'R' inside a
        /// <c>sides</c> group, where <c>arm</c>, <c>forearm</c>, <c>leg</c> and <c>shin</c> name that side's joint.
        /// Sizes are checked against every plan in <paramref name="checkPlans"/>.
        /// </summary>
        public void Parts(
            ContentNode list,
            FigureExpressions scope,
            ISet<string> slots,
            List<FigureItem> items,
            List<string> pieces,
            char? side,
            IReadOnlyList<BodyPlan> checkPlans,
            IReadOnlyDictionary<string, FigureColor>? rename = null)
        {
            if (list.IsMap)
            {
                // A list with values of its own: { values: { w: ... }, parts: [...] }.
                list.AllowOnly("values", "parts");
                scope = scope.Inner();
                foreach (var (value, valueNode) in list["values"].Entries())
                {
                    scope.Define(value, scope.Number(valueNode));
                }

                list = list.Required("parts");
            }

            foreach (var part in list.Items())
            {
                if (!part.ExpectMap())
                {
                    continue;
                }

                if (part.Has("use"))
                {
                    Use(part, scope, slots, items, pieces, side, checkPlans, rename);
                }
                else if (part.Has("sides"))
                {
                    part.AllowOnly("sides");
                    foreach (var (s, value) in new[] { ('L', -1f), ('R', 1f) })
                    {
                        var inner = scope.Inner();
                        inner.Define("side", Count(value));
                        Parts(part["sides"], inner, slots, items, pieces, s, checkPlans, rename);
                    }
                }
                else if (part.Has("repeat"))
                {
                    part.AllowOnly("repeat", "index", "parts");
                    var index = part.String("index", "i");
                    if (!IsName(index))
                    {
                        part["index"].Error($"'{index}' is not a name (letters and digits, starting with a letter)");
                    }

                    var countNode = part["repeat"];
                    if (int.TryParse(countNode.AsString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                    {
                        // A plain count: the parts are written out now.
                        var count = part.Int("repeat", 1, 64);
                        for (var i = 0; i < count; i++)
                        {
                            var inner = scope.Inner();
                            inner.Define(index, Count(i));
                            Parts(part.Required("parts"), inner, slots, items, pieces, side, checkPlans, rename);
                        }
                    }
                    else
                    {
                        // A formula: counted when the figure is built, from the numbers it is handed.
                        var count = scope.Number(countNode);
                        var inner = scope.Inner();
                        inner.Define(index, new FigureNumber.Input(index));
                        items.Add(new FigureRepeat(count, index, Counted(part.Required("parts"), inner, slots, pieces, side, checkPlans, rename)));
                    }
                }
                else if (part.Has("when"))
                {
                    // Parts made only where a test holds (a plank knocked out, a rung gone): a repeat of once or never.
                    part.AllowOnly("when", "parts");
                    var test = scope.Number(part["when"]);
                    var once = new FigureNumber.Call("if", [test, new FigureNumber.Constant(1f), new FigureNumber.Constant(0f)]);
                    items.Add(new FigureRepeat(once, string.Empty, Counted(part.Required("parts"), scope, slots, pieces, side, checkPlans, rename)));
                }
                else if (part.Has("piece"))
                {
                    part.AllowOnly("piece", "on", "at", "turn", "yaw", "scale");
                    var name = PieceName(part.String("piece"));
                    var parent = Parent(part, side, pieces);
                    var scale = part.Has("scale") ? scope.Vector(part["scale"], uniform: true) : null;
                    if (scale is not null)
                    {
                        CheckSize(part["scale"], scale, checkPlans);
                    }

                    items.Add(new FigurePiece(name, parent, At(part, scope), Turn(part, scope)) { YawOnly = part.Has("yaw"), Scale = scale });
                    pieces.Add(name);
                }
                else if (part.Has("shape"))
                {
                    part.AllowOnly(ShapeKeys);
                    var kind = part.Choice("shape", "shape", ShapeKind.Box);
                    var parent = Parent(part, side, pieces);
                    var size = scope.Vector(part.Required("size"), uniform: true);
                    var colorNode = part.Required("color");
                    var color = colorNode.Exists ? scope.Color(colorNode, slots) : new FigureColor.Fixed(default);
                    if (rename is not null)
                    {
                        color = color.Rename(rename);
                    }

                    CheckSize(part["size"], size, checkPlans);
                    items.Add(new FigureShape(parent, kind, size, At(part, scope), Turn(part, scope), color, part.Bool("shadow", ShadowByDefault)) { YawOnly = part.Has("yaw") });
                }
                else
                {
                    part.Error("a part is a shape (shape:), a piece (piece:), a shared list (use:), a pair of sides (sides:), a repeat (repeat:) or a test (when:)");
                }
            }
        }

        /// <summary>
        /// The parts of a repeat counted when the figure is built, or of a <c>when</c>: the pieces they make are known
        /// only inside them, since how many there are is not known until then.
        /// </summary>
        private List<FigureItem> Counted(
            ContentNode list,
            FigureExpressions scope,
            ISet<string> slots,
            List<string> pieces,
            char? side,
            IReadOnlyList<BodyPlan> checkPlans,
            IReadOnlyDictionary<string, FigureColor>? rename)
        {
            var repeated = new List<FigureItem>();
            var made = pieces.Count;
            Parts(list, scope, slots, repeated, pieces, side, checkPlans, rename);
            pieces.RemoveRange(made, pieces.Count - made);
            return repeated;
        }

        private void Use(
            ContentNode part,
            FigureExpressions scope,
            ISet<string> slots,
            List<FigureItem> items,
            List<string> pieces,
            char? side,
            IReadOnlyList<BodyPlan> checkPlans,
            IReadOnlyDictionary<string, FigureColor>? rename)
        {
            part.AllowOnly("use", "colors", "values", "pieces");
            var name = part.String("use");
            if (part.Has("values"))
            {
                // Numbers of this use alone (where a window sits), read by the list's formulas.
                scope = scope.Inner();
                foreach (var (value, valueNode) in part["values"].Entries())
                {
                    scope.Define(value, scope.Number(valueNode));
                }
            }

            if (!sets.TryGetValue(name, out var set))
            {
                part["use"].Error($"unknown part list '{name}' (known: {string.Join(", ", sets.Keys)})");
                return;
            }

            if (!_using.Add(name))
            {
                part["use"].Error($"the part list '{name}' uses itself");
                return;
            }

            // The list's own colour names map to colours of the figure that uses it; a use that names none keeps the
            // figure's slots and renames as they are.
            var map = rename;
            var inner = slots;
            if (part.Has("colors"))
            {
                var own = new Dictionary<string, FigureColor>(StringComparer.Ordinal);
                var ownSlots = new HashSet<string>(slots, StringComparer.Ordinal);
                foreach (var (slot, colorNode) in part["colors"].Entries())
                {
                    var color = scope.Color(colorNode, slots);
                    own[slot] = rename is null ? color : color.Rename(rename);
                    ownSlots.Add(slot);
                }

                if (rename is not null)
                {
                    foreach (var (k, v) in rename)
                    {
                        own.TryAdd(k, v);
                    }
                }

                map = own;
                inner = ownSlots;
            }

            // The list's own piece names may be named otherwise by this use (its leaf is the gate's left one).
            var outerNames = _pieceNames;
            if (part.Has("pieces"))
            {
                var names = outerNames is null ? new Dictionary<string, string>(StringComparer.Ordinal) : new Dictionary<string, string>(outerNames, StringComparer.Ordinal);
                foreach (var (own, to) in part["pieces"].Entries())
                {
                    var given = to.AsString();
                    if (!IsName(given))
                    {
                        to.Error($"'{given}' is not a name (letters and digits, starting with a letter)");
                        continue;
                    }

                    names[own] = outerNames is not null && outerNames.TryGetValue(given, out var further) ? further : given;
                }

                _pieceNames = names;
            }

            var before = pieces.Count;
            Parts(set, scope, inner, items, pieces, side, checkPlans, map is { Count: > 0 } ? map : null);
            if (part.Has("pieces"))
            {
                foreach (var (own, to) in part["pieces"].Entries())
                {
                    if (!pieces.Skip(before).Contains(_pieceNames![own]))
                    {
                        to.Error($"the part list '{name}' makes no piece '{own}'");
                    }
                }
            }

            _pieceNames = outerNames;
            _using.Remove(name);
        }

        /// <summary>
        /// One number object per small whole number (a side, an index of a repeat), so that numbers read with it are
        /// bound the same way on every pass and are read once (see <see cref="FigureExpressions.Number"/>).
        /// </summary>
        private FigureNumber Count(float value)
        {
            if (!_counts.TryGetValue(value, out var number))
            {
                _counts[value] = number = new FigureNumber.Constant(value);
            }

            return number;
        }

        private readonly Dictionary<float, FigureNumber> _counts = [];

        private string PieceName(string name) => _pieceNames is not null && _pieceNames.TryGetValue(name, out var to) ? to : name;

        private static bool IsName(string text)
        {
            if (text.Length == 0 || !char.IsAsciiLetter(text[0]))
            {
                return false;
            }

            foreach (var c in text)
            {
                if (!char.IsAsciiLetterOrDigit(c))
                {
                    return false;
                }
            }

            return true;
        }

        private int Parent(ContentNode part, char? side, List<string> pieces)
        {
            var on = part.String("on");
            var joint = on switch
            {
                "arm" or "forearm" or "leg" or "shin" when side is { } s => on + s,
                _ => PieceName(on),
            };
            for (var i = pieces.Count - 1; i >= 0; i--)
            {
                if (pieces[i] == joint)
                {
                    return FigureLook.PieceBase + i;
                }
            }

            if (joint.Length > 0 && Enum.TryParse<FigureJoint>(joint, ignoreCase: true, out var j) && char.IsLower(joint[0]))
            {
                return (int)j;
            }

            if (on.Length > 0)
            {
                var where = side is null ? " (arm, forearm, leg and shin only inside sides:)" : string.Empty;
                part["on"].Error($"unknown part '{on}' (a joint: body, hips, torso, head, armL, forearmL, armR, forearmR, legL, shinL, legR, shinR, hand; or a piece made above){where}");
            }

            return (int)FigureJoint.Body;
        }

        private static FigureVector At(ContentNode part, FigureExpressions scope) =>
            part.Has("at") ? scope.Vector(part["at"]) : FigureExpressions.Zero;

        private static FigureVector? Turn(ContentNode part, FigureExpressions scope)
        {
            if (part.Has("yaw"))
            {
                if (part.Has("turn"))
                {
                    part["yaw"].Error("a part turns by turn: [x, y, z] or by yaw: alone, not both");
                }

                return new FigureVector(FigureExpressions.Zero.X, scope.Number(part["yaw"]), FigureExpressions.Zero.Z);
            }

            return part.Has("turn") ? scope.Vector(part["turn"]) : null;
        }

        private readonly Dictionary<BodyPlan, FigureScope[]> _checks = [];

        private void CheckSize(ContentNode node, FigureVector size, IReadOnlyList<BodyPlan> plans)
        {
            foreach (var plan in plans)
            {
                if (!_checks.TryGetValue(plan, out var scopes))
                {
                    // Scenery is checked at a size of 1 m each way.
                    scopes = [new FigureScope(plan, false), new FigureScope(plan, true)];
                    foreach (var input in SceneryInputs.Concat(ConstructionInputs))
                    {
                        scopes[0].With(input, 1f);
                        scopes[1].With(input, 1f);
                    }

                    _checks[plan] = scopes;
                }

                foreach (var scope in scopes)
                {
                    var s = size.Evaluate(scope);
                    if (s.X < 0f || s.Y < 0f || s.Z < 0f || !float.IsFinite(s.X + s.Y + s.Z))
                    {
                        node.Error($"a size of [{s.X:0.###}, {s.Y:0.###}, {s.Z:0.###}] must not be negative");
                        return;
                    }
                }
            }
        }
    }
}
