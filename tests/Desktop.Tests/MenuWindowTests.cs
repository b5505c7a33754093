using System.Numerics;
using Holdout.Content.Scenes;
using Holdout.Desktop.Tests.Support;

namespace Holdout.Desktop.Tests;

/// <summary>The main menu, a level and its settings in the real window, driven with xdotool like a player with a mouse and keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests
{
    // The window is half the 1080 x 1920 reference.
    private const float Scale = 0.5f;

    private const string FirstChosen = "Menu: stage 1 (Farmhouse) chosen";

    private static readonly Vector2 Card = MenuScene.StripCentre * Scale;

    [XdoFact]
    public void A_player_swipes_to_a_locked_stage_comes_back_plays_the_first_pauses_and_goes_home()
    {
        var data = Path.Combine(Path.GetTempPath(), "holdout-menu-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Today already counted, so the menu opens on its stages rather than on the daily reward.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{ "gdpraccept": { "int": 1 }, "firstStart": { "int": 1 }, "lastDayReward": { "int": {{DateTime.Now.Day}} } }""");
        try
        {
            using var run = HostProcess.Start(["--size", "540x960", "--seed", "3", "--frames", "36000", "--data-dir", data]);
            Assert.True(run.WaitForErrorLine(FirstChosen, TimeSpan.FromSeconds(60)) is not null, "the menu never placed its strip: " + run.Error);
            var window = Xdo.FindWindow(run.Id, TimeSpan.FromSeconds(30));

            // A swipe to the left brings the locked second stage: its play button does nothing.
            string? locked = null;
            for (var attempt = 0; attempt < 4 && locked is null; attempt++)
            {
                Xdo.Drag(window, Card + new Vector2(150f, 0f), Card - new Vector2(150f, 0f), steps: 8, hold: TimeSpan.FromMilliseconds(100));
                locked = run.WaitForErrorLine("Menu: stage 2 (Gas Station) chosen, locked", TimeSpan.FromSeconds(5));
            }

            Assert.True(locked is not null, "the swipe did not reach the second stage: " + run.Error);
            Xdo.Click(window, MenuScene.PlayCentre * Scale);
            Assert.Null(run.WaitForErrorLine("level_start", TimeSpan.FromSeconds(2)));

            // The arrow key steps back to the first stage (a drag that fell short chose it too, so only a newer line
            // counts; a key let go within one slow frame is never read, so it is pressed again, here and below), and
            // its play button opens the level.
            string? back = null;
            for (var attempt = 0; attempt < 3 && back is null; attempt++)
            {
                var before = Lines(run, FirstChosen);
                Xdo.Key(window, "Left");
                back = run.WaitForErrorLine(FirstChosen, TimeSpan.FromSeconds(5), skip: before);
            }

            Assert.True(back is not null, "the arrow key did not step back: " + run.Error);
            Assert.True(LevelStarted(run, window), "the level did not start: " + run.Error);

            // Escape pauses behind the settings panel; its home button goes back to the menu.
            string? opened = null;
            for (var attempt = 0; attempt < 3 && opened is null; attempt++)
            {
                Xdo.Key(window, "Escape");
                opened = run.WaitForErrorLine("Settings opened", TimeSpan.FromSeconds(5));
            }

            Assert.True(opened is not null, "Escape did not open the settings: " + run.Error);
            Assert.True(Xdo.ClickUntil(run, window, SettingsPanel.HomeCentre * Scale, FirstChosen, 4, TimeSpan.FromSeconds(5), skip: Lines(run, FirstChosen), inLog: true), "home did not return to the menu: " + run.Error);
            Assert.False(run.HasExited, "the program stopped: " + run.Error);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Clicks play and at once taps the start screen until the level reports its start; a click let go within one
    /// slow frame is never read, so play is clicked again, three times at most.
    /// </summary>
    private static bool LevelStarted(HostProcess.Running run, string window)
    {
        for (var i = 0; i < 3; i++)
        {
            Xdo.Click(window, MenuScene.PlayCentre * Scale);
            if (Xdo.ClickUntil(run, window, new Vector2(270f, 600f), "level_start", 3, TimeSpan.FromSeconds(3), inLog: true))
            {
                return true;
            }
        }

        return false;
    }

    private static int Lines(HostProcess.Running run, string fragment) =>
        run.Error.Split('\n').Count(line => line.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>The window comes back at the size it was left at; a size given on the command line wins for its run.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSizeTests
{
    [WindowFact]
    public void The_remembered_size_opens_the_window_and_a_given_size_wins_without_being_remembered()
    {
        var data = Path.Combine(Path.GetTempPath(), "holdout-window-size-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "window.json");
        File.WriteAllText(settings, """{ "mode": "windowed", "width": 600, "height": 840 }""");
        var png = Path.Combine(data, "shot.png");
        try
        {
            var remembered = HostProcess.Run(["--frames", "3", "--scene", "demo", "--data-dir", data, "--screenshot", png]);
            Assert.True(remembered.ExitCode == 0, remembered.Error);
            var image = PngImage.Load(png);
            Assert.Equal((600, 840), (image.Width, image.Height));
            Assert.Contains("\"width\": 600", File.ReadAllText(settings), StringComparison.Ordinal);

            var given = HostProcess.Run(["--frames", "3", "--scene", "demo", "--data-dir", data, "--screenshot", png, "--size", "400x700"]);
            Assert.True(given.ExitCode == 0, given.Error);
            image = PngImage.Load(png);
            Assert.Equal((400, 700), (image.Width, image.Height));
            Assert.Contains("\"height\": 840", File.ReadAllText(settings), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
