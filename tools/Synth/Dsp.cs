namespace Holdout.Synth;

/// <summary>The building blocks of the recipes: a seeded noise source, oscillators, filters and envelopes, all at one rate.</summary>
internal static class Dsp
{
    public const int Rate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Exponential decay with a linear attack: 1 at <paramref name="attack"/>, 1/e after <paramref name="decay"/> more.</summary>
    public static float Env(double t, double attack, double decay) =>
        t < 0 ? 0f : t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold at 1, release to 0: for pads and notes of a set length.</summary>
    public static float Gate(double t, double attack, double length, double release)
    {
        if (t < 0 || t > length + release)
        {
            return 0f;
        }

        if (t < attack)
        {
            return (float)(t / attack);
        }

        return t <= length ? 1f : (float)(1 - ((t - length) / release));
    }

    public static double NoteHz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static float SoftClip(float x) => MathF.Tanh(x);

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="at"/> seconds, scaled.</summary>
    public static void Mix(float[] target, float[] source, double at, float gain = 1f)
    {
        var start = Samples(at);
        for (var i = 0; i < source.Length && start + i < target.Length; i++)
        {
            if (start + i >= 0)
            {
                target[start + i] += source[i] * gain;
            }
        }
    }

    /// <summary>Adds into a loop buffer, wrapping what runs past its end back to the start, so the loop joins seamlessly.</summary>
    public static void MixWrapped(float[] loop, float[] source, double at, float gain = 1f)
    {
        var start = Samples(at);
        for (var i = 0; i < source.Length; i++)
        {
            loop[(start + i) % loop.Length] += source[i] * gain;
        }
    }
}

/// <summary>Seeded white noise: the same recipe renders the same file every time.</summary>
internal sealed class Noise(ulong seed)
{
    private ulong _state = seed * 0x9E3779B97F4A7C15UL + 1;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return ((_state >> 40) / (float)(1UL << 24) * 2f) - 1f;
    }

    public double Range(double min, double max) => min + ((Next() + 1) * 0.5 * (max - min));
}

/// <summary>A biquad filter (low pass, high pass, band pass) whose cutoff may change per sample.</summary>
internal sealed class Biquad
{
    private readonly Kind _kind;
    private readonly double _q;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    private Biquad(Kind kind, double hz, double q)
    {
        _kind = kind;
        _q = q;
        Tune(hz);
    }

    private enum Kind
    {
        Low,
        High,
        Band,
    }

    public static Biquad LowPass(double hz, double q = 0.707) => new(Kind.Low, hz, q);

    public static Biquad HighPass(double hz, double q = 0.707) => new(Kind.High, hz, q);

    public static Biquad BandPass(double hz, double q = 1) => new(Kind.Band, hz, q);

    public void Tune(double hz)
    {
        hz = Math.Clamp(hz, 10, (Dsp.Rate / 2) - 100);
        var w = 2 * Math.PI * hz / Dsp.Rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * _q);
        var a0 = 1 + alpha;
        switch (_kind)
        {
            case Kind.Low:
                _b0 = (1 - cos) / 2 / a0;
                _b1 = (1 - cos) / a0;
                _b2 = _b0;
                break;
            case Kind.High:
                _b0 = (1 + cos) / 2 / a0;
                _b1 = -(1 + cos) / a0;
                _b2 = _b0;
                break;
            default:
                _b0 = alpha / a0;
                _b1 = 0;
                _b2 = -alpha / a0;
                break;
        }

        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }
}

/// <summary>A phase-accumulating oscillator, so a pitch sweep stays continuous.</summary>
internal sealed class Osc
{
    private double _phase;

    public float Sine(double hz) => MathF.Sin((float)(2 * Math.PI * Step(hz)));

    public float Saw(double hz) => (float)((2 * Step(hz)) - 1);

    public float Square(double hz, double width = 0.5) => Step(hz) < width ? 1f : -1f;

    public float Triangle(double hz)
    {
        var p = Step(hz);
        return (float)(p < 0.5 ? (4 * p) - 1 : 3 - (4 * p));
    }

    private double Step(double hz)
    {
        var p = _phase;
        _phase += hz / Dsp.Rate;
        _phase -= Math.Floor(_phase);
        return p;
    }
}
