using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// One piece of laid-out text on one line: a text run or an inline icon. <see cref="Offset"/> is the top-left of
/// the piece relative to the text's <see cref="UiRect.ScreenRect"/> origin, in pixels.
/// </summary>
public readonly record struct PlacedTextRun(TextRunKind Kind, string Text, Vector2 Offset, float Width, float Height, int Line, Color? Color);

/// <summary>
/// A block of text inside its rect: size in canvas units, alignment, colour, word wrapping and rich-text runs
/// (<see cref="RichText"/>). The layout pass breaks it into lines with the scene's <see cref="ITextMeasurer"/> and
/// keeps the pieces in <see cref="Layout"/>; it redoes that only when the text, its size, the rect's size or the
/// measurer changed. Texts do not take taps unless <see cref="UiElement.RaycastTarget"/> is set.
/// </summary>
public sealed class UiText : UiElement
{
    private readonly List<RichTextRun> _runs = [];
    private readonly List<PlacedTextRun> _placed = [];
    private readonly List<Piece> _pieces = [];
    private readonly List<(int Run, int Start, int End, string Text)> _pieceTexts = [];
    private string _text = string.Empty;
    private float _fontSize = 36f;
    private TextAlignment _alignment = TextAlignment.Center;
    private bool _wrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private bool _parsed;
    private bool _layoutDirty = true;
    private Vector2 _laidOutSize = new(-1f);
    private float _laidOutFont = -1f;
    private ITextMeasurer? _laidOutMeasurer;

    public UiText()
        : base(raycastTarget: false)
    {
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _parsed = false;
                Invalidate();
            }
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize != value)
            {
                _fontSize = MathF.Max(0f, value);
                Invalidate();
            }
        }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set
        {
            if (_alignment != value)
            {
                _alignment = value;
                Invalidate();
            }
        }
    }

    /// <summary>Breaks lines at spaces to fit the rect's width; explicit line breaks always apply.</summary>
    public bool Wrap
    {
        get => _wrap;
        set
        {
            if (_wrap != value)
            {
                _wrap = value;
                Invalidate();
            }
        }
    }

    /// <summary>Reads colour and icon tags; when false the text is shown as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _parsed = false;
                Invalidate();
            }
        }
    }

    /// <summary>Multiplier of the measurer's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (_lineSpacing != value)
            {
                _lineSpacing = value;
                Invalidate();
            }
        }
    }

    /// <summary>Width of an inline icon as a fraction of the font size.</summary>
    public float IconScale { get; set; } = 1f;

    /// <summary>The parsed runs of <see cref="Text"/>.</summary>
    public IReadOnlyList<RichTextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>Pieces to draw, line by line, from the last layout pass.</summary>
    public IReadOnlyList<PlacedTextRun> Layout => _placed;

    /// <summary>Font size in window pixels at the last layout.</summary>
    public float FontPixelSize { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>Width of the widest line and height of all lines, in pixels, at the last layout.</summary>
    public Vector2 TextSize { get; private set; }

    /// <summary>
    /// Colour to paint a piece with: its tag's colour (faded with the element's own alpha) or the element's colour,
    /// times the button tint, alpha times the inherited alpha. Icons keep their own colours and use this for alpha.
    /// </summary>
    public Color ColorOf(in PlacedTextRun piece)
    {
        var c = piece.Color is { } tag ? tag with { A = tag.A * Color.A } : Color;
        c *= Tint;
        return c with { A = c.A * Rect.InheritedAlpha };
    }

    /// <summary>Lays the text out now with a measurer (the layout pass calls this; tests may too).</summary>
    public void UpdateLayout(ITextMeasurer measurer)
    {
        var px = _fontSize * Rect.PixelScale.Y;
        var size = Rect.ScreenRect.Size;
        if (!_layoutDirty && ReferenceEquals(measurer, _laidOutMeasurer) && size == _laidOutSize && MathF.Abs(px - _laidOutFont) < 0.01f)
        {
            return;
        }

        _layoutDirty = false;
        _laidOutMeasurer = measurer;
        _laidOutSize = size;
        _laidOutFont = px;
        FontPixelSize = px;
        EnsureParsed();
        BreakLines(measurer, px, _wrap ? size.X : float.PositiveInfinity);
        Place(measurer, px, size);
    }

    private void Invalidate()
    {
        _layoutDirty = true;
        MarkChanged();
    }

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        _parsed = true;
        _pieceTexts.Clear();
        if (_richText)
        {
            Holdout.Engine.UI.RichText.Parse(_text, _runs);
        }
        else
        {
            _runs.Clear();
            if (_text.Length > 0)
            {
                _runs.Add(new RichTextRun(TextRunKind.Text, _text, null));
            }
        }
    }

    // Greedy word wrap into pieces (run, start, end, line); a piece never spans two runs or two lines.
    private void BreakLines(ITextMeasurer m, float px, float maxWidth)
    {
        _pieces.Clear();
        var line = 0;
        var x = 0f;
        const float eps = 0.01f;
        for (var r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            if (run.Kind == TextRunKind.Icon)
            {
                var w = px * IconScale;
                if (x > 0f && x + w > maxWidth + eps)
                {
                    line++;
                    x = 0f;
                }

                _pieces.Add(new Piece(r, 0, 0, line));
                x += w;
                continue;
            }

            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    line++;
                    x = 0f;
                    i++;
                    continue;
                }

                var wordEnd = i;
                while (wordEnd < text.Length && text[wordEnd] != ' ' && text[wordEnd] != '\n')
                {
                    wordEnd++;
                }

                var tokenEnd = wordEnd;
                while (tokenEnd < text.Length && text[tokenEnd] == ' ')
                {
                    tokenEnd++;
                }

                var wordWidth = m.MeasureWidth(text.AsSpan(i, wordEnd - i), px);
                if (x > 0f && x + wordWidth > maxWidth + eps)
                {
                    line++;
                    x = 0f;
                }

                var last = _pieces.Count - 1;
                if (last >= 0 && _pieces[last].Run == r && _pieces[last].Line == line && _pieces[last].End == i)
                {
                    _pieces[last] = _pieces[last] with { End = tokenEnd };
                }
                else
                {
                    _pieces.Add(new Piece(r, i, tokenEnd, line));
                }

                x += m.MeasureWidth(text.AsSpan(i, tokenEnd - i), px);
                i = tokenEnd;
            }
        }

        LineCount = _runs.Count == 0 ? 0 : line + 1;
    }

    private void Place(ITextMeasurer m, float px, Vector2 box)
    {
        _placed.Clear();
        var lineHeight = m.LineHeight(px) * _lineSpacing;
        var (hx, vy) = Factors(_alignment);
        var totalHeight = LineCount * lineHeight;
        var top = (box.Y - totalHeight) * vy;
        var widest = 0f;
        var p = 0;
        while (p < _pieces.Count)
        {
            var line = _pieces[p].Line;
            var end = p;
            var width = 0f;
            var trailing = 0f;
            while (end < _pieces.Count && _pieces[end].Line == line)
            {
                var piece = _pieces[end];
                var run = _runs[piece.Run];
                float w;
                if (run.Kind == TextRunKind.Icon)
                {
                    w = px * IconScale;
                    trailing = 0f;
                }
                else
                {
                    var span = run.Text.AsSpan(piece.Start, piece.End - piece.Start);
                    w = m.MeasureWidth(span, px);
                    trailing = w - m.MeasureWidth(span.TrimEnd(' '), px);
                }

                width += w;
                end++;
            }

            var visible = width - trailing;
            widest = MathF.Max(widest, visible);
            var x = (box.X - visible) * hx;
            var y = top + (line * lineHeight);
            for (var k = p; k < end; k++)
            {
                var piece = _pieces[k];
                var run = _runs[piece.Run];
                if (run.Kind == TextRunKind.Icon)
                {
                    var w = px * IconScale;
                    _placed.Add(new PlacedTextRun(TextRunKind.Icon, run.Text, new Vector2(x, y + ((lineHeight - px) * 0.5f)), w, px, line, run.Color));
                    x += w;
                }
                else
                {
                    var whole = piece.Start == 0 && piece.End == run.Text.Length;
                    var s = whole ? run.Text : PieceText(run, piece);
                    var w = m.MeasureWidth(s, px);
                    _placed.Add(new PlacedTextRun(TextRunKind.Text, s, new Vector2(x, y), w, lineHeight, line, run.Color));
                    x += w;
                }
            }

            p = end;
        }

        TextSize = new Vector2(widest, totalHeight);
    }

    // A text laid out again at another scale (a card growing under the finger) breaks into the same pieces: their
    // strings are kept until the text changes, so re-layout allocates nothing.
    private string PieceText(RichTextRun run, Piece piece)
    {
        for (var i = 0; i < _pieceTexts.Count; i++)
        {
            var known = _pieceTexts[i];
            if (known.Run == piece.Run && known.Start == piece.Start && known.End == piece.End)
            {
                return known.Text;
            }
        }

        if (_pieceTexts.Count >= 64)
        {
            _pieceTexts.Clear();
        }

        var text = run.Text.Substring(piece.Start, piece.End - piece.Start);
        _pieceTexts.Add((piece.Run, piece.Start, piece.End, text));
        return text;
    }

    private static (float H, float V) Factors(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Center => (0.5f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private readonly record struct Piece(int Run, int Start, int End, int Line);
}
