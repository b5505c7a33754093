using System.Diagnostics;

namespace Holdout.Engine.Core;

/// <summary>The parts of a frame a slow one can be explained by.</summary>
public enum FramePass
{
    Physics,
    Navigation,
    Components,
    Animation,
    Tweens,
    Ui,
}

/// <summary>
/// Where the last frame's time went, pass by pass, in milliseconds. Measured only while <see cref="Enabled"/> (the
/// host's --stats), so an ordinary frame reads no clock for it.
/// </summary>
public sealed class FramePasses
{
    public const int Count = (int)FramePass.Ui + 1;

    private readonly long[] _ticks = new long[Count];

    // Time measured inside the span that the next End closes, so that span does not count it twice.
    private long _nested;

    public bool Enabled { get; set; }

    public double Milliseconds(FramePass pass) => _ticks[(int)pass] * 1000.0 / Stopwatch.Frequency;

    internal void Clear()
    {
        Array.Clear(_ticks);
        _nested = 0;
    }

    /// <summary>A timestamp to hand to <see cref="End"/>, or 0 when nothing is measured.</summary>
    internal long Begin() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="start"/> to a pass and returns now, to begin the next one.</summary>
    internal long End(FramePass pass, long start)
    {
        if (!Enabled)
        {
            return 0;
        }

        var now = Stopwatch.GetTimestamp();
        _ticks[(int)pass] += now - start - _nested;
        _nested = 0;
        return now;
    }

    /// <summary>Adds the time since <paramref name="start"/> to a pass measured inside another one.</summary>
    internal void EndNested(FramePass pass, long start)
    {
        if (!Enabled)
        {
            return;
        }

        var ticks = Stopwatch.GetTimestamp() - start;
        _ticks[(int)pass] += ticks;
        _nested += ticks;
    }
}
