using System.Buffers;
using System.Runtime.InteropServices;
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
/// Writes apply in memory at once. A store attached to a <see cref="GameLoop"/> hands the changes of every frame
/// that made any to a writer thread of its own, so the game's thread never waits for the disk; the writer always
/// writes the latest state, and the store writes on the calling thread at exit (<see cref="Save"/>,
/// <see cref="Dispose"/>) and when the application is paused. A process killed mid-run loses at most the changes
/// not yet written. Writes are atomic (<see cref="AtomicFile"/>), so the file itself is never lost; a file that is
/// a symbolic link is written through to its target, and a read-only file is reported and left alone.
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
/// the rest of the file is kept. Something that is not a regular file, or is larger than <see cref="MaxFileBytes"/>,
/// is not read at all: it is reported, left exactly as it is, and the store keeps its values in memory.
/// </para>
/// Reads and changes belong to the main thread; saving may come from any thread.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>Items, skins and the level in progress are a few kilobytes of JSON; a file far beyond that is not the game's.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // What the game sees; main thread only. Texts set as UTF-8 live in one buffer per key, written under _gate.
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextBuffer> _texts = new(StringComparer.Ordinal);

    // Changes not yet taken by a write, keyed so a value changed every frame is one entry (under _gate).
    private readonly object _gate = new();
    private Dictionary<string, Entry> _pending = new(StringComparer.Ordinal);
    private Dictionary<string, Entry> _draining = new(StringComparer.Ordinal);
    private bool _pendingClear;
    private long _changes;
    private long _written;

    // The state the file is written from (under _writeLock, which serializes writes from every thread).
    private readonly object _writeLock = new();
    private readonly Dictionary<string, Entry> _shadow = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextBuffer> _shadowTexts = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = [];
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;
    private readonly AtomicFileWriter? _file;
    private bool _lastSaveFailed;
    private bool _readOnlyReported;

    // The writer thread and its hand-over (under _idle).
    private readonly object _idle = new();
    private Thread? _thread;
    private bool _stopping;
    private long _requested;
    private long _completed;

    private readonly Action _endOfFrame;
    private readonly EventHandler _processExit;
    private GameLoop? _loop;
    private bool _changedSinceHandOver;
    private bool _wasPaused;
    private volatile bool _writable;

    /// <summary>Opens the store kept in <paramref name="filePath"/>; null keeps it in memory only (tests).</summary>
    public PreferenceStore(string? filePath)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        _writable = FilePath is not null;
        _file = FilePath is null ? null : new AtomicFileWriter(FilePath);
        _endOfFrame = EndOfFrame;
        _processExit = (_, _) => Save();
        if (FilePath is not null)
        {
            Load(FilePath);
            foreach (var (key, entry) in _values)
            {
                _shadow[key] = entry;
            }

            if (_writable)
            {
                AtomicFile.RemoveLeftovers(FilePath);
            }
        }
    }

    /// <summary>Opens <see cref="FileName"/> in <paramref name="dataFolder"/>.</summary>
    public static PreferenceStore Open(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    public static PreferenceStore InMemory() => new(null);

    public string? FilePath { get; }

    /// <summary>False for a memory-only store, and for one whose file could not be read or moved out of the way.</summary>
    public bool IsPersistent => _writable;

    /// <summary>Changes not yet in the file.</summary>
    public bool HasUnsavedChanges => Interlocked.Read(ref _changes) != Interlocked.Read(ref _written);

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Type == PreferenceType.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Type == PreferenceType.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Type == PreferenceType.String ? e.Text?.AsString() ?? e.String! : defaultValue;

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

    /// <summary>
    /// Sets a string given as UTF-8 (a JSON record written into a reused buffer) without making a string of it:
    /// the store copies the bytes into a buffer of its own for the key, and the writer thread copies them again
    /// into one of its own, so a record saved again and again allocates nothing once the buffers are large enough.
    /// <see cref="GetString"/> makes the string when asked. Invalid UTF-8 is refused.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            throw new ArgumentException("The text is not valid UTF-8.", nameof(utf8));
        }

        if (_values.TryGetValue(key, out var old) && old.Type == PreferenceType.String && old.SameText(utf8))
        {
            return;
        }

        if (!_texts.TryGetValue(key, out var text))
        {
            text = new TextBuffer();
            _texts[key] = text;
        }

        var entry = new Entry(PreferenceType.String, 0, 0f, null, text);
        lock (_gate)
        {
            // Under the gate: the writer copies pending texts out while holding it.
            text.Assign(utf8);
            if (FilePath is not null)
            {
                _pending[key] = entry;
            }

            _changes++;
        }

        _values[key] = entry;
        _changedSinceHandOver = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Changed(key, Entry.Deleted);
        }
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
        {
            return;
        }

        _values.Clear();
        lock (_gate)
        {
            _pending.Clear();
            _pendingClear = true;
            _changes++;
        }

        _changedSinceHandOver = true;
    }

    /// <summary>
    /// Hands the changes of every frame of <paramref name="loop"/> that made any to the writer thread, saves on this
    /// thread when the application is paused, and saves at process exit.
    /// </summary>
    public void Attach(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Detach();
        _loop = loop;
        _wasPaused = loop.ApplicationPaused;
        loop.AddEndOfFrame(_endOfFrame);
        AppDomain.CurrentDomain.ProcessExit += _processExit;
        if (FilePath is not null)
        {
            lock (_idle)
            {
                _stopping = false;
            }

            _thread = new Thread(WriterLoop) { IsBackground = true, Name = "Preference writer" };
            _thread.Start();
        }
    }

    /// <summary>Stops flushing with the loop; what was already handed to the writer is written first.</summary>
    public void Detach()
    {
        if (_loop is null)
        {
            return;
        }

        _loop.RemoveEndOfFrame(_endOfFrame);
        _loop = null;
        AppDomain.CurrentDomain.ProcessExit -= _processExit;
        if (_thread is not null)
        {
            lock (_idle)
            {
                _stopping = true;
                Monitor.PulseAll(_idle);
            }

            _thread.Join();
            _thread = null;
        }
    }

    /// <summary>Waits until the writer thread has written everything handed to it so far (tests, tools). False on timeout.</summary>
    public bool WaitForBackgroundWrites(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_idle)
        {
            while (_completed < _requested)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_idle, left))
                {
                    return _completed >= _requested;
                }
            }
        }

        return true;
    }

    /// <summary>Writes the file now, on the calling thread, if anything is unsaved. False when the changes could not be written.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            Interlocked.Exchange(ref _written, Interlocked.Read(ref _changes));
            return true;
        }

        return WritePending();
    }

    /// <summary>Saves and stops flushing with the loop.</summary>
    public void Dispose()
    {
        Detach();
        Save();
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(entry))
        {
            return;
        }

        _values[key] = entry;
        Changed(key, entry);
    }

    private void Changed(string key, in Entry entry)
    {
        lock (_gate)
        {
            if (FilePath is not null)
            {
                _pending[key] = entry;
            }

            _changes++;
        }

        _changedSinceHandOver = true;
    }

    // A failed write is retried with the next change, not every frame, so a full disk does not flood the log.
    private void EndOfFrame()
    {
        var paused = _loop is { ApplicationPaused: true };
        if (paused && !_wasPaused)
        {
            // The last chance the platform gives before it may end the process without a word.
            _wasPaused = true;
            _changedSinceHandOver = false;
            Save();
            return;
        }

        _wasPaused = paused;
        if (!_changedSinceHandOver)
        {
            return;
        }

        _changedSinceHandOver = false;
        if (_thread is null)
        {
            Save();
            return;
        }

        lock (_idle)
        {
            _requested++;
            Monitor.PulseAll(_idle);
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            long upTo;
            lock (_idle)
            {
                while (_completed == _requested && !_stopping)
                {
                    Monitor.Wait(_idle);
                }

                if (_completed == _requested)
                {
                    return;
                }

                upTo = _requested;
            }

            try
            {
                WritePending();
            }
            catch (Exception ex)
            {
                // Never let the writer die silently: the game would go on without saving anything.
                Log.Exception(ex, "Saving preferences failed");
            }

            lock (_idle)
            {
                _completed = upTo;
                Monitor.PulseAll(_idle);
            }
        }
    }

    private bool WritePending()
    {
        lock (_writeLock)
        {
            long version;
            bool clear;
            lock (_gate)
            {
                (_pending, _draining) = (_draining, _pending);
                clear = _pendingClear;
                _pendingClear = false;
                version = _changes;

                // The game's thread writes its text buffers again with the next change: copy them out now.
                foreach (var (key, entry) in _draining)
                {
                    if (entry.Text is { } text)
                    {
                        if (!_shadowTexts.TryGetValue(key, out var copy))
                        {
                            copy = new TextBuffer();
                            _shadowTexts[key] = copy;
                        }

                        copy.Assign(text.Span);
                        CollectionsMarshal.GetValueRefOrNullRef(_draining, key) = new Entry(PreferenceType.String, 0, 0f, null, copy);
                    }
                }
            }

            if (clear)
            {
                _shadow.Clear();
            }

            foreach (var (key, entry) in _draining)
            {
                if (entry.Type == Entry.DeletedType)
                {
                    _shadow.Remove(key);
                }
                else
                {
                    _shadow[key] = entry;
                }
            }

            _draining.Clear();
            if (version == Interlocked.Read(ref _written))
            {
                return true;
            }

            if (!_writable || !Write(_file!))
            {
                return false;
            }

            Interlocked.Exchange(ref _written, version);
            return true;
        }
    }

    private bool Write(AtomicFileWriter file)
    {
        var path = file.Path;
        var target = file.ResolveTarget();
        try
        {
            if (file.IsTargetReadOnly())
            {
                if (!_readOnlyReported)
                {
                    _readOnlyReported = true;
                    Log.Error($"Preference file '{Shown(path, target)}' is read-only, so it is not replaced: progress is kept in memory for this run and saved as soon as the file may be written again.");
                }

                _lastSaveFailed = true;
                return false;
            }

            Serialize();
            file.Write(_buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_lastSaveFailed)
            {
                Log.Error($"Could not save preferences to '{Shown(path, target)}': {SafeFile.Trim(ex.Message)}. The values stay in memory; saving is tried again with the next change and at exit.");
            }

            _lastSaveFailed = true;
            return false;
        }

        if (_lastSaveFailed)
        {
            Log.Info($"Preferences saved to '{Shown(path, target)}' again.");
            _lastSaveFailed = false;
            _readOnlyReported = false;
        }

        return true;
    }

    private static string Shown(string path, string target) => path == target ? path : $"{path}' (a link to '{target}";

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
        foreach (var key in _shadow.Keys)
        {
            _sortedKeys.Add(key);
        }

        // A span sort with a cached comparison: List.Sort(IComparer) wraps the comparer in a new delegate every call.
        CollectionsMarshal.AsSpan(_sortedKeys).Sort(Ordinal);
        var w = _writer;
        w.WriteStartObject();
        foreach (var key in _sortedKeys)
        {
            var e = _shadow[key];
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
                    if (e.Text is { } text)
                    {
                        w.WriteString(StringTag, text.Span);
                    }
                    else
                    {
                        w.WriteString(StringTag, e.String);
                    }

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
        var read = SafeFile.ReadAllBytes(path, MaxFileBytes);
        if (read.Status == FileReadStatus.Missing)
        {
            return;
        }

        if (read.Status == FileReadStatus.Refused)
        {
            // Whatever is there stays exactly as it is: no move, no copy, no write over it.
            _writable = false;
            Log.Error($"Preference file '{path}' is not read: {read.Problem}. It is left as it is; the game starts with default values and keeps them in memory only for this run.");
            return;
        }

        if (SafeFile.Utf8Body(read.Bytes!, out var encodingProblem) is not { } body)
        {
            Damaged(path, encodingProblem!);
            return;
        }

        List<string>? dropped = null;
        try
        {
            using var document = JsonDocument.Parse(body);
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
            Damaged(path, "it is not valid JSON (" + SafeFile.Trim(ex.Message) + ")");
            return;
        }

        if (dropped is not null)
        {
            var aside = AtomicFile.CopyAside(path, DateTime.UtcNow, out var error);
            var kept = aside is null ? $"the original could not be copied aside ({error})" : $"the original is kept as '{aside}'";
            Log.Warning($"Preference file '{path}': dropped {dropped.Count} unreadable entr{(dropped.Count == 1 ? "y" : "ies")}: {string.Join(", ", dropped)}; the other {_values.Count} are kept and {kept}.");
            _changes++;
            _changedSinceHandOver = true;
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

    private readonly struct Entry(PreferenceType type, int intValue, float floatValue, string? stringValue, TextBuffer? text = null)
    {
        /// <summary>Marks a key removed in the changes handed to the writer.</summary>
        public const PreferenceType DeletedType = (PreferenceType)byte.MaxValue;

        public static readonly Entry Deleted = new(DeletedType, 0, 0f, null);

        public PreferenceType Type { get; } = type;

        public int Int { get; } = intValue;

        public float Float { get; } = floatValue;

        public string? String { get; } = stringValue;

        /// <summary>A string value kept as UTF-8 in a reused buffer instead of <see cref="String"/>.</summary>
        public TextBuffer? Text { get; } = text;

        public bool SameAs(in Entry other)
        {
            if (Type != other.Type || Int != other.Int || BitConverter.SingleToInt32Bits(Float) != BitConverter.SingleToInt32Bits(other.Float))
            {
                return false;
            }

            return Text is null && other.Text is null
                ? string.Equals(String, other.String, StringComparison.Ordinal)
                : string.Equals(Text?.AsString() ?? String, other.Text?.AsString() ?? other.String, StringComparison.Ordinal);
        }

        /// <summary>Whether this string value is exactly <paramref name="utf8"/>, without making a string when it can.</summary>
        public bool SameText(ReadOnlySpan<byte> utf8)
        {
            if (Text is { } text)
            {
                return text.Span.SequenceEqual(utf8);
            }

            var value = String ?? string.Empty;
            if (value.Length == utf8.Length)
            {
                // ASCII compares character for byte; anything else takes the count first.
                var ascii = true;
                for (var i = 0; i < utf8.Length && ascii; i++)
                {
                    if (utf8[i] >= 0x80 || value[i] >= 0x80)
                    {
                        ascii = false;
                    }
                    else if (value[i] != utf8[i])
                    {
                        return false;
                    }
                }

                if (ascii)
                {
                    return true;
                }
            }

            return System.Text.Encoding.UTF8.GetByteCount(value) == utf8.Length && System.Text.Encoding.UTF8.GetBytes(value).AsSpan().SequenceEqual(utf8);
        }
    }
}

/// <summary>One key's UTF-8 text, written again in place; the string is made only when read.</summary>
internal sealed class TextBuffer
{
    private byte[] _bytes = new byte[256];
    private int _length;
    private string? _string;

    public ReadOnlySpan<byte> Span => new(_bytes, 0, _length);

    public void Assign(ReadOnlySpan<byte> utf8)
    {
        if (_bytes.Length < utf8.Length)
        {
            _bytes = new byte[Math.Max(utf8.Length, _bytes.Length * 2)];
        }

        utf8.CopyTo(_bytes);
        _length = utf8.Length;
        _string = null;
    }

    public string AsString() => _string ??= System.Text.Encoding.UTF8.GetString(Span);
}
