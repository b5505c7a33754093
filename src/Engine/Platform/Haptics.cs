namespace Holdout.Engine.Platform;

public enum HapticKind
{
    LightImpact,
    Success,
}

/// <summary>Device vibration: a light impact and a success pattern.</summary>
public interface IHaptics
{
    void LightImpact();

    void SuccessPattern();
}

/// <summary>
/// Counts pulses and raises <see cref="Pulsed"/>. Headless tests read the counts; on the desktop the camera
/// listens (or polls <see cref="Version"/>) and plays a short shake instead of a vibration.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    public event Action<HapticKind>? Pulsed;

    public int LightCount { get; private set; }

    public int SuccessCount { get; private set; }

    /// <summary>Bumps with every pulse, so a poller can tell a new pulse from the last one it saw.</summary>
    public long Version { get; private set; }

    public HapticKind? LastKind { get; private set; }

    public void LightImpact()
    {
        LightCount++;
        Raise(HapticKind.LightImpact);
    }

    public void SuccessPattern()
    {
        SuccessCount++;
        Raise(HapticKind.Success);
    }

    private void Raise(HapticKind kind)
    {
        Version++;
        LastKind = kind;
        Pulsed?.Invoke(kind);
    }
}
