using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;

namespace Holdout.Engine.Platform;

/// <summary>
/// Appends one JSON object per line for every event:
/// <c>{"time":"2030-01-01T12:00:00.000Z","type":"event","name":"level_start","parameters":{"level_number":3,"game_mode":"classic"}}</c>
/// and writes a readable log line. Lines are appended as they come (the file is the service, so there is
/// nothing to buffer); a write failure is logged once and the game goes on. When analytics are switched off
/// in the settings, nothing is written at all. Something other than a regular file at the path (a named pipe
/// would block the game at the first event) is reported once and left alone; the events then go to the log only.
/// A file whose last line was cut off by a crash gets a line break before the first new event, so the broken line
/// stays one bad line instead of taking the next event with it.
/// </summary>
public sealed class JsonLinesFile
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly IClock _clock;
    private readonly string _label;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private Utf8JsonWriter? _writer;
    private readonly System.Text.StringBuilder _line = new(256);
    private bool _failed;
    private bool _checked;
    private bool _refused;
    private bool _breakLineFirst;

    public JsonLinesFile(string path, IClock clock, bool enabled, string label)
    {
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock;
        Enabled = enabled;
        _label = label;
    }

    public string Path { get; }

    public bool Enabled { get; }

    public int LinesWritten { get; private set; }

    public void Append(string type, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>>? parameters)
    {
        if (!Enabled)
        {
            return;
        }

        var time = _clock.UtcNow;
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        }
        else
        {
            _writer.Reset(_buffer);
        }

        {
            var w = _writer;
            Span<char> stamp = stackalloc char[32];
            time.TryFormat(stamp, out var stampLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            w.WriteStartObject();
            w.WriteString("time", stamp[..stampLength]);
            w.WriteString("type", type);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters)
                {
                    switch (value.Kind)
                    {
                        case AnalyticsValueKind.Integer:
                            w.WriteNumber(key, value.Integer);
                            break;
                        case AnalyticsValueKind.Number when double.IsFinite(value.Number):
                            w.WriteNumber(key, value.Number);
                            break;
                        default:
                            w.WriteString(key, value.ToString());
                            break;
                    }
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
        }

        _buffer.Write("\n"u8);
        if (!_checked)
        {
            _checked = true;
            CheckFile();
        }

        if (_refused)
        {
            Log.Info(LogLine(type, name, parameters));
            return;
        }

        try
        {
            // A bare handle, written at the end: no stream and no buffer of its own per event.
            using var handle = File.OpenHandle(Path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
            var end = RandomAccess.GetLength(handle);
            if (_breakLineFirst)
            {
                RandomAccess.Write(handle, "\n"u8, end++);
                _breakLineFirst = false;
            }

            RandomAccess.Write(handle, _buffer.WrittenSpan, end);
            LinesWritten++;
            _failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failed)
            {
                Log.Warning($"Could not append {_label} to '{Path}': {ex.Message}");
            }

            _failed = true;
        }

        Log.Info(LogLine(type, name, parameters));
    }

    // The readable line, built in one reused builder: the line's own string is all an event leaves behind.
    private string LogLine(string type, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>>? parameters)
    {
        var line = _line.Clear().Append(_label).Append(": ").Append(type).Append(' ').Append(name).Append(" {");
        for (var i = 0; parameters is not null && i < parameters.Count; i++)
        {
            var (key, value) = parameters[i];
            line.Append(i == 0 ? "" : ", ").Append(key).Append('=');
            switch (value.Kind)
            {
                case AnalyticsValueKind.Integer:
                    line.Append(CultureInfo.InvariantCulture, $"{value.Integer}");
                    break;
                case AnalyticsValueKind.Text:
                    line.Append(value.Text);
                    break;
                default:
                    line.Append(value.ToString());
                    break;
            }
        }

        return line.Append('}').ToString();
    }

    // Looked at once, before the first line of the run is appended.
    private void CheckFile()
    {
        try
        {
            var (kind, size) = SafeFile.Inspect(Path);
            if (kind == FileKind.Missing)
            {
                return;
            }

            if (kind != FileKind.Regular)
            {
                _refused = true;
                Log.Warning($"{_label} file '{Path}' is not written: it is {SafeFile.Describe(kind)}, not a regular file. It is left as it is; {_label.ToLowerInvariant()} goes to the log only.");
                return;
            }

            if (size > 0)
            {
                using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
                stream.Seek(-1, SeekOrigin.End);
                _breakLineFirst = stream.ReadByte() != '\n';
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The append reports what is wrong.
        }
    }

}

/// <summary>The desktop event-reporting service: <c>analytics-events.jsonl</c> in the data folder.</summary>
public sealed class JsonLinesEventReporter(string path, IClock clock, bool enabled) : IEventReporter
{
    public const string FileName = "analytics-events.jsonl";

    public JsonLinesFile Output { get; } = new(path, clock, enabled, "Event report");

    public int FlushCount { get; private set; }

    public void ReportEvent(string name, AnalyticsParameters? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Output.Append("event", name, parameters);
    }

    // Lines are already on disk; a flush only counts, so tests can see the game asked for one.
    public void Flush() => FlushCount++;
}

/// <summary>The desktop product-analytics service: <c>analytics-product.jsonl</c> in the data folder.</summary>
public sealed class JsonLinesProductAnalytics(string path, IClock clock, bool enabled) : IProductAnalytics
{
    public const string FileName = "analytics-product.jsonl";

    public JsonLinesFile Output { get; } = new(path, clock, enabled, "Product analytics");

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            Log.Info(Output.Enabled ? "Product analytics initialised." : "Product analytics are switched off in the settings.");
        }
    }

    public void DesignEvent(string name, AnalyticsParameters? fields = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Output.Append("design", name, fields);
    }

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        Output.Append("progression", "progression", ProductEventShape.Progression(status, progression));

    public void AdEvent(AdAction action, AdKind adType, string network, string placement) =>
        Output.Append("ad", "ad", ProductEventShape.Ad(action, adType, network, placement));
}
