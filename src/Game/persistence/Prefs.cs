using System.Globalization;
using System.Runtime.CompilerServices;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Storage;

/// <summary>
/// The preference store of the running game: the platform bundle's store, or, for a loop that has none
/// attached (tools, bare tests), a memory-only store of that loop, so that reads and writes never fail.
/// </summary>
public static class Prefs
{
    private static readonly ConditionalWeakTable<GameLoop, PreferenceStore> Fallbacks = [];

    public static PreferenceStore Store
    {
        get
        {
            var services = PlatformServices.Current;
            if (services is not null)
            {
                return services.Preferences;
            }

            var loop = GameLoop.Current;
            if (loop is null)
            {
                return _noLoop ??= PreferenceStore.InMemory();
            }

            return Fallbacks.GetValue(loop, static _ =>
            {
                Log.Warning("No platform services attached: preferences are kept in memory only.");
                return PreferenceStore.InMemory();
            });
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Sets a string given as UTF-8 from a reused buffer, without making a string of it.</summary>
    public static void SetString(string key, ReadOnlySpan<byte> utf8) => Store.SetString(key, utf8);

    /// <summary>A key format with "{0}" filled with a plain decimal integer.</summary>
    public static string Key(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

    [ThreadStatic]
    private static PreferenceStore? _noLoop;
}
