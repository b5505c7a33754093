using System.Globalization;
using System.Text.Json;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;

namespace Holdout.Engine.Platform;

/// <summary>
/// Operator settings: service keys, web addresses, analytics on/off and the timing of the simulated ads.
/// Layers, later ones winning key by key: built-in values (empty keys and addresses), the shipped
/// <c>content/settings.json</c>, then an optional <c>settings.json</c> in the data folder.
/// A value of the wrong type or form, or an unknown key, is reported with the file and key and leaves
/// the earlier layer's value in force. Values are never written to the log: keys are secrets, and
/// <see cref="ToString"/> shows only whether each is configured.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    /// <summary>A few keys and addresses; a file far larger is not a settings file.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Free text for people; ignored by the loader.</summary>
    public const string CommentKey = "_comment";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly Field[] Fields =
    [
        Text("adsAppKey", IsAdsAppKey, "9 lowercase hexadecimal characters, or empty when not configured", (s, v) => s.AdsAppKey = v),
        Text("attributionKey", IsAttributionKey, "32 upper-case letters and digits, or empty when not configured", (s, v) => s.AttributionKey = v),
        Text("privacyPolicyUrl", IsWebAddressOrEmpty, "an absolute http or https address, or empty", (s, v) => s.PrivacyPolicyUrl = v),
        Text("termsOfServiceUrl", IsWebAddressOrEmpty, "an absolute http or https address, or empty", (s, v) => s.TermsOfServiceUrl = v),
        Text("storePageUrl", IsWebAddressOrEmpty, "an absolute http or https address, or empty", (s, v) => s.StorePageUrl = v),
        Flag("analyticsEnabled", (s, v) => s.AnalyticsEnabled = v),
        Seconds("simulatedAdLoadSeconds", (s, v) => s.SimulatedAdLoadSeconds = v),
        Seconds("simulatedAdVideoSeconds", (s, v) => s.SimulatedAdVideoSeconds = v),
        Seconds("simulatedAdCloseDelaySeconds", (s, v) => s.SimulatedAdCloseDelaySeconds = v),
    ];

    private readonly List<string> _problems = [];

    /// <summary>Rewarded-video mediation application key (secret).</summary>
    public string AdsAppKey { get; private set; } = string.Empty;

    /// <summary>Install-attribution API key (secret).</summary>
    public string AttributionKey { get; private set; } = string.Empty;

    public string PrivacyPolicyUrl { get; private set; } = string.Empty;

    public string TermsOfServiceUrl { get; private set; } = string.Empty;

    public string StorePageUrl { get; private set; } = string.Empty;

    /// <summary>Off: the analytics sinks drop every event (no files, no log lines).</summary>
    public bool AnalyticsEnabled { get; private set; } = true;

    /// <summary>Game seconds the simulated mediation takes to load a video.</summary>
    public float SimulatedAdLoadSeconds { get; private set; } = 2f;

    /// <summary>Length of the simulated video's countdown; closing before it ends earns no reward.</summary>
    public float SimulatedAdVideoSeconds { get; private set; } = 5f;

    /// <summary>Seconds before the simulated video's close button can be used.</summary>
    public float SimulatedAdCloseDelaySeconds { get; private set; } = 1f;

    /// <summary>What was wrong in the files, one line each, already logged as warnings.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The shipped settings file beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public static string OverridePathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>Built-in values only: no keys, no addresses (tests, or when no file can be read).</summary>
    public static Settings BuiltIn() => new();

    /// <summary>Reads <paramref name="shippedPath"/> then, when present, <paramref name="overridePath"/>.</summary>
    public static Settings Load(string shippedPath, string? overridePath = null)
    {
        ArgumentNullException.ThrowIfNull(shippedPath);
        var settings = new Settings();
        settings.Apply(shippedPath, required: true);
        if (overridePath is not null)
        {
            settings.Apply(overridePath, required: false);
        }

        return settings;
    }

    /// <summary>Applies the settings of one JSON text; <paramref name="source"/> names it in messages (tests, tools).</summary>
    public static Settings FromJson(string json, string source)
    {
        var settings = new Settings();
        settings.ApplyText(json, source);
        return settings;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"Settings(adsAppKey {Configured(AdsAppKey)}, attributionKey {Configured(AttributionKey)}, privacyPolicyUrl {Configured(PrivacyPolicyUrl)}, termsOfServiceUrl {Configured(TermsOfServiceUrl)}, storePageUrl {Configured(StorePageUrl)}, analytics {(AnalyticsEnabled ? "on" : "off")}, simulated ads {SimulatedAdLoadSeconds}/{SimulatedAdVideoSeconds}/{SimulatedAdCloseDelaySeconds} s)");

    private static string Configured(string value) => value.Length == 0 ? "not set" : "set";

    private void Apply(string path, bool required)
    {
        var read = SafeFile.ReadAllBytes(path, MaxFileBytes);
        switch (read.Status)
        {
            case FileReadStatus.Missing when required:
                Problem($"Settings file '{path}' was not found; built-in values (no keys, no addresses) are in force.");
                return;
            case FileReadStatus.Missing:
                return;
            case FileReadStatus.Refused:
                Problem($"Settings file '{path}' is not read: {read.Problem}; it is left as it is and ignored.");
                return;
        }

        if (SafeFile.Utf8Body(read.Bytes!, out var encodingProblem) is not { } body)
        {
            Problem($"Settings file '{path}' is ignored: {encodingProblem}.");
            return;
        }

        ApplyUtf8(body, path);
    }

    private void ApplyText(string text, string source) => ApplyUtf8(System.Text.Encoding.UTF8.GetBytes(text), source);

    private void ApplyUtf8(ReadOnlyMemory<byte> json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            Problem(string.Create(CultureInfo.InvariantCulture, $"{source}:{line}: (syntax): not valid JSON ({Reason(ex)}); the file is ignored."));
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Problem($"{source}:1: (document): must hold one JSON object of key -> value; the file is ignored.");
                return;
            }

            var lines = TopLevelKeyLines(json.Span);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name == CommentKey)
                {
                    continue;
                }

                var at = string.Create(CultureInfo.InvariantCulture, $"{source}:{lines.GetValueOrDefault(property.Name, 1)}: {property.Name}");
                var field = Array.Find(Fields, f => f.Name == property.Name);
                if (field is null)
                {
                    Problem($"{at}: unknown key, ignored (known keys: {string.Join(", ", Array.ConvertAll(Fields, f => f.Name))}).");
                    continue;
                }

                var problem = field.Apply(this, property.Value);
                if (problem is not null)
                {
                    Problem($"{at}: {problem}; the previous value stays in force.");
                }
            }
        }
    }

    // The reader's own message ends with its zero-based position, which the line in front already gives.
    private static string Reason(JsonException ex)
    {
        var message = ex.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        var path = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (path >= 0)
        {
            message = message[..path];
        }

        return SafeFile.Trim(message);
    }

    // The document model keeps no positions, so one pass of the reader finds the line of each key.
    private static Dictionary<string, int> TopLevelKeyLines(ReadOnlySpan<byte> json)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var line = 1;
        var counted = 0;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1)
            {
                var start = (int)reader.TokenStartIndex;
                line += json[counted..start].Count((byte)'\n');
                counted = start;
                lines.TryAdd(reader.GetString()!, line);
            }
        }

        return lines;
    }

    private void Problem(string message)
    {
        _problems.Add(message);
        Log.Warning(message);
    }

    private static bool IsAdsAppKey(string v) => v.Length == 0 || (v.Length == 9 && v.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'));

    private static bool IsAttributionKey(string v) => v.Length == 0 || (v.Length == 32 && v.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterUpper(c)));

    private static bool IsWebAddressOrEmpty(string v) => v.Length == 0 || WebAddress.TryParse(v, out _, out _);

    private static Field Text(string name, Func<string, bool> valid, string expected, Action<Settings, string> set) =>
        new(name, (s, e) =>
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                return $"must be a string ({expected}), not a JSON {Kind(e)}";
            }

            var v = e.GetString()!;
            if (!valid(v))
            {
                return "must be " + expected;
            }

            set(s, v);
            return null;
        });

    private static Field Flag(string name, Action<Settings, bool> set) =>
        new(name, (s, e) =>
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return $"must be true or false, not a JSON {Kind(e)}";
            }

            set(s, e.GetBoolean());
            return null;
        });

    private static Field Seconds(string name, Action<Settings, float> set) =>
        new(name, (s, e) =>
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v))
            {
                return $"must be a number of seconds, not a JSON {Kind(e)}";
            }

            if (!float.IsFinite(v) || v < 0f || v > 3600f)
            {
                return "must be between 0 and 3600 seconds";
            }

            set(s, v);
            return null;
        });

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };

    private sealed record Field(string Name, Func<Settings, JsonElement, string?> Apply);
}
