using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Holdout.Engine.Core;

namespace Holdout.Engine.Storage;

public enum PreferenceType : byte
{
    Int,
    Float,
    String,
}

/// <summary>
/// The game's persistent key/value store of ints, floats and strings.
/// <para>
/// Writes apply in memory at once. A store attached to a <see cref="GameLoop"/> writes its file at the end of
/// every frame in which something changed, and again at exit; so a process killed mid-run loses at most the
/// changes of its last frame. Writes are atomic (<see cref="AtomicFile"/>), so the file itself is never lost.
/// </para>
/// <para>
/// The file (<see cref="FileName"/> in the data folder) is one JSON object mapping each key to an object with a
/// single member named after the value's type, keys in ordinal order:
/// <code>
/// {
///   "PlayerMoney": { "int": 120 },
///   "musicVolume": { "float": 0.5 },
///   "skinsData": { "string": "[{\"ID\":2,\"Equiped\":true}]" }
/// }
/// </code>
/// Floats that JSON cannot carry are written as the strings "NaN", "Infinity" and "-Infinity".
/// A file that cannot be read as such an object is moved aside (<c>prefs.json.damaged-&lt;UTC time&gt;</c>), the
/// problem is logged and the game starts with defaults; single unreadable entries are dropped the same way while
/// the rest of the file is kept.
/// </para>
/// Reads and writes belong to the main thread; only the exit flush may come from another one.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Action _endOfFrame;
    private readonly EventHandler _processExit;
    private readonly List<string> _sortedKeys = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;
    private GameLoop? _loop;
    private bool _dirty;
    private bool _changedSinceAttempt;
    private bool _writable;
    private bool _lastSaveFailed;

    /// <summary>Opens the store kept in <paramref name="filePath"/>; null keeps it in memory only (tests).</summary>
    public PreferenceStore(string? filePath)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        _writable = FilePath is not null;
        _endOfFrame = FlushIfChanged;
        _processExit = (_, _) => Save();
        if (FilePath is not null)
        {
            Load(FilePath);
        }
    }

    /// <summary>Opens <see cref="FileName"/> in <paramref name="dataFolder"/>.</summary>
    public static PreferenceStore Open(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    public static PreferenceStore InMemory() => new(null);

    public string? FilePath { get; }

    /// <summary>False for a memory-only store, and for one whose damaged file could not be moved out of the way.</summary>
    public bool IsPersistent => _writable;

    /// <summary>Changes not yet in the file.</summary>
    public bool HasUnsavedChanges => _dirty;

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Type == PreferenceType.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Type == PreferenceType.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Type == PreferenceType.String ? e.String! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The type the key holds, or null when absent. A read of another type returns its default.</summary>
    public PreferenceType? TypeOf(string key) => _values.TryGetValue(key, out var e) ? e.Type : null;

    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceType.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(PreferenceType.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                MarkChanged();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                MarkChanged();
            }
        }
    }

    /// <summary>Flushes at the end of every frame of <paramref name="loop"/> that changed something, and at process exit.</summary>
    public void Attach(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Detach();
        _loop = loop;
        loop.AddEndOfFrame(_endOfFrame);
        AppDomain.CurrentDomain.ProcessExit += _processExit;
    }

    public void Detach()
    {
        if (_loop is null)
        {
            return;
        }

        _loop.RemoveEndOfFrame(_endOfFrame);
        _loop = null;
        AppDomain.CurrentDomain.ProcessExit -= _processExit;
    }

    /// <summary>Writes the file now if anything is unsaved. False when the changes could not be written.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_dirty)
            {
                return true;
            }

            if (FilePath is null)
            {
                _dirty = false;
                _changedSinceAttempt = false;
                return true;
            }

            return _writable && Write(FilePath);
        }
    }

    /// <summary>Saves and stops flushing with the loop.</summary>
    public void Dispose()
    {
        Save();
        Detach();
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.SameAs(entry))
            {
                return;
            }

            _values[key] = entry;
            MarkChanged();
        }
    }

    private void MarkChanged()
    {
        _dirty = true;
        _changedSinceAttempt = true;
    }

    // A failed write is retried with the next change, not every frame, so a full disk does not flood the log.
    private void FlushIfChanged()
    {
        if (!_changedSinceAttempt)
        {
            return;
        }

        Save();
    }

    private bool Write(string path)
    {
        _changedSinceAttempt = false;
        try
        {
            Serialize();
            AtomicFile.Write(path, _buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_lastSaveFailed)
            {
                Log.Error($"Could not save preferences to '{path}': {ex.Message} The values stay in memory; saving is tried again with the next change and at exit.");
            }

            _lastSaveFailed = true;
            return false;
        }

        if (_lastSaveFailed)
        {
            Log.Info($"Preferences saved to '{path}' again.");
            _lastSaveFailed = false;
        }

        _dirty = false;
        return true;
    }

    private void Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        }
        else
        {
            _writer.Reset(_buffer);
        }

        _sortedKeys.Clear();
        foreach (var key in _values.Keys)
        {
            _sortedKeys.Add(key);
        }

        _sortedKeys.Sort(StringComparer.Ordinal);
        var w = _writer;
        w.WriteStartObject();
        foreach (var key in _sortedKeys)
        {
            var e = _values[key];
            w.WriteStartObject(key);
            switch (e.Type)
            {
                case PreferenceType.Int:
                    w.WriteNumber(IntTag, e.Int);
                    break;
                case PreferenceType.Float when float.IsFinite(e.Float):
                    w.WriteNumber(FloatTag, e.Float);
                    break;
                case PreferenceType.Float:
                    w.WriteString(FloatTag, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    w.WriteString(StringTag, e.String);
                    break;
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.Flush();
        _buffer.Write("\n"u8);
    }

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Damaged(path, "it cannot be read (" + ex.Message + ")");
            return;
        }

        List<string>? dropped = null;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Damaged(path, $"the top level is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of keys");
                return;
            }

            foreach (var property in root.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out var entry, out var reason))
                {
                    _values[property.Name] = entry;
                }
                else
                {
                    (dropped ??= []).Add($"'{property.Name}' ({reason})");
                }
            }
        }
        catch (JsonException ex)
        {
            Damaged(path, "it is not valid JSON (" + ex.Message + ")");
            return;
        }
        catch (InvalidOperationException ex)
        {
            // A key or text that is not valid UTF-8 fails only when it is read as a string.
            Damaged(path, "it is not valid UTF-8 text (" + ex.Message + ")");
            return;
        }

        if (dropped is not null)
        {
            var aside = AtomicFile.CopyAside(path, DateTime.UtcNow, out var error);
            var kept = aside is null ? $"the original could not be copied aside ({error})" : $"the original is kept as '{aside}'";
            Log.Warning($"Preference file '{path}': dropped {dropped.Count} unreadable entr{(dropped.Count == 1 ? "y" : "ies")}: {string.Join(", ", dropped)}; the other {_values.Count} are kept and {kept}.");
            MarkChanged();
        }
    }

    private void Damaged(string path, string what)
    {
        _values.Clear();
        var aside = AtomicFile.MoveAside(path, DateTime.UtcNow, out var error);
        if (aside is not null)
        {
            Log.Error($"Preference file '{path}' is damaged: {what}. It was moved to '{aside}' and the game starts with default values.");
            return;
        }

        // Writing now would replace the only copy of what the player had; keep it for a person to look at.
        _writable = false;
        Log.Error($"Preference file '{path}' is damaged: {what}. It could not be moved aside ({error}), so preferences stay in memory only for this run and the file is left untouched.");
    }

    private static bool TryReadEntry(JsonElement value, out Entry entry, out string reason)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            reason = "expected an object such as {\"int\": 1}";
            return false;
        }

        var members = 0;
        JsonProperty typed = default;
        foreach (var member in value.EnumerateObject())
        {
            typed = member;
            members++;
        }

        if (members != 1)
        {
            reason = "expected exactly one of \"int\", \"float\", \"string\"";
            return false;
        }

        var v = typed.Value;
        switch (typed.Name)
        {
            case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                entry = new Entry(PreferenceType.Int, i, 0f, null);
                reason = string.Empty;
                return true;
            case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                entry = new Entry(PreferenceType.Float, 0, f, null);
                reason = string.Empty;
                return true;
            case FloatTag when v.ValueKind == JsonValueKind.String && TryParseSpecialFloat(v.GetString(), out var special):
                entry = new Entry(PreferenceType.Float, 0, special, null);
                reason = string.Empty;
                return true;
            case StringTag when v.ValueKind == JsonValueKind.String:
                entry = new Entry(PreferenceType.String, 0, 0f, v.GetString());
                reason = string.Empty;
                return true;
            case IntTag:
                reason = "\"int\" must be a whole number within 32 bits";
                return false;
            case FloatTag:
                reason = "\"float\" must be a number";
                return false;
            case StringTag:
                reason = "\"string\" must be a JSON string";
                return false;
            default:
                reason = $"unknown type \"{typed.Name}\"";
                return false;
        }
    }

    private static bool TryParseSpecialFloat(string? text, out float value)
    {
        switch (text)
        {
            case "NaN":
                value = float.NaN;
                return true;
            case "Infinity":
                value = float.PositiveInfinity;
                return true;
            case "-Infinity":
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }

    private readonly struct Entry(PreferenceType type, int intValue, float floatValue, string? stringValue)
    {
        public PreferenceType Type { get; } = type;

        public int Int { get; } = intValue;

        public float Float { get; } = floatValue;

        public string? String { get; } = stringValue;

        public bool SameAs(in Entry other) =>
            Type == other.Type && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(String, other.String, StringComparison.Ordinal);
    }
}
