/*
 * An immutable colour value with blending, scaling and conversion to and from hex text. FromHex
 * wraps TryParseHex and turns its false into a FormatException. Only Lerp's factor and ToHex's
 * channels are clamped, so products can leave 0..1.
 */
using System.Globalization;
using System.Numerics;

namespace Holdout.Engine.Core;

/// <summary>An RGBA colour with float channels in 0..1 (linear values, as authored).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales brightness only: alpha stays as it is, unlike in the product of two colours.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        return c;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // A failed parse leaves transparent black in the result.
        color = default;
        if (hex is null || hex.Length is not (7 or 9) || hex[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (hex.Length == 7)
        {
            // Six digits get an opaque alpha appended, so both forms unpack alike: "#336699"
            // becomes 0x336699FF, giving 0.2, 0.4, 0.6 and alpha 1.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        // Clamping keeps each channel at two digits, so the text is 9 characters long, alpha
        // included, and TryParseHex accepts it.
        static int Ch(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{Ch(R):X2}{Ch(G):X2}{Ch(B):X2}{Ch(A):X2}");
    }
}
