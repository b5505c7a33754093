using Holdout.Content.Data;

namespace Holdout.Content.Visuals;

/// <summary>
/// Proportions of a figure in figure units (a grown man is about 1.8 tall), and the rest posture its motions
/// start from. Each zombie silhouette has its own.
/// </summary>
public sealed record BodyPlan
{
    public float Thigh { get; init; } = 0.44f;

    public float Shin { get; init; } = 0.42f;

    public float LegWidth { get; init; } = 0.17f;

    /// <summary>Distance of each hip joint from the middle.</summary>
    public float HipSpread { get; init; } = 0.12f;

    public float TorsoLength { get; init; } = 0.6f;

    public float TorsoWidth { get; init; } = 0.5f;

    public float TorsoDepth { get; init; } = 0.28f;

    public float UpperArm { get; init; } = 0.32f;

    public float Forearm { get; init; } = 0.3f;

    public float ArmWidth { get; init; } = 0.13f;

    public float HandSize { get; init; } = 0.13f;

    public float HeadSize { get; init; } = 0.42f;

    public float Neck { get; init; } = 0.05f;

    /// <summary>Forward lean of the torso at rest, degrees.</summary>
    public float Hunch { get; init; } = 10f;

    /// <summary>Sideways tilt of the head at rest, degrees.</summary>
    public float HeadTilt { get; init; }

    /// <summary>Bend of the knees at rest, degrees.</summary>
    public float Crouch { get; init; }

    /// <summary>Distance travelled in one full stride (two steps) at scale 1; the run cycle's pace follows it.</summary>
    public float Stride { get; init; } = 1.2f;

    /// <summary>How much the arms reach forward while walking (the upper-body layer), 0 to 1.</summary>
    public float Reach { get; init; } = 1f;

    /// <summary>How far the body reaches in front of and behind its pivot when it lies on the ground.</summary>
    public float FrontDepth { get; init; } = 0.16f;

    public float BackDepth { get; init; } = 0.16f;

    /// <summary>Height of the hip joints above the ground at rest (straight legs, feet flat).</summary>
    public float HipHeight => Thigh + Shin + FootHeight;

    public float FootHeight => 0.08f;

    /// <summary>From the ground to the top of the head, standing straight.</summary>
    public float Height => HipHeight + 0.06f + TorsoLength + Neck + HeadSize;

    public static BodyPlan For(ZombieSilhouette silhouette) => silhouette switch
    {
        ZombieSilhouette.Runner => new BodyPlan
        {
            Thigh = 0.5f,
            Shin = 0.5f,
            LegWidth = 0.14f,
            HipSpread = 0.1f,
            TorsoLength = 0.56f,
            TorsoWidth = 0.42f,
            TorsoDepth = 0.24f,
            UpperArm = 0.33f,
            Forearm = 0.31f,
            ArmWidth = 0.11f,
            HeadSize = 0.37f,
            Hunch = 18f,
            Stride = 1.9f,
            Reach = 0.15f,
        },
        ZombieSilhouette.Bloater => new BodyPlan
        {
            Thigh = 0.34f,
            Shin = 0.32f,
            LegWidth = 0.24f,
            HipSpread = 0.2f,
            TorsoLength = 0.7f,
            TorsoWidth = 0.78f,
            TorsoDepth = 0.56f,
            UpperArm = 0.3f,
            Forearm = 0.28f,
            ArmWidth = 0.17f,
            HandSize = 0.16f,
            HeadSize = 0.36f,
            Neck = 0f,
            Hunch = -6f,
            Stride = 0.9f,
            Reach = 0.7f,
            FrontDepth = 0.55f,
            BackDepth = 0.3f,
        },
        ZombieSilhouette.Brute => new BodyPlan
        {
            Thigh = 0.42f,
            Shin = 0.38f,
            LegWidth = 0.24f,
            HipSpread = 0.17f,
            TorsoLength = 0.72f,
            TorsoWidth = 0.86f,
            TorsoDepth = 0.48f,
            UpperArm = 0.46f,
            Forearm = 0.44f,
            ArmWidth = 0.24f,
            HandSize = 0.3f,
            HeadSize = 0.34f,
            Neck = -0.04f,
            Hunch = 24f,
            Stride = 1.5f,
            Reach = 0.15f,
            FrontDepth = 0.3f,
            BackDepth = 0.3f,
        },
        ZombieSilhouette.Crawler => new BodyPlan
        {
            Thigh = 0.34f,
            Shin = 0.26f,
            LegWidth = 0.15f,
            HipSpread = 0.11f,
            TorsoLength = 0.58f,
            TorsoWidth = 0.44f,
            TorsoDepth = 0.26f,
            UpperArm = 0.36f,
            Forearm = 0.34f,
            ArmWidth = 0.12f,
            HeadSize = 0.36f,
            Hunch = 0f,
            Stride = 0.9f,
            Reach = 0f,
        },
        ZombieSilhouette.Climber => new BodyPlan
        {
            Thigh = 0.48f,
            Shin = 0.46f,
            LegWidth = 0.13f,
            HipSpread = 0.11f,
            TorsoLength = 0.56f,
            TorsoWidth = 0.4f,
            TorsoDepth = 0.24f,
            UpperArm = 0.42f,
            Forearm = 0.42f,
            ArmWidth = 0.11f,
            HandSize = 0.14f,
            HeadSize = 0.38f,
            Hunch = 30f,
            Crouch = 34f,
            Stride = 1.4f,
            Reach = 0.55f,
        },
        ZombieSilhouette.Ragdoll => new BodyPlan
        {
            Thigh = 0.36f,
            Shin = 0.34f,
            LegWidth = 0.17f,
            HipSpread = 0.12f,
            TorsoLength = 0.52f,
            TorsoWidth = 0.48f,
            TorsoDepth = 0.3f,
            UpperArm = 0.3f,
            Forearm = 0.28f,
            ArmWidth = 0.14f,
            HandSize = 0.15f,
            HeadSize = 0.5f,
            Hunch = 4f,
            HeadTilt = 18f,
            Stride = 1.0f,
            Reach = 0.5f,
        },
        ZombieSilhouette.Thrower => new BodyPlan
        {
            Thigh = 0.44f,
            Shin = 0.42f,
            LegWidth = 0.18f,
            TorsoLength = 0.62f,
            TorsoWidth = 0.54f,
            TorsoDepth = 0.3f,
            UpperArm = 0.34f,
            Forearm = 0.33f,
            ArmWidth = 0.15f,
            HandSize = 0.15f,
            HeadSize = 0.41f,
            Hunch = 16f,
            Stride = 1.2f,
            Reach = 0.6f,
            BackDepth = 0.45f,
        },
        _ => new BodyPlan { Hunch = 14f, HeadTilt = 12f, Stride = 1.1f },
    };

    /// <summary>The stand-in hero: upright, straight-legged, arms holding a rifle.</summary>
    public static BodyPlan Hero { get; } = new()
    {
        Thigh = 0.44f,
        Shin = 0.42f,
        LegWidth = 0.18f,
        HipSpread = 0.12f,
        TorsoLength = 0.58f,
        TorsoWidth = 0.5f,
        TorsoDepth = 0.3f,
        UpperArm = 0.3f,
        Forearm = 0.29f,
        ArmWidth = 0.14f,
        HeadSize = 0.38f,
        Hunch = 4f,
        Stride = 1.7f,
        Reach = 0f,
    };
}
