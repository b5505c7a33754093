namespace Holdout.Content.Loading;

internal enum YamlKind : byte
{
    Scalar,
    Map,
    List,
}

/// <summary>
/// One value of a content document: a scalar, a map or a list, the line it starts on and its place in its
/// parent. The place is kept instead of a path string so that paths are only spelled out for a problem.
/// </summary>
internal sealed class YamlValue
{
    private static readonly List<YamlValue> NoChildren = [];

    private List<YamlValue>? _children;
    private List<string>? _keys;
    private List<int>? _keyLines;

    private YamlValue(YamlKind kind, int line, string? text)
    {
        Kind = kind;
        Line = line;
        Text = text;
    }

    public YamlKind Kind { get; }

    /// <summary>The line the value starts on (a block map: its first key; a block list: its first dash).</summary>
    public int Line { get; }

    /// <summary>A scalar's text (empty for a value left out); null for maps and lists.</summary>
    public string? Text { get; }

    /// <summary>The map or list holding this value; null for the document's root.</summary>
    public YamlValue? Parent { get; private set; }

    /// <summary>The value's position in its parent.</summary>
    public int Index { get; private set; }

    /// <summary>A list's items or a map's values, in document order.</summary>
    public IReadOnlyList<YamlValue> Children => _children ?? NoChildren;

    public int Count => _children?.Count ?? 0;

    /// <summary>True for a scalar that stands for no value: nothing, <c>~</c> or <c>null</c>.</summary>
    public bool IsNothing => Kind == YamlKind.Scalar && Text is "" or "~" or "null";

    public static YamlValue Scalar(string text, int line) => new(YamlKind.Scalar, line, text);

    public static YamlValue NewMap(int line) => new(YamlKind.Map, line, null);

    public static YamlValue NewList(int line) => new(YamlKind.List, line, null);

    public string KeyAt(int index) => _keys![index];

    public int KeyLineAt(int index) => _keyLines![index];

    /// <summary>The index of <paramref name="key"/> in this map, or -1.</summary>
    public int IndexOf(string key)
    {
        if (_keys is null)
        {
            return -1;
        }

        // Keys are interned as they are read, so a key the code names is usually the very same string.
        var keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys);
        for (var i = 0; i < keys.Length; i++)
        {
            if (ReferenceEquals(keys[i], key))
            {
                return i;
            }
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i].Length == key.Length && string.Equals(keys[i], key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public void Add(YamlValue item) => Attach(item);

    public void Add(string key, int keyLine, YamlValue value)
    {
        (_keys ??= []).Add(key);
        (_keyLines ??= []).Add(keyLine);
        Attach(value);
    }

    private void Attach(YamlValue child)
    {
        child.Parent = this;
        child.Index = Count;
        (_children ??= []).Add(child);
    }

    /// <summary>The value's path in its document, as reports show it: <c>figures.hero.parts[2].size</c>.</summary>
    public string Path()
    {
        if (Parent is null)
        {
            return string.Empty;
        }

        var outer = Parent.Path();
        return Parent.Kind == YamlKind.Map
            ? (outer.Length == 0 ? Parent.KeyAt(Index) : outer + "." + Parent.KeyAt(Index))
            : outer + "[" + Index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
    }
}
