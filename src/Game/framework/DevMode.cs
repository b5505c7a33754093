namespace Template.Scripts.Utils;

/// <summary>
/// Debug keyboard shortcuts (damage the house, faster climbers, ...) answer only while this is on.
/// The desktop host switches it on for --dev; tests set it and put it back.
/// </summary>
public static class DevMode
{
    public static bool Enabled { get; set; }
}
