using System.Numerics;

namespace Holdout.Engine.Core;

/// <summary>
/// Seeded random source (PCG32). One instance per run, so a seed replays a run exactly,
/// independent of the runtime's own generator.
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private readonly ulong _increment;

    public GameRandom(ulong seed, ulong stream = 0x853c49e6748fea9bUL)
    {
        Seed = seed;
        _increment = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public ulong Seed { get; }

    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + _increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var span = (uint)(maxExclusive - min);
        // Rejection sampling keeps the distribution exact.
        var threshold = (uint)(-span % span);
        uint r;
        do
        {
            r = NextUInt();
        }
        while (r < threshold);
        return min + (int)(r % span);
    }

    /// <summary>Float in [min, max], both ends inclusive.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>Float in [0, 1], both ends inclusive.</summary>
    public float Value => NextUInt() / (float)uint.MaxValue;

    /// <summary>Double in [0, 1).</summary>
    public double NextDouble() => (NextUInt() >> 5) * (1.0 / (1u << 27));

    public bool Chance(float probability) => Value < probability;

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            var len = v.Length();
            if (len > 1e-4f)
            {
                return v / len;
            }
        }
    }
}
