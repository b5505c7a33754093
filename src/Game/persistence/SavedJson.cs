using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Holdout.Engine.Core;

/// <summary>The plain records kept as JSON text in the preference store: member names are the field names, enumerations integers.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ObjContainer))]
[JsonSerializable(typeof(SkinsContainer))]
[JsonSerializable(typeof(GameplayDataContainer))]
[JsonSerializable(typeof(ConfigsContainer))]
[JsonSerializable(typeof(UpgradesPanelesContainer))]
internal sealed partial class SavedJsonContext : JsonSerializerContext;

/// <summary>
/// Reads and writes the JSON records of the preference store. A text that cannot be read is never thrown away:
/// it is copied under a backup key first (named in the log line), and the reader goes on with an empty record.
/// </summary>
public static class SavedJson
{
    /// <summary>Backups kept per key; once all are taken, the last one is replaced.</summary>
    public const int MaxBackups = 10;

    public static JsonTypeInfo<ObjContainer> Items => SavedJsonContext.Default.ObjContainer;

    public static JsonTypeInfo<SkinsContainer> Skins => SavedJsonContext.Default.SkinsContainer;

    public static JsonTypeInfo<GameplayDataContainer> Units => SavedJsonContext.Default.GameplayDataContainer;

    public static JsonTypeInfo<ConfigsContainer> Upgrades => SavedJsonContext.Default.ConfigsContainer;

    public static JsonTypeInfo<UpgradesPanelesContainer> Panels => SavedJsonContext.Default.UpgradesPanelesContainer;

    public static string Write<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);

    /// <summary>
    /// The record stored under <paramref name="key"/>; null when the key is empty. A damaged text is kept under a
    /// backup key and gives null too, with <paramref name="damaged"/> set.
    /// </summary>
    public static T? Read<T>(string key, JsonTypeInfo<T> info, out bool damaged)
        where T : class
    {
        damaged = false;
        var text = Prefs.GetString(key);
        if (text.Length == 0)
        {
            return null;
        }

        string reason;
        try
        {
            var value = JsonSerializer.Deserialize(text, info);
            if (value is not null)
            {
                return value;
            }

            reason = "it holds null instead of an object";
        }
        catch (JsonException ex)
        {
            reason = ex.Message;
        }
        catch (NotSupportedException ex)
        {
            reason = ex.Message;
        }

        damaged = true;
        KeepDamaged(key, text, reason);
        return null;
    }

    /// <summary>Copies <paramref name="text"/> of <paramref name="key"/> to a backup key, once per distinct text, and says where.</summary>
    public static string KeepDamaged(string key, string text, string reason)
    {
        var backup = PrefsKeys.Damaged(key);
        for (var n = 1; n <= MaxBackups; n++)
        {
            var candidate = n == 1 ? backup : backup + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var held = Prefs.GetString(candidate);
            if (held == text)
            {
                // Kept and reported already.
                return candidate;
            }

            if (held.Length == 0 || n == MaxBackups)
            {
                Prefs.SetString(candidate, text);
                Log.Error($"Saved data '{key}' cannot be read ({reason}); its text is kept under '{candidate}' and the game goes on without it.");
                return candidate;
            }
        }

        return backup;
    }
}
