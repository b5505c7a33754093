/*
 * Paints stage scenery and menu symbols in unit coordinates that Box maps to the screen. Draw
 * calls DrawPicture for icons its own switch does not cover; what this switch lacks goes on to
 * DrawItem, whose answer is returned. The stage scenes here start with Landscape, which fills the
 * square, and then layer shapes from back to front, so the order of statements decides what hides
 * what. No state is kept between calls.
 */
namespace Holdout.Desktop.Rendering;

/// <summary>The stage pictures of the menu's cards (each stage's scenery in the level's palette) and the menu's own symbols.</summary>
internal static partial class IconLibrary
{
    /// <summary>
    /// Returns true once a picture has been painted. False means that neither this switch nor
    /// DrawItem knows the icon and that nothing was drawn, so the caller can still paint its
    /// fallback tile.
    /// </summary>
    private static bool DrawPicture(Icon icon, in Box b)
    {
        switch (icon)
        {
            case Icon.StageGasStation: GasStation(b); break;
            case Icon.StageLumberMill: LumberMill(b); break;
            case Icon.StageHarbour: Harbour(b); break;
            case Icon.StageQuarry: Quarry(b); break;
            case Icon.StageSuburbs: Suburbs(b); break;
            case Icon.StageLighthouse: Lighthouse(b); break;
            case Icon.StageOutpost: Outpost(b); break;
            case Icon.Shine: ShineRays(b); break;
            case Icon.Vibration: VibrationPhone(b); break;
            case Icon.Bag: Bag(b); break;
            case Icon.Shop: ShopStall(b); break;
            case Icon.Fullscreen: FullscreenCorners(b); break;
            case Icon.Restart: RestartArrow(b); break;
            // The geometry repeats that of the gold star in Draw, so an empty star and a full one
            // in equal rects cover each other exactly. Change both together.
            case Icon.StarEmpty: Star(b, 0.5f, 0.54f, 0.48f, 0.2f, Hex(0x4A4F5C)); break;
            case Icon.Document: Document(b); break;
            case Icon.Money: Banknotes(b); break;
            // The tip touches the middle of the square's top edge and the shape ends at 0.16; the
            // rest of the square stays unpainted, so the rect must be placed with that empty part
            // in mind.
            case Icon.MarkerPointer: b.Triangle(0.5f, 0f, 0.36f, 0.16f, 0.64f, 0.16f, White); break;
            default: return DrawItem(icon, b);
        }

        return true;
    }

    /// <summary>Sky, ground and a low sun: the frame every stage picture shares.</summary>
    private static void Landscape(in Box b, uint sky, uint ground, float horizon)
    {
        // Only sky and ground are painted here; a scene that wants a sun adds its own ellipse, as
        // Harbour does. The ground is painted twice: rounded, to follow the tile's lower corners,
        // then as a square strip of height 0.1 that straightens the rounded corners at the
        // horizon. A horizon of 0.64 puts the strip at 0.64 to 0.74.
        b.Rounded(0f, 0f, 1f, 1f, 0.12f, Hex(sky));
        b.Rounded(0f, horizon, 1f, 1f, 0.12f, Hex(ground));
        b.Rounded(0f, horizon, 1f, horizon + 0.1f, 0f, Hex(ground));
    }

    private static void GasStation(in Box b)
    {
        Landscape(b, 0xE8B98A, 0xB49A6A, 0.64f);
        b.Ellipse(0.2f, 0.2f, 0.08f, 0.08f, Hex(0xFFE2A8));
        b.Rounded(0f, 0.72f, 1f, 0.84f, 0f, Hex(0x55585E));
        b.Rounded(0.45f, 0.76f, 0.55f, 0.78f, 0f, Hex(0xF0D060));
        b.Rounded(0.1f, 0.34f, 0.9f, 0.4f, 0.01f, Hex(0xD8453A));
        b.Rounded(0.14f, 0.4f, 0.18f, 0.72f, 0f, Hex(0xC9C9C9));
        b.Rounded(0.82f, 0.4f, 0.86f, 0.72f, 0f, Hex(0xC9C9C9));
        b.Rounded(0.3f, 0.52f, 0.4f, 0.72f, 0.02f, Hex(0xD8453A));
        b.Rounded(0.32f, 0.55f, 0.38f, 0.6f, 0f, Hex(0xF4F1E8));
        b.Rounded(0.58f, 0.52f, 0.68f, 0.72f, 0.02f, Hex(0xD8453A));
        b.Rounded(0.6f, 0.55f, 0.66f, 0.6f, 0f, Hex(0xF4F1E8));
        b.Rounded(0.72f, 0.1f, 0.76f, 0.34f, 0f, Hex(0x6B6F75));
        b.Rounded(0.66f, 0.08f, 0.82f, 0.18f, 0.02f, Hex(0xF2B33D));
    }

    private static void LumberMill(in Box b)
    {
        Landscape(b, 0xB7D3DF, 0x6E8F4A, 0.62f);
        b.Triangle(0.02f, 0.62f, 0.16f, 0.22f, 0.3f, 0.62f, Hex(0x3E6B3A));
        b.Triangle(0.74f, 0.62f, 0.88f, 0.18f, 1f, 0.62f, Hex(0x35603A));
        b.Rounded(0.3f, 0.4f, 0.72f, 0.7f, 0f, Hex(0x9A6A3E));
        b.Triangle(0.51f, 0.2f, 0.26f, 0.42f, 0.76f, 0.42f, Hex(0x5E3B24));
        b.Rounded(0.46f, 0.52f, 0.58f, 0.7f, 0f, Hex(0x4A2E1C));
        b.Circle(0.22f, 0.6f, 0.08f, Hex(0x8A8F98));
        b.Circle(0.22f, 0.6f, 0.03f, Hex(0x4A4F58));
        for (var i = 0; i < 3; i++)
        {
            // The logs lie at y 0.74, 0.805 and 0.87, each 0.06 thick, and start 0.03 further left
            // per row. The disc's radius of 0.03 is half the thickness, so it caps the right end.
            var y = 0.74f + (i * 0.065f);
            b.Rounded(0.52f - (i * 0.03f), y, 0.92f, y + 0.06f, 0.03f, Hex(0xB5834F));
            b.Circle(0.92f, y + 0.03f, 0.03f, Hex(0xE2C28F));
        }
    }

    private static void Harbour(in Box b)
    {
        Landscape(b, 0xF2C7A0, 0x3E7FA8, 0.58f);
        b.Ellipse(0.7f, 0.52f, 0.12f, 0.12f, Hex(0xFFD9A0));
        // Raises the waterline from 0.58 to 0.5. It has to follow the sun, since it cuts the disc
        // off at the new waterline.
        b.Rounded(0f, 0.5f, 1f, 0.58f, 0f, Hex(0x3E7FA8));
        b.Rounded(0.5f, 0.64f, 0.56f, 0.66f, 0f, Hex(0x9FD0E8));
        b.Rounded(0.7f, 0.8f, 0.8f, 0.82f, 0f, Hex(0x9FD0E8));
        b.Rounded(0.02f, 0.56f, 0.6f, 0.62f, 0f, Hex(0x8A6A48));
        for (var i = 0; i < 5; i++)
        {
            // The five posts start at x 0.06 to 0.54 and hang from the jetty's underside at 0.62;
            // the last one ends at 0.57, short of the jetty's end at 0.6.
            var x = 0.06f + (i * 0.12f);
            b.Rounded(x, 0.62f, x + 0.03f, 0.78f, 0f, Hex(0x5E4630));
        }

        b.Rounded(0.06f, 0.36f, 0.3f, 0.56f, 0f, Hex(0xD8D2C4));
        b.Triangle(0.18f, 0.26f, 0.04f, 0.37f, 0.32f, 0.37f, Hex(0x4E6A86));
        b.Quad(0.58f, 0.72f, 0.9f, 0.72f, 0.84f, 0.8f, 0.62f, 0.8f, Hex(0xC9473A));
        b.Rounded(0.72f, 0.5f, 0.74f, 0.72f, 0f, Hex(0x5E4630));
        b.Triangle(0.74f, 0.52f, 0.74f, 0.7f, 0.86f, 0.7f, Hex(0xF4F1E8));
    }

    private static void Quarry(in Box b)
    {
        Landscape(b, 0xC8D8E4, 0xA89A86, 0.36f);
        // The high horizon of 0.36 leaves room for the pit. The second, narrower quad is painted
        // inside the first and shows as a deeper step.
        b.Quad(0.1f, 0.36f, 0.9f, 0.36f, 0.74f, 0.9f, 0.26f, 0.9f, Hex(0x8A7C6A));
        b.Quad(0.2f, 0.5f, 0.8f, 0.5f, 0.7f, 0.9f, 0.3f, 0.9f, Hex(0x76695A));
        b.Rounded(0.3f, 0.66f, 0.7f, 0.7f, 0f, Hex(0x9C8E7A));
        b.Rounded(0.62f, 0.14f, 0.65f, 0.5f, 0f, Hex(0xE2A233));
        b.Line(0.64f, 0.16f, 0.3f, 0.24f, 0.03f, Hex(0xE2A233));
        // The cable starts inside the crane's arm and ends at 0.46, the top of the load, whose
        // middle is also x 0.34. Move the three together.
        b.Line(0.34f, 0.24f, 0.34f, 0.46f, 0.01f, Hex(0x3A3F44));
        b.Rounded(0.3f, 0.46f, 0.38f, 0.52f, 0.01f, Hex(0x5A5F66));
        b.Circle(0.2f, 0.82f, 0.06f, Hex(0x6A5E50));
        b.Circle(0.78f, 0.84f, 0.05f, Hex(0x6A5E50));
    }

    private static void Suburbs(in Box b)
    {
        Landscape(b, 0x9FC3DD, 0x7EA35A, 0.62f);
        b.Rounded(0f, 0.8f, 1f, 0.9f, 0f, Hex(0x55585E));
        // The houses stand on the road's upper edge at 0.8 and are painted from left to right. The
        // first ends at x 0.40 and the second begins at 0.36, so the later one stands in front.
        House(b, 0.06f, 0.44f, 0.34f, 0xE4C9A0, 0x8E4A3A);
        House(b, 0.36f, 0.38f, 0.3f, 0xBFD3E0, 0x4E5E74);
        House(b, 0.68f, 0.46f, 0.28f, 0xF0E2C4, 0x6E7A3A);
        b.Ellipse(0.92f, 0.6f, 0.06f, 0.08f, Hex(0x4F7D3A));

        // This local function hides the class's own House within Suburbs. The sizes follow from
        // the width, while the foot stays at 0.8. For top 0.44 and w 0.34 the wall starts at 0.576
        // and the roof reaches down to about 0.583, so no gap opens between them.
        static void House(in Box b, float x, float top, float w, uint wall, uint roof)
        {
            b.Rounded(x, top + (w * 0.4f), x + w, 0.8f, 0f, Hex(wall));
            b.Triangle(x + (w * 0.5f), top, x - 0.02f, top + (w * 0.42f), x + w + 0.02f, top + (w * 0.42f), Hex(roof));
            b.Rounded(x + (w * 0.4f), 0.68f, x + (w * 0.6f), 0.8f, 0f, Hex(0x6A4A30));
            b.Rounded(x + (w * 0.12f), top + (w * 0.55f), x + (w * 0.32f), top + (w * 0.75f), 0f, Hex(0x9ED3F0));
        }
    }

    private static void Lighthouse(in Box b)
    {
        Landscape(b, 0x2E3F66, 0x2F6A8E, 0.7f);
        b.Circle(0.2f, 0.18f, 0.015f, Hex(0xFFFFFF, 0.8f));
        b.Circle(0.82f, 0.12f, 0.012f, Hex(0xFFFFFF, 0.7f));
        // The translucent beam widens from the lamp to the right edge. It comes before the tower,
        // so the tower and lamp stay in full colour over it.
        b.Triangle(0.56f, 0.22f, 1f, 0.08f, 1f, 0.36f, Hex(0xFFF0A8, 0.35f));
        b.Quad(0.3f, 0.62f, 0.9f, 0.6f, 1f, 1f, 0.2f, 1f, Hex(0x5A5248));
        b.Quad(0.46f, 0.3f, 0.62f, 0.3f, 0.65f, 0.64f, 0.43f, 0.64f, Hex(0xF4F1E8));
        // The corners of both bands follow the tower's taper: at y 0.4 its left edge lies near
        // 0.451 and the band starts at 0.45. If the tower's slope changes, these points must
        // change too.
        b.Quad(0.45f, 0.4f, 0.63f, 0.4f, 0.635f, 0.46f, 0.445f, 0.46f, Hex(0xC9473A));
        b.Quad(0.44f, 0.52f, 0.64f, 0.52f, 0.645f, 0.58f, 0.435f, 0.58f, Hex(0xC9473A));
        b.Rounded(0.47f, 0.2f, 0.61f, 0.3f, 0.01f, Hex(0xFFE27A));
        b.Triangle(0.54f, 0.12f, 0.45f, 0.21f, 0.63f, 0.21f, Hex(0xC9473A));
    }

    private static void Outpost(in Box b)
    {
        Landscape(b, 0xC9C2A8, 0x7E7A4E, 0.62f);
        b.Rounded(0.06f, 0.5f, 0.94f, 0.54f, 0f, Hex(0x8A8F98));
        for (var i = 0; i < 8; i++)
        {
            // Eight posts start at x 0.06 to 0.935, over the rail painted before them.
            var x = 0.06f + (i * 0.125f);
            b.Rounded(x, 0.46f, x + 0.02f, 0.62f, 0f, Hex(0x6A6F78));
        }

        b.Rounded(0.12f, 0.58f, 0.54f, 0.8f, 0.02f, Hex(0x5B6B3A));
        // Centre 0.33 and radius 0.21 span 0.12 to 0.54, exactly the width of the block below,
        // which makes a rounded top for it.
        b.Ellipse(0.33f, 0.58f, 0.21f, 0.08f, Hex(0x4E5E30));
        b.Rounded(0.7f, 0.24f, 0.86f, 0.36f, 0f, Hex(0x6B5A3A));
        b.Rounded(0.72f, 0.36f, 0.74f, 0.8f, 0f, Hex(0x5E4630));
        b.Rounded(0.82f, 0.36f, 0.84f, 0.8f, 0f, Hex(0x5E4630));
        b.Triangle(0.78f, 0.16f, 0.68f, 0.25f, 0.88f, 0.25f, Hex(0x4E5E30));
        b.Ellipse(0.5f, 0.86f, 0.16f, 0.04f, Hex(0x6A6F50));
        b.Line(0.4f, 0.86f, 0.6f, 0.86f, 0.01f, Hex(0xF2F2F2));
        b.Rounded(0.58f, 0.1f, 0.6f, 0.3f, 0f, Hex(0x3A3F44));
        b.Rounded(0.6f, 0.1f, 0.68f, 0.15f, 0f, Hex(0x4F7D3A));
    }

    private static void ShineRays(in Box b)
    {
        for (var i = 0; i < 12; i++)
        {
            // The angle counts clockwise from straight up, hence sine for x and minus cosine for
            // y. A ray spreads 0.12 radians, about 7 degrees, to either side; at 30 degrees apart
            // the rays meet only in the centre.
            var a = i * 30f * Holdout.Engine.Core.MathUtil.Deg2Rad;
            var a1 = a - 0.12f;
            var a2 = a + 0.12f;
            b.Triangle(0.5f, 0.5f, 0.5f + (MathF.Sin(a1) * 0.5f), 0.5f - (MathF.Cos(a1) * 0.5f), 0.5f + (MathF.Sin(a2) * 0.5f), 0.5f - (MathF.Cos(a2) * 0.5f), Hex(0xFFE9A8, 0.55f));
        }

        b.Circle(0.5f, 0.5f, 0.22f, Hex(0xFFF4D0, 0.45f));
    }

    private static void VibrationPhone(in Box b)
    {
        b.Rounded(0.33f, 0.12f, 0.67f, 0.88f, 0.07f, White);
        b.Rounded(0.37f, 0.2f, 0.63f, 0.76f, 0.02f, Hex(0x2F3640));
        b.Line(0.2f, 0.32f, 0.2f, 0.68f, 0.05f, White);
        b.Line(0.8f, 0.32f, 0.8f, 0.68f, 0.05f, White);
        b.Line(0.08f, 0.4f, 0.08f, 0.6f, 0.05f, White);
        b.Line(0.92f, 0.4f, 0.92f, 0.6f, 0.05f, White);
    }

    private static void Bag(in Box b)
    {
        // The handle's ends at 0.34 are hidden by the body, which is painted next and starts at
        // 0.32.
        b.Arc(0.5f, 0.34f, 0.12f, 0.18f, 180f, 360f, Hex(0x7A4B2A));
        b.Rounded(0.16f, 0.32f, 0.84f, 0.9f, 0.12f, Hex(0xB5834F));
        b.Rounded(0.16f, 0.32f, 0.84f, 0.46f, 0.06f, Hex(0x9A6A3E));
        b.Rounded(0.42f, 0.42f, 0.58f, 0.54f, 0.02f, Hex(0xF2B33D));
    }

    private static void ShopStall(in Box b)
    {
        b.Rounded(0.18f, 0.44f, 0.82f, 0.9f, 0.05f, Hex(0x8E5A34));
        b.Rounded(0.14f, 0.36f, 0.86f, 0.52f, 0.03f, Hex(0xB5834F));
        b.Rounded(0.44f, 0.36f, 0.56f, 0.9f, 0f, Hex(0xF2B33D));
        b.Circle(0.5f, 0.24f, 0.12f, Hex(0xF2B33D));
        b.Circle(0.5f, 0.24f, 0.06f, Hex(0xFFE27A));
    }

    private static void FullscreenCorners(in Box b)
    {
        const float w = 0.1f;
        b.Line(0.14f, 0.14f, 0.4f, 0.14f, w, White);
        b.Line(0.14f, 0.14f, 0.14f, 0.4f, w, White);
        b.Line(0.86f, 0.14f, 0.6f, 0.14f, w, White);
        b.Line(0.86f, 0.14f, 0.86f, 0.4f, w, White);
        b.Line(0.14f, 0.86f, 0.4f, 0.86f, w, White);
        b.Line(0.14f, 0.86f, 0.14f, 0.6f, w, White);
        b.Line(0.86f, 0.86f, 0.6f, 0.86f, w, White);
        b.Line(0.86f, 0.86f, 0.86f, 0.6f, w, White);
    }

    private static void RestartArrow(in Box b)
    {
        // The band sweeps 260 degrees clockwise, from upper right round to the left, and leaves a
        // gap of 100. The triangle sits at the -60 degree end.
        b.Arc(0.5f, 0.54f, 0.24f, 0.34f, -60f, 200f, White);
        b.Triangle(0.62f, 0.06f, 0.86f, 0.26f, 0.56f, 0.34f, White);
    }

    private static void Banknotes(in Box b)
    {
        // The rear note comes first. The front one covers it below y 0.3, so just a wedge from
        // about x 0.31 to 0.86 shows above.
        b.Quad(0.1f, 0.34f, 0.84f, 0.2f, 0.92f, 0.62f, 0.18f, 0.76f, Hex(0x2E8B4E));
        b.Rounded(0.06f, 0.3f, 0.94f, 0.78f, 0.06f, Hex(0x3DAA5E));
        b.Rounded(0.12f, 0.36f, 0.88f, 0.72f, 0.04f, Hex(0x5CC47A));
        b.Circle(0.5f, 0.54f, 0.13f, Hex(0x2E8B4E));
        b.Rounded(0.47f, 0.45f, 0.53f, 0.63f, 0.01f, Hex(0xB8F0C8));
        b.Circle(0.2f, 0.54f, 0.04f, Hex(0x2E8B4E));
        b.Circle(0.8f, 0.54f, 0.04f, Hex(0x2E8B4E));
    }

    private static void Document(in Box b)
    {
        b.Rounded(0.2f, 0.08f, 0.8f, 0.92f, 0.06f, White);
        for (var i = 0; i < 4; i++)
        {
            var y = 0.28f + (i * 0.14f);
            // The lines lie at y 0.28, 0.42, 0.56 and 0.70; the last one stops at 0.54, like the
            // end of a paragraph.
            b.Line(0.32f, y, i == 3 ? 0.54f : 0.68f, y, 0.05f, Hex(0x2F3640, 0.8f));
        }
    }
}
