using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Desktop.Rendering;
using Holdout.Desktop.Tests.Support;

namespace Holdout.Desktop.Tests;

/// <summary>The UI gallery in the real window, driven with xdotool like a player with a mouse.</summary>
[Collection(WindowCollection.Name)]
public partial class UiGalleryWindowTests
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(20);

    // The window is exactly half the 1080 x 1920 reference, so a reference point maps to half its coordinates.
    private const float Scale = 0.5f;

    private const int Taps = 4;

    private static readonly TimeSpan PerTap = TimeSpan.FromSeconds(5);

    [XdoFact]
    public void TapsDragsAndTheSponsoredVideoReachWhatTheyShould()
    {
        using var run = HostProcess.Start(["--scene", "ui", "--size", "540x960", "--seed", "1", "--frames", "36000"]);
        Assert.True(run.WaitForOutputLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the gallery never started: " + run.Error);
        var window = Xdo.FindWindow(run.Id, TimeSpan.FromSeconds(30));

        Assert.True(Xdo.ClickUntil(run, window, UiGalleryScene.TestButtonCentre * Scale, "ui: button clicked", Taps, PerTap, skip: 0), "the test button did not report its click: " + run.Output);
        var clicks = Lines(run.Output, "ui: button clicked").Length;

        // Drag the knob right past its range and hold: the marker travels right and stays on its row.
        var from = UiGalleryScene.JoystickCentre * Scale;
        Xdo.Drag(window, from, from + new Vector2(UiGalleryScene.JoystickDiameter * Scale, 0f), steps: 8, hold: TimeSpan.FromMilliseconds(600));
        Assert.True(run.WaitForOutputLine("ui: joystick pressed", LineTimeout) is not null, "the joystick did not report its press: " + run.Output);
        var released = run.WaitForOutputLine("ui: joystick released", LineTimeout);
        Assert.True(released is not null, "the joystick did not report its release: " + run.Output);
        var moved = Released().Match(released);
        Assert.True(moved.Success, released);
        var dx = float.Parse(moved.Groups[1].Value, CultureInfo.InvariantCulture);
        var dy = float.Parse(moved.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(dx > 20f && MathF.Abs(dy) < dx * 0.2f, $"the marker should have gone right: {released}");

        // While the video is shown it has the pointer: a tap on the test button below it reaches nothing.
        Assert.True(Xdo.ClickUntil(run, window, UiGalleryScene.VideoButtonCentre * Scale, "ui: video shown", Taps, PerTap, skip: 0), "the sponsored video did not open: " + run.Output);
        Xdo.Click(window, UiGalleryScene.TestButtonCentre * Scale);

        // The close button works after a short delay; until then a tap on it does nothing, so try again.
        string? closed = null;
        for (var attempt = 0; attempt < 20 && closed is null; attempt++)
        {
            Xdo.Click(window, SponsoredVideoOverlay.CloseButtonReference.Center * Scale);
            closed = run.WaitForOutputLine("ui: video closed", TimeSpan.FromSeconds(1));
        }

        Assert.True(closed is not null, "the close button never closed the video: " + run.Output);
        Assert.Equal(clicks, Lines(run.Output, "ui: button clicked").Length);

        // Back in the game, taps arrive again.
        Assert.True(Xdo.ClickUntil(run, window, UiGalleryScene.TestButtonCentre * Scale, "ui: button clicked", Taps, PerTap, skip: clicks), "taps did not reach the game after the video: " + run.Output);
        Assert.False(run.HasExited, "the program stopped: " + run.Error);
    }

    private static string[] Lines(string output, string fragment) =>
        output.Split('\n').Where(l => l.Contains(fragment, StringComparison.Ordinal)).ToArray();

    [GeneratedRegex(@"dx=(-?[0-9.]+) dy=(-?[0-9.]+)")]
    private static partial Regex Released();
}
