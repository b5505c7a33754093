/*
 * Checks the YAML content that FigureLoader reads: figures, skins, weapons, scenery, constructions
 * and effects. One group of tests loads the shipped text, expects an empty report, and builds the
 * results in a scene to look at the shapes that come out. The two theories with broken text swap
 * one passage in a copy of that text and expect an error with the right line and path. The last
 * kind adds new data, a mark or a scenery look, and follows it into a built zombie or a loaded
 * level. The shipped texts are read once into static strings that no test changes, and tests that
 * build shapes first load a scene, since objects are created from the active one.
 */
using Holdout.Content;
using Holdout.Content.Constructions;
using Holdout.Content.Data;
using Holdout.Content.Hero;
using Holdout.Content.Loading;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Tests.Content;

/// <summary>
/// Many tests find their place in the shipped YAML by exact text, including indentation, line
/// breaks and even YAML comments. Rewording the shipped content can therefore break a test here
/// although the content is still valid; the search text must then follow it.
/// </summary>
public sealed class FigureContentTests
{
    // Both files of the figures as one document, which the loader reads as well: a row's line is its line in this text.
    private static readonly string Shipped = File.ReadAllText(Path.Combine(GameContent.FindShippedFolder(), FigureLoader.FileName))
        + "\n" + File.ReadAllText(Path.Combine(GameContent.FindShippedFolder(), FigureLoader.SceneryFileName));

    /// <summary>
    /// Builds each figure in one of two ways. A figure whose plan is among the loaded plans is a
    /// jointed body, dressed through a FigureBuilder; any other is rigged straight onto its object
    /// and gives back its parts by name. Both end in the same checks on the shapes below the root.
    /// </summary>
    [Fact]
    public void Every_shipped_figure_loads_and_dresses_its_joints()
    {
        var report = new ContentReport();
        var figures = FigureLoader.Parse(Shipped, "figures.yaml", report);
        // The errors are joined into the failure message, so a broken content edit shows its line
        // and path in the test output.
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
        // The number of marks is pinned: adding one to the shipped figures means raising it here.
        Assert.Equal(5, figures.Marks.Count);

        // The scene gets an empty setup and is loaded at once, because Active is read straight
        // after and must hold a scene.
        var loop = new GameLoop(1);
        loop.Scenes.Add("figures", _ => { });
        loop.Scenes.LoadImmediately(0);
        var scene = loop.Scenes.Active!;
        foreach (var (name, figure) in figures.Figures)
        {
            // Each figure gets a root of its own, so the shape counts and part names below belong
            // to that figure alone.
            var root = scene.CreateObject(name);
            var scope = new FigureScope(figure.Plan, glow: true)
                .With("skin", Color.White).With("clothes", Color.White).With("pants", Color.White).With("eyes", Color.White).With("shirt", Color.White);
            // The zombie colours are worked out against the scope they are then added to, so a
            // formula can use the slots already in it. With changes the scope in place, which is
            // why its result can be dropped here.
            foreach (var (slot, color) in figures.ZombieColors)
            {
                scope.With(slot, color.Evaluate(scope));
            }

            var jointed = figures.Plans.Values.Contains(figure.Plan);
            if (jointed)
            {
                // The height must lie from 0.8 to 2.5, both ends allowed; a new plan outside that
                // range fails here even if it loads.
                Assert.InRange(figure.Plan.Height, 0.8f, 2.5f);
                var f = new FigureBuilder(root, figure.Plan, 1f);
                FigureAssembler.Dress(f, figure.Items, scope);
                // All marks go onto the same body, one over another, whether or not a zombie in
                // play wears them together. A mark's formulas must therefore work on each plan in
                // use.
                foreach (var (_, items) in figures.Marks)
                {
                    FigureAssembler.Dress(f, items, scope);
                }
            }
            else
            {
                // A rig names the parts its pose turns.
                var parts = FigureAssembler.Rig(root, figure.Items, scope);
                // A figure not named here falls to the last case and needs a Body, a LeftLeg and a
                // RightArm. A new rig without limbs needs a case of its own, listing the parts it
                // must have.
                string[] turned = name switch
                {
                    "helipad" => ["H", "Arrow"],
                    "gunship" => ["ChinGun", "TopRotor", "BackRotor"],
                    "helicopter" => ["TopRotor", "BackRotor"],
                    _ => ["Body", "LeftLeg", "RightArm"],
                };
                Assert.All(turned, part => Assert.Contains(part, parts.Keys));
            }

            var shapes = root.GetComponentsInChildren<ShapeRenderer>();
            // The limit is itself too few: a jointed body needs at least 16 shapes, a rig at least
            // 7. The shapes of the marks put on above count towards the 16.
            Assert.True(shapes.Length > (jointed ? 15 : 6), $"{name}: only {shapes.Length} shapes");
            // Everything but the pad flat on the ground casts a shadow somewhere.
            Assert.True(name == "helipad" || shapes.Any(s => s.CastShadows), $"{name} casts no shadow");

            // Every slot a figure uses was handed in: an unfilled one would show magenta.
            Assert.DoesNotContain(shapes, s => s.Color == new Color(1f, 0f, 1f));
        }
    }

    /// <summary>
    /// Keeps the README's example true: its lines are lifted out as they stand and loaded as part
    /// of the shipped figures, so a change of format that the README does not follow fails here.
    /// </summary>
    [Fact]
    public void The_worked_example_of_the_format_loads_as_written()
    {
        var readme = File.ReadAllLines(Path.Combine(GameContent.FindShippedFolder(), "README.md"));
        // The match is on the whole line with its two leading spaces, the depth of an entry under
        // the figures heading, so the example can be put in without indenting it again.
        var start = Array.FindIndex(readme, l => l == "  scarecrow:");
        // Looks for the closing fence from the example's first line onwards. FindIndex gives -1
        // when nothing matches, and a negative start or end throws, so a lost example fails the
        // test instead of passing as empty text.
        var end = Array.FindIndex(readme, start, l => l.StartsWith("```", StringComparison.Ordinal));
        var example = string.Join("\n", readme[start..end]);
        var report = new ContentReport();
        // The example goes in directly below the heading, as the first figure. The line breaks on
        // both sides of the search text keep it from matching a key that is indented or only ends
        // in the same word.
        var figures = FigureLoader.Parse(Shipped.Replace("\nfigures:\n", "\nfigures:\n" + example + "\n", StringComparison.Ordinal), "figures.yaml", report);

        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
        // Only shapes are counted, so other kinds of item in the example do not add to the 8.
        Assert.Equal(8, figures["scarecrow"].Items.Count(i => i is FigureShape));
    }

    /// <summary>
    /// Each row gives a name, the text to find, its replacement and a part of the expected message.
    /// The text to find must begin on the line the error is reported at, since the line is counted
    /// from there: a missing colour is reported at the heading, so that row starts with "colors:".
    /// Some messages show worked values: a size of -0.12 is reported for all three axes, and a
    /// scale of [1, -rise, 1] as [1, -1, 1], because the check runs with a rise of 1.
    /// </summary>
    [Theory]
    [InlineData("unknown part", "on: forearmL, size: [armWidth * 1.25", "on: wristL, size: [armWidth * 1.25", "unknown part 'wristL'")]
    [InlineData("bad colour", "wound: '#7a2a24'", "wound: '#7a2a2'", "zombies.colors.wound: '#7a2a2' is not a colour")]
    [InlineData("a colour nobody hands in", "color: boil }", "color: pus }", "unknown colour 'pus'")]
    [InlineData("a silhouette with an unknown plan", "plan: runner\n", "plan: sprinter\n", "figures.runner.plan: unknown plan 'sprinter'")]
    [InlineData("a silhouette without a figure", "  crawler:\n    plan: crawler", "  crawlr:\n    plan: crawler", "no figure for the zombie silhouette 'crawler'")]
    [InlineData("a negative size", "size: [0.14, 0.1, 0.01]", "size: [0.14, 0.1 - torsoLength, 0.01]", "must not be negative")]
    [InlineData("a typo in a formula", "at: [0.1, torsoLength * 0.35", "at: [0.1, torsoLenght * 0.35", "unknown name 'torsoLenght'")]
    [InlineData("an unknown field", "at: [0, 0, 0.18], color: gun }", "at: [0, 0, 0.18], colour: gun }", "unknown field 'colour'")]
    [InlineData("a plan field out of range", "hunch: 24,", "hunch: 240,", "plans.brute.hunch")]
    [InlineData("a colour the code draws with is missing", "colors:\n  # Drawn by the spend points' code: the hint over a point the hero cannot pay, the bar's ground ([r, g, b, a]) and the upgrade cards' face and edge.\n  spendHint:", "colors:\n  spendHnt:", "colors: no colour 'spendHint'")]
    [InlineData("a named colour of two numbers", "gold: [0.98, 0.76, 0.18]", "gold: [0.98, 0.76]", "colors.gold: expected '#RRGGBB' or [r, g, b, a], found 2 numbers")]
    [InlineData("a boss too big", "    scale: 2.3\n", "    scale: 23\n", "bosses.first.scale: 23 is outside 0.3 to 6")]
    [InlineData("a boss accent nobody wrote", "accent: quakeBoss", "accent: quakeBos", "bosses.second.accent: unknown figure 'quakeBos'")]
    [InlineData("a boss colour its effects need is missing", "colors: { mane: '#c2302a' }", "colors: { maine: '#c2302a' }", "bosses.third.colors: no colour 'mane'")]
    [InlineData("a boss colour of two numbers", "[0.95, 0.18, 0.12, 0.35]", "[0.95, 0.18]", "expected '#RRGGBB' or [r, g, b, a], found 2 numbers")]
    [InlineData("a skin leaves off a piece the hero has not", "without: [Cap]\n    parts:\n      - { shape: sphere, on: Head, size: [0.44", "without: [Hat]\n    parts:\n      - { shape: sphere, on: Head, size: [0.44", "skins[1].without[0]: 'Hat' is not a piece of the hero's figure")]
    [InlineData("a skin part on a piece the hero has not", "on: Head, size: [0.68, 0.03, 0.68]", "on: Hat, size: [0.68, 0.03, 0.68]", "skins[2].parts[0].on: unknown part 'Hat'")]
    [InlineData("a skin part with a negative size", "size: [0.28, 0.13, 0.05]", "size: [0.28, -0.13, 0.05]", "skins[3].parts[1].size: a size of [0.28, -0.13, 0.05] must not be negative")]
    [InlineData("a skin colour nobody named", "at: [0, 1.74, 0.17], color: shades }", "at: [0, 1.74, 0.17], color: shadez }", "unknown colour 'shadez'")]
    [InlineData("a skin field misspelt", "    without: [Cap]\n    parts:\n      - { shape: sphere, on: Head, size: [0.41", "    withot: [Cap]\n    parts:\n      - { shape: sphere, on: Head, size: [0.41", "skins[3].withot: unknown field 'withot'")]
    [InlineData("a weapon without its muzzle", "    parts:\n      - { shape: box, on: body, size: [0.1, 0.16, length], at: [0, 0, length * 0.5], color: finish }\n      - { piece: Muzzle, on: body, at: [0, 0, length] }", "    parts:\n      - { shape: box, on: body, size: [0.1, 0.16, length], at: [0, 0, length * 0.5], color: finish }", "weapons.Pistol.parts: no piece 'Muzzle'")]
    [InlineData("a weapon kind nobody has", "  M4A4:\n", "  M4A5:\n", "weapons.M4A5: unknown weapon kind 'M4A5'")]
    [InlineData("a projectile of negative size", "size: 0.12, color: [0.9", "size: -0.12, color: [0.9", "projectiles.Pellet.size: a size of [-0.12, -0.12, -0.12] must not be negative")]
    [InlineData("a projectile's shape misspelt", "Grenade: { shape: sphere", "Grenade: { shape: sphear", "projectiles.Grenade.shape")]
    [InlineData("a typo in a backpack's size", "w: 0.5 + 0.12 * size", "w: 0.5 + 0.12 * sise", "pickups.backpack0.values.w: '0.5 + 0.12 * sise': unknown name 'sise'")]
    [InlineData("a boss field misspelt", "    eyeGlow: true\n    marks: [spikes]", "    eyeGlo: true\n    marks: [spikes]", "unknown field 'eyeGlo'")]
    [InlineData("a look the level is drawn with is missing", "scenery:\n  # Drawn by the level itself: the house, the fence round the clearing and the woodpile.\n  house:", "scenery:\n  # Drawn by the level itself: the house, the fence round the clearing and the woodpile.\n  farmhouse:", "scenery: no look 'house'")]
    [InlineData("a counted repeat with a typo", "repeat: 'max(1, floor(sy / 0.3))'", "repeat: 'max(1, floor(sy / rowHeight))'", "scenery.woodpile[1].repeat: 'max(1, floor(sy / rowHeight))': unknown name 'rowHeight'")]
    [InlineData("a repeat's index that is no name", "    - repeat: 'max(1, floor(sy / 0.3))'\n", "    - { repeat: 2, index: 2k, parts: [] }\n    - repeat: 'max(1, floor(sy / 0.3))'\n", "scenery.woodpile[1].index: '2k' is not a name")]
    [InlineData("a piece of a counted repeat named after it", "  gateStumps:   #", "      - { shape: box, on: Plank, size: 1, color: wood }\n  gateStumps:   #", "constructions.fenceIntact.parts[3].on: unknown part 'Plank'")]
    [InlineData("a typo in a test", "when: i % 4 != 2", "when: i % 4 != two", "constructions.fenceBroken.parts[2].parts.parts[0].when: 'i % 4 != two': unknown name 'two'")]
    [InlineData("a lone equals sign", "when: i % 4 != 2", "when: i % 4 = 2", "expected '==' at 7")]
    [InlineData("jitter given one number", "values: { j: 'jitter(seed, i)' }", "values: { j: 'jitter(seed)' }", "jitter takes 2 arguments, not 1")]
    [InlineData("a piece renamed that the list does not make", "pieces: { Leaf: LeafR }", "pieces: { Leef: LeafR }", "the part list 'gateLeaf' makes no piece 'Leef'")]
    [InlineData("a construction model without a piece the code finds", "  turret:   #", "  turret:\n    - { piece: Barrel, on: body }\n  oldTurret:   #", "constructions.turret: no piece 'Muzzle'")]
    [InlineData("a construction model nobody builds", "  towerFooting:   #", "  towerFootings:   #", "constructions.towerFootings: unknown construction model 'towerFootings'")]
    [InlineData("a look made in play given a piece", "  sniperGlob:\n", "  sniperGlob:\n    - { piece: Core, on: body }\n", "scenery.sniperGlob: 'sniperGlob' is made in play of shapes alone: no pieces")]
    [InlineData("a chest without its lid", "  chestCrate:   #", "  chestCrate:\n    - { shape: box, on: body, size: 1, color: wood }\n  oldChest:   #", "scenery.chestCrate: no piece 'Lid'")]
    [InlineData("a see-through colour without its share", "color: 'alpha(acid, 0.35)'", "color: 'alpha(acid)'", "'alpha(acid)' is not a colour: expected ','")]
    [InlineData("kinds on a figure that is no silhouette", "    wornBy: [CreepZombie]", "    kinds: [CreepZombie]", "figures.sniperSac.kinds: only a zombie silhouette's figure dresses zombie kinds")]
    [InlineData("a kind listed by two figures", "    kinds: [FastZombie]", "    kinds: [FastZombie, SlowZombie]", "figures.runner.kinds[1]: 'SlowZombie' is already listed by the figure 'shambler'")]
    [InlineData("a kind of a later tier", "    kinds: [FastZombie]", "    kinds: [TYPE2FastZombie]", "'TYPE2FastZombie' is not a zombie kind of the first tier")]
    [InlineData("a kind no figure dresses", "figures:\n  shambler:\n    plan: shambler\n    kinds: [SlowZombie]\n", "figures:\n  shambler:\n    plan: shambler\n", "figures: no figure dresses the zombie kind 'SlowZombie'")]
    [InlineData("an accent worn over a body of another plan", "    wornBy: [CreepZombie]", "    wornBy: [FastZombie]", "figures.sniperSac.wornBy[0]: 'FastZombie' is dressed by 'runner', whose plan this accent is not made on")]
    [InlineData("a piece squashed below nothing", "scale: [1, rise / (sx * 0.5), 1]", "scale: [1, -rise, 1]", "scenery.house.parts[2].scale: a size of [1, -1, 1] must not be negative")]
    [InlineData("a typo in a number handed to a set", "values: { x: gap, y: sill", "values: { x: gapp, y: sill", "unknown name 'gapp'")]
    [InlineData("atan2 given one number", "pitch: atan2(rise, sx * 0.5)", "pitch: atan2(rise)", "atan2 takes 2 arguments, not 1")]
    [InlineData("a boss's thing without the piece the code finds", "  dangerArea:\n    - { piece: Decal, on: body, at: [0, 0, -0.02], turn: [-90, 0, 0] }\n    - { shape: cylinder, on: Decal, size: [1, 0.02, 1], color: danger, shadow: false }\n    - { piece: Fill,", "  dangerArea:\n    - { piece: Decal, on: body, at: [0, 0, -0.02], turn: [-90, 0, 0] }\n    - { shape: cylinder, on: Decal, size: [1, 0.02, 1], color: danger, shadow: false }\n    - { piece: Filling,", "scenery.dangerArea: no piece 'Fill'")]
    [InlineData("a named colour of a handed colour's name", "  stone: '#9a978f'", "  earth: '#6b5138'\n  stone: '#9a978f'", "colors.earth: 'earth' is the name of a colour the scenery is handed")]
    [InlineData("a gate's rise that is no number", "gateRise: 0.3 }", "gateRise: length }", "constructions.values.gateRise: 'length' must be a number from 0 to 4")]
    public void A_broken_figure_is_reported_with_file_line_and_path(string name, string find, string replace, string expected)
    {
        // Guards the row itself: when the shipped text has been reworded, the test stops here and
        // shows the passage it could not find, instead of parsing an unchanged text.
        Assert.Contains(find, Shipped, StringComparison.Ordinal);
        var at = Shipped.IndexOf(find, StringComparison.Ordinal);
        // Only the first occurrence is replaced, so a row's search text must be long enough for
        // the first match to be the one meant. That is why several rows carry part of a
        // neighbouring field or line.
        var text = string.Concat(Shipped.AsSpan(0, at), replace, Shipped.AsSpan(at + find.Length));
        var line = Shipped[..at].Count(c => c == '\n') + 1;
        var report = new ContentReport();
        FigureLoader.Parse(text, "figures.yaml", report);

        // The problem itself, at the edited line; at most one follows from it (a field renamed is then also missing).
        Assert.InRange(report.Errors.Count, 1, name == "a silhouette without a figure" ? 100 : 2);
        // Single fails on no match and on two, so the expected text must be precise enough to pick
        // out one error even where a second one follows from the edit.
        var error = Assert.Single(report.Errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        // The row is recognised by its name, here and in the count above. Renaming it in the table
        // alone would bring back the strict limit of two errors and the check of the line.
        if (name != "a silhouette without a figure")
        {
            Assert.StartsWith($"figures.yaml:{line}: ", error.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The effects stay a text of their own, not joined to the figures, so line numbers in them
    /// start at 1 and errors carry the name of the effects.
    /// </summary>
    private static readonly string ShippedEffects = File.ReadAllText(Path.Combine(GameContent.FindShippedFolder(), FigureLoader.EffectsFileName));

    /// <summary>
    /// Covers loading, inheritance between emitters, colours handed in by code and the placing of
    /// health bars, all on the shipped effects.
    /// </summary>
    [Fact]
    public void Every_shipped_effect_loads_and_the_hero_has_one_for_every_particle_kind()
    {
        var report = new ContentReport();
        var effects = FigureLoader.Parse(Shipped, "figures.yaml", ShippedEffects, "figures/effects.yaml", report).Effects;

        Assert.Empty(report.Errors);
        // Comparing the counts is enough: a kind that is not in the enum is reported as an error,
        // and the report was empty, so equal numbers mean that no kind is left out.
        Assert.Equal(Enum.GetValues<ParticleType>().Length, effects.Particles.Count);
        // The broken effects below rely on this too: one row uses fire as a base and expects to be
        // told that it has several emitters.
        Assert.Equal(3, effects["fire"].Emitters.Count);

        // A field left out keeps its base's, and the base's the emitter's own.
        var rotor = effects["rotorDust"].Emitters[0];
        // The first number is dust's spread, the other three are rotorDust's. The 60 beside the 88
        // shows that the two keep separate spreads.
        Assert.Equal((60f, 88f, 400, 0f), (effects["dust"].Emitters[0].SpreadAngle, rotor.SpreadAngle, rotor.MaxParticles, rotor.Gravity));
        // Compared with the default itself and not with a written number, so changing the default
        // does not break this test.
        Assert.Equal(EmitterLook.Defaults.BurstCount, rotor.BurstCount);

        // A slot is the colour the code hands in: the burst where a boss falls glows in the boss's own.
        var burst = new ParticleEmitter();
        effects["bossDeathBurst"].Emitters[0].Apply(burst, EffectLook.Slots().With("color", new Color(0.5f, 0.25f, 0.1f)));
        // The start colour is the handed one times 1.2: 0.5, 0.25 and 0.1 become 0.6, 0.3 and
        // 0.12. The comparison adds up the differences of red, green and blue and leaves alpha
        // out.
        Assert.Equal(new Color(0.6f, 0.3f, 0.12f), burst.StartColor, (a, b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 1e-5f);
        // The bar sits 0.35 above a height of 5. Its width is max(0.9, radius * 2.4): a radius of
        // 0.2 gives only 0.48, so the least width of 0.9 holds.
        Assert.Equal((5.35f, 0.9f), effects.Bars["zombie"].Place(height: 5f, radius: 0.2f));
        // With a radius of 1.5 the formula gives 3.6, above the least width, so the bar grows with
        // the body.
        Assert.Equal(1.5f * 2.4f, effects.Bars["zombie"].Place(height: 5f, radius: 1.5f).Width);
    }

    /// <summary>
    /// The rows have the same four columns as those of the broken figures, but search the effects.
    /// Where a field is not unique, the search text runs on into the next line: the direction that
    /// ends just before EnemyDeath is the one belonging to Shoot.
    /// </summary>
    [Theory]
    [InlineData("an unknown field", "speed: [5, 7], spread: 85 }", "speed: [5, 7], sprad: 85 }", "emitters.bossStrikeDust.sprad: unknown field 'sprad'")]
    [InlineData("a bad colour", "start: [0.75, 0.65, 0.5]", "start: '#c0a08'", "emitters.bossStrikeDust.start: '#c0a08' is not a colour")]
    [InlineData("a colour of two numbers", "end: [0.55, 0.5, 0.45, 0]", "end: [0.55, 0.5]", "emitters.bossStrikeDust.end: expected '#RRGGBB' or [r, g, b, a], found 2 numbers")]
    [InlineData("a negative size", "size: [0.5, 0.5 * 0.3]", "size: [-0.5, 0.5 * 0.3]", "emitters.bossStrikeDust.size[0]: -0.5 is outside 0 to 20")]
    [InlineData("a base nobody wrote", "base: dust, start: [0.75", "base: dusty, start: [0.75", "emitters.bossStrikeDust.base: unknown effect 'dusty'")]
    [InlineData("a base of several emitters", "base: dust, start: [0.75", "base: fire, start: [0.75", "'fire' has several emitters; a base is an effect of one")]
    [InlineData("the least speed above the most", "speed: [5, 7]", "speed: [7, 5]", "emitters.bossStrikeDust.speed: the least speed, 7, is above the most, 5")]
    [InlineData("a slot the code does not hand in", "start: earth, end: 'alpha(darkRock, 0)', size: [0.45", "start: soil, end: 'alpha(darkRock, 0)', size: [0.45", "emitters.earthSpray.start: 'soil' is not a colour")]
    [InlineData("a number that is a name", "rate: 30 }", "rate: fast }", "emitters.reviveShield.rate: 'fast': unknown name 'fast'")]
    [InlineData("a direction to nowhere", "direction: [0, 0, 1], lifetime: [0.2, 0.45] }\n  EnemyDeath", "direction: [0, 0, 0], lifetime: [0.2, 0.45] }\n  EnemyDeath", "particles.Shoot.direction: a direction of [0, 0, 0] points nowhere")]
    [InlineData("a particle kind nobody triggers", "  Thunder: {", "  Thunderr: {", "particles.Thunderr: unknown particle kind 'Thunderr'")]
    [InlineData("an effect the code builds is missing", "emitters:\n  # The hero's side: the soldier's buff, the revive's shield and the burning house.\n  heroEffect: { gravity: 0, spread: 60 }\n  soldierBuff:", "emitters:\n  # The hero's side: the soldier's buff, the revive's shield and the burning house.\n  heroEffect: { gravity: 0, spread: 60 }\n  soldierBuf:", "emitters: no effect 'soldierBuff'")]
    [InlineData("a colour the code draws with is missing", "colors:\n  barBack: [0.08, 0.08, 0.1, 0.75]\n  ice:", "colors:\n  barBack: [0.08, 0.08, 0.1, 0.75]\n  iced:", "colors: no colour 'ice'")]
    [InlineData("a trail of three widths", "width: [0.22, 0.02]", "width: [0.22, 0.1, 0.02]", "trails.sniperGlob.width: expected one number or two, [head, tail], found 3")]
    [InlineData("a typo in a bar's formula", "width: 'max(0.9, radius * 2.4)'", "width: 'max(0.9, radiu * 2.4)'", "bars.zombie.width: 'max(0.9, radiu * 2.4)': unknown name 'radiu'")]
    [InlineData("a bar nobody puts up", "  soldier: { fill: friend", "  soldiers: { fill: friend", "bars.soldiers: unknown health bar 'soldiers'")]
    [InlineData("a damage number too small to read", "size: 54 }", "size: 0.5 }", "numbers.hit.size: 0.5 is outside 1 to 400")]
    [InlineData("a panel colour misspelt", "  edge: '#f2c14e'", "  edge: '#f2c14'", "panels.edge: '#f2c14' is not a colour")]
    public void A_broken_effect_is_reported_with_its_own_file_line_and_path(string name, string find, string replace, string expected)
    {
        // A row whose text is no longer in the shipped effects fails here, before anything is
        // parsed.
        Assert.Contains(find, ShippedEffects, StringComparison.Ordinal);
        var at = ShippedEffects.IndexOf(find, StringComparison.Ordinal);
        // Replaces the first match only, so the search text has to reach far enough to single out
        // its entry.
        var text = string.Concat(ShippedEffects.AsSpan(0, at), replace, ShippedEffects.AsSpan(at + find.Length));
        // Counted in the effects alone: the figures passed in beside them do not shift the line.
        var line = ShippedEffects[..at].Count(c => c == '\n') + 1;
        var report = new ContentReport();
        // The figures go in unchanged, so what is reported comes from the edited effects.
        FigureLoader.Parse(Shipped, "figures.yaml", text, "figures/effects.yaml", report);

        // The problem itself, at the edited line; at most one follows from it (a name misspelt is then also missing).
        Assert.True(report.Errors.Count is 1 or 2, name + ": " + string.Join("; ", report.Errors));
        var error = Assert.Single(report.Errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        // The beginning of the message proves that the error is put down to the effects document
        // and not to the figures parsed in the same call. Unlike with the figures, no row is
        // excused from the line check.
        Assert.StartsWith($"figures/effects.yaml:{line}: ", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares the skins by their shapes, so a new skin must differ from the others in form and
    /// not just in colour.
    /// </summary>
    [Fact]
    public void Every_skin_wears_an_outfit_of_its_own_and_the_first_keeps_the_plain_rig()
    {
        // The report is not looked at here, because the first test already asserts that the same
        // text loads without errors.
        var figures = FigureLoader.Parse(Shipped, "figures.yaml", new ContentReport());
        var rig = figures["heroSkin"].Items;
        // The number of skins is pinned and has to be raised when one is added.
        Assert.Equal(5, figures.Skins.Count);

        // The first skin is the bare rig, shape for shape, so the hero every player starts with looks as before.
        var first = figures.Skins[0];
        Assert.Equal(0, first.OutfitParts);
        // Compares the two lists item by item and in order, so even a reordered rig would fail.
        Assert.Equal(rig, first.Items);

        var loop = new GameLoop(1);
        loop.Scenes.Add("skins", _ => { });
        loop.Scenes.LoadImmediately(0);
        var scene = loop.Scenes.Active!;
        var outlines = new List<string>();
        foreach (var skin in figures.Skins)
        {
            var hero = scene.CreateObject("Hero");
            // Builds through HeroSkinFigure, with the skin's own three colours, so the outfit is
            // checked as it comes out on the hero and not only as data.
            var root = HeroSkinFigure.Build(scene, hero, figures, skin.Id, skin.Shirt, skin.Pants, skin.Skin);
            var shapes = root.GetComponentsInChildren<ShapeRenderer>();
            Assert.DoesNotContain(shapes, s => s.Color == new Color(1f, 0f, 1f));
            // The skin with Id 0 has no outfit, so it is excused from the headgear checks but
            // still takes part in the comparison of outlines.
            if (skin.Id != 0)
            {
                // Headgear of its own in place of the cap, and more on the body than the colours alone.
                Assert.InRange(skin.OutfitParts, 6, 40);
                // The Cap piece must still be there under Body, but without shapes: leaving a
                // piece off takes away what is drawn and keeps the node, so it can still be found
                // by name.
                Assert.Empty(root.Transform.Find("Body")!.Find("Cap")!.SceneObject.GetComponents<ShapeRenderer>());
                // The headgear must hang on Head and have the centre of at least one shape above
                // 1.78.
                Assert.Contains(shapes, s => s.SceneObject.Name == "Head" && s.Offset.Y > 1.78f);
            }

            // What each skin is made of, shape by shape (kind, size and place), ignoring colour.
            var outline = string.Join(";", shapes.Select(s => $"{s.SceneObject.Name}:{s.Kind}:{s.Size}:{s.Offset}"));
            // Each outline is compared with those of the skins before it, and is added only
            // afterwards so that it does not match itself.
            Assert.DoesNotContain(outline, outlines);
            outlines.Add(outline);
        }
    }

    /// <summary>
    /// The rows follow max(1, floor(sy / 0.3)): a height of 1.2 gives 4, 0.65 gives 2, and 0.2
    /// would give 0 but is raised to 1. Every second row has one log fewer than the row below it,
    /// hence 4, 3, 4, 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.2f, 1.4f, 4, new[] { 4, 3, 4, 3 })]
    [InlineData(2f, 0.2f, 0.2f, 1, new[] { 1 })]
    [InlineData(1f, 0.65f, 0.7f, 2, new[] { 2, 1 })]
    public void A_woodpile_stacks_as_many_rows_and_logs_as_its_size_holds(float sx, float sy, float sz, int rows, int[] logs)
    {
        var look = FigureCatalog.Shipped.Scenery["woodpile"];
        var scene = NewScene();
        var pile = scene.CreateObject("Woodpile");
        var color = Color.FromHex("#8a6038");
        // The scope wants a body plan although a pile has no body, so it gets one of zeros, as
        // long as the plan's list of fields. What shapes the pile is the colour and the three
        // sizes.
        FigureAssembler.Rig(pile, look, new FigureScope(BodyPlan.From(new float[BodyPlan.FieldNames.Length])).With("color", color).With("sx", sx).With("sy", sy).With("sz", sz));

        var shapes = pile.GetComponents<ShapeRenderer>();
        // One shape comes on top of the logs: the first case has 14 logs and 15 shapes.
        Assert.Equal(1 + logs.Sum(), shapes.Length);
        // Starts at 1 to pass over the shape that is no log. It runs on from row to row, so the
        // test also fixes the order in which the logs are made: bottom row first.
        var k = 1;
        for (var row = 0; row < rows; row++)
        {
            for (var i = 0; i < logs[row]; i++, k++)
            {
                var log = shapes[k];
                // The lowest row lies at 0.27 and each further one 0.27 higher, so the fourth is
                // at 1.08.
                Assert.Equal(0.27f + (row * 0.27f), log.Offset.Y, 5);
                // Each row is centred along the pile's depth, and every third log is a lighter one.
                Assert.Equal((i - ((logs[row] - 1) * 0.5f)) * 0.32f, log.Offset.Z, 5);
                // The lighter ones are the second, the fifth and so on, counted anew in each row:
                // a row of 4 has one, at i = 1, and a row of 1 has none.
                Assert.Equal(i % 3 == 1 ? Palette.Shade(color, 1.15f) : color, log.Color);
            }
        }
    }

    /// <summary>
    /// Builds all scenery looks with the same set of colours and numbers, handing in more than a
    /// single look may use.
    /// </summary>
    [Fact]
    public void Every_shipped_scenery_look_builds_in_its_colour()
    {
        var scene = NewScene();
        foreach (var (name, look) in FigureCatalog.Shipped.Scenery)
        {
            var obj = scene.CreateObject(name);
            var scope = new FigureScope(BodyPlan.From(new float[BodyPlan.FieldNames.Length]));
            // The slots come from the loader's own list, so a slot added there is filled here
            // without a change to the test.
            foreach (var slot in FigureLoader.ScenerySlots)
            {
                scope.With(slot, Color.White);
            }

            // These are the numbers a look's formulas may ask for. A look that needs another
            // handed number must have it added here.
            scope.With("sx", 2f).With("sy", 1.5f).With("sz", 2f).With("v", 1f).With("rise", 1f).With("doorWidth", 1f).With("doorHeight", 1f);
            FigureAssembler.Rig(obj, look, scope);
            var shapes = obj.GetComponentsInChildren<ShapeRenderer>();
            Assert.True(shapes.Length > 0, $"{name} draws nothing");
            Assert.DoesNotContain(shapes, s => s.Color == new Color(1f, 0f, 1f));
        }
    }

    /// <summary>
    /// Follows one new mark the whole way: written into the figures, named by the second tier, then
    /// seen as one more shape on the built zombie.
    /// </summary>
    [Fact]
    public void A_new_tier_mark_is_added_as_data_alone_and_the_tier_that_names_it_wears_it()
    {
        var report = new ContentReport();
        // The mark is put in ahead of the shipped ones, so it takes the first place in MarkNames,
        // and with it the lowest bit, which the checks below test as (ZombieMarks)1.
        var figures = FigureLoader.Parse(
            Shipped.Replace("  marks:    # put on in this order\n", "  marks:    # put on in this order\n    eyePatch:\n      - { shape: box, on: head, size: [0.2, 0.08, 0.02], at: [0, headSize * 0.6, headSize * 0.5], color: stitch }\n", StringComparison.Ordinal),
            "figures.yaml",
            report);
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
        Assert.Equal("eyePatch", figures.MarkNames[0]);

        var zombiesText = File.ReadAllText(Path.Combine(GameContent.FindShippedFolder(), ZombieLoader.FileName));
        var tier2 = zombiesText.IndexOf("  2: {", StringComparison.Ordinal);
        // Searches from tier 2 onwards, so the lists of earlier tiers are passed over. The length
        // is added to land just behind the bracket, where the name goes in ahead of the marks
        // already listed.
        var marks = zombiesText.IndexOf("marks: [", tier2, StringComparison.Ordinal) + "marks: [".Length;
        // The edited figures are handed over because the new mark exists only in them. The same
        // report is used again: it was empty above, so an error now comes from the zombies.
        var zombies = ZombieLoader.Read(ContentDocument.Parse(zombiesText.Insert(marks, "eyePatch, "), "zombies.yaml", report), figures: figures);
        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));

        var plain = zombies[EnemyType.SlowZombie].Look;
        var patched = zombies[EnemyType.TYPE2SlowZombie].Look;
        Assert.True((patched.Marks & (ZombieMarks)1) != 0);
        // The first-tier zombie must not have the bit, which shows that the mark comes from the
        // tier's list and not from being defined.
        Assert.True((plain.Marks & (ZombieMarks)1) == 0);
        var scene = NewScene();
        // Builds a fresh zombie at each call, so the two counts do not mix.
        int Shapes(ZombieLook look) => ZombieFigure.Build(scene.CreateObject("Zombie"), look, figures).SceneObject.GetComponentsInChildren<ShapeRenderer>().Length;
        // Both looks are the same but for the one bit, which is cleared in the first. The eye
        // patch is a single shape, so the difference must be exactly 1.
        Assert.Equal(Shapes(patched with { Marks = patched.Marks & ~(ZombieMarks)1 }) + 1, Shapes(patched));
    }

    /// <summary>
    /// The broken stage keeps the planks with i % 4 != 2: of 10 planks those at 2 and 6 are gone,
    /// which leaves 8; of 4 only the one at 2, which leaves 3. The stumps come to half of the
    /// intact planks in both rows.
    /// </summary>
    [Theory]
    [InlineData(2.6f, 10, 8, 5)]
    [InlineData(1.2f, 4, 3, 2)]
    public void A_fence_panel_has_as_many_planks_as_its_length_holds_and_its_broken_stage_one_in_four_knocked_out(float length, int intact, int broken, int stumps)
    {
        var scene = NewScene();
        var root = scene.CreateObject("Fence");
        var wood = Color.FromHex("#8a6038");
        // Counts only the stage's direct children, and by name, so a plank must hang directly on
        // its stage and keep the name Plank.
        int Planks(SceneObject stage) => stage.Transform.Children.Count(c => c.SceneObject.Name == "Plank");

        // All three stages are built under the same root with the same last argument; each call
        // returns its own stage, so the counts stay apart.
        Assert.Equal(intact, Planks(ConstructionModels.FenceIntact(root, length, 1.1f, wood, 7)));
        Assert.Equal(broken, Planks(ConstructionModels.FenceBroken(root, length, 1.1f, wood, 7)));
        Assert.Equal(stumps, Planks(ConstructionModels.FenceStumps(root, length, 1.1f, wood, 7)));

        // Each plank is a piece of its own with its board and nail; the intact ones are pointed too.
        var first = root.FindChild("Intact")!.Transform.Children.First(c => c.SceneObject.Name == "Plank");
        Assert.Equal(3, first.SceneObject.GetComponents<ShapeRenderer>().Length);

        // The gate's leaves come back by name for the door to swing; the broken gate keeps one.
        var (_, left, right) = ConstructionModels.GateIntact(root, 2.4f, 1.4f, wood, 3);
        Assert.Equal(("LeafL", "LeafR"), (left!.Name, right!.Name));
        // The leaf that stays is LeafL, and it must still have its Boards piece below it.
        Assert.NotNull(ConstructionModels.GateBroken(root, 2.4f, 1.4f, wood, 3).LeafL!.FindChild("Boards"));
    }

    /// <summary>
    /// Gives each caller a scene of its own, so objects from one test case cannot turn up in
    /// another. The scene has to be loaded before Active is read; index 0 is the only one added.
    /// </summary>
    private static Scene NewScene()
    {
        var loop = new GameLoop(1);
        loop.Scenes.Add("scenery", _ => { });
        loop.Scenes.LoadImmediately(0);
        return loop.Scenes.Active!;
    }

    /// <summary>
    /// Works on a copy of the shipped content in four steps: a valid new look, then an unknown look
    /// on a blocker, an unknown kind on a prop and an unknown colour in the scenery. The level is
    /// put back before each new fault, so each load meets just one of them.
    /// </summary>
    [Fact]
    public void A_new_scenery_kind_is_added_as_data_alone_and_a_level_may_name_it_for_a_blocker_or_a_prop()
    {
        var folder = Directory.CreateTempSubdirectory("holdout-scenery-").FullName;
        try
        {
            var shipped = GameContent.FindShippedFolder();
            // Copies subfolders too and keeps their relative paths, since the loader is given this
            // folder in place of the shipped one.
            foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(folder, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }

            // The raw text loses the indentation of its closing quotes, which leaves haystack two
            // spaces in, the depth of a look. As it is added at the very end, it becomes a look
            // only as long as the looks are the last section there.
            File.AppendAllText(Path.Combine(folder, FigureLoader.SceneryFileName), """

                  haystack:
                    - { shape: cylinder, on: body, size: [sx, sy, sz], at: [0, sy * 0.5, 0], turn: [0, 0, 90], color: '#d9b860' }
                    - { shape: cylinder, on: body, size: [sx * 1.02, 0.1, sz * 1.02], at: [0, sy * 0.5, 0], turn: [0, 0, 90], color: color }

                """);
            var level = Path.Combine(folder, "levels", "level1.yaml");
            var text = File.ReadAllText(level);
            // The first rock of the level is the one that changes; the remaining ones stay as they
            // are.
            var at = text.IndexOf("look: rock", StringComparison.Ordinal);
            var prop = "{ kind: tree, position: [-26, -22] }";
            // Names the new look in both places at once, for a blocker and for a prop, so a single
            // load covers the two.
            File.WriteAllText(level, string.Concat(text.AsSpan(0, at), "look: haystack", text.AsSpan(at + "look: rock".Length)).Replace(prop, "{ kind: haystack, position: [-26, -22] }", StringComparison.Ordinal));

            // Load throws when the content has errors, as the steps below show, so coming back at
            // all means that the new look was accepted.
            var content = GameContent.Load(folder);
            Assert.Contains("haystack", content.Figures.Scenery.Keys);
            Assert.Contains(content.Levels[0].Blockers, b => b.LookName == "haystack");
            Assert.Contains(content.Levels[0].Props, p => p.LookName == "haystack");

            // A look nobody wrote is a problem of the level, with its line.
            File.WriteAllText(level, string.Concat(text.AsSpan(0, at), "look: hayrick", text.AsSpan(at + "look: rock".Length)));
            var ex = Assert.Throws<ContentException>(() => GameContent.Load(folder));
            Assert.Contains(ex.Errors, e => e.ToString().Contains("look: unknown blocker look 'hayrick'", StringComparison.Ordinal) && e.Line > 0);
            // Starts from the original text again, so the blocker is a rock once more and only the
            // prop is wrong.
            File.WriteAllText(level, text.Replace(prop, "{ kind: hayrick, position: [-26, -22] }", StringComparison.Ordinal));
            ex = Assert.Throws<ContentException>(() => GameContent.Load(folder));
            // The prop stood on one line and still does, so its line can be counted in the
            // original text. The path says props[0], so this prop must stay the first one in the
            // level.
            Assert.Contains(ex.Errors, e => e.ToString().Contains("props[0].kind: unknown prop kind 'hayrick'", StringComparison.Ordinal) && e.Line == text[..text.IndexOf(prop, StringComparison.Ordinal)].Count(c => c == '\n') + 1);

            // A problem of the figures' second file is listed with that file's name and line, in the same start.
            File.WriteAllText(level, text);
            var sceneryFile = Path.Combine(folder, FigureLoader.SceneryFileName);
            var scenery = File.ReadAllText(sceneryFile);
            File.WriteAllText(sceneryFile, scenery.Replace("color: footing }", "color: footng }", StringComparison.Ordinal));
            ex = Assert.Throws<ContentException>(() => GameContent.Load(folder));
            // Counted in the scenery alone, without the figures ahead of it: loading from a folder
            // reports the line within the file itself, unlike the joined text used above.
            var line = scenery[..scenery.IndexOf("color: footing }", StringComparison.Ordinal)].Count(c => c == '\n') + 1;
            // Only the end of the file name is compared, because the name may have the temporary
            // folder in front of it.
            Assert.Contains(ex.Errors, e => e.File.EndsWith(FigureLoader.SceneryFileName, StringComparison.Ordinal) && e.Line == line && e.Message.Contains("unknown colour 'footng'", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary copy is not left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
