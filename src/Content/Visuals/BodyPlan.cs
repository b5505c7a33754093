namespace Holdout.Content.Visuals;

/// <summary>
/// Proportions of a figure in figure units (a grown man is about 1.8 tall), and the rest posture its motions
/// start from. Every plan is authored in figures.yaml; each zombie silhouette has its own.
/// </summary>
public sealed record BodyPlan
{
    /// <summary>The fields by their names in figures.yaml, in the order <see cref="Field"/> numbers them.</summary>
    public static readonly string[] FieldNames =
    [
        "thigh",
        "shin",
        "legWidth",
        "hipSpread",
        "torsoLength",
        "torsoWidth",
        "torsoDepth",
        "upperArm",
        "forearm",
        "armWidth",
        "handSize",
        "headSize",
        "neck",
        "hunch",
        "headTilt",
        "crouch",
        "stride",
        "reach",
        "frontDepth",
        "backDepth",
        "footHeight",
    ];

    public float Thigh { get; init; }

    public float Shin { get; init; }

    public float LegWidth { get; init; }

    /// <summary>Distance of each hip joint from the middle.</summary>
    public float HipSpread { get; init; }

    public float TorsoLength { get; init; }

    public float TorsoWidth { get; init; }

    public float TorsoDepth { get; init; }

    public float UpperArm { get; init; }

    public float Forearm { get; init; }

    public float ArmWidth { get; init; }

    public float HandSize { get; init; }

    public float HeadSize { get; init; }

    public float Neck { get; init; }

    /// <summary>Forward lean of the torso at rest, degrees.</summary>
    public float Hunch { get; init; }

    /// <summary>Sideways tilt of the head at rest, degrees.</summary>
    public float HeadTilt { get; init; }

    /// <summary>Bend of the knees at rest, degrees.</summary>
    public float Crouch { get; init; }

    /// <summary>Distance travelled in one full stride (two steps) at scale 1; the run cycle's pace follows it.</summary>
    public float Stride { get; init; }

    /// <summary>How much the arms reach forward while walking (the upper-body layer), 0 to 1.</summary>
    public float Reach { get; init; }

    /// <summary>How far the body reaches in front of and behind its pivot when it lies on the ground.</summary>
    public float FrontDepth { get; init; }

    public float BackDepth { get; init; }

    /// <summary>Height of the feet below the shins.</summary>
    public float FootHeight { get; init; }

    /// <summary>Height of the hip joints above the ground at rest (straight legs, feet flat).</summary>
    public float HipHeight => Thigh + Shin + FootHeight;

    /// <summary>From the ground to the top of the head, standing straight.</summary>
    public float Height => HipHeight + 0.06f + TorsoLength + Neck + HeadSize;

    /// <summary>The plan of a zombie silhouette in the shipped figures.</summary>
    public static BodyPlan For(Data.ZombieSilhouette silhouette) => Data.FigureCatalog.Shipped.Zombie(silhouette).Plan;

    /// <summary>The stand-in hero's plan in the shipped figures: upright, straight-legged, arms holding a rifle.</summary>
    public static BodyPlan Hero => Data.FigureCatalog.Shipped["hero"].Plan;

    /// <summary>A plan from its fields in the order of <see cref="FieldNames"/>.</summary>
    public static BodyPlan From(IReadOnlyList<float> f) => new()
    {
        Thigh = f[0],
        Shin = f[1],
        LegWidth = f[2],
        HipSpread = f[3],
        TorsoLength = f[4],
        TorsoWidth = f[5],
        TorsoDepth = f[6],
        UpperArm = f[7],
        Forearm = f[8],
        ArmWidth = f[9],
        HandSize = f[10],
        HeadSize = f[11],
        Neck = f[12],
        Hunch = f[13],
        HeadTilt = f[14],
        Crouch = f[15],
        Stride = f[16],
        Reach = f[17],
        FrontDepth = f[18],
        BackDepth = f[19],
        FootHeight = f[20],
    };

    /// <summary>The field numbered <paramref name="index"/> in <see cref="FieldNames"/>.</summary>
    public float Field(int index) => index switch
    {
        0 => Thigh,
        1 => Shin,
        2 => LegWidth,
        3 => HipSpread,
        4 => TorsoLength,
        5 => TorsoWidth,
        6 => TorsoDepth,
        7 => UpperArm,
        8 => Forearm,
        9 => ArmWidth,
        10 => HandSize,
        11 => HeadSize,
        12 => Neck,
        13 => Hunch,
        14 => HeadTilt,
        15 => Crouch,
        16 => Stride,
        17 => Reach,
        18 => FrontDepth,
        19 => BackDepth,
        20 => FootHeight,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}
