using Holdout.Engine.Core;

namespace Holdout.Content.Visuals;

/// <summary>Colours shared by every figure and prop, so the whole game keeps one palette.</summary>
public static class Palette
{
    public static readonly Color Metal = Color.FromHex("#8e96a0");
    public static readonly Color DarkMetal = Color.FromHex("#5d646e");
    public static readonly Color Bone = Color.FromHex("#ece3c6");
    public static readonly Color Mouth = Color.FromHex("#3a1616");
    public static readonly Color Shoe = Color.FromHex("#3b3129");
    public static readonly Color Hair = Color.FromHex("#3d2f25");
    public static readonly Color Linen = Color.FromHex("#efe7d2");
    public static readonly Color Burlap = Color.FromHex("#b0915c");
    public static readonly Color Boil = Color.FromHex("#cad65e");
    public static readonly Color Stitch = Color.FromHex("#2c2420");
    public static readonly Color Wood = Color.FromHex("#8a6038");
    public static readonly Color DarkWood = Color.FromHex("#5e4029");
    public static readonly Color Leaf = Color.FromHex("#4f8a3a");
    public static readonly Color DarkLeaf = Color.FromHex("#3c6e34");
    public static readonly Color Pine = Color.FromHex("#35603a");
    public static readonly Color Glass = Color.FromHex("#8fb8d0");
    public static readonly Color Stone = Color.FromHex("#9a978f");

    /// <summary>A colour made lighter (k above 1) or darker (below 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    /// <summary>
    /// An over-bright colour for things that glow: the lit shader multiplies by the light, so values above 1
    /// keep it vivid even in shade.
    /// </summary>
    public static Color Glow(Color c, float k = 2.2f) => new(c.R * k, c.G * k, c.B * k, c.A);
}
