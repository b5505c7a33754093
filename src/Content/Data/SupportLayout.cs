using System.Numerics;

namespace Holdout.Content.Data;

/// <summary>The help a level's offers bring: the support gunship and the offers' timings.</summary>
public sealed record SupportLayout(GunshipLayout Gunship, OffersLayout Offers)
{
    public static readonly SupportLayout Default = new(GunshipLayout.Default, OffersLayout.Default);
}

/// <summary>Seconds between bonus crates, half the free upgrade's cool-down, the dynamite's blast radius, the most soldiers a survival offer gives.</summary>
public sealed record OffersLayout(int BonusesDelay, int FreeUpgradeDelay, float DynamiteRadius, int SurvivalSoldiers)
{
    public static readonly OffersLayout Default = new(30, 60, 9f, 3);
}

/// <summary>The support gunship of a level: the route it flies (from its first point), the seconds it takes, its gun's search radius and damage.</summary>
public sealed record GunshipLayout(IReadOnlyList<Vector3> Path, float Duration, float CheckZone, int Damage)
{
    public static readonly GunshipLayout Default = new(
        [new Vector3(-45f, 16f, -40f), new Vector3(-14f, 11f, -10f), new Vector3(0f, 10f, 8f), new Vector3(14f, 11f, -6f), new Vector3(8f, 10f, -18f), new Vector3(-10f, 11f, 4f), new Vector3(10f, 13f, 30f), new Vector3(40f, 18f, 55f)],
        16f,
        15f,
        20);
}
