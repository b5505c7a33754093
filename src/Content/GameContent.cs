using Holdout.Content.Data;
using Holdout.Content.Loading;
using Holdout.Content.Units;
using Holdout.Engine.Audio;

namespace Holdout.Content;

/// <summary>
/// Every authored data file of the game, loaded and checked together. A broken file stops the load with a
/// <see cref="ContentException"/> that lists every problem found (file, path, line); the game must not start
/// with broken data.
/// </summary>
public sealed class GameContent
{
    /// <summary>Names the content folder for runs that do not pass one (tests, tools).</summary>
    public const string FolderVariable = "HOLDOUT_CONTENT_DIR";

    private static GameContent? _shipped;

    private GameContent(string folder, ZombieCatalog zombies, IReadOnlyList<StageDisplay> stages, IReadOnlyList<LevelLayout> levels)
    {
        Folder = folder;
        Zombies = zombies;
        Stages = stages;
        Levels = levels;
    }

    public string Folder { get; }

    public ZombieCatalog Zombies { get; }

    /// <summary>Display data of every stage, by stage number (build index - 2).</summary>
    public IReadOnlyList<StageDisplay> Stages { get; }

    /// <summary>The level of every stage, by stage number.</summary>
    public IReadOnlyList<LevelLayout> Levels { get; }

    /// <summary>The cues of <c>audio.yaml</c> that loaded; a broken sound is logged and left out, never stops the game.</summary>
    public AudioCatalog Audio { get; private init; } = AudioCatalog.Empty;

    /// <summary>The bosses by kind: the second and third as authored, the first with its defaults (each level has its own).</summary>
    public IReadOnlyDictionary<BossKind, BossLayout> Bosses { get; private init; } = new Dictionary<BossKind, BossLayout>();

    /// <summary>The upgrade card pool of the levels.</summary>
    public CardCatalog Cards { get; private init; } = CardCatalog.Empty;

    /// <summary>The looks of the figures: body plans, the shapes that dress them, tier marks and hero skins.</summary>
    public FigureCatalog Figures { get; private init; } = null!;

    /// <summary>The equipment items, hero skins, lootboxes and daily rewards.</summary>
    public MetaCatalog Meta { get; private init; } = MetaCatalog.Empty;

    /// <summary>The local notifications, one per type.</summary>
    public IReadOnlyList<NotificationDefinition> Notifications { get; private init; } = [];

    /// <summary>The buffs, the chain lightning and the soldier.</summary>
    public UnitsContent Units { get; private init; } = null!;

    /// <summary>Loads and checks every content file under <paramref name="contentFolder"/>.</summary>
    public static GameContent Load(string contentFolder)
    {
        var report = new ContentReport();
        var folder = Path.GetFullPath(contentFolder);
        var shown = Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        if (!Directory.Exists(folder))
        {
            report.Add(contentFolder, "(folder)", 0, "the content folder does not exist");
            report.ThrowIfAny();
        }

        string Display(string relative) => shown + "/" + relative;

        // The figures depend on no other file and are the largest to parse: read them on a worker meanwhile.
        var figuresReport = new ContentReport();
        var figuresRead = Task.Run(() => FigureLoader.Load(folder, figuresReport, Display));
        var problemsBefore = report.Errors.Count;
        var zombiesDocument = ContentDocument.Load(Path.Combine(folder, ZombieLoader.FileName), report, Display(ZombieLoader.FileName));

        // A zombie file that cannot be read defines no kind, so every kind named elsewhere would be reported
        // as unknown: one syntax error would hide among its follow-ons. Such names go unchecked this time.
        var zombiesReadable = report.Errors.Count == problemsBefore;
        var stages = StageLoader.Read(ContentDocument.Load(Path.Combine(folder, StageLoader.FileName), report, Display(StageLoader.FileName)));
        var cards = CardLoader.Read(ContentDocument.Load(Path.Combine(folder, CardLoader.FileName), report, Display(CardLoader.FileName)));
        var units = UnitsLoader.Read(ContentDocument.Load(Path.Combine(folder, UnitsLoader.FileName), report, Display(UnitsLoader.FileName)));
        var bosses = BossesLoader.Read(ContentDocument.Load(Path.Combine(folder, BossesLoader.FileName), report, Display(BossesLoader.FileName)));
        var audio = AudioLoader.Load(folder, Display(AudioLoader.FileName), out _);
        // The level files are parsed meanwhile too; only their reading waits, since a blocker may name any scenery
        // look of the figures.
        var levelDocuments = new List<(int Stage, ContentNode Document)>();
        for (var i = 0; i < stages.Count; i++)
        {
            var file = stages[i].LevelFile;
            if (file.Length == 0 || !StageLoader.IsSafeRelativePath(file))
            {
                continue; // already reported by the stage list
            }

            levelDocuments.Add((i, ContentDocument.Load(Path.Combine(folder, file), report, Display(file))));
        }

        var metaDocument = ContentDocument.Load(Path.Combine(folder, MetaLoader.FileName), report, Display(MetaLoader.FileName));
        var meta = MetaLoader.Read(metaDocument);
        var notifications = NotificationLoader.Read(ContentDocument.Load(Path.Combine(folder, NotificationLoader.FileName), report, Display(NotificationLoader.FileName)));
        var figures = figuresRead.GetAwaiter().GetResult();

        // A kind that names no silhouette wears the figure that lists it.
        var zombies = ZombieLoader.Read(zombiesDocument, figures: figures);
        // Figures that could not be read name no look: every prop would be reported as unknown, hiding the one
        // real problem among its follow-ons, so prop kinds go unchecked this time.
        var sceneryLooks = figuresReport.HasErrors ? LevelLoader.AnyLook : new HashSet<string>(figures.Scenery.Keys, StringComparer.Ordinal);
        var levels = new List<LevelLayout>();
        foreach (var (stage, document) in levelDocuments)
        {
            levels.Add(LevelLoader.Read(document, zombiesReadable ? zombies : null, stage, sceneryLooks));
        }

        report.AddAll(figuresReport);
        if (!figuresReport.HasErrors)
        {
            MetaLoader.CheckLooks(metaDocument, meta, figures);
        }

        report.ThrowIfAny();
        return new GameContent(folder, zombies, stages, levels) { Meta = meta, Notifications = notifications, Cards = cards, Units = units, Figures = figures, Bosses = bosses, Audio = audio };
    }

    /// <summary>
    /// The content shipped with the program: <see cref="FolderVariable"/> if set, else the <c>content</c> folder
    /// beside the program, else the nearest <c>content</c> folder above it (a run from the source tree).
    /// Loaded once per process.
    /// </summary>
    public static GameContent Shipped => _shipped ??= Load(FindShippedFolder());

    public static string FindShippedFolder()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ZombieLoader.FileName)))
            {
                return candidate;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
