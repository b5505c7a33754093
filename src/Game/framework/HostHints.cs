namespace Template.Scripts.Utils;

/// <summary>What the game asks of its host (frame-rate cap, multi-touch); the host reads these each frame.</summary>
public static class HostHints
{
    /// <summary>Frames per second the host should not exceed; 0 or below leaves it to the host.</summary>
    public static int TargetFrameRate { get; set; }

    public static bool MultiTouchEnabled { get; set; } = true;
}
