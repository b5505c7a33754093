using System.Numerics;
using Holdout.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Holdout.Engine.Core.Color;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The item frames by rarity, stretched over their whole rect. They differ in shape, not colour alone: a basic
/// frame is one plain border, a rare one a double border with studs at the corners, a legendary one a heavy gold
/// rim with a gem in each corner and a crest on top. The long frames (list, detail, reveal) add a band along the
/// bottom for the stage.
/// </summary>
internal static partial class IconLibrary
{
    private static bool IsFrame(Icon icon) => icon is >= Icon.FrameBasic and <= Icon.FrameLongLegendary;

    private static void DrawFrame(Icon icon, ScreenRect r, EngineColor tint)
    {
        var isLong = icon >= Icon.FrameLongBasic;
        var rarity = (icon - (isLong ? Icon.FrameLongBasic : Icon.FrameBasic)) switch
        {
            1 => 1,
            2 => 2,
            _ => 0,
        };
        var s = MathF.Min(r.Width, r.Height);
        switch (rarity)
        {
            case 0:
                Plate(r, 0.14f * s, Hex(0x3B3630), Hex(0x2F2B27), tint);
                Band(r, isLong, 0.14f * s, Hex(0x27231F), tint);
                Border(r, 0f, 0.14f * s, 0.035f * s, Hex(RarityMain[0]), tint);
                break;
            case 1:
                Plate(r, 0.14f * s, Hex(0x2A4A78), Hex(0x1B2F4D), tint);
                Band(r, isLong, 0.14f * s, Hex(0x162741), tint);
                Border(r, 0f, 0.14f * s, 0.04f * s, Hex(RarityMain[1]), tint);
                Border(r, 0.075f * s, 0.08f * s, 0.014f * s, Hex(RarityTrim[1], 0.85f), tint);
                for (var i = 0; i < 4; i++)
                {
                    Diamond(Corner(r, 0.075f * s, i), 0.045f * s, Hex(RarityTrim[1]), tint);
                }

                break;
            default:
                Plate(r, 0.1f * s, Hex(0x8A5A12), Hex(0x4E3208), tint);
                Band(r, isLong, 0.1f * s, Hex(0x3E2705), tint);
                Border(r, 0f, 0.1f * s, 0.07f * s, Hex(RarityMain[2]), tint);
                Border(r, 0.02f * s, 0.085f * s, 0.014f * s, Hex(RarityTrim[2]), tint);
                Border(r, 0.1f * s, 0.05f * s, 0.012f * s, Hex(RarityTrim[2], 0.7f), tint);
                for (var i = 0; i < 4; i++)
                {
                    var c = Corner(r, 0.05f * s, i);
                    Diamond(c, 0.07f * s, Hex(RarityTrim[2]), tint);
                    Diamond(c, 0.045f * s, Hex(0x3AE0FF), tint);
                }

                Crest(new Vector2(r.X + (r.Width * 0.5f), r.Y + (0.035f * s)), 0.12f * s, tint);
                break;
        }
    }

    /// <summary>The frame's field, lighter at the top.</summary>
    private static void Plate(ScreenRect r, float radius, EngineColor top, EngineColor bottom, EngineColor tint)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        DrawRectangleRounded(rect, Roundness(r, radius), 10, Rl(bottom, tint));
        var inset = radius * 0.6f;
        DrawRectangleGradientV((int)(r.X + inset), (int)(r.Y + inset), (int)(r.Width - (2f * inset)), (int)((r.Height * 0.5f) - inset), Rl(top, tint), Rl(bottom, tint));
    }

    /// <summary>The long frame's band along the bottom, where the stage is written.</summary>
    private static void Band(ScreenRect r, bool isLong, float radius, EngineColor color, EngineColor tint)
    {
        if (!isLong)
        {
            return;
        }

        var h = r.Height * 0.22f;
        var band = new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
        DrawRectangleRounded(band, Math.Clamp(2f * radius / MathF.Max(1f, h), 0f, 1f), 10, Rl(color, tint));
        DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height - h, r.Width, h * 0.5f), Rl(color, tint));
    }

    private static void Border(ScreenRect r, float inset, float radius, float width, EngineColor color, EngineColor tint)
    {
        var inner = new ScreenRect(r.X + inset + (width * 0.5f), r.Y + inset + (width * 0.5f), r.Width - (2f * inset) - width, r.Height - (2f * inset) - width);
        if (inner.Width <= 0f || inner.Height <= 0f)
        {
            return;
        }

        DrawRectangleRoundedLinesEx(new Rectangle(inner.X, inner.Y, inner.Width, inner.Height), Roundness(inner, MathF.Max(0f, radius - inset)), 10, width, Rl(color, tint));
    }

    /// <summary>Corner <paramref name="i"/> (clockwise from the top left), <paramref name="inset"/> in from both edges.</summary>
    private static Vector2 Corner(ScreenRect r, float inset, int i) => new(
        i is 1 or 2 ? r.Right - inset : r.X + inset,
        i >= 2 ? r.Bottom - inset : r.Y + inset);

    private static void Diamond(Vector2 centre, float radius, EngineColor color, EngineColor tint) => DrawPoly(centre, 4, radius, 0f, Rl(color, tint));

    /// <summary>A three-pointed crown sitting on the top edge.</summary>
    private static void Crest(Vector2 top, float size, EngineColor tint)
    {
        var gold = Rl(Hex(RarityTrim[2]), tint);
        var baseY = top.Y + (size * 0.55f);
        DrawRectangleRec(new Rectangle(top.X - size, baseY, size * 2f, size * 0.4f), gold);
        DrawTriangle(new Vector2(top.X - size, baseY), new Vector2(top.X - (size * 0.5f), baseY), new Vector2(top.X - (size * 0.85f), top.Y), gold);
        DrawTriangle(new Vector2(top.X - (size * 0.4f), baseY), new Vector2(top.X + (size * 0.4f), baseY), new Vector2(top.X, top.Y - (size * 0.25f)), gold);
        DrawTriangle(new Vector2(top.X + (size * 0.5f), baseY), new Vector2(top.X + size, baseY), new Vector2(top.X + (size * 0.85f), top.Y), gold);
        DrawCircleV(new Vector2(top.X, baseY + (size * 0.2f)), size * 0.14f, Rl(Hex(0x3AE0FF), tint));
    }

    private static float Roundness(ScreenRect r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }
}
