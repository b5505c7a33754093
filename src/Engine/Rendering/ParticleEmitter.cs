using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>One live particle, in world space. Kept in a flat pool inside its emitter.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Per-particle size factor around the authored size curve.</summary>
    public float SizeScale;

    /// <summary>Tumble angle in radians about <see cref="Axis"/>, and its speed.</summary>
    public float Angle;
    public float Spin;
    public Vector3 Axis;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>
/// An authored particle effect: bursts and continuous emission in a cone, simulated by the engine (gravity,
/// drag, colour and size over life) in a fixed pool of structs, and drawn by the host as small lit cubes.
/// Particles live in world space, so they stay where they were emitted when the emitter moves.
/// </summary>
public class ParticleEmitter : Component, IRenderSlot
{
    public const float GravityAcceleration = 9.81f;

    private Particle[] _particles = [];
    private int _count;
    private GameRandom? _random;
    private float _emitDebt;
    private float _playTime;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    public Color StartColor { get; set; } = new(1f, 0.85f, 0.4f);

    public Color EndColor { get; set; } = new(0.9f, 0.3f, 0.1f, 0f);

    /// <summary>Edge length of a particle at birth and at death, in world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.05f;

    /// <summary>Random spread of each particle's size as a fraction (0.2 = ±20 %).</summary>
    public float SizeVariation { get; set; } = 0.2f;

    public float SpeedMin { get; set; } = 2f;

    public float SpeedMax { get; set; } = 4f;

    public float LifetimeMin { get; set; } = 0.5f;

    public float LifetimeMax { get; set; } = 0.9f;

    /// <summary>Gravity in multiples of <see cref="GravityAcceleration"/>, pulling down (negative floats up).</summary>
    public float Gravity { get; set; } = 1f;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 12;

    /// <summary>Half-angle in degrees of the emission cone around the direction; 180 sprays every way.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Emission axis in the object's local space when emitting from the transform.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Particles per second while playing (0 = bursts only).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds of continuous emission after <see cref="Play"/>; 0 emits until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }

    /// <summary>Particles start at a random point of a sphere of this radius around the emission point.</summary>
    public float SpawnRadius { get; set; }

    /// <summary>Tumble speed in degrees per second (the largest; each particle picks its own).</summary>
    public float MaxSpin { get; set; } = 360f;

    public int MaxParticles { get; set; } = 256;

    public bool PlayOnEnable { get; set; }

    /// <summary>Seed of this emitter's own random source; 0 takes the next seed of the scene, so effects never shift the game's random sequence.</summary>
    public ulong Seed { get; set; }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next step or emission.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Still playing or still showing particles.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>Emits the burst and starts continuous emission.</summary>
    public void Play()
    {
        IsPlaying = true;
        _playTime = 0f;
        _emitDebt = 0f;
        if (BurstCount > 0)
        {
            Emit(BurstCount);
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits from the object's position along its <see cref="Direction"/>.</summary>
    public void Emit(int count) => Emit(Transform.Position, Transform.TransformDirection(Direction), count);

    /// <summary>Emits at a world position in a cone around a world direction; a full pool drops the rest.</summary>
    public void Emit(Vector3 position, Vector3 direction, int count)
    {
        if (count <= 0)
        {
            return;
        }

        EnsurePool();
        var random = _random ??= new GameRandom(Seed != 0 ? Seed : NextSceneSeed());
        var axis = MathUtil.SafeNormalize(direction);
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitY;
        }

        var (tangent, bitangent) = Basis(axis);
        var cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        for (var n = 0; n < count && _count < _particles.Length; n++)
        {
            // Uniform over the spherical cap: cos(theta) uniform in [cosMax, 1].
            var cosT = 1f - (random.Value * (1f - cosMax));
            var sinT = MathF.Sqrt(MathF.Max(0f, 1f - (cosT * cosT)));
            var phi = random.Value * MathF.Tau;
            var dir = (axis * cosT) + (tangent * (sinT * MathF.Cos(phi))) + (bitangent * (sinT * MathF.Sin(phi)));
            ref var p = ref _particles[_count++];
            p.Position = SpawnRadius > 0f ? position + (random.InsideUnitSphere() * SpawnRadius) : position;
            p.Velocity = dir * random.Range(SpeedMin, MathF.Max(SpeedMin, SpeedMax));
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, random.Range(LifetimeMin, MathF.Max(LifetimeMin, LifetimeMax)));
            p.SizeScale = 1f + (random.Range(-1f, 1f) * SizeVariation);
            p.Angle = random.Value * MathF.Tau;
            p.Spin = random.Range(-1f, 1f) * MaxSpin * MathUtil.Deg2Rad;
            p.Axis = random.OnUnitSphere();
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and emits what the rate owes.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (IsPlaying)
        {
            _playTime += dt;
            if (EmissionRate > 0f)
            {
                _emitDebt += EmissionRate * dt;
                var whole = (int)_emitDebt;
                _emitDebt -= whole;
                Emit(whole);
            }

            // A little slack so that N frames of 1/N s end a one-second emission despite rounding.
            if (Duration > 0f && _playTime + 1e-4f >= Duration)
            {
                IsPlaying = false;
            }
        }

        var gravity = new Vector3(0f, -Gravity * GravityAcceleration * dt, 0f);
        var keep = Math.Clamp(1f - (Drag * dt), 0f, 1f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order among particles does not matter.
                p = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
    }

    public Color ColorAt(float normalizedAge) => Color.Lerp(StartColor, EndColor, normalizedAge);

    /// <summary>Edge length of a particle now.</summary>
    public float SizeOf(in Particle p) => MathUtil.Lerp(StartSize, EndSize, p.NormalizedAge) * p.SizeScale;

    /// <summary>Makes the particle pool now (while a level loads) rather than at the first emission, mid-fight.</summary>
    public void Reserve() => EnsurePool();

    protected internal override void OnCreate() => EnsurePool();

    protected internal override void OnEnable()
    {
        // The pool is made when the scene is built rather than at the first burst, in the middle of a fight.
        EnsurePool();
        Scene.GetSystem<RenderWorld>().Register(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Scene.GetSystem<RenderWorld>().Unregister(this);
        IsPlaying = false;
        Clear();
    }

    protected internal override void OnUpdate() => Step(Time.DeltaTime);

    private void EnsurePool()
    {
        var size = Math.Max(1, MaxParticles);
        if (_particles.Length != size)
        {
            Array.Resize(ref _particles, size);
            _count = Math.Min(_count, size);
        }
    }

    private ulong NextSceneSeed() => Scene.GetSystem<RenderWorld>().NextEmitterSeed();

    private static (Vector3 Tangent, Vector3 Bitangent) Basis(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var t = Vector3.Normalize(Vector3.Cross(helper, axis));
        return (t, Vector3.Cross(axis, t));
    }
}
