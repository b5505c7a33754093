using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

public enum TextRunKind
{
    Text,

    /// <summary>An inline icon; <see cref="RichTextRun.Text"/> holds its name.</summary>
    Icon,
}

/// <summary>A piece of text (or an inline icon) with the colour of the tag around it; no colour means the element's.</summary>
public readonly record struct RichTextRun(TextRunKind Kind, string Text, Color? Color);

/// <summary>
/// Parses the markup the game's texts use: colour tags <c>&lt;color=#RRGGBB&gt;..&lt;/color&gt;</c> (also #RRGGBBAA,
/// and the names white, black, red, green, blue, yellow, grey/gray; they nest) and inline icons
/// <c>&lt;sprite name=coin&gt;</c> (the name may be quoted). Anything else in angle brackets stays as text.
/// A colour tag with a value that is not a colour is reported in the log and kept as text.
/// </summary>
public static class RichText
{
    [ThreadStatic]
    private static List<Color>? _stack;

    public static List<RichTextRun> Parse(string? source)
    {
        var runs = new List<RichTextRun>();
        Parse(source, runs);
        return runs;
    }

    /// <summary>Clears <paramref name="runs"/> and fills it with the runs of <paramref name="source"/>.</summary>
    public static void Parse(string? source, List<RichTextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(source))
        {
            return;
        }

        var stack = _stack ??= [];
        stack.Clear();
        var segmentStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] != '<')
            {
                i++;
                continue;
            }

            var close = source.IndexOf('>', i + 1);
            if (close < 0)
            {
                break;
            }

            var tag = source.AsSpan(i + 1, close - i - 1).Trim();
            Color? current = stack.Count > 0 ? stack[^1] : null;
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Flush(source, segmentStart, i, current, runs);
                if (stack.Count > 0)
                {
                    stack.RemoveAt(stack.Count - 1);
                }

                i = segmentStart = close + 1;
                continue;
            }

            if (tag.StartsWith("color", StringComparison.OrdinalIgnoreCase) && TryValue(tag[5..], out var colorText))
            {
                if (TryParseColor(colorText, out var color))
                {
                    Flush(source, segmentStart, i, current, runs);
                    stack.Add(color);
                    i = segmentStart = close + 1;
                    continue;
                }

                Log.Warning($"Rich text: '{source.Substring(i, close - i + 1)}' does not name a colour (#RRGGBB, #RRGGBBAA or a colour name) in \"{source}\"; kept as text.");
                i = close + 1;
                continue;
            }

            if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase) && TrySpriteName(tag[6..], out var name))
            {
                Flush(source, segmentStart, i, current, runs);
                runs.Add(new RichTextRun(TextRunKind.Icon, name.ToString(), current));
                i = segmentStart = close + 1;
                continue;
            }

            // Not a tag we know: it stays part of the text.
            i++;
        }

        Flush(source, segmentStart, source.Length, stack.Count > 0 ? stack[^1] : null, runs);
    }

    /// <summary>The text without any markup (icons dropped), for measuring or logging.</summary>
    public static string StripTags(string? source)
    {
        var runs = Parse(source);
        return string.Concat(runs.Where(r => r.Kind == TextRunKind.Text).Select(r => r.Text));
    }

    private static void Flush(string source, int start, int end, Color? color, List<RichTextRun> runs)
    {
        if (end > start)
        {
            var text = start == 0 && end == source.Length ? source : source[start..end];
            runs.Add(new RichTextRun(TextRunKind.Text, text, color));
        }
    }

    // "=value" with optional spaces and quotes.
    private static bool TryValue(ReadOnlySpan<char> rest, out ReadOnlySpan<char> value)
    {
        rest = rest.TrimStart();
        value = default;
        if (rest.Length == 0 || rest[0] != '=')
        {
            return false;
        }

        value = Unquote(rest[1..].Trim());
        return value.Length > 0;
    }

    // " name=coin", " name="coin"" or "=coin".
    private static bool TrySpriteName(ReadOnlySpan<char> rest, out ReadOnlySpan<char> name)
    {
        var trimmed = rest.TrimStart();
        if (trimmed.StartsWith("name", StringComparison.OrdinalIgnoreCase) && rest.Length > trimmed.Length)
        {
            return TryValue(trimmed[4..], out name);
        }

        return TryValue(trimmed, out name);
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            return v[1..^1].Trim();
        }

        return v;
    }

    private static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        if (text.Length > 0 && text[0] == '#')
        {
            return Color.TryParseHex(text.ToString(), out color);
        }

        color = text switch
        {
            _ when text.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when text.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when text.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when text.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when text.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when text.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when text.Equals("grey", StringComparison.OrdinalIgnoreCase) || text.Equals("gray", StringComparison.OrdinalIgnoreCase) => Color.Gray,
            _ => new Color(-1, -1, -1, -1),
        };
        return color.A >= 0f;
    }
}
