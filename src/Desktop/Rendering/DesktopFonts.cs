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
/// few symbols), plus allocation-free text drawing and measuring. Needs an open window.
/// </summary>
public sealed unsafe class DesktopFonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Sizes the atlases are made at; a text is drawn from the smallest one at least as large, scaled down.</summary>
    private static readonly int[] Buckets = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly Dictionary<int, Font> _regular = [];
    private readonly Dictionary<int, Font> _bold = [];
    private readonly Dictionary<string, byte[]?> _files = [];
    private readonly string _folder;
    private readonly int[] _codepoints = BuildCodepoints();
    private byte[] _utf8 = new byte[256];

    public DesktopFonts(string folder) => _folder = folder;

    /// <summary>Every character the atlases hold.</summary>
    public ReadOnlySpan<int> Codepoints => _codepoints;

    /// <summary>The font rasterised at exactly <paramref name="pixelSize"/> (loaded on first use).</summary>
    public Font Get(int pixelSize, bool bold = false)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        var cache = bold ? _bold : _regular;
        if (cache.TryGetValue(pixelSize, out var font))
        {
            return font;
        }

        var path = Path.Combine(_folder, bold ? BoldFile : RegularFile);
        if (ReadOnce(path) is { } ttf)
        {
            font = LoadFontFromMemory(".ttf", ttf, pixelSize, _codepoints, _codepoints.Length);
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            font = GetFontDefault();
        }

        cache[pixelSize] = font;
        return font;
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
    public Font ForSize(float size, bool bold = false)
    {
        var wanted = (int)MathF.Ceiling(size);
        foreach (var b in Buckets)
        {
            if (b >= wanted)
            {
                return Get(b, bold);
            }
        }

        return Get(Buckets[^1], bold);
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
            foreach (var font in cache.Values)
            {
                if (font.Texture.Id != GetFontDefault().Texture.Id)
                {
                    UnloadFont(font);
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
}
