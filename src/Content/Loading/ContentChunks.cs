using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Holdout.Content.Loading;

/// <summary>
/// Parses a large block-style YAML mapping in pieces on several workers: the text is cut before its top-level
/// keys and, inside a top-level mapping, before its entries, each piece is parsed with blank lines in front so
/// its line numbers stay those of the file, and the pieces' entries are joined back in file order. Anything
/// the cut cannot be sure of (document markers, anchors, flow or tab-indented text at a cut, a repeated key, a
/// piece that does not parse) is parsed whole instead, so every problem reads as it would have.
/// </summary>
internal static class ContentChunks
{
    /// <summary>About how many lines one worker parses; below twice this a text is parsed whole.</summary>
    public const int ChunkLines = 80;

    public static ContentNode Parse(string text, string fileName, ContentReport report)
    {
        var lines = text.Split('\n');
        if (lines.Length < ChunkLines * 2 || Cuts(lines) is not { } pieces)
        {
            return ContentDocument.Parse(text, fileName, report);
        }

        var parsed = new YamlMappingNode?[pieces.Count];
        Parallel.For(0, pieces.Count, i => parsed[i] = ParsePiece(lines, pieces[i]));
        if (Join(pieces, parsed) is not { } root)
        {
            return ContentDocument.Parse(text, fileName, report);
        }

        return new ContentNode(fileName, "", root, report);
    }

    /// <summary>A run of lines [Start, End) under the top-level key <see cref="Parent"/> (or whole top-level entries when null).</summary>
    private readonly record struct Piece(int Start, int End, string? Parent);

    private static List<Piece>? Cuts(string[] lines)
    {
        var pieces = new List<Piece>();
        var top = new List<int>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] is ' ' or '#' or '\r')
            {
                if (line.Contains('\t', StringComparison.Ordinal) || line.Contains('&', StringComparison.Ordinal) && line.TrimStart().StartsWith('&'))
                {
                    return null;
                }

                continue;
            }

            if (!IsKeyLine(line, 0))
            {
                return null; // a marker, a directive, a list or flow text at the top: parsed whole
            }

            top.Add(i);
        }

        if (top.Count == 0)
        {
            return null;
        }

        top.Add(lines.Length);
        var start = -1; // the first line of whole top-level entries not yet in a piece
        for (var t = 0; t < top.Count - 1; t++)
        {
            var (from, to) = (top[t], top[t + 1]);
            var runs = new List<Piece>();
            if (to - from >= ChunkLines * 2 && lines[from].AsSpan(lines[from].IndexOf(':', StringComparison.Ordinal) + 1).Trim().Length == 0)
            {
                // A large top-level mapping: cut before its entries (two spaces in), a few dozen lines to a piece.
                var key = lines[from][..lines[from].IndexOf(':', StringComparison.Ordinal)];
                var pieceStart = from + 1;
                for (var i = from + 1; i <= to; i++)
                {
                    if (i == to || (i - pieceStart >= ChunkLines && IsKeyLine(lines[i], 2)))
                    {
                        runs.Add(new Piece(pieceStart, i, key));
                        pieceStart = i;
                    }
                }
            }

            if (runs.Count < 2)
            {
                start = start < 0 ? from : start;
                if (to - start >= ChunkLines)
                {
                    pieces.Add(new Piece(start, to, null));
                    start = -1;
                }

                continue;
            }

            if (start >= 0)
            {
                pieces.Add(new Piece(start, from, null));
                start = -1;
            }

            pieces.AddRange(runs);
        }

        if (start >= 0)
        {
            pieces.Add(new Piece(start, lines.Length, null));
        }

        return pieces.Count > 1 ? pieces : null;
    }

    /// <summary>A key and colon at exactly <paramref name="indent"/> spaces: <c>name:</c> or <c>name: value</c>.</summary>
    private static bool IsKeyLine(string line, int indent)
    {
        if (line.Length <= indent || (indent > 0 && !line.AsSpan(0, indent).SequenceEqual("  ")))
        {
            return false;
        }

        var c = line[indent];
        if (!(char.IsLetterOrDigit(c) || c == '_'))
        {
            return false;
        }

        for (var i = indent + 1; i < line.Length; i++)
        {
            if (line[i] == ':')
            {
                return i + 1 == line.Length || line[i + 1] is ' ' or '\r';
            }

            if (!(char.IsLetterOrDigit(line[i]) || line[i] is '_' or '-'))
            {
                return false;
            }
        }

        return false;
    }

    private static YamlMappingNode? ParsePiece(string[] lines, Piece piece)
    {
        // Blank lines in front keep the line numbers; a piece under a key gets the key back on the line before.
        var text = new System.Text.StringBuilder();
        var pad = piece.Parent is null ? piece.Start : piece.Start - 1;
        text.Append('\n', pad);
        if (piece.Parent is not null)
        {
            text.Append(piece.Parent).Append(":\n");
        }

        for (var i = piece.Start; i < piece.End; i++)
        {
            text.Append(lines[i]).Append('\n');
        }

        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text.ToString()));
            return stream.Documents.Count == 1 ? stream.Documents[0].RootNode as YamlMappingNode : null;
        }
        catch (YamlException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The pieces' entries joined in order into the first piece's mapping; null where they do not join cleanly.</summary>
    private static YamlMappingNode? Join(List<Piece> pieces, YamlMappingNode?[] parsed)
    {
        YamlMappingNode? root = null;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        YamlMappingNode? open = null;
        HashSet<string>? openKeys = null;
        string? openParent = null;
        for (var p = 0; p < pieces.Count; p++)
        {
            if (parsed[p] is not { } node)
            {
                return null;
            }

            var parent = pieces[p].Parent;
            if (parent is not null && parent == openParent && open is not null)
            {
                // Another run of the same top-level mapping: its entries go on after the ones before.
                if (node.Children.Count != 1 || node.Children.First().Value is not YamlMappingNode more)
                {
                    return null;
                }

                foreach (var entry in more.Children)
                {
                    if (entry.Key is not YamlScalarNode { Value: { } k } || !openKeys!.Add(k))
                    {
                        return null;
                    }

                    open.Children.Add(entry.Key, entry.Value);
                }

                continue;
            }

            foreach (var entry in node.Children)
            {
                if (entry.Key is not YamlScalarNode { Value: { } k } || !keys.Add(k))
                {
                    return null;
                }
            }

            if (root is null)
            {
                root = node;
            }
            else
            {
                foreach (var entry in node.Children)
                {
                    root.Children.Add(entry.Key, entry.Value);
                }
            }

            openParent = parent;
            open = null;
            if (parent is not null)
            {
                if (node.Children.Count != 1 || node.Children.First().Value is not YamlMappingNode first)
                {
                    return null;
                }

                open = first;
                openKeys = [];
                foreach (var entry in first.Children)
                {
                    if (entry.Key is not YamlScalarNode { Value: { } k } || !openKeys.Add(k))
                    {
                        return null;
                    }
                }
            }
        }

        return root;
    }
}
