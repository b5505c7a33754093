using System.Numerics;

namespace Holdout.Content.Data;

/// <summary>
/// The house climbers of a level: from the start to the finish each spot sends one up out of the ground beside the
/// house every <see cref="T1"/> to <see cref="T2"/> seconds, with the authored values and look of <see cref="Kind"/>.
/// </summary>
public sealed record ClimbersLayout(EnemyType Kind, float T1, float T2, float Depth, IReadOnlyList<ClimberSpot> Spots)
{
    public static readonly ClimbersLayout None = new(EnemyType.ClimbZombie, 5f, 10f, 2f, []);
}

/// <summary>Where a climber comes up (on the ground) and the point at the house it makes for.</summary>
public sealed record ClimberSpot(Vector3 Position, Vector3 Target);

public sealed partial record LevelLayout
{
    public ClimbersLayout Climbers { get; init; } = ClimbersLayout.None;
}
