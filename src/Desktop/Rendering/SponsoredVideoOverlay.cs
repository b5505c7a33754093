using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Holdout.Engine.Core.Color;
using TextAlignment = Holdout.Engine.Rendering.TextAlignment;

namespace Holdout.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    static partial void DrawOverlays(GameLoop loop, Vector2 screenSize, DesktopFonts fonts)
    {
        if (SponsoredVideoOverlay.Of(loop) is { Visible: true } overlay)
        {
            SponsoredVideoOverlay.Draw(overlay, screenSize, fonts);
        }
    }
}

/// <summary>
/// The simulated sponsored video as the player sees it: a full-window card with its title, a countdown and a
/// close button that works once the settings allow. Positions are authored on the 1080 x 1920 reference frame.
/// </summary>
internal static class SponsoredVideoOverlay
{
    public const string Title = "Sponsored video";

    /// <summary>The close button on the reference frame (top-right corner).</summary>
    public static readonly ScreenRect CloseButtonReference = new(930f, 40f, 110f, 110f);

    private static readonly ScreenRect VideoReference = new(60f, 420f, 960f, 1080f);

    private static readonly string[] Seconds = BuildSeconds();

    /// <summary>The overlay of the loop's simulated ad service, if the loop has one.</summary>
    public static SimulatedAdOverlay? Of(GameLoop loop) => (PlatformServices.For(loop)?.Ads as SimulatedAdMediation)?.Overlay;

    public static ScreenRect CloseButton(Vector2 screen) => ToScreen(CloseButtonReference, screen);

    public static void Draw(SimulatedAdOverlay overlay, Vector2 screen, DesktopFonts fonts)
    {
        var scale = ReferenceScreen.Scale(screen);
        DrawRectangle(0, 0, (int)MathF.Ceiling(screen.X), (int)MathF.Ceiling(screen.Y), new Raylib_cs.Color(8, 10, 16, 240));
        var t = overlay.Elapsed;

        // The "video": slow diagonal bands of colour, a pulsing play mark and its progress bar.
        var video = ToScreen(VideoReference, screen);
        BeginScissorMode((int)video.X, (int)video.Y, (int)MathF.Ceiling(video.Width), (int)MathF.Ceiling(video.Height));
        DrawRectangleGradientV((int)video.X, (int)video.Y, (int)MathF.Ceiling(video.Width), (int)MathF.Ceiling(video.Height), new Raylib_cs.Color(42, 92, 160, 255), new Raylib_cs.Color(26, 36, 74, 255));
        var band = 180f * scale;
        var shift = (t * 90f * scale) % (band * 2f);
        for (var x = video.X - video.Height - (band * 2f) + shift; x < video.Right; x += band * 2f)
        {
            var a = new Vector2(x, video.Bottom);
            var b = new Vector2(x + band, video.Bottom);
            var c = new Vector2(x + band + video.Height, video.Y);
            var d = new Vector2(x + video.Height, video.Y);
            var tint = new Raylib_cs.Color(255, 255, 255, 18);
            DrawTriangle(a, b, c, tint);
            DrawTriangle(a, c, d, tint);
        }

        EndScissorMode();
        var pulse = 1f + (0.06f * MathF.Sin(t * 4f));
        var mark = 220f * scale * pulse;
        IconLibrary.Draw("play", new ScreenRect(video.Center.X - (mark * 0.5f), video.Center.Y - (mark * 0.5f), mark, mark), new EngineColor(1f, 1f, 1f, 0.85f));
        var barHeight = 14f * scale;
        DrawRectangleRec(new Rectangle(video.X, video.Bottom - barHeight, video.Width, barHeight), new Raylib_cs.Color(0, 0, 0, 120));
        DrawRectangleRec(new Rectangle(video.X, video.Bottom - barHeight, video.Width * overlay.Progress, barHeight), new Raylib_cs.Color(255, 196, 61, 255));

        var centre = screen.X * 0.5f;
        var title = ReferenceScreen.ToScreen(new Vector2(540f, 230f), screen);
        fonts.Draw(Title, new Vector2(centre, title.Y), 76f * scale, EngineColor.White, TextAlignment.Center, bold: true, shadow: true);
        var line = overlay.Kind == AdKind.Interstitial
            ? "Advertisement"
            : overlay.CountdownFinished ? "Reward earned: close the video to collect it" : "Watch to the end to earn the reward";
        var lineAt = ReferenceScreen.ToScreen(new Vector2(540f, 330f), screen);
        fonts.Draw(line, new Vector2(centre, lineAt.Y), 40f * scale, new EngineColor(0.82f, 0.86f, 0.94f), TextAlignment.Center);

        // Countdown: seconds left in a ring that empties as the video plays.
        var dial = ReferenceScreen.ToScreen(new Vector2(540f, 1660f), screen);
        var radius = 88f * scale;
        DrawCircleV(dial, radius, new Raylib_cs.Color(20, 26, 40, 255));
        DrawRing(dial, radius * 0.84f, radius, -90f, -90f + (360f * (1f - overlay.Progress)), 48, new Raylib_cs.Color(255, 196, 61, 255));
        var digits = Seconds[Math.Clamp(overlay.SecondsLeftWhole, 0, Seconds.Length - 1)];
        var size = 84f * scale;
        fonts.Draw(digits, new Vector2(dial.X, dial.Y - (size * 0.55f)), size, EngineColor.White, TextAlignment.Center, bold: true);

        DrawCloseButton(overlay, screen, fonts, scale);
    }

    private static void DrawCloseButton(SimulatedAdOverlay overlay, Vector2 screen, DesktopFonts fonts, float scale)
    {
        var r = CloseButton(screen);
        var enabled = overlay.CloseEnabled;
        DrawCircleV(r.Center, r.Width * 0.5f, enabled ? new Raylib_cs.Color(240, 242, 246, 255) : new Raylib_cs.Color(90, 94, 104, 160));
        var inset = r.Width * 0.3f;
        var thick = MathF.Max(2f, r.Width * 0.09f);
        var ink = enabled ? new Raylib_cs.Color(24, 28, 38, 255) : new Raylib_cs.Color(170, 174, 184, 200);
        DrawLineEx(new Vector2(r.X + inset, r.Y + inset), new Vector2(r.Right - inset, r.Bottom - inset), thick, ink);
        DrawLineEx(new Vector2(r.Right - inset, r.Y + inset), new Vector2(r.X + inset, r.Bottom - inset), thick, ink);
        if (!enabled)
        {
            var wait = (int)MathF.Ceiling(MathF.Max(0f, overlay.CloseDelay - overlay.Elapsed));
            var size = 30f * scale;
            fonts.Draw(Seconds[Math.Clamp(wait, 0, Seconds.Length - 1)], new Vector2(r.Center.X, r.Bottom + (8f * scale)), size, new EngineColor(0.7f, 0.72f, 0.78f), TextAlignment.Center);
        }
    }

    private static ScreenRect ToScreen(ScreenRect reference, Vector2 screen)
    {
        var scale = ReferenceScreen.Scale(screen);
        var at = ReferenceScreen.ToScreen(reference.Position, screen);
        return new ScreenRect(at.X, at.Y, reference.Width * scale, reference.Height * scale);
    }

    private static string[] BuildSeconds()
    {
        var s = new string[100];
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return s;
    }
}

/// <summary>
/// Gives the sponsored video the pointer before the game: while it is shown, a tap that goes down and comes up
/// on the close button closes it (Escape does too), and the game sees no pointer, keys or stick at all.
/// </summary>
internal sealed class OverlayPointer
{
    private bool _wasDown;
    private bool _armed;

    /// <summary>Routes this frame's pointer; true when the overlay is shown and the game must not see the input.</summary>
    public bool Route(SimulatedAdOverlay? overlay, Vector2 pointer, bool down, Vector2 screen, bool escapePressed = false)
    {
        if (overlay is not { Visible: true })
        {
            _wasDown = down;
            _armed = false;
            return false;
        }

        var over = SponsoredVideoOverlay.CloseButton(screen).Contains(pointer);
        if (down && !_wasDown)
        {
            _armed = over;
        }
        else if (!down && _wasDown)
        {
            if (_armed && over)
            {
                overlay.Close();
            }

            _armed = false;
        }

        _wasDown = down;
        if (escapePressed)
        {
            overlay.Close();
        }

        return true;
    }
}
