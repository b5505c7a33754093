/*
 * Parses content text into a tree of YamlValue nodes by recursive descent, in one pass with a
 * little look-ahead. Read checks the text and starts Document, which hands the root to Value;
 * Value picks a block list, a block map or an inline value, and these call back into Value or Flow
 * for what they hold. All of them move one shared cursor and judge nesting by the column it stands
 * at. After a block value the cursor is at the next line with content, which is how the enclosing
 * block sees whether it goes on. The first mistake throws SyntaxError, and no partial tree is
 * returned.
 */
using System.Globalization;
using System.Text;

namespace Holdout.Content.Loading;

/// <summary>
/// Reads the YAML that content files are written in: block maps and lists, flow lists and maps (over several
/// lines too), plain and quoted one-line scalars and comments. Whatever else YAML has (anchors, tags, block
/// text, several documents, complex keys) is refused with its line rather than read in some other way, as is
/// a key written twice in one map.
/// </summary>
internal sealed class YamlReader
{
    private readonly string _text;
    /// <summary>
    /// The cursor. The line number and line start must move with it, so a line break is passed only
    /// through NewLine; stepping over one with a plain increment would spoil each later column and
    /// error line.
    /// </summary>
    private int _pos;
    private int _line = 1;
    private int _lineStart;

    // Keys repeat thousands of times in a file; every map holds the one string of each, interned so that it is
    // the very string the code looks it up by (a map's lookup then mostly compares references).
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);

    /// <summary>How deep maps and lists may nest; authored data needs a handful of levels, and the reader recurses.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Maps and lists open at this moment. Enter raises it and each normal return of BlockMap,
    /// BlockList and Flow lowers it again; a throw need not, since the reader is then given up.
    /// </summary>
    private int _depth;

    private YamlReader(string text) => _text = text;

    private void Enter()
    {
        // The limit turns very deep nesting into an ordinary syntax error, where unchecked
        // recursion would overflow the stack and end the process.
        if (++_depth > MaxDepth)
        {
            throw Fail($"maps and lists nested more than {MaxDepth} deep");
        }
    }

    private string Key(ReadOnlySpan<char> text)
    {
        var read = text.ToString();
        if (!_keys.TryGetValue(read, out var key))
        {
            key = string.Intern(read);
            _keys[key] = key;
        }

        return key;
    }

    /// <summary>A broken document: what is wrong and on which line.</summary>
    public sealed class SyntaxError(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    /// <summary>The document's root, or null for a file with nothing but comments; throws <see cref="SyntaxError"/>.</summary>
    public static YamlValue? Read(string text)
    {
        // Cur gives NUL at the end of the text and IsBreak treats it as a line end, so a real NUL
        // in the text would be taken for the end. Refusing it first keeps that sign unambiguous.
        var nul = text.IndexOf('\0', StringComparison.Ordinal);
        if (nul >= 0)
        {
            throw new SyntaxError(text.AsSpan(0, nul).Count('\n') + 1, "a NUL character: content files are text");
        }

        var reader = new YamlReader(text);
        if (text.StartsWith('\uFEFF'))
        {
            // The line start moves along with the cursor so that the first character after the
            // byte order mark is at column 0. Otherwise the first key would be at column 1 and the
            // second at 0, and the root map would end after one key.
            reader._pos = reader._lineStart = 1;
        }

        return reader.Document();
    }

    /// <summary>
    /// Past the end this gives NUL instead of throwing, so scanning loops can stop on IsBreak
    /// without a bounds check of their own.
    /// </summary>
    private char Cur => _pos < _text.Length ? _text[_pos] : '\0';

    private char Next => _pos + 1 < _text.Length ? _text[_pos + 1] : '\0';

    private int Column => _pos - _lineStart;

    private bool AtEnd => _pos >= _text.Length;

    private static bool IsBreak(char c) => c is '\n' or '\r' or '\0';

    private static bool IsBlank(char c) => c is ' ' or '\n' or '\r' or '\0';

    private static bool IsFlowIndicator(char c) => c is ',' or '[' or ']' or '{' or '}';

    /// <summary>
    /// A dash opens a list item only before a space or a line end: "- 5" is an item, "-5" is a
    /// plain value.
    /// </summary>
    private bool AtDash => Cur == '-' && IsBlank(Next);

    private YamlValue? Document()
    {
        if (!SkipToContent())
        {
            return null;
        }

        if (Cur == '%')
        {
            throw Fail("directives (%) are not supported");
        }

        if (AtDocumentMarker("---"))
        {
            // Content on the marker's own line, as in "--- a: 1", is refused by EndOfLine. A
            // marker with nothing after it counts as an empty document.
            _pos += 3;
            EndOfLine();
            if (AtEnd)
            {
                return null;
            }
        }

        // The root has no enclosing block. With -1 even column 0 counts as deeper, so the lines of
        // a root-level flow collection may start at the margin.
        var root = Value(-1);
        // Blocks return at the first line that is not theirs. At the root nobody is left to take
        // such a line, so it is an error.
        if (!AtEnd)
        {
            throw UnexpectedLine();
        }

        return root;
    }

    /// <summary>
    /// The blank after the three characters matters: "---x" at column 0 is ordinary text, not a
    /// marker.
    /// </summary>
    private bool AtDocumentMarker(string marker) =>
        Column == 0 && string.CompareOrdinal(_text, _pos, marker, 0, 3) == 0 && IsBlank(_pos + 3 < _text.Length ? _text[_pos + 3] : '\0');

    private SyntaxError Fail(string message) => new(_line, message);

    private SyntaxError UnexpectedLine()
    {
        if (AtDocumentMarker("---") || AtDocumentMarker("..."))
        {
            return Fail("a second document (--- or ...) is not supported: one document per file");
        }

        return Fail("this line is indented differently from the lines around it (a value cannot go on over several lines)");
    }

    /// <summary>Moves past blank and comment lines to the first character of the next line with content.</summary>
    private bool SkipToContent()
    {
        while (true)
        {
            while (Cur == ' ')
            {
                _pos++;
            }

            var c = Cur;
            // A tab has no agreed width, and columns decide the nesting here, so it is refused
            // even on a line that is otherwise blank.
            if (c == '\t')
            {
                throw Fail("a tab character: indent and separate with spaces");
            }

            if (c == '#')
            {
                SkipComment();
                c = Cur;
            }

            if (c == '\0' && AtEnd)
            {
                return false;
            }

            if (c is '\n' or '\r')
            {
                NewLine();
                continue;
            }

            return true;
        }
    }

    private void NewLine()
    {
        // A CR and LF pair counts as one break, and a lone CR or LF as one too. The caller must be
        // at a real break, not at the end of the text, since the cursor moves on regardless.
        if (Cur == '\r' && Next == '\n')
        {
            _pos++;
        }

        _pos++;
        _line++;
        _lineStart = _pos;
    }

    private void SkipComment()
    {
        while (!IsBreak(Cur))
        {
            _pos++;
        }
    }

    private void SkipSpaces()
    {
        while (Cur == ' ')
        {
            _pos++;
        }

        if (Cur == '\t')
        {
            throw Fail("a tab character: indent and separate with spaces");
        }
    }

    /// <summary>Nothing but a comment may follow a value on its line; then moves to the next content.</summary>
    private void EndOfLine()
    {
        SkipSpaces();
        if (Cur == '#')
        {
            SkipComment();
        }

        if (!IsBreak(Cur))
        {
            throw Fail($"unexpected '{Cur}' after the value (a value ends its line, or a comment follows it after a space)");
        }

        // The result is not needed: callers look at AtEnd and Column afterwards, and Column is now
        // the indent of the next line with content.
        SkipToContent();
    }

    /// <summary>The value starting here, inside a block whose lines start at column <paramref name="indent"/>.</summary>
    private YamlValue Value(int indent)
    {
        // The dash is tested first because StartsKey would read "- a: 1" as a map with the key "-
        // a". The blocks get the column they really start at, not the indent passed in.
        if (AtDash)
        {
            return BlockList(Column);
        }

        if (StartsKey())
        {
            return BlockMap(Column);
        }

        var value = InlineValue(indent);
        EndOfLine();
        return value;
    }

    /// <summary>Whether this line (from here) is <c>key: ...</c>.</summary>
    private bool StartsKey()
    {
        // Looks ahead on a copy of the position, so the cursor stays put. The caller must not be
        // at the end of the text, as the first character is read without a check.
        var p = _pos;
        var c = _text[p];
        if (c is '\'' or '"')
        {
            p++;
            while (p < _text.Length && !IsBreak(_text[p]))
            {
                if (_text[p] == c)
                {
                    if (c == '\'' && p + 1 < _text.Length && _text[p + 1] == '\'')
                    {
                        p += 2;
                        continue;
                    }

                    break;
                }

                // A backslash in double quotes takes the next character with it, so an escaped
                // quote does not end the key. In single quotes a backslash is an ordinary
                // character.
                p += c == '"' && _text[p] == '\\' ? 2 : 1;
            }

            p++;
            while (p < _text.Length && _text[p] == ' ')
            {
                p++;
            }

            // The colon counts only before a blank or the end: 'a': 1 is a key, while 'a':1 is
            // not.
            return p < _text.Length && _text[p] == ':' && (p + 1 >= _text.Length || IsBlank(_text[p + 1]));
        }

        if (c is '[' or '{')
        {
            return false;
        }

        for (; p < _text.Length && !IsBreak(_text[p]); p++)
        {
            if (_text[p] == '#' && p > _pos && _text[p - 1] == ' ')
            {
                return false;
            }

            if (_text[p] == ':' && (p + 1 >= _text.Length || IsBlank(_text[p + 1])))
            {
                return true;
            }
        }

        return false;
    }

    private YamlValue BlockMap(int column)
    {
        // The column given is where the keys stand, and each further key must stand at exactly
        // that column. The cursor is on the first key, already recognised by StartsKey.
        Enter();
        var map = YamlValue.NewMap(_line);
        while (true)
        {
            // Kept because EndOfLine may move on several lines before the entry is added or an
            // empty value is made.
            var keyLine = _line;
            var key = BlockKey();
            if (map.IndexOf(key) >= 0)
            {
                throw new SyntaxError(keyLine, $"the key '{key}' is written twice in this map");
            }

            SkipSpaces();
            YamlValue value;
            if (Cur == '#' || IsBreak(Cur))
            {
                // The value is on the lines below: deeper, or a list at the key's own column.
                EndOfLine();
                // With "a:" at column 0, a next line "  b: 1" is its nested value, "- x" at column
                // 0 is its list, and "b: 1" at column 0 is the next key, which leaves a as an
                // empty scalar.
                value = !AtEnd && (Column > column || (Column == column && AtDash))
                    ? (Column > column ? Value(column) : BlockList(column))
                    : YamlValue.Scalar(string.Empty, keyLine);
            }
            else if (AtDash)
            {
                throw Fail("a list starts on the line after its key");
            }
            else
            {
                value = InlineValue(column);
                EndOfLine();
            }

            map.Add(key, keyLine, value);
            // A shallower line ends this map, and the enclosing block judges its column. With keys
            // at columns 0, 4 and then 2, the inner map returns at 2 and the outer one refuses it,
            // since 2 is deeper than 0.
            if (AtEnd || Column < column)
            {
                _depth--;
                return map;
            }

            if (Column > column)
            {
                throw UnexpectedLine();
            }

            // This also protects BlockKey, whose loop for plain keys relies on a colon being
            // ahead. The branches only choose the clearest message.
            if (!StartsKey())
            {
                throw AtDash ? Fail("a list item among the keys of a map")
                    : AtDocumentMarker("---") || AtDocumentMarker("...") ? UnexpectedLine()
                    : Fail("expected 'key: value'");
            }
        }
    }

    private string BlockKey()
    {
        string key;
        if (Cur is '\'' or '"')
        {
            key = Cur == '\'' ? SingleQuoted() : DoubleQuoted();
            SkipSpaces();
        }
        else
        {
            CheckPlainStart();
            var start = _pos;
            // There is no test for the line end here: StartsKey has already found the colon on
            // this line, and each caller must have asked it.
            while (!(Cur == ':' && IsBlank(Next)))
            {
                if (Cur == '\t')
                {
                    throw Fail("a tab character: indent and separate with spaces");
                }

                _pos++;
            }

            // Spaces before the colon are not part of the key, so "a : 1" has the key "a".
            key = Key(_text.AsSpan(start, _pos - start).TrimEnd(' '));
        }

        if (key.Length == 0)
        {
            throw Fail("a key is missing before ':'");
        }

        _pos++; // the ':'
        return key;
    }

    private YamlValue BlockList(int column)
    {
        // The column given is that of the dashes. The cursor stands on a dash at the top of each
        // round.
        Enter();
        var list = YamlValue.NewList(_line);
        while (true)
        {
            var itemLine = _line;
            _pos++; // the '-'
            SkipSpaces();
            YamlValue item;
            if (Cur == '#' || IsBreak(Cur))
            {
                EndOfLine();
                // The content must be deeper than the dash. Another dash at the same column is the
                // next item, so this one becomes an empty scalar.
                item = !AtEnd && Column > column ? Value(column) : YamlValue.Scalar(string.Empty, itemLine);
            }
            else
            {
                // For "- a: 1" with the dash at column 0, Value finds a key at column 2 and opens
                // a map there, so a following "b: 2" belongs to the same item only when it also
                // starts at column 2.
                item = Value(column);
            }

            list.Add(item);
            if (AtEnd || Column < column)
            {
                _depth--;
                return list;
            }

            if (Column > column)
            {
                throw UnexpectedLine();
            }

            if (!AtDash)
            {
                // The next key of the map this list is the value of, written at the same column; that map checks it.
                _depth--;
                return list;
            }
        }
    }

    /// <summary>A value that starts and, unless it is a flow collection, ends on this line.</summary>
    private YamlValue InlineValue(int indent)
    {
        switch (Cur)
        {
            case '[' or '{':
                return Flow(indent);
            case '\'':
                {
                    var line = _line;
                    return YamlValue.Scalar(SingleQuoted(), line);
                }

            case '"':
                {
                    var line = _line;
                    return YamlValue.Scalar(DoubleQuoted(), line);
                }
        }

        // Plain text ends with its line and is kept as text: 5 and true come out as the strings
        // "5" and "true".
        CheckPlainStart();
        var startLine = _line;
        var start = _pos;
        while (!IsBreak(Cur))
        {
            var c = Cur;
            // In "a: b: c" the key a is already read and the second colon is met here. A colon
            // inside a word, as in 10:30, passes.
            if (c == ':' && IsBlank(Next))
            {
                throw Fail("a second ': ' on the line (put a value holding ': ' in quotes)");
            }

            // Only a '#' after a space opens a comment, so "a#b" is kept whole. The look back is
            // in range because callers deal with a leading '#' before coming here.
            if (c == '#' && _text[_pos - 1] == ' ')
            {
                break;
            }

            if (c == '\t')
            {
                throw Fail("a tab character: indent and separate with spaces");
            }

            _pos++;
        }

        return YamlValue.Scalar(_text[start.._pos].TrimEnd(' '), startLine);
    }

    private void CheckPlainStart()
    {
        // Refuses characters that mean something else in YAML at the start of a plain value or
        // key. For '?', ':' and '-' that holds only before a blank, so "-5" and ":x" pass.
        var c = Cur;
        var message = c switch
        {
            '&' => "anchors (&name) are not supported",
            '*' => "aliases (*name) are not supported",
            '!' => "tags (!name) are not supported",
            '|' or '>' => "block text (| or >) is not supported: write the text on one line, in quotes",
            '%' or '@' or '`' => $"a value cannot start with '{c}' (put it in quotes)",
            '?' when IsBlank(Next) => "complex keys (?) are not supported",
            ':' when IsBlank(Next) => "a key is missing before ':'",
            '-' when IsBlank(Next) => "a list item cannot stand here",
            '\t' => "a tab character: indent and separate with spaces",
            ']' or '}' or ',' => $"unexpected '{c}'",
            _ => null,
        };
        if (message is not null)
        {
            throw Fail(message);
        }
    }

    private string SingleQuoted()
    {
        // Starts on the opening quote and leaves the cursor just after the closing one. The
        // builder is made only when a doubled quote turns up; other texts are cut straight from
        // the source.
        var open = _line;
        _pos++;
        StringBuilder? built = null;
        var start = _pos;
        while (true)
        {
            var c = Cur;
            if (IsBreak(c))
            {
                throw new SyntaxError(open, "a quoted text is not closed on its line");
            }

            if (c == '\'')
            {
                if (Next != '\'')
                {
                    break;
                }

                // '' stands for one quote.
                built ??= new StringBuilder();
                // For 'it''s' this copies "it'" with the first quote of the pair, skips the second
                // and starts the next stretch at s, which gives it's.
                built.Append(_text, start, _pos + 1 - start);
                _pos += 2;
                start = _pos;
                continue;
            }

            _pos++;
        }

        var text = built is null ? _text[start.._pos] : built.Append(_text, start, _pos - start).ToString();
        _pos++;
        return text;
    }

    private string DoubleQuoted()
    {
        var open = _line;
        _pos++;
        var built = new StringBuilder();
        while (true)
        {
            var c = Cur;
            if (IsBreak(c))
            {
                throw new SyntaxError(open, "a quoted text is not closed on its line");
            }

            _pos++;
            if (c == '"')
            {
                return built.ToString();
            }

            if (c != '\\')
            {
                built.Append(c);
                continue;
            }

            // The character after the backslash may be a line break or the end of the text;
            // neither has a case below, so the default branch reports the quote as unclosed.
            var e = Cur;
            _pos++;
            switch (e)
            {
                // An escape may put a NUL into the value although the file may not hold one: the
                // cursor runs over the source text, not over the built value.
                case '0': built.Append('\0'); break;
                case 'a': built.Append('\a'); break;
                case 'b': built.Append('\b'); break;
                case 't' or '\t': built.Append('\t'); break;
                case 'n': built.Append('\n'); break;
                case 'v': built.Append('\v'); break;
                case 'f': built.Append('\f'); break;
                case 'r': built.Append('\r'); break;
                case 'e': built.Append('\x1b'); break;
                case ' ' or '"' or '/' or '\\': built.Append(e); break;
                case 'N': built.Append('\u0085'); break;
                case '_': built.Append('\u00a0'); break;
                case 'L': built.Append('\u2028'); break;
                case 'P': built.Append('\u2029'); break;
                case 'x': built.Append(HexEscape(2)); break;
                case 'u': built.Append(HexEscape(4)); break;
                case 'U': built.Append(HexEscape(8)); break;
                default:
                    throw Fail(IsBreak(e) ? "a quoted text is not closed on its line" : $"unknown escape '\\{e}' in a quoted text");
            }
        }
    }

    private string HexEscape(int digits)
    {
        // The cursor is on the first digit, so the character before it is the escape's letter,
        // which the message quotes.
        if (_pos + digits > _text.Length
            || !int.TryParse(_text.AsSpan(_pos, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)
            || code > 0x10FFFF || code is >= 0xD800 and <= 0xDFFF)
        {
            throw Fail($"a '\\{_text[_pos - 1]}' escape takes {digits} hex digits naming a character");
        }

        _pos += digits;
        // The result is a string because a code above FFFF takes two chars: 1F600 becomes a
        // surrogate pair, while 41 is just "A".
        return char.ConvertFromUtf32(code);
    }

    /// <summary>
    /// A flow list or map. It may go on over several lines, each deeper than the block it stands in; a line that
    /// is not means the bracket was never closed.
    /// </summary>
    private YamlValue Flow(int indent)
    {
        // The indent is that of the block around the outermost bracket; nested collections are
        // given the same one, so inner lines need not go deeper with each bracket.
        var open = Cur;
        var close = open == '[' ? ']' : '}';
        var openLine = _line;
        Enter();
        var node = open == '[' ? YamlValue.NewList(_line) : YamlValue.NewMap(_line);
        _pos++;
        while (true)
        {
            // Testing for the closing bracket at the top of each round allows both "[]" and a
            // trailing comma, as in "[a, b,]". In "[a,,b]" the second comma reaches
            // CheckPlainStart and is refused.
            FlowSpace(indent, open, openLine);
            if (Cur == close)
            {
                _pos++;
                _depth--;
                return node;
            }

            if (open == '[')
            {
                var item = FlowValue(indent);
                FlowSpace(indent, open, openLine);
                if (Cur == ':')
                {
                    throw Fail("a 'key: value' pair inside [ ] is not supported (a map is written { key: value })");
                }

                node.Add(item);
            }
            else
            {
                var keyLine = _line;
                if (Cur is '[' or '{')
                {
                    throw Fail("a key must be a name, not a list or a map");
                }

                // After a plain key the colon needs a blank or a flow indicator behind it: {a:1}
                // reads "a:1" as the key and fails on the missing colon. After a quoted key the
                // colon may touch the value.
                var key = Cur switch
                {
                    '\'' => SingleQuoted(),
                    '"' => DoubleQuoted(),
                    _ => Key(FlowPlainSpan()),
                };
                FlowSpace(indent, open, openLine);
                if (Cur != ':')
                {
                    throw Fail($"expected ':' after the key '{key}'");
                }

                if (key.Length == 0)
                {
                    throw Fail("a key is missing before ':'");
                }

                _pos++;
                FlowSpace(indent, open, openLine);
                // A key with nothing after its colon, as in "{a: , b: 1}" or "{a:}", gets an empty
                // scalar, as it does in a block map.
                var value = Cur is ',' or '}' ? YamlValue.Scalar(string.Empty, keyLine) : FlowValue(indent);
                if (node.IndexOf(key) >= 0)
                {
                    throw new SyntaxError(keyLine, $"the key '{key}' is written twice in this map");
                }

                node.Add(key, keyLine, value);
            }

            FlowSpace(indent, open, openLine);
            if (Cur == ',')
            {
                _pos++;
                continue;
            }

            // Two plain values with only a line break between them end up here, as does the wrong
            // kind of closing bracket.
            if (Cur != close)
            {
                throw Fail($"expected ',' or '{close}', found '{Cur}' (a value cannot go on over several lines)");
            }
        }
    }

    private YamlValue FlowValue(int indent)
    {
        var line = _line;
        return Cur switch
        {
            '[' or '{' => Flow(indent),
            '\'' => YamlValue.Scalar(SingleQuoted(), line),
            '"' => YamlValue.Scalar(DoubleQuoted(), line),
            _ => YamlValue.Scalar(FlowPlain(), line),
        };
    }

    private string FlowPlain() => FlowPlainSpan().ToString();

    private ReadOnlySpan<char> FlowPlainSpan()
    {
        CheckPlainStart();
        var start = _pos;
        while (true)
        {
            var c = Cur;
            if (IsBreak(c) || IsFlowIndicator(c) || (c == ':' && (IsBlank(Next) || IsFlowIndicator(Next))) || (c == '#' && _text[_pos - 1] == ' '))
            {
                break;
            }

            if (c == '\t')
            {
                throw Fail("a tab character: indent and separate with spaces");
            }

            _pos++;
        }

        return _text.AsSpan(start, _pos - start).TrimEnd(' ');
    }

    /// <summary>Spaces, comments and line breaks between the parts of a flow collection.</summary>
    private void FlowSpace(int indent, char open, int openLine)
    {
        while (true)
        {
            SkipSpaces();
            if (Cur == '#')
            {
                SkipComment();
            }

            // This must come before the IsBreak test, which is also true at the end of the text:
            // NewLine would then step past the end again and again. The opening line is reported,
            // since the end says little about where the bracket is missing.
            if (AtEnd)
            {
                throw new SyntaxError(openLine, $"the '{open}' opened on this line is never closed");
            }

            if (!IsBreak(Cur))
            {
                return;
            }

            NewLine();
            while (Cur == ' ')
            {
                _pos++;
            }

            if (Cur == '\t')
            {
                throw Fail("a tab character: indent and separate with spaces");
            }

            // With the key at column 0, a line inside its brackets must start at column 1 or more,
            // even one holding just the closing bracket. Blank lines and comment lines may start
            // anywhere.
            if (!IsBreak(Cur) && Cur != '#' && Column <= indent)
            {
                throw new SyntaxError(openLine, $"the '{open}' opened on this line is not closed before line {_line} (the lines inside brackets are indented deeper than their key)");
            }
        }
    }
}
