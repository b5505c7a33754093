using Holdout.Engine.Core;

namespace Holdout.Content.Visuals;

/// <summary>How a colour is made lighter, darker or glowing, the same in code as in the figures' formulas.</summary>
public static class Palette
{
    /// <summary>A colour made lighter (k above 1) or darker (below 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    /// <summary>
    /// An over-bright colour for things that glow: the lit shader multiplies by the light, so values above 1
    /// keep it vivid even in shade.
    /// </summary>
    public static Color Glow(Color c, float k = 2.2f) => new(c.R * k, c.G * k, c.B * k, c.A);
}
