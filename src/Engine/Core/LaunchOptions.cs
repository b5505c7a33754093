namespace Holdout.Engine.Core;

/// <summary>
/// How the program was started, set once by the host before the first scene loads and read by game code
/// (debug shortcuts, the autopilot, the data folder). Tests that need other values set them and put them back.
/// </summary>
public static class LaunchOptions
{
    /// <summary>Debug shortcuts are on (--dev).</summary>
    public static bool DevMode { get; set; }

    /// <summary>The hero plays by itself (--autoplay).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>With <see cref="Autoplay"/>, the hero never moves and never pays (--autoplay idle).</summary>
    public static bool AutoplayIdle { get; set; }

    /// <summary>The autopilot replays the level from its finish screen instead of leaving it (--repeat).</summary>
    public static bool Repeat { get; set; }

    /// <summary>No window and no drawing (--headless).</summary>
    public static bool Headless { get; set; }

    /// <summary>Data folder given on the command line (--data-dir), or null for the default resolution.</summary>
    public static string? DataDirectory { get; set; }

    /// <summary>Seed of the run's random source.</summary>
    public static ulong Seed { get; set; } = 1;
}
