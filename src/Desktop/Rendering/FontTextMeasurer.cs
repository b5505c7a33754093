using System.Text;
using Holdout.Engine.UI;
using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// Measures UI text with the same atlas and spacing <see cref="DesktopFonts.Draw"/> uses, so a laid-out line is
/// exactly as wide as its drawing. Widths add up piece by piece: each character counts its advance plus the
/// letter spacing that drawing puts after it, so runs measured apart and placed side by side meet exactly.
/// </summary>
public sealed unsafe class FontTextMeasurer : ITextMeasurer
{
    /// <summary>Distance between the tops of two lines, as a multiple of the letter height.</summary>
    public const float LineSpacing = 1.2f;

    private readonly DesktopFonts _fonts;
    private readonly bool _bold;
    private readonly Dictionary<uint, AdvanceTable> _tables = [];

    public FontTextMeasurer(DesktopFonts fonts, bool bold)
    {
        _fonts = fonts;
        _bold = bold;
    }

    public bool Bold => _bold;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return 0f;
        }

        var font = _fonts.MetricsForSize(fontSize, _bold);
        var table = TableFor(font);
        var scale = fontSize / font.BaseSize;
        var spacing = DesktopFonts.Spacing(fontSize);
        var width = 0f;
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = new Rune('?');
                used = 1;
            }

            i += used;
            width += (table.Advance(rune.Value) * scale) + spacing;
        }

        return width;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    private AdvanceTable TableFor(Font font)
    {
        if (!_tables.TryGetValue((uint)font.BaseSize, out var table))
        {
            table = new AdvanceTable(font);
            _tables[(uint)font.BaseSize] = table;
        }

        return table;
    }

    /// <summary>Advances of one atlas at its base size; characters it lacks are drawn (and measured) as '?'.</summary>
    private sealed class AdvanceTable
    {
        private readonly float[] _latin = new float[256];
        private readonly Dictionary<int, float> _other = [];
        private readonly float _missing;

        public AdvanceTable(Font font)
        {
            var missing = -1f;
            for (var g = 0; g < font.GlyphCount; g++)
            {
                var glyph = font.Glyphs[g];
                var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[g].Width + glyph.OffsetX;
                if (glyph.Value is >= 0 and < 256)
                {
                    _latin[glyph.Value] = advance;
                }
                else
                {
                    _other[glyph.Value] = advance;
                }

                if (glyph.Value == '?')
                {
                    missing = advance;
                }
            }

            _missing = missing >= 0f ? missing : font.BaseSize * 0.5f;
            for (var c = 0; c < _latin.Length; c++)
            {
                if (_latin[c] == 0f && c != 0)
                {
                    _latin[c] = _missing;
                }
            }
        }

        public float Advance(int codepoint) =>
            codepoint is >= 0 and < 256 ? _latin[codepoint] : _other.TryGetValue(codepoint, out var a) ? a : _missing;
    }
}
