using System.Numerics;
using Holdout.Content.Loading;
using Holdout.Engine.Core;

namespace Holdout.Content.Data;

/// <summary>The first level's layout and waves, and those of every later one: everything a level scene is built from.</summary>
public sealed partial record LevelLayout(
    string File,
    int Stage,
    NavigationArea Navigation,
    LevelCamera Camera,
    LevelLighting Lighting,
    GroundLayout Ground,
    HouseLayout House,
    Vector3 HeroSpawn,
    IReadOnlyList<BlockerLayout> Blockers,
    IReadOnlyList<PropLayout> Props,
    IReadOnlyList<ScatterLayout> Scatter,
    BoundaryLayout Boundary,
    IReadOnlyList<StageLayout> Stages,
    EvacuationLayout Evacuation)
{
    public Holdout.Content.Loading.SpendPointsLayout SpendPoints { get; init; } = Holdout.Content.Loading.SpendPointsLayout.None;
    public FinaleLayout Finale { get; init; } = FinaleLayout.Default;

    public SupportLayout Support { get; init; } = SupportLayout.Default;

    public PickupsLayout Pickups { get; init; } = PickupsLayout.Default;
}

/// <summary>The pickups of a level: how near the hero's middle must come to a coin, gem or aid kit to catch it.</summary>
public sealed record PickupsLayout(float Reach)
{
    public static PickupsLayout Default { get; } = new(1.4f);
}

/// <summary>The walkable rectangle (x and z) and the size of one navigation cell.</summary>
public sealed record NavigationArea(Vector2 Min, Vector2 Max, float CellSize)
{
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Y && p.Z <= Max.Y;
}

/// <summary>The follow camera: offset from the hero, pitch in degrees and vertical field of view.</summary>
public sealed record LevelCamera(Vector3 Offset, float XRotation, int Fov);

/// <summary>Ambient and directional light, sky and fog.</summary>
public sealed record LevelLighting(Color Ambient, Vector3 Direction, Color Light, Color Sky, float FogStart, float FogEnd);

/// <summary>The ground plane (layer 23) and the trodden yard around the house.</summary>
public sealed record GroundLayout(Vector2 Size, Color Color, Color YardColor, float YardRadius);

public sealed record HouseLayout(
    Vector3 Position,
    float Yaw,
    Vector3 Size,
    float Health,
    int ObjIndex,
    Color Walls,
    Color Roof,
    Color Trim,
    DoorLayout Door);

/// <summary>The door in the middle of the house's front wall (the side facing -z before the house's yaw).</summary>
public sealed record DoorLayout(float Width, float Height, Color Color);

public enum BlockerShape
{
    Box,
    Cylinder,
}

/// <summary>What a blocker is drawn as; its collider and navigation footprint are always its box or cylinder.</summary>
public enum BlockerLook
{
    Plain,
    Barn,
    Silo,
    Woodpile,
    Rock,
    Well,
    Tractor,
    Crates,
}

/// <summary>Solid scenery: a collider that zombies path around and the hero cannot pass.</summary>
public sealed record BlockerLayout(string Name, BlockerShape Shape, BlockerLook Look, Vector3 Position, Vector3 Size, float Yaw, Color Color)
{
    /// <summary>The look as authored: a built-in kind's name, or a scenery look of figures.yaml.</summary>
    public string LookName { get; init; } = ContentNode.CamelCase(Look.ToString());
}

public enum PropKind
{
    Tree,
    Pine,
    Bush,
    Flowers,
    Stump,

    /// <summary>A tuft of tall grass.</summary>
    Grass,

    /// <summary>A small loose stone.</summary>
    Stone,
}

/// <summary>Decoration without collision.</summary>
public sealed record PropLayout(PropKind Kind, Vector3 Position, float Scale, float Yaw)
{
    /// <summary>The kind as authored: a scenery look of figures.yaml (the built-in kinds' among them).</summary>
    public string LookName { get; init; } = ContentNode.CamelCase(Kind.ToString());
}

/// <summary>
/// Many small props of one kind strewn over a ring round the middle from a seed (the same every run), kept
/// clear of the house and the scenery.
/// </summary>
public sealed record ScatterLayout(PropKind Kind, int Count, ulong Seed, float Inner, float Outer, float MinScale, float MaxScale)
{
    /// <summary>The kind as authored: a scenery look of figures.yaml (the built-in kinds' among them).</summary>
    public string LookName { get; init; } = ContentNode.CamelCase(Kind.ToString());
}

/// <summary>The fence ring round the clearing: posts and rails, solid, so nothing leaves the map.</summary>
public sealed record BoundaryLayout(float Radius, float PostSpacing, float Height, Color Color);

/// <summary>One stage of a level: its spawn points, the point zombies converge on and its sub-waves.</summary>
public sealed record StageLayout(bool WaveBased, Vector3 TargetPos, IReadOnlyList<Vector3> Spawners, IReadOnlyList<WaveStageData> Wave);

/// <summary>One sub-wave: a number of zombies of one kind with a fixed spacing, and what comes after it.</summary>
public sealed record WaveStageData(
    EnemyType Type,
    int Count,
    float Delay,
    int NextSubwaveDelay,
    bool WaitBeforeAllZombiesDie,
    bool TriggerHelicopterAdButton,
    bool TriggerRandomUpgradeAdButton,
    int SoldiersCount,
    float DelayBeforeButtonWillAppear);

/// <summary>While the helicopter comes: the kinds spawned at random and the seconds between two spawns.</summary>
public sealed record EvacuationLayout(IReadOnlyList<EnemyType> Enemies, float Delay);

/// <summary>Display data of one stage, for the menus and the finish screen.</summary>
public sealed record StageDisplay(string Name, string Description, string Picture, string LevelFile);
