using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Data;

/// <summary>The joints every figure has (see <see cref="FigureBuilder"/>); a figure's own pieces come after them.</summary>
public enum FigureJoint
{
    Body,
    Hips,
    Torso,
    Head,
    ArmL,
    ForearmL,
    ArmR,
    ForearmR,
    LegL,
    ShinL,
    LegR,
    ShinR,
    Hand,
}

/// <summary>One step of dressing a figure: a shape on a joint or piece, or a new piece under one.</summary>
public abstract record FigureItem(int Parent, FigureVector At, FigureVector? Turn)
{
    /// <summary>The turn is a yaw alone (<c>yaw:</c>), made as a turn about the vertical axis.</summary>
    public bool YawOnly { get; init; }
}

/// <summary>
/// A shape on a joint or piece: <see cref="FigureItem.Parent"/> is a <see cref="FigureJoint"/> or, from
/// <see cref="FigureLook.PieceBase"/> on, one of the figure's pieces in the order they were made.
/// </summary>
public sealed record FigureShape(int Parent, ShapeKind Kind, FigureVector Size, FigureVector At, FigureVector? Turn, FigureColor Color, bool Shadow)
    : FigureItem(Parent, At, Turn);

/// <summary>A part of its own under a joint or piece (a sack, a rifle) that its shapes then go on.</summary>
public sealed record FigurePiece(string Name, int Parent, FigureVector At, FigureVector? Turn) : FigureItem(Parent, At, Turn)
{
    /// <summary>A stretch of the piece and all on it (a gable squashed to its roof's pitch), or none.</summary>
    public FigureVector? Scale { get; init; }
}

/// <summary>
/// Parts made <see cref="Count"/> times, counted when the figure is built (a woodpile's logs follow its size), with
/// the number <see cref="Index"/> counting 0 up (none for a <c>when</c>, made once or never). The pieces a pass makes
/// are known only inside it, so the pieces after the repeat keep their places whatever the count.
/// </summary>
public sealed record FigureRepeat(FigureNumber Count, string Index, IReadOnlyList<FigureItem> Items)
    : FigureItem((int)FigureJoint.Body, Origin, null)
{
    private static readonly FigureVector Origin = new(new FigureNumber.Constant(0f), new FigureNumber.Constant(0f), new FigureNumber.Constant(0f));

    /// <summary>The most parts one repeat makes, so a formula gone wrong cannot flood the scene.</summary>
    public const int MaxCount = 256;

    /// <summary>The scope of pass <paramref name="i"/>: the index set to it.</summary>
    public FigureScope Pass(FigureScope scope, int i) => Index.Length > 0 ? scope.With(Index, i) : scope;

    public int Evaluate(FigureScope scope)
    {
        var n = Count.Evaluate(scope);
        return float.IsFinite(n) ? (int)Math.Clamp(MathF.Floor(n), 0f, MaxCount) : 0;
    }
}

/// <summary>A figure as authored: its body plan and the shapes that dress it, in the order they are added.</summary>
public sealed record FigureLook(string Name, BodyPlan Plan, IReadOnlyList<FigureItem> Items)
{
    /// <summary>Parents from this number on are the figure's pieces.</summary>
    public const int PieceBase = 100;
}

/// <summary>
/// A boss's look: its zombie look (the silhouette is the boss's own: its poses are made for it), the accent figure
/// it wears over the body, and the named colours of its effects and thrown things.
/// </summary>
public sealed record BossLook(ZombieLook Look, string? Accent, IReadOnlyDictionary<string, Color> Colors)
{
    public Color this[string name] => Colors[name];
}

/// <summary>A projectile's look: one shape (its width sizes the body that hits) and the trail behind it, fading out over its lifetime.</summary>
public sealed record ProjectileLook(ShapeKind Shape, System.Numerics.Vector3 Size, Color Color, Color Trail, float TrailWidth, float TrailLifetime);

/// <summary>
/// A hero skin's look: its colours, which the rig <c>heroSkin</c> takes as its colour slots, and the whole figure it
/// wears (the rig's parts less those it leaves off, then its outfit, parts on the rig's pieces).
/// </summary>
public sealed record HeroSkinLook(int Id, Color Shirt, Color Pants, Color Skin)
{
    /// <summary>The skin's figure, rig and outfit, in the order built; empty means the bare rig.</summary>
    public IReadOnlyList<FigureItem> Items { get; init; } = [];

    /// <summary>How many of <see cref="Items"/> are the skin's own outfit (headgear, vest, pack, boots, ...).</summary>
    public int OutfitParts { get; init; }
}

/// <summary>
/// Every figure of the game from figures.yaml: the body plans, the figures by name (one per zombie silhouette,
/// the stand-in hero, the builder), the zombies' tier marks in the order they go on, the colours every zombie
/// derives from its look, and the hero skins.
/// </summary>
public sealed class FigureCatalog
{
    public FigureCatalog(
        IReadOnlyDictionary<string, BodyPlan> plans,
        IReadOnlyDictionary<string, FigureLook> figures,
        IReadOnlyList<(ZombieMarks Mark, IReadOnlyList<FigureItem> Items)> marks,
        IReadOnlyList<(string Name, FigureColor Color)> zombieColors,
        IReadOnlyList<HeroSkinLook> skins,
        IReadOnlyDictionary<string, IReadOnlyList<FigureItem>>? scenery = null,
        IReadOnlyDictionary<string, BossLook>? bosses = null,
        IReadOnlyDictionary<string, Color>? colors = null,
        IReadOnlyDictionary<string, FigureLook>? weapons = null,
        IReadOnlyDictionary<string, ProjectileLook>? projectiles = null,
        IReadOnlyDictionary<string, IReadOnlyList<FigureItem>>? pickups = null)
    {
        Pickups = pickups ?? new Dictionary<string, IReadOnlyList<FigureItem>>();
        Weapons = weapons ?? new Dictionary<string, FigureLook>();
        Projectiles = projectiles ?? new Dictionary<string, ProjectileLook>();
        Colors = colors ?? new Dictionary<string, Color>();
        Bosses = bosses ?? new Dictionary<string, BossLook>();
        Scenery = scenery ?? new Dictionary<string, IReadOnlyList<FigureItem>>();
        Plans = plans;
        Figures = figures;
        Marks = marks;
        ZombieColors = zombieColors;
        Skins = skins;
    }

    /// <summary>The figures of the shipped content, for the builders that are handed no content of their own.</summary>
    public static FigureCatalog Shipped => GameContent.Shipped.Figures;

    public IReadOnlyDictionary<string, BodyPlan> Plans { get; }

    public IReadOnlyDictionary<string, FigureLook> Figures { get; }

    public IReadOnlyList<(ZombieMarks Mark, IReadOnlyList<FigureItem> Items)> Marks { get; }

    /// <summary>The names of the tier marks in the order they go on; the i-th is bit i of <see cref="ZombieMarks"/>.</summary>
    public IReadOnlyList<string> MarkNames { get; init; } = [];

    /// <summary>Colour slots every zombie derives from its look's (hands from the skin, ...), in order.</summary>
    public IReadOnlyList<(string Name, FigureColor Color)> ZombieColors { get; }

    public IReadOnlyList<HeroSkinLook> Skins { get; }

    /// <summary>The looks of scenery kinds by name (<c>barn</c>, <c>tree</c>): parts on the object, sized by its sx, sy, sz and varied by v.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<FigureItem>> Scenery { get; }

    /// <summary>The named colours of the file's <c>colors</c> (the loader checks the ones the code draws with are there).</summary>
    public IReadOnlyDictionary<string, Color> Colors { get; }

    /// <summary>The bosses' looks by name (<c>first</c>, <c>second</c>, <c>third</c>; the loader checks each is there).</summary>
    public IReadOnlyDictionary<string, BossLook> Bosses { get; }

    /// <summary>The weapons' looks by kind name (<c>Pistol</c>, ...): rigs on the weapon's object, each with its piece <c>Muzzle</c>.</summary>
    public IReadOnlyDictionary<string, FigureLook> Weapons { get; }

    /// <summary>The pickups' looks by name (<c>coin</c>, <c>gem</c>, <c>aidKit</c>, <c>backpack0</c> to <c>backpack2</c>): parts on the pickup's object.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<FigureItem>> Pickups { get; }

    /// <summary>
    /// The constructions' models by name (<c>fenceIntact</c>, <c>towerWreck</c>, <c>turret</c>, ...): parts on a stage's
    /// object, handed a panel's <c>length</c>, <c>height</c> and <c>seed</c> and the colours <c>wood</c> and <c>roof</c>.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyList<FigureItem>> Constructions { get; init; } = new Dictionary<string, IReadOnlyList<FigureItem>>();

    /// <summary>The looks of figures/effects.yaml: particle effects, trails, health bars and the offers' panel colours.</summary>
    public EffectCatalog Effects { get; init; } = EffectCatalog.Empty;

    /// <summary>How much higher a gate stands than its fence (<c>gateRise</c> of the constructions' values); its collider too.</summary>
    public float GateRise { get; init; }

    /// <summary>The projectiles' looks by name (<c>Bullet</c>, <c>Grenade</c>, ...).</summary>
    public IReadOnlyDictionary<string, ProjectileLook> Projectiles { get; }

    /// <summary>The silhouette each zombie kind of the first tier is dressed as (the <c>kinds</c> of its figure), by kind number.</summary>
    public IReadOnlyList<ZombieSilhouette> KindSilhouettes { get; init; } = new ZombieSilhouette[ZombieKind.KindCount];

    /// <summary>The accent figure each first-tier kind wears over its silhouette (the <c>wornBy</c> of the accent), or none.</summary>
    public IReadOnlyList<string?> KindAccents { get; init; } = new string?[ZombieKind.KindCount];

    /// <summary>The figure of a zombie silhouette (every silhouette has one: the loader checks).</summary>
    public FigureLook Zombie(ZombieSilhouette silhouette) => Figures[SilhouetteName(silhouette)];

    public FigureLook this[string name] => Figures[name];

    /// <summary>The silhouette a zombie kind wears unless its own look names another; every tier wears its kind's.</summary>
    public ZombieSilhouette SilhouetteOf(EnemyType type) => KindSilhouettes[(int)ZombieKind.BaseOf(type)];

    /// <summary>The accent figure a kind wears over its silhouette's body, so it reads apart in a crowd, or null.</summary>
    public string? AccentOf(EnemyType type) => KindAccents[(int)ZombieKind.BaseOf(type)];

    /// <summary>The name of a silhouette's figure: the silhouette's own, in camel case (<c>shambler</c>).</summary>
    public static string SilhouetteName(ZombieSilhouette silhouette) => SilhouetteNames[(int)silhouette];

    private static readonly string[] SilhouetteNames = Array.ConvertAll(Enum.GetNames<ZombieSilhouette>(), Loading.ContentNode.CamelCase);
}
