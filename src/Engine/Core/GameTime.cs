namespace Holdout.Engine.Core;

/// <summary>Game time of one loop. The time scale is always 1; pause is a game flag, not a clock change.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    private float _frameDelta;

    /// <summary>Seconds of game time since the loop started (double, so long runs keep their precision).</summary>
    public double Time { get; private set; }

    /// <summary>Frame time, or the fixed step while physics steps run.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : _frameDelta;

    public float FixedDeltaTime => FixedStep;

    /// <summary>Unclamped time the host measured for this frame.</summary>
    public float RawDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal double PhysicsAccumulator { get; set; }

    internal void BeginFrame(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0f)
        {
            rawDelta = 0f;
        }

        RawDeltaTime = rawDelta;
        _frameDelta = Math.Min(rawDelta, MaxFrameTime);
        Time += _frameDelta;
        FrameCount++;
        PhysicsAccumulator += _frameDelta;
    }

    internal void CountPhysicsStep() => PhysicsStepCount++;
}
