using System.Numerics;
using System.Text;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Holdout.Engine.Core.Color;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The shipped TTF, rasterised once per pixel size with the characters the game prints (ASCII, Latin-1 and a
/// few symbols), plus allocation-free text drawing and measuring. Drawing needs an open window. Measuring does not
/// touch the GPU (the game measures text on its own thread): an atlas is rasterised on first use by either, and its
/// texture is made the first time it is drawn. Not for use from two threads at once; the host never does.
/// </summary>
public sealed unsafe class DesktopFonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    // Space round each glyph in an atlas, as the library's own loader leaves it.
    private const int GlyphPadding = 4;

    /// <summary>Sizes the atlases are made at; a text is drawn from the smallest one at least as large, scaled down.</summary>
    private static readonly int[] Buckets = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly Dictionary<int, Atlas> _regular = [];
    private readonly Dictionary<int, Atlas> _bold = [];
    private readonly Dictionary<string, byte[]?> _files = [];
    private readonly string _folder;
    private readonly int[] _codepoints = BuildCodepoints();
    private byte[] _utf8 = new byte[256];

    public DesktopFonts(string folder) => _folder = folder;

    /// <summary>Every character the atlases hold.</summary>
    public ReadOnlySpan<int> Codepoints => _codepoints;

    /// <summary>The font rasterised at exactly <paramref name="pixelSize"/>, ready to draw (loaded on first use).</summary>
    public Font Get(int pixelSize, bool bold = false)
    {
        var atlas = Load(pixelSize, bold);
        if (atlas.Pending is { } image)
        {
            atlas.Font.Texture = LoadTextureFromImage(image);
            SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
            UnloadImage(image);
            atlas.Pending = null;
        }

        return atlas.Font;
    }

    /// <summary>
    /// Makes every atlas of one face now. A large atlas takes over 10 ms to rasterise, too long for the middle of a
    /// fight, where a banner would first ask for it.
    /// </summary>
    public void Preload(bool bold)
    {
        foreach (var size in Buckets)
        {
            Get(size, bold);
        }

        // The other face is rarely drawn (the sponsored-video overlay, some world texts): its atlases are made when
        // first asked for, but its file is read now, so no frame of play waits for the disk.
        ReadOnce(Path.Combine(_folder, bold ? RegularFile : BoldFile));
    }

    /// <summary>The glyph metrics of the font at <paramref name="pixelSize"/>, without making its texture.</summary>
    public Font Metrics(int pixelSize, bool bold = false) => Load(pixelSize, bold).Font;

    private Atlas Load(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        var cache = bold ? _bold : _regular;
        if (cache.TryGetValue(pixelSize, out var atlas))
        {
            return atlas;
        }

        atlas = new Atlas { Font = GetFontDefault() };
        if (ReadOnce(Path.Combine(_folder, bold ? BoldFile : RegularFile)) is { } ttf)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = ttf)
            fixed (int* codepoints = _codepoints)
            {
                glyphs = LoadFontData(data, ttf.Length, pixelSize, codepoints, _codepoints.Length, FontType.Default);
            }

            if (glyphs is not null)
            {
                Rectangle* recs;
                var image = GenImageFontAtlas(glyphs, &recs, _codepoints.Length, pixelSize, GlyphPadding, 0);
                atlas.Font = new Font
                {
                    BaseSize = pixelSize,
                    GlyphCount = _codepoints.Length,
                    GlyphPadding = GlyphPadding,
                    Glyphs = glyphs,
                    Recs = recs,
                };
                atlas.Pending = image;
                atlas.Owned = true;
            }
        }

        cache[pixelSize] = atlas;
        return atlas;
    }

    /// <summary>The font file's bytes, read on first use; a missing or unreadable file is reported once and drawn with the built-in font.</summary>
    private byte[]? ReadOnce(string path)
    {
        if (_files.TryGetValue(path, out var bytes))
        {
            return bytes;
        }

        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font file {path} cannot be read ({ex.Message}); texts fall back to the built-in bitmap font.");
            bytes = null;
        }

        _files[path] = bytes;
        return bytes;
    }

    /// <summary>The atlas used to draw text of a given height.</summary>
    public Font ForSize(float size, bool bold = false) => Get(Bucket(size), bold);

    /// <summary>The metrics of the atlas that draws text of a given height (no texture is made).</summary>
    public Font MetricsForSize(float size, bool bold = false) => Metrics(Bucket(size), bold);

    private static int Bucket(float size)
    {
        var wanted = (int)MathF.Ceiling(size);
        foreach (var b in Buckets)
        {
            if (b >= wanted)
            {
                return b;
            }
        }

        return Buckets[^1];
    }

    public static float Spacing(float size) => size * 0.02f;

    /// <summary>Width and height of a line of text at a letter height in pixels.</summary>
    public Vector2 Measure(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0f, size);
        }

        var font = ForSize(size, bold);
        fixed (byte* p = Encode(text))
        {
            return MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
        }
    }

    /// <summary>Draws a line of text with its top at <paramref name="position"/>.Y, aligned horizontally on <paramref name="position"/>.X.</summary>
    public void Draw(string text, Vector2 position, float size, EngineColor color, TextAlignment alignment = TextAlignment.Left, bool bold = false, bool shadow = false)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f || size < 1f)
        {
            return;
        }

        var font = ForSize(size, bold);
        var spacing = Spacing(size);
        fixed (byte* p = Encode(text))
        {
            var s = (sbyte*)p;
            if (alignment != TextAlignment.Left)
            {
                var width = MeasureTextEx(font, s, size, spacing).X;
                position.X -= alignment == TextAlignment.Center ? width * 0.5f : width;
            }

            position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
            if (shadow)
            {
                var offset = MathF.Max(1f, MathF.Round(size * 0.06f));
                DrawTextEx(font, s, position + new Vector2(offset, offset), size, spacing, ToRaylib(new EngineColor(0f, 0f, 0f, color.A * 0.55f)));
            }

            DrawTextEx(font, s, position, size, spacing, ToRaylib(color));
        }
    }

    public void Dispose()
    {
        foreach (var cache in new[] { _regular, _bold })
        {
            foreach (var atlas in cache.Values)
            {
                if (atlas.Pending is { } image)
                {
                    UnloadImage(image);
                }

                if (atlas.Owned)
                {
                    UnloadFont(atlas.Font);
                }
            }

            cache.Clear();
        }
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>UTF-8 with a terminating zero in a reused buffer, so drawing text allocates nothing.</summary>
    private byte[] Encode(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        // Punctuation, currency and the symbols the screens use (arrows, stars, ticks, hearts, bolts).
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x2716, 0x2665, 0x26A1, 0x25B6, 0x25C0, 0x221E,
        ]);
        return [.. list];
    }

    /// <summary>One size of one face: its glyphs, and its atlas image until the texture is made from it.</summary>
    private sealed class Atlas
    {
        public Font Font;
        public Image? Pending;
        public bool Owned;
    }
}
