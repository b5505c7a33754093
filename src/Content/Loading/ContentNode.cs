using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;

namespace Holdout.Content.Loading;

/// <summary>One problem found in a content file, with where it is.</summary>
public readonly record struct ContentError(string File, string Path, long Line, string Message)
{
    public override string ToString() =>
        Line > 0 ? $"{File}:{Line}: {Path}: {Message}" : $"{File}: {Path}: {Message}";
}

/// <summary>Thrown when content is broken; carries every problem found, not just the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Format(errors)) => Errors = errors;

    public ContentException()
        : this([])
    {
    }

    public ContentException(string message)
        : base(message) => Errors = [];

    public ContentException(string message, Exception inner)
        : base(message, inner) => Errors = [];

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Format(IReadOnlyList<ContentError> errors) =>
        errors.Count == 1
            ? "Broken content: " + errors[0]
            : $"Broken content ({errors.Count} problems):" + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e));
}

/// <summary>Collects the problems of one load so that they can all be reported together.</summary>
public sealed class ContentReport
{
    private readonly List<ContentError> _errors = [];

    public IReadOnlyList<ContentError> Errors => _errors;

    public bool HasErrors => _errors.Count > 0;

    public void Add(string file, string path, long line, string message) => _errors.Add(new ContentError(file, path, line, message));

    /// <summary>Takes in the problems of a report filled elsewhere (a file read on a worker).</summary>
    public void AddAll(ContentReport other) => _errors.AddRange(other._errors);

    public void ThrowIfAny()
    {
        if (_errors.Count > 0)
        {
            throw new ContentException([.. _errors]);
        }
    }
}

/// <summary>
/// A position in a YAML content document with typed, validating accessors. Every accessor reports a
/// problem (file, path, line) to the shared report instead of throwing, and returns a usable default,
/// so a whole file is checked in one pass. The path is spelled out only when it is asked for (a problem),
/// from the value's place in its document.
/// </summary>
public readonly struct ContentNode
{
    private readonly YamlValue? _node;

    // A child that is not there: the map it was looked for in (or, below another missing child, that child's
    // path) and the key it was looked for by.
    private readonly YamlValue? _owner;
    private readonly string? _ownerPath;
    private readonly string? _key;

    internal ContentNode(string file, YamlValue? node, ContentReport report)
    {
        File = file;
        _node = node;
        Report = report;
    }

    private ContentNode(string file, ContentReport report, YamlValue? owner, string? ownerPath, string key)
    {
        File = file;
        Report = report;
        _owner = owner;
        _ownerPath = ownerPath;
        _key = key;
    }

    public string File { get; }

    public string Path
    {
        get
        {
            if (_node is not null)
            {
                return _node.Path();
            }

            if (_key is null)
            {
                return string.Empty;
            }

            var outer = _owner?.Path() ?? _ownerPath ?? string.Empty;
            return outer.Length == 0 ? _key : outer + "." + _key;
        }
    }

    public ContentReport Report { get; }

    public bool Exists => _node is not null && !_node.IsNothing;

    public bool IsMap => _node is { Kind: YamlKind.Map };

    public bool IsList => _node is { Kind: YamlKind.List };

    /// <summary>The line of the field's key when it has one (a nested map starts on the line after it), else of the value.</summary>
    public long Line => _node is null ? 0 : _node.Parent is { Kind: YamlKind.Map } map ? map.KeyLineAt(_node.Index) : _node.Line;

    public void Error(string message) => Report.Add(File, Path, Line, message);

    /// <summary>True when this is a map; reports a present value of another shape so callers can skip its fields.</summary>
    public bool ExpectMap()
    {
        if (IsMap)
        {
            return true;
        }

        if (Exists)
        {
            Error("expected a map of fields");
        }

        return false;
    }

    /// <summary>True when this is a list; reports a present value of another shape.</summary>
    public bool ExpectList()
    {
        if (IsList)
        {
            return true;
        }

        if (Exists)
        {
            Error("expected a list");
        }

        return false;
    }

    private string ChildPath(string key)
    {
        var path = Path;
        return path.Length == 0 ? key : path + "." + key;
    }

    /// <summary>The child at <paramref name="key"/>; missing children are allowed here (see <see cref="Required"/>).</summary>
    public ContentNode this[string key]
    {
        get
        {
            if (_node is { Kind: YamlKind.Map } map)
            {
                var index = map.IndexOf(key);
                return index >= 0 ? new ContentNode(File, map.Children[index], Report) : new ContentNode(File, Report, map, null, key);
            }

            // Below a value that is not a map (or not there) the path is spelled out now: rare, and the owner may be gone.
            return new ContentNode(File, Report, null, Path, key);
        }
    }

    public bool Has(string key) => _node is { Kind: YamlKind.Map } map && map.IndexOf(key) is var i && i >= 0 && !map.Children[i].IsNothing;

    public ContentNode Required(string key)
    {
        var child = this[key];
        if (!child.Exists)
        {
            // A key written without a value is reported where it stands; an absent one on its map's line.
            Report.Add(File, child.Path, child.Line > 0 ? child.Line : Line, child.Line > 0 ? $"field '{key}' has no value" : $"missing field '{key}'");
        }

        return child;
    }

    /// <summary>Reports every key of this map that is not in <paramref name="known"/> (catches typos).</summary>
    public void AllowOnly(params string[] known)
    {
        if (_node is not { Kind: YamlKind.Map } map)
        {
            return;
        }

        for (var i = 0; i < map.Count; i++)
        {
            var key = map.KeyAt(i);
            if (Array.IndexOf(known, key) < 0)
            {
                Report.Add(File, ChildPath(key), map.KeyLineAt(i), $"unknown field '{key}' (expected one of: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>The items of a list; a present value of another shape is reported when they are asked for.</summary>
    public ItemList Items() => new(this);

    /// <summary>The keys and values of a map; a present value of another shape is reported when they are asked for.</summary>
    public EntryList Entries() => new(this);

    /// <summary>The items of a list node, without allocating for a <c>foreach</c>.</summary>
    public readonly struct ItemList(ContentNode owner) : IEnumerable<ContentNode>
    {
        public ItemEnumerator GetEnumerator()
        {
            var node = owner._node;
            if (node is not null && node.Kind != YamlKind.List)
            {
                owner.Error("expected a list");
                node = null;
            }

            return new ItemEnumerator(owner, node);
        }

        IEnumerator<ContentNode> IEnumerable<ContentNode>.GetEnumerator() => GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public struct ItemEnumerator : IEnumerator<ContentNode>
    {
        private readonly ContentNode _owner;
        private readonly YamlValue? _list;
        private int _index;

        internal ItemEnumerator(ContentNode owner, YamlValue? list)
        {
            _owner = owner;
            _list = list;
            _index = -1;
        }

        public readonly ContentNode Current => new(_owner.File, _list!.Children[_index], _owner.Report);

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => _list is not null && ++_index < _list.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }

    /// <summary>The entries of a map node, without allocating for a <c>foreach</c>.</summary>
    public readonly struct EntryList(ContentNode owner) : IEnumerable<(string Key, ContentNode Value)>
    {
        public EntryEnumerator GetEnumerator()
        {
            var node = owner._node;
            if (node is not null && node.Kind != YamlKind.Map)
            {
                owner.Error("expected a map of named entries");
                node = null;
            }

            return new EntryEnumerator(owner, node);
        }

        IEnumerator<(string Key, ContentNode Value)> IEnumerable<(string Key, ContentNode Value)>.GetEnumerator() => GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public struct EntryEnumerator : IEnumerator<(string Key, ContentNode Value)>
    {
        private readonly ContentNode _owner;
        private readonly YamlValue? _map;
        private int _index;

        internal EntryEnumerator(ContentNode owner, YamlValue? map)
        {
            _owner = owner;
            _map = map;
            _index = -1;
        }

        public readonly (string Key, ContentNode Value) Current => (_map!.KeyAt(_index), new ContentNode(_owner.File, _map.Children[_index], _owner.Report));

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => _map is not null && ++_index < _map.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }

    private string? Scalar()
    {
        if (_node is { Kind: YamlKind.Scalar })
        {
            return _node.Text;
        }

        if (_node is not null)
        {
            Error("expected a single value");
        }

        return null;
    }

    public string AsString(string fallback = "")
    {
        var s = Scalar();
        return s ?? fallback;
    }

    public float AsFloat(float min = float.NegativeInfinity, float max = float.PositiveInfinity, float fallback = 0f)
    {
        var s = Scalar();
        if (s is null)
        {
            return fallback;
        }

        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            Error($"'{s}' is not a number");
            return fallback;
        }

        return CheckRange(v, min, max, fallback);
    }

    public int AsInt(int min = int.MinValue, int max = int.MaxValue, int fallback = 0)
    {
        var s = Scalar();
        if (s is null)
        {
            return fallback;
        }

        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            Error($"'{s}' is not a whole number");
            return fallback;
        }

        if (v < min || v > max)
        {
            Error(RangeMessage(v.ToString(CultureInfo.InvariantCulture), min == int.MinValue ? null : min, max == int.MaxValue ? null : max));
            return fallback;
        }

        return v;
    }

    public bool AsBool(bool fallback = false)
    {
        var s = Scalar();
        if (s is null)
        {
            return fallback;
        }

        switch (s.ToLowerInvariant())
        {
            case "true" or "yes" or "on":
                return true;
            case "false" or "no" or "off":
                return false;
            default:
                Error($"'{s}' is not true or false");
                return fallback;
        }
    }

    /// <summary>An enumeration value by name; <paramref name="what"/> names the kind in the message ("zombie kind").</summary>
    public TEnum AsEnum<TEnum>(string what, TEnum fallback = default)
        where TEnum : struct, Enum
    {
        var s = Scalar();
        if (s is null)
        {
            return fallback;
        }

        if (System.Enum.TryParse<TEnum>(s, ignoreCase: false, out var v) && System.Enum.IsDefined(v) && !char.IsDigit(s[0]) && s[0] != '-')
        {
            return v;
        }

        Error($"unknown {what} '{s}' (expected one of: {string.Join(", ", System.Enum.GetNames<TEnum>())})");
        return fallback;
    }

    /// <summary>
    /// An enumeration value written in lower camel case ("shoulderPads" for ShoulderPads), matched without
    /// regard to case; <paramref name="what"/> names the kind in the message.
    /// </summary>
    public TEnum AsChoice<TEnum>(string what, TEnum fallback = default)
        where TEnum : struct, Enum
    {
        var s = Scalar();
        if (s is null)
        {
            return fallback;
        }

        // Names and values come in the same order; parsing the name found instead costs a first load a
        // compiled parser per kind of choice.
        var names = System.Enum.GetNames<TEnum>();
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], s, StringComparison.OrdinalIgnoreCase))
            {
                return System.Enum.GetValues<TEnum>()[i];
            }
        }

        Error($"unknown {what} '{s}' (expected one of: {string.Join(", ", System.Enum.GetNames<TEnum>().Select(CamelCase))})");
        return fallback;
    }

    public static string CamelCase(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];

    /// <summary>A vector written as [x, y, z] (or [x, z] when <paramref name="allow2D"/>, with y = 0).</summary>
    public Vector3 AsVector3(bool allow2D = false)
    {
        if (_node is null)
        {
            return Vector3.Zero;
        }

        if (_node.Kind != YamlKind.List || !(_node.Count == 3 || (allow2D && _node.Count == 2)))
        {
            Error(allow2D ? "expected [x, y, z] or [x, z]" : "expected [x, y, z]");
            return Vector3.Zero;
        }

        if (_node.Count == 2)
        {
            return new Vector3(At(0).AsFloat(), 0f, At(1).AsFloat());
        }

        return new Vector3(At(0).AsFloat(), At(1).AsFloat(), At(2).AsFloat());
    }

    public Vector2 AsVector2()
    {
        if (_node is null)
        {
            return Vector2.Zero;
        }

        if (_node is not { Kind: YamlKind.List, Count: 2 })
        {
            Error("expected [x, y]");
            return Vector2.Zero;
        }

        return new Vector2(At(0).AsFloat(), At(1).AsFloat());
    }

    /// <summary>The number of items of a list or entries of a map (0 for anything else).</summary>
    public int Count => _node is { Kind: YamlKind.List or YamlKind.Map } ? _node.Count : 0;

    /// <summary>The item at <paramref name="index"/> of a list known to hold it.</summary>
    public ContentNode At(int index) => new(File, _node!.Children[index], Report);

    public Color AsColor(Color fallback = default)
    {
        var s = Scalar();
        if (s is null)
        {
            return fallback;
        }

        if (Engine.Core.Color.TryParseHex(s, out var c))
        {
            return c;
        }

        Error($"'{s}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        return fallback;
    }

    private float CheckRange(float v, float min, float max, float fallback)
    {
        if (v < min || v > max)
        {
            Error(RangeMessage(v.ToString(CultureInfo.InvariantCulture), float.IsNegativeInfinity(min) ? null : min, float.IsPositiveInfinity(max) ? null : max));
            return fallback;
        }

        return v;
    }

    private static string RangeMessage(string value, IFormattable? min, IFormattable? max)
    {
        var lo = min?.ToString(null, CultureInfo.InvariantCulture);
        var hi = max?.ToString(null, CultureInfo.InvariantCulture);
        if (lo == "0" && hi is null)
        {
            return $"{value} must not be negative";
        }

        if (lo is not null && hi is not null)
        {
            return $"{value} is outside {lo} to {hi}";
        }

        return lo is not null ? $"{value} is below the minimum {lo}" : $"{value} is above the maximum {hi}";
    }

    // Shorthands for required fields of a map.
    public string String(string key) => Required(key).AsString();

    public string String(string key, string fallback) => Has(key) ? this[key].AsString(fallback) : fallback;

    public float Float(string key, float min = float.NegativeInfinity, float max = float.PositiveInfinity) => Required(key).AsFloat(min, max);

    public float Float(string key, float fallback, float min, float max = float.PositiveInfinity) => Has(key) ? this[key].AsFloat(min, max, fallback) : fallback;

    public int Int(string key, int min = int.MinValue, int max = int.MaxValue) => Required(key).AsInt(min, max);

    public int Int(string key, int fallback, int min, int max = int.MaxValue) => Has(key) ? this[key].AsInt(min, max, fallback) : fallback;

    public bool Bool(string key) => Required(key).AsBool();

    public bool Bool(string key, bool fallback) => Has(key) ? this[key].AsBool(fallback) : fallback;

    public Vector3 Vector(string key, bool allow2D = false) => Required(key).AsVector3(allow2D);

    public Vector3 Vector(string key, Vector3 fallback, bool allow2D = false) => Has(key) ? this[key].AsVector3(allow2D) : fallback;

    public Color Color(string key) => Required(key).AsColor();

    public Color Color(string key, Color fallback) => Has(key) ? this[key].AsColor(fallback) : fallback;

    public TEnum Enum<TEnum>(string key, string what)
        where TEnum : struct, Enum => Required(key).AsEnum<TEnum>(what);

    public TEnum Choice<TEnum>(string key, string what, TEnum fallback)
        where TEnum : struct, Enum => Has(key) ? this[key].AsChoice(what, fallback) : fallback;

    public Vector2 Vector2D(string key) => Required(key).AsVector2();

    public Vector2 Vector2D(string key, Vector2 fallback) => Has(key) ? this[key].AsVector2() : fallback;
}

/// <summary>Reads content documents from text or files.</summary>
public static class ContentDocument
{
    public static ContentNode Parse(string text, string fileName, ContentReport report)
    {
        try
        {
            if (YamlReader.Read(text) is not { } root)
            {
                report.Add(fileName, "(document)", 0, "the file is empty");
                return new ContentNode(fileName, null, report);
            }

            return new ContentNode(fileName, root, report);
        }
        catch (YamlReader.SyntaxError ex)
        {
            report.Add(fileName, "(syntax)", ex.Line, ex.Message);
            return new ContentNode(fileName, null, report);
        }
    }

    /// <summary>A document of one empty map, for a reader that goes on with defaults after its file was reported unreadable.</summary>
    public static ContentNode EmptyMap(string fileName) => new(fileName, YamlValue.NewMap(0), new ContentReport());

    /// <summary>The largest content file read; authored data is a few hundred kilobytes at most.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public static ContentNode Load(string path, ContentReport report, string? displayName = null)
    {
        var name = displayName ?? path;
        var read = SafeFile.ReadAllBytes(path, MaxFileBytes);
        if (!read.IsRead)
        {
            report.Add(name, "(file)", 0, "cannot be read: " + (read.Status == FileReadStatus.Missing ? "there is no such file" : read.Problem));
            return new ContentNode(name, null, report);
        }

        if (SafeFile.Utf8Body(read.Bytes!, out var problem) is not { } body)
        {
            report.Add(name, "(file)", 0, problem!);
            return new ContentNode(name, null, report);
        }

        return Parse(System.Text.Encoding.UTF8.GetString(body.Span), name, report);
    }
}
