/*
 * Checks how the game's YAML content is loaded and how its faults are reported. One group parses
 * the small Level and Zombies texts in memory, breaks one piece at a time and expects exactly one
 * error with the right path and line. The other loads the shipped folder, or a ContentCopy of it
 * that the test edits on disk, and looks at the combined ContentException from GameContent.Load.
 * Across both runs the rule that one mistake gives one problem: a fault must not hide others, nor
 * set off a flood of follow-up errors.
 */
using Holdout.Content;
using Holdout.Content.Data;
using Holdout.Content.Loading;

namespace Holdout.Game.Tests.Content;

public sealed class ContentLoadingTests
{
    /// <summary>A small level that loads cleanly; each broken case changes one piece of it.</summary>
    private const string Level = """
        stage: 0
        navigation:
          min: [-20, -20]
          max: [20, 20]
          cellSize: 0.5
        camera: { offset: [0, 15, -10], xRotation: 52, fov: 55 }
        ground: { size: [60, 60], colour: '#7ea35a' }
        house:
          position: [0, 0, 0]
          size: [7, 3.2, 6]
          health: 600
          objIndex: 1
          walls: '#e2c89a'
          roof: '#9a4032'
          door: { width: 1.3, height: 2.2, colour: '#6b4530' }
        hero: { spawn: [0, -6] }
        blockers:
          - { name: Rock, look: rock, position: [5, 0, 5], size: [2, 1, 2], colour: '#888888' }
        boundary: { radius: 18 }
        stages:
          - targetPos: [0, 0]
            spawners:
              - [-15, 0]
              - [15, 0]
            wave:
              - { type: SlowZombie, count: 3, delay: 1.2, nextSubwaveDelay: 2 }
              - { type: FastZombie, count: 2, delay: 1.0, nextSubwaveDelay: 8, waitBeforeAllZombiesDie: true }
        evacuation: { enemies: [SlowZombie], delay: 2.5 }
        """;

    /// <summary>
    /// Defines only two of the zombie kinds, so tests that want no complaint about the rest pass
    /// requireEveryKind: false. SlowZombie overrides the clothes of its tier look, while FastZombie
    /// has no look of its own.
    /// </summary>
    private const string Zombies = """
        tierLooks:
          1: { skin: '#a3b77f', clothes: '#86704f', pants: '#55504a', eyes: '#e9dc62' }
          2: { skin: '#8fb0b4', clothes: '#3f6ea8', pants: '#2c3a55', eyes: '#ffd23a', marks: [bandage] }
          3: { skin: '#c9bd6a', clothes: '#b0392f', pants: '#3a2c26', eyes: '#ff4a2f', eyeGlow: true }
          4: { skin: '#9a7cc0', clothes: '#2b2833', pants: '#1e1c24', eyes: '#54f0ff', marks: [helmet, spikes] }
        zombies:
          SlowZombie:
            health: 30
            damage: 6
            damageRange: 1.6
            checkTargetsRange: 9
            attackDelay: 1.6
            enablingDelay: 0.6
            speed: 1.6
            resourcesOnDeath: 1
            jetonsOnDeath: 1
            jetonDropProcent: 8
            healthDropProcent: 3
            look: { scale: 1.1, clothes: '#112233' }
          FastZombie: { health: 22, damage: 5, damageRange: 1.4, checkTargetsRange: 11, attackDelay: 1.1, enablingDelay: 0.5, speed: 3, resourcesOnDeath: 1, jetonsOnDeath: 1, jetonDropProcent: 9, healthDropProcent: 3 }
        """;

    [Fact]
    public void ShippedContentLoadsWithEveryZombieKindAndAPlayableFirstLevel()
    {
        var content = GameContent.Load(GameContent.FindShippedFolder());

        Assert.Equal(32, content.Zombies.Count);
        var level = Assert.Single(content.Levels);
        Assert.Equal("Farmhouse", content.Stages[0].Name);
        var stage = Assert.Single(level.Stages);
        Assert.NotEmpty(stage.Spawners);
        Assert.Contains(stage.Wave, w => w.WaitBeforeAllZombiesDie);
        // Every kind the waves name must have a blueprint, or the level could not spawn it.
        Assert.All(stage.Wave, w => Assert.True(content.Zombies.Contains(w.Type)));
        foreach (var kind in content.Zombies.All)
        {
            // Tiers are told apart by their values too: a higher tier of a kind is never weaker.
            if (kind.Tier > 1)
            {
                // The tiers of one kind lie KindCount apart in the enum, so subtracting it gives
                // the same kind one tier lower. Tier 1 has nothing below it and is skipped.
                var lower = content.Zombies[kind.Type - ZombieKind.KindCount];
                Assert.True(kind.Health > lower.Health, $"{kind.Type} should have more health than {lower.Type}");
                // A difference in skin or in marks is enough; other colours do not count here.
                Assert.True(kind.Look.Skin != lower.Look.Skin || kind.Look.Marks != lower.Look.Marks, $"{kind.Type} looks like {lower.Type}");
            }
        }
    }

    [Fact]
    public void FixturesLoadCleanlyAndTierLooksApplyUnderEachKindsOwnLook()
    {
        var report = new ContentReport();
        var level = LevelLoader.Parse(Level, "level.yaml", report);
        // Both loaders write to the same report, so the single check below covers the level and
        // the zombies.
        var zombies = ZombieLoader.Parse(Zombies, "zombies.yaml", report, requireEveryKind: false);

        Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
        Assert.Equal(2, level.Stages[0].Spawners.Count);
        Assert.Equal(BlockerShape.Box, level.Blockers[0].Shape);
        var slow = zombies[EnemyType.SlowZombie];
        Assert.Equal(ZombieSilhouette.Shambler, slow.Look.Silhouette);
        Assert.Equal(1.1f, slow.Look.Scale);
        // The kind's own '#112233' wins over the '#86704f' of tier 1, while the skin, which the
        // kind leaves out, comes from the tier. ToHex writes upper case and adds the alpha, so
        // '#a3b77f' reads back as #A3B77FFF.
        Assert.Equal("#112233FF", slow.Look.Clothes.ToHex());
        Assert.Equal("#A3B77FFF", slow.Look.Skin.ToHex());
    }

    /// <summary>
    /// Each row must cause exactly one problem, so a replacement has to be valid in everything but
    /// the tested fault. Sections that Level lacks, such as climbers, finale and pickups, are added
    /// by replacing the evacuation line with the new section followed by that same line.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenLevels() => new()
    {
        // name, text replaced, replacement, expected "path: message" (the line is checked separately)
        { "missing field", "  cellSize: 0.5\n", "", "navigation.cellSize: missing field 'cellSize'" },
        { "unknown zombie kind", "type: SlowZombie", "type: SlowZombi", "stages[0].wave[0].type: unknown zombie kind 'SlowZombi'" },
        { "boss in a wave", "type: FastZombie", "type: BossFirst", "stages[0].wave[1].type: 'BossFirst' is a boss" },
        { "negative delay", "delay: 1.2", "delay: -1", "stages[0].wave[0].delay: -1 must not be negative" },
        { "negative count", "count: 2", "count: -2", "stages[0].wave[1].count: -2 must not be negative" },
        { "unknown field", "count: 3,", "count: 3, speed: 4,", "stages[0].wave[0].speed: unknown field 'speed'" },
        { "wrong type", "count: 3", "count: many", "stages[0].wave[0].count: 'many' is not a whole number" },
        { "list expected", "spawners:\n      - [-15, 0]\n      - [15, 0]", "spawners: 5", "stages[0].spawners: expected a list" },
        { "colour", "'#888888'", "'grey'", "blockers[0].colour: 'grey' is not a colour" },
        { "unknown look", "look: rock", "look: boulder", "blockers[0].look: unknown blocker look 'boulder'" },
        { "spawn point outside the area", "[15, 0]", "[25, 0]", "stages[0].spawners[1]: a spawn point [25, 0] lies outside the walkable area" },
        { "no closing sub-wave", ", waitBeforeAllZombiesDie: true", "", "stages[0].wave: no sub-wave closes a wave" },
        { "empty walkable area", "max: [20, 20]", "max: [20, -30]", "navigation.max: the walkable area is empty" },
        { "door wider than the wall", "width: 1.3", "width: 9", "house.door.width: a door 9 m wide does not fit" },
        { "kind without a blueprint", "type: FastZombie", "type: CreepZombie", "stages[0].wave[1].type: zombie kind 'CreepZombie' is not defined in zombies.yaml" },
        { "boss climbing the house", "evacuation: { enemies: [SlowZombie], delay: 2.5 }", "climbers: { kind: BossFirst, every: [5, 9], spots: [{ position: [-6, 0], target: [0, 0] }] }\nevacuation: { enemies: [SlowZombie], delay: 2.5 }", "climbers.kind: 'BossFirst' is a boss, not a zombie kind that can climb the house" },
        { "climber without a blueprint", "evacuation: { enemies: [SlowZombie], delay: 2.5 }", "climbers: { kind: ThrowerZombie, every: [5, 9], spots: [{ position: [-6, 0], target: [0, 0] }] }\nevacuation: { enemies: [SlowZombie], delay: 2.5 }", "climbers.kind: zombie kind 'ThrowerZombie' is not defined in zombies.yaml" },
        { "climbers' pause backwards", "evacuation: { enemies: [SlowZombie], delay: 2.5 }", "climbers: { kind: SlowZombie, every: [9, 5], spots: [{ position: [-6, 0], target: [0, 0] }] }\nevacuation: { enemies: [SlowZombie], delay: 2.5 }", "climbers.every: the pause between two climbers is [shortest, longest] seconds" },
        { "climbers' spot outside", "evacuation: { enemies: [SlowZombie], delay: 2.5 }", "climbers: { kind: SlowZombie, every: [5, 9], spots: [{ position: [-26, 0], target: [0, 0] }] }\nevacuation: { enemies: [SlowZombie], delay: 2.5 }", "climbers.spots[0].position: a climbers' spot stands outside the walkable area" },
        { "third boss with attacks", "evacuation: { enemies: [SlowZombie], delay: 2.5 }", "finale: { boss: { kind: third, attacks: [{ type: MeleeAttack, count: 1, range: 2, damage: 1, cooldown: 1, animationDuration: 1, minDistanceToActivate: 2 }] } }\nevacuation: { enemies: [SlowZombie], delay: 2.5 }", "finale.boss.attacks: the third boss has no attack list" },
        { "boss summoning a boss", "evacuation: { enemies: [SlowZombie], delay: 2.5 }", "finale: { boss: { summon: { kind: BossFirst } } }\nevacuation: { enemies: [SlowZombie], delay: 2.5 }", "finale.boss.summon.kind: 'BossFirst' is a boss, not a zombie kind the boss can summon" },
        { "unknown boss kind", "evacuation: { enemies: [SlowZombie], delay: 2.5 }", "finale: { boss: { kind: fourth } }\nevacuation: { enemies: [SlowZombie], delay: 2.5 }", "finale.boss.kind: unknown boss kind 'fourth'" },
        { "pickup reach inside the hero", "evacuation: { enemies: [SlowZombie], delay: 2.5 }", "pickups: { reach: 0.2 }\nevacuation: { enemies: [SlowZombie], delay: 2.5 }", "pickups.reach: 0.2 is outside" },
        { "unknown pickups field", "evacuation: { enemies: [SlowZombie], delay: 2.5 }", "pickups: { radius: 1 }\nevacuation: { enemies: [SlowZombie], delay: 2.5 }", "pickups.radius: unknown field 'radius'" },
        { "yaml syntax", "enemies: [SlowZombie]", "enemies: [SlowZombie", "(syntax):" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void BrokenLevelIsReportedWithFilePathAndLine(string name, string find, string replace, string expected)
    {
        // Guards against a row whose text no longer occurs in Level, which would leave the level
        // unbroken.
        Assert.Contains(find, Level);
        // Replace changes every match, so a search text must fit one place only. For example,
        // '[15, 0]' hits the second spawner and not '[-15, 0]', where a minus sign follows the
        // bracket.
        var text = Level.Replace(find, replace, StringComparison.Ordinal);
        var report = new ContentReport();

        // The zombie table lets the loader report kinds that exist but are not defined, such as
        // CreepZombie. It is parsed with its own report, so only problems of the level reach the
        // one checked below.
        LevelLoader.Parse(text, "level.yaml", report, ZombieLoader.Parse(Zombies, "zombies.yaml", new ContentReport(), false));

        var error = Assert.Single(report.Errors);
        Assert.Equal("level.yaml", error.File);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        Assert.True(error.Line > 0, $"{name}: no line in '{error}'");
        // A replacement may span several lines, and the fault sits in the first: an inserted
        // climbers section comes before the evacuation line it pushes down.
        var fragment = replace.Length > 0 ? replace.Split('\n')[0] : find.Split('\n')[0].Trim();
        var lines = text.Split('\n');
        // Removed text leaves no line to look for, and a syntax error may be noticed away from the
        // edit, so neither is checked against the fragment. For the others, error.Line counts from
        // 1 and the array from 0.
        if (replace.Length > 0 && name != "yaml syntax")
        {
            // The problem is reported on the line that holds it (or, for a missing field, on its map's line).
            Assert.Contains(fragment, lines[error.Line - 1], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void MissingFieldIsReportedOnTheLineOfItsMap()
    {
        var report = new ContentReport();
        LevelLoader.Parse(Level.Replace("  cellSize: 0.5\n", "", StringComparison.Ordinal), "level.yaml", report);

        // The first line of Level is 'stage: 0' and the second is 'navigation:', the map that
        // should have held cellSize.
        Assert.Equal(2, Assert.Single(report.Errors).Line);
    }

    /// <summary>
    /// The rows hold the text to find, its replacement and the expected path with message. The last
    /// row deletes the whole line of tier 4, so the problem is reported on tierLooks itself.
    /// </summary>
    public static TheoryData<string, string, string> BrokenZombies() => new()
    {
        { "SlowZombie:", "SlowZombee:", "zombies.SlowZombee: unknown zombie kind 'SlowZombee'" },
        { "SlowZombie:", "BossFirst:", "zombies.BossFirst: 'BossFirst' is a boss, not a zombie kind" },
        { "health: 30", "health: -5", "zombies.SlowZombie.health: -5 is below the minimum 1" },
        { "speed: 1.6", "speed: 0", "zombies.SlowZombie.speed: 0 must be above 0" },
        { "jetonDropProcent: 8", "jetonDropProcent: 150", "zombies.SlowZombie.jetonDropProcent: 150 is outside 0 to 100" },
        { "marks: [bandage]", "marks: [bandanna]", "tierLooks.2.marks[0]: unknown mark 'bandanna'" },
        { "scale: 1.1", "scale: 1.1, hat: red", "zombies.SlowZombie.look.hat: unknown field 'hat'" },
        { "  4: { skin: '#9a7cc0', clothes: '#2b2833', pants: '#1e1c24', eyes: '#54f0ff', marks: [helmet, spikes] }\n", "", "tierLooks: missing the look of tier 4" },
    };

    [Theory]
    [MemberData(nameof(BrokenZombies))]
    public void BrokenZombieKindIsReportedWithItsPath(string find, string replace, string expected)
    {
        Assert.Contains(find, Zombies);
        var report = new ContentReport();

        // Without requireEveryKind: false the kinds missing from this short text would be a second
        // problem, and the Single check below would fail.
        ZombieLoader.Parse(Zombies.Replace(find, replace, StringComparison.Ordinal), "zombies.yaml", report, requireEveryKind: false);

        var error = Assert.Single(report.Errors);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        Assert.True(error.Line > 0);
    }

    [Fact]
    public void AZombieFileWithoutEveryKindNamesTheMissingOnes()
    {
        var report = new ContentReport();

        // Leaving out requireEveryKind demands the full set, unlike the other calls in this class.
        ZombieLoader.Parse(Zombies, "zombies.yaml", report);

        var error = Assert.Single(report.Errors);
        Assert.StartsWith("missing zombie kinds: FatZombie, CollosalZombie,", error.Message, StringComparison.Ordinal);
        Assert.EndsWith(", TYPE4ThrowerZombie", error.Message, StringComparison.Ordinal);
        // The names stand in one message, separated by commas, so splitting counts them: 32 kinds
        // less the two defined in Zombies leaves 30.
        Assert.Equal(30, error.Message.Split(',').Length);
    }

    /// <summary>
    /// The rows cover a step to the parent folder, an absolute path, a '.' segment, a backslash as
    /// separator and a wrong extension.
    /// </summary>
    [Theory]
    [InlineData("../secrets.yaml")]
    [InlineData("/etc/level.yaml")]
    [InlineData("levels/./level1.yaml")]
    [InlineData("levels\\level1.yaml")]
    [InlineData("levels/level1.txt")]
    public void StageLevelPathsMustStayInsideTheContentFolder(string path)
    {
        var report = new ContentReport();

        // The single quotes matter: YAML reads no escapes inside them, so the backslash row
        // reaches the loader unchanged. The level field is on the third line of this text, which
        // the line check below relies on.
        StageLoader.Parse($"stages:\n  - name: A\n    level: '{path}'\n", "stages.yaml", report);

        var error = Assert.Single(report.Errors);
        Assert.Equal("stages[0].level", error.Path);
        Assert.Equal(3, error.Line);
    }

    [Fact]
    public void LoadReportsEveryProblemOfEveryFileAtOnce()
    {
        using var folder = new ContentCopy();
        // Five faults go into four files, two of them into level1.yaml, so the test fails if
        // loading stops at the first bad file or at the first problem within a file.
        folder.Edit("zombies.yaml", "    health: 44\n", "    health: lots\n");
        folder.Edit("levels/level1.yaml", "stage: 0 ", "stage: 3 ");
        folder.Edit("levels/level1.yaml", "type: CreepZombie", "type: CreeperZombie");
        folder.Edit("buffs.yaml", "fire:     { damage: 4, duration: 2.0 }", "fire:     { damage: 4, duration: -2.0 }");
        folder.Edit("figures/effects.yaml", "rate: 40 }", "rate: 40, glow: 2 }");

        var ex = Assert.Throws<ContentException>(() => GameContent.Load(folder.Path));

        // The exact count also rules out follow-up errors, for instance from a level that uses the
        // kind with the bad health.
        Assert.Equal(5, ex.Errors.Count);
        Assert.Contains("Broken content (5 problems)", ex.Message, StringComparison.Ordinal);
        // Line numbers are looked up in the edited copy, so the shipped files can gain or lose
        // lines without breaking this test.
        Assert.Contains($"content/buffs.yaml:{folder.LineOf("buffs.yaml", "duration: -2.0")}: buffs.fire.duration:", ex.Message, StringComparison.Ordinal);
        Assert.Contains($"content/figures/effects.yaml:{folder.LineOf("figures/effects.yaml", "glow: 2")}: emitters.houseBurning.glow: unknown field 'glow'", ex.Message, StringComparison.Ordinal);
        Assert.Contains("content/zombies.yaml:", ex.Message, StringComparison.Ordinal);
        Assert.Contains("zombies.FastZombie.health: 'lots' is not a whole number", ex.Message, StringComparison.Ordinal);
        Assert.Contains($"content/levels/level1.yaml:{folder.LineOf("levels/level1.yaml", "stage: 3")}: stage: the level says it is stage 3, but stages.yaml lists it as stage 0", ex.Message, StringComparison.Ordinal);
        Assert.Contains("unknown zombie kind 'CreeperZombie'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASyntaxErrorInTheZombieFileIsOneProblemNotAFloodOfUnknownKinds()
    {
        using var folder = new ContentCopy();
        // The brace is never closed, so the file has no usable zombie table. Checking the level's
        // kinds against it would report each of them as unknown.
        folder.Edit("zombies.yaml", "    health: 44\n", "    health: {22\n");
        // A second, unrelated fault shows that the level file is still read and checked after the
        // zombie file has failed.
        folder.Edit("levels/level1.yaml", "stage: 0 ", "stage: 3 ");

        var ex = Assert.Throws<ContentException>(() => GameContent.Load(folder.Path));

        // Collection checks number and order as well: one error for each file, the zombies before
        // the level.
        Assert.Collection(
            ex.Errors,
            e => Assert.Equal(("content/zombies.yaml", "(syntax)"), (e.File, e.Path)),
            e => Assert.Equal(("content/levels/level1.yaml", "stage"), (e.File, e.Path)));
    }

    [Fact]
    public void ASyntaxErrorInTheFiguresIsOneProblemNotAFloodOfUnknownPropKinds()
    {
        using var folder = new ContentCopy();
        // The unclosed list is added at the end, so the figures before it are intact, and still
        // the file must count as a single syntax problem. Prop kinds that depend on it must not be
        // reported on top.
        File.AppendAllText(System.IO.Path.Combine(folder.Path, "figures.yaml"), "broken: [1, 2\n");

        var ex = Assert.Throws<ContentException>(() => GameContent.Load(folder.Path));

        var error = Assert.Single(ex.Errors);
        Assert.Equal(("content/figures.yaml", "(syntax)"), (error.File, error.Path));
    }

    [Fact]
    public void ContentTextMayStartWithAByteOrderMarkButMustBeUtf8()
    {
        using var folder = new ContentCopy();
        var cards = System.IO.Path.Combine(folder.Path, "cards.yaml");
        File.WriteAllBytes(cards, [.. System.Text.Encoding.UTF8.Preamble, .. File.ReadAllBytes(cards)]);
        // Passes by not throwing: the byte order mark in front of cards.yaml must not become part
        // of the first key.
        GameContent.Load(folder.Path);

        var zombies = System.IO.Path.Combine(folder.Path, "zombies.yaml");
        File.WriteAllBytes(zombies, [.. "# caf"u8, 0xE9, .. "\n"u8, .. File.ReadAllBytes(zombies)]);
        var ex = Assert.Throws<ContentException>(() => GameContent.Load(folder.Path));
        // cards.yaml still starts with its byte order mark here, so a single error also confirms
        // that the mark is accepted.
        var error = Assert.Single(ex.Errors);
        Assert.Equal("content/zombies.yaml", error.File);
        Assert.Contains("not valid UTF-8 text (line 1, at byte offset 5)", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFolderOrFileIsAProblemNotACrash()
    {
        using var folder = new ContentCopy();
        File.Delete(System.IO.Path.Combine(folder.Path, "levels", "level1.yaml"));

        // Throws asks for exactly ContentException, so an I/O exception escaping from the loader
        // would fail the test.
        var missingFile = Assert.Throws<ContentException>(() => GameContent.Load(folder.Path));
        var missingFolder = Assert.Throws<ContentException>(() => GameContent.Load(System.IO.Path.Combine(folder.Path, "nowhere")));

        Assert.Contains("content/levels/level1.yaml: (file): cannot be read", missingFile.Message, StringComparison.Ordinal);
        Assert.Contains("the content folder does not exist", missingFolder.Message, StringComparison.Ordinal);
    }

    /// <summary>A temporary copy of the shipped content folder (named "content") that a test may break.</summary>
    private sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// The random name keeps copies apart, including one left behind by a run that was cut
        /// short.
        /// </summary>
        private readonly string _root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "holdout-content-" + Guid.NewGuid().ToString("N"));

        public ContentCopy()
        {
            Path = System.IO.Path.Combine(_root, "content");
            var source = GameContent.FindShippedFolder();
            // Only YAML files are copied, with their subfolders, so tests can name files such as
            // levels/level1.yaml relative to Path.
            foreach (var file in Directory.GetFiles(source, "*.yaml", SearchOption.AllDirectories))
            {
                var target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(source, file));
                // File.Copy does not create folders. CreateDirectory does nothing when the folder
                // is already there, so calling it for each file is fine.
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        /// <summary>
        /// Inside this class the property hides the framework's Path type, which is why the code
        /// here writes System.IO.Path in full.
        /// </summary>
        public string Path { get; }

        /// <summary>
        /// Changes every match of the text in one file of the copy. It fails when the text is
        /// missing, so a change to the shipped content shows up here and not as a puzzling result
        /// later in the test.
        /// </summary>
        public void Edit(string file, string find, string replace)
        {
            var path = System.IO.Path.Combine(Path, file);
            var text = File.ReadAllText(path);
            Assert.Contains(find, text);
            File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        }

        /// <summary>
        /// Gives the first line holding the text, counted from 1 as in the error messages. Text
        /// that is not found gives -1 + 1 = 0, which is no real line, so the caller's comparison
        /// fails.
        /// </summary>
        public int LineOf(string file, string text) =>
            Array.FindIndex(File.ReadAllLines(System.IO.Path.Combine(Path, file)), l => l.Contains(text, StringComparison.Ordinal)) + 1;

        /// <summary>
        /// Deletes the root and not just Path, so the random folder around the copy goes too.
        /// </summary>
        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
