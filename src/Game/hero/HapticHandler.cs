using Holdout.Engine.Platform;

/// <summary>The game's two vibration pulses; silent while the player has switched vibration off ("Haptic" = 1).</summary>
public static class HapticHandler
{
    public static bool IsHaptic => Prefs.GetInt(PrefsKeys.Haptic) != 1;

    public static void SmallHaptic()
    {
        if (IsHaptic)
        {
            PlatformServices.Current?.Haptics.LightImpact();
        }
    }

    public static void SuccessHaptic()
    {
        if (IsHaptic)
        {
            PlatformServices.Current?.Haptics.SuccessPattern();
        }
    }
}
