using System.Numerics;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Data;

/// <summary>
/// One particle emitter as authored in figures/effects.yaml: every setting of a <see cref="ParticleEmitter"/> that
/// shapes how it looks. Its colours may name slots the code hands in (a boss's own colours); the numbers are fixed.
/// </summary>
public sealed record EmitterLook
{
    // The scope of an emitter that takes no slots: colours of fixed and named colours alone.
    private static readonly FigureScope NoSlots = new(BodyPlan.From(new float[BodyPlan.FieldNames.Length]));

    /// <summary>The settings of a new emitter, which a field left out keeps.</summary>
    public static EmitterLook Defaults { get; } = FromEmitter(new ParticleEmitter());

    public FigureColor Start { get; init; } = null!;

    public FigureColor End { get; init; } = null!;

    public float StartSize { get; init; }

    public float EndSize { get; init; }

    public float SizeVariation { get; init; }

    public float SpeedMin { get; init; }

    public float SpeedMax { get; init; }

    public float LifetimeMin { get; init; }

    public float LifetimeMax { get; init; }

    public float Gravity { get; init; }

    public float Drag { get; init; }

    public int BurstCount { get; init; }

    public float SpreadAngle { get; init; }

    public Vector3 Direction { get; init; }

    public float EmissionRate { get; init; }

    public float Duration { get; init; }

    public float SpawnRadius { get; init; }

    public float MaxSpin { get; init; }

    public int MaxParticles { get; init; }

    /// <summary>Sets every look of <paramref name="e"/>; <paramref name="slots"/> gives the colours the code hands in.</summary>
    public void Apply(ParticleEmitter e, FigureScope? slots = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        var scope = slots ?? NoSlots;
        e.StartColor = Start.Evaluate(scope);
        e.EndColor = End.Evaluate(scope);
        e.StartSize = StartSize;
        e.EndSize = EndSize;
        e.SizeVariation = SizeVariation;
        e.SpeedMin = SpeedMin;
        e.SpeedMax = SpeedMax;
        e.LifetimeMin = LifetimeMin;
        e.LifetimeMax = LifetimeMax;
        e.Gravity = Gravity;
        e.Drag = Drag;
        e.BurstCount = BurstCount;
        e.SpreadAngle = SpreadAngle;
        e.Direction = Direction;
        e.EmissionRate = EmissionRate;
        e.Duration = Duration;
        e.SpawnRadius = SpawnRadius;
        e.MaxSpin = MaxSpin;
        e.MaxParticles = MaxParticles;
    }

    private static EmitterLook FromEmitter(ParticleEmitter e) => new()
    {
        Start = new FigureColor.Fixed(e.StartColor),
        End = new FigureColor.Fixed(e.EndColor),
        StartSize = e.StartSize,
        EndSize = e.EndSize,
        SizeVariation = e.SizeVariation,
        SpeedMin = e.SpeedMin,
        SpeedMax = e.SpeedMax,
        LifetimeMin = e.LifetimeMin,
        LifetimeMax = e.LifetimeMax,
        Gravity = e.Gravity,
        Drag = e.Drag,
        BurstCount = e.BurstCount,
        SpreadAngle = e.SpreadAngle,
        Direction = e.Direction,
        EmissionRate = e.EmissionRate,
        Duration = e.Duration,
        SpawnRadius = e.SpawnRadius,
        MaxSpin = e.MaxSpin,
        MaxParticles = e.MaxParticles,
    };
}

/// <summary>An effect: the emitters on its one object (a debuff carries a core puff, sparks and a haze), in order.</summary>
public sealed record EffectLook(string Name, IReadOnlyList<EmitterLook> Emitters)
{
    /// <summary>An empty scope to hand an effect its colour slots in (<c>.With("color", c)</c>).</summary>
    public static FigureScope Slots() => new(BodyPlan.From(new float[BodyPlan.FieldNames.Length]));

    /// <summary>The effect's emitters added to <paramref name="o"/>; returns the first.</summary>
    public ParticleEmitter AddTo(SceneObject o, FigureScope? slots = null)
    {
        ArgumentNullException.ThrowIfNull(o);
        ParticleEmitter? first = null;
        foreach (var look in Emitters)
        {
            var e = o.AddComponent<ParticleEmitter>();
            look.Apply(e, slots);
            first ??= e;
        }

        return first!;
    }
}

/// <summary>A trail's look: how long a point lasts, its width from head to tail and its colours, fading to the end one.</summary>
public sealed record TrailLook(float Lifetime, float StartWidth, float EndWidth, FigureColor Start, FigureColor End)
{
    private static readonly FigureScope NoSlots = EffectLook.Slots();


    /// <summary>A trail of this look; <paramref name="slots"/> gives the colours the code hands in.</summary>
    public Trail Create(FigureScope? slots = null)
    {
        var scope = slots ?? NoSlots;
        return new Trail { Lifetime = Lifetime, StartWidth = StartWidth, EndWidth = EndWidth, StartColor = Start.Evaluate(scope), EndColor = End.Evaluate(scope) };
    }
}

/// <summary>
/// The health bar of one kind of owner: its fill colour, how high over the owner's feet it floats and how wide it is,
/// both numbers over what the code hands in (the owner's <c>height</c> and <c>radius</c>).
/// </summary>
public sealed record BarLook(Color Fill, FigureNumber At, FigureNumber Width)
{
    // Reused: every zombie made puts up a bar, and the two numbers are all a bar's scope holds.
    [ThreadStatic]
    private static FigureScope? _scope;

    public (float At, float Width) Place(float height = 0f, float radius = 0f)
    {
        var scope = (_scope ??= EffectLook.Slots()).With("height", height).With("radius", radius);
        return (At.Evaluate(scope), Width.Evaluate(scope));
    }
}

/// <summary>How a floating damage number reads: its colour and its text size.</summary>
public readonly record struct NumberLook(Color Color, float Size);

/// <summary>
/// The looks of figures/effects.yaml: particle effects by name and the hero's particle kinds, trails, health bars and
/// the colours of the offers' panels.
/// </summary>
public sealed class EffectCatalog
{
    public static EffectCatalog Empty { get; } = new();

    /// <summary>Effects by name (<c>soldierBuff</c>, <c>fire</c>, <c>healSparks</c>, ...).</summary>
    public IReadOnlyDictionary<string, EffectLook> Emitters { get; init; } = new Dictionary<string, EffectLook>();

    /// <summary>The effect of each <see cref="ParticleType"/> the hero's side triggers, by number.</summary>
    public IReadOnlyList<EffectLook> Particles { get; init; } = [];

    public IReadOnlyDictionary<string, TrailLook> Trails { get; init; } = new Dictionary<string, TrailLook>();

    /// <summary>Health bars by owner (<c>zombie</c>, <c>hero</c>, <c>house</c>, ...).</summary>
    public IReadOnlyDictionary<string, BarLook> Bars { get; init; } = new Dictionary<string, BarLook>();

    /// <summary>The dark ground behind every health bar's fill.</summary>
    public Color BarBack { get; init; }

    /// <summary>Named colours of the interface drawn over the level (the offers' panels: <c>panel</c>, <c>edge</c>, ...).</summary>
    public IReadOnlyDictionary<string, Color> Panels { get; init; } = new Dictionary<string, Color>();

    /// <summary>The floating numbers of the hero's hits: <c>hit</c> and <c>kill</c> (a killing hit's, larger and warmer).</summary>
    public IReadOnlyDictionary<string, NumberLook> Numbers { get; init; } = new Dictionary<string, NumberLook>();

    /// <summary>Other named colours of effects drawn by code (the frozen tint, the lightning bolt).</summary>
    public IReadOnlyDictionary<string, Color> Colors { get; init; } = new Dictionary<string, Color>();

    public EffectLook this[string name] => Emitters[name];

    public EffectLook Particle(ParticleType type) => Particles[(int)type];
}
