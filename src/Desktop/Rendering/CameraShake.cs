using System.Numerics;
using Holdout.Engine.Platform;
using EngineCamera = Holdout.Engine.Rendering.Camera;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The desktop's stand-in for vibration: each haptic pulse shakes the drawn view for a moment. Only the picture
/// moves (the camera's transform is untouched), so taps and projections in the game are unaffected.
/// The shake is a function of game time, so a run with fixed frame times draws the same frames every time.
/// </summary>
internal sealed class CameraShake
{
    public const float LightSeconds = 0.15f;
    public const float LightAmplitude = 0.15f;
    public const float SuccessSeconds = 0.35f;
    public const float SuccessAmplitude = 0.3f;

    private RecordingHaptics? _haptics;
    private long _seen;
    private double _start = double.NegativeInfinity;
    private float _duration;
    private float _amplitude;

    /// <summary>True while a shake plays (as of the last <see cref="Offset"/>).</summary>
    public bool Active { get; private set; }

    /// <summary>World offset of the eye at <paramref name="time"/>, along the camera's right and up; zero when still.</summary>
    public Vector3 Offset(IHaptics? haptics, double time, EngineCamera? camera)
    {
        var recording = haptics as RecordingHaptics;
        if (!ReferenceEquals(recording, _haptics))
        {
            // Pulses from before the drawer saw the service are not replayed.
            _haptics = recording;
            _seen = recording?.Version ?? 0;
            _start = double.NegativeInfinity;
        }

        if (recording is not null && recording.Version != _seen)
        {
            _seen = recording.Version;
            var success = recording.LastKind == HapticKind.Success;
            var duration = success ? SuccessSeconds : LightSeconds;
            var amplitude = success ? SuccessAmplitude : LightAmplitude;

            // A pulse during a stronger shake does not cut it short.
            if (!(Active && RemainingStrength(time) * _amplitude > amplitude))
            {
                _start = time;
                _duration = duration;
                _amplitude = amplitude;
            }
        }

        var strength = RemainingStrength(time);
        Active = strength > 0f;
        if (!Active || camera is null)
        {
            return Vector3.Zero;
        }

        var t = (float)(time - _start);
        var x = MathF.Sin(t * 71f) * strength * _amplitude;
        var y = MathF.Sin((t * 53f) + 1.3f) * strength * _amplitude;
        return (camera.Transform.Right * x) + (camera.Transform.Up * y);
    }

    private float RemainingStrength(double time)
    {
        var elapsed = time - _start;
        if (elapsed < 0 || elapsed >= _duration)
        {
            return 0f;
        }

        var left = 1f - (float)(elapsed / _duration);
        return left * left;
    }
}
