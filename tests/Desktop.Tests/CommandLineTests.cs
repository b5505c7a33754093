/*
 * Checks the command line at two levels. CommandLineTests calls the parser and the scene resolver
 * in process, comparing whole HostOptions values for good input and fragments of the error text
 * for bad input. ProgramExitTests starts the program through HostProcess and checks that the same
 * kinds of mistake, and an unusable data folder, a missing display or broken content, end in the
 * right exit code with an explanation on the error stream. Tests that need files create them in
 * the system's temporary folder and remove them in a finally block.
 */
using Holdout.Content;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Tests.Support;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Holdout.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoOptionsGiveThePortraitDefaults()
    {
        Assert.True(CommandLine.TryParse([], out var o, out _));
        // This shows only that parsing nothing changes nothing, whatever the defaults are; the
        // literals below pin the defaults themselves, so changing one on purpose means changing it
        // here too.
        Assert.Equal(new HostOptions(), o);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.False(o.Headless);
        Assert.Equal(BatchingMode.Instanced, o.Batching);
        Assert.Equal(60, o.MaxFps);
    }

    /// <summary>
    /// Each row is compared as a whole, so a property that a row does not name must keep its
    /// default. Side effects are therefore spelled out: --size also sets SizeGiven, --repeat turns
    /// Autoplay on, and the value idle sets both Autoplay and AutoplayIdle. Values are accepted
    /// after a space or after an equals sign, the X in a size may be upper case, and a frame rate
    /// of 0 is valid while a frame count of 0 is not.
    /// </summary>
    public static TheoryData<string[], HostOptions> GoodOptions => new()
    {
        { ["--frames", "60"], new HostOptions { Frames = 60 } },
        { ["--frames=1"], new HostOptions { Frames = 1 } },
        { ["--screenshot", "out/shots/a.png"], new HostOptions { ScreenshotPath = "out/shots/a.png" } },
        { ["--size", "1080x1920"], new HostOptions { Width = 1080, Height = 1920, SizeGiven = true } },
        { ["--size=800X600"], new HostOptions { Width = 800, Height = 600, SizeGiven = true } },
        { ["--seed", "18446744073709551615"], new HostOptions { Seed = ulong.MaxValue } },
        { ["--scene", "2"], new HostOptions { Scene = "2" } },
        { ["--scene", "stress"], new HostOptions { Scene = "stress" } },
        { ["--data-dir", "/tmp/holdout data"], new HostOptions { DataDirectory = "/tmp/holdout data" } },
        { ["--headless", "--frames", "600"], new HostOptions { Headless = true, Frames = 600 } },
        { ["--dev", "--autoplay", "--stats"], new HostOptions { Dev = true, Autoplay = true, Stats = true } },
        { ["--repeat"], new HostOptions { Autoplay = true, Repeat = true } },
        { ["--autoplay", "idle", "--frames", "5"], new HostOptions { Autoplay = true, AutoplayIdle = true, Frames = 5 } },
        { ["--autoplay=idle"], new HostOptions { Autoplay = true, AutoplayIdle = true } },
        { ["--batching", "merged", "--max-fps", "0"], new HostOptions { Batching = BatchingMode.Merged, MaxFps = 0 } },
        { ["--render-scale", "75"], new HostOptions { RenderScale = RenderScaleChoice.ThreeQuarters } },
        { ["--render-scale=auto"], new HostOptions { RenderScale = RenderScaleChoice.Auto } },
        { ["--mute", "--record-audio", "out/run.wav"], new HostOptions { Mute = true, RecordAudioPath = "out/run.wav" } },
        { ["-h"], new HostOptions { Help = true } },
    };

    [Theory]
    [MemberData(nameof(GoodOptions))]
    public void GoodOptionsAreRead(string[] args, HostOptions expected)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal(expected, o);
    }

    /// <summary>
    /// The fragment may be only part of the message, often the tail that quotes the rejected value.
    /// What follows an option decides which error appears: in "--frames --dev" the next word is
    /// taken as another option, so the value counts as missing, while "-5" is taken as the value
    /// and fails the number check. Likewise "--autoplay lazy" leaves lazy as a stray argument, but
    /// "--autoplay=lazy" is reported as a bad value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fames", "60" }, "unknown option '--fames'")]
    [InlineData(new[] { "frames" }, "unexpected argument 'frames'")]
    [InlineData(new[] { "--autoplay", "lazy" }, "unexpected argument 'lazy'")]
    [InlineData(new[] { "--autoplay=lazy" }, "--autoplay takes no value or 'idle' (got 'lazy')")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--dev" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "-5" }, "(got '-5')")]
    [InlineData(new[] { "--frames", "ten" }, "(got 'ten')")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "--frames is given more than once")]
    [InlineData(new[] { "--size", "540" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "0x960" }, "(got '0x960')")]
    [InlineData(new[] { "--size", "540x99999" }, "(got '540x99999')")]
    [InlineData(new[] { "--seed", "-1" }, "--seed needs a whole number")]
    [InlineData(new[] { "--scene", " " }, "--scene needs")]
    [InlineData(new[] { "--screenshot=" }, "--screenshot needs a file path")]
    [InlineData(new[] { "--batching", "fast" }, "--batching needs 'instanced' or 'merged'")]
    [InlineData(new[] { "--max-fps", "5000" }, "--max-fps needs")]
    [InlineData(new[] { "--render-scale", "60" }, "--render-scale needs 'auto', '100', '75' or '50' (got '60')")]
    [InlineData(new[] { "--dev=yes" }, "--dev takes no value")]
    [InlineData(new[] { "--mute=1" }, "--mute takes no value")]
    [InlineData(new[] { "--record-audio", "run.mp3" }, "--record-audio needs the path of a .wav file to write (got 'run.mp3')")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be combined with --headless")]
    public void BadOptionsAreNamed(string[] args, string fragment)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(fragment, error, StringComparison.Ordinal);
    }

    [Fact]
    public void UsageListsEveryOption()
    {
        // This list is kept by hand, so a new option is covered only once it is added here as well
        // as to the usage text.
        foreach (var option in new[] { "--frames", "--screenshot", "--size", "--seed", "--scene", "--data-dir", "--headless", "--dev", "--autoplay", "--repeat", "--batching", "--max-fps", "--render-scale", "--mute", "--record-audio", "--stats", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
        }

        // Every exit code the program can return is explained.
        foreach (var code in new[] { "0 done", "1 failure", "2 bad option", "3 no display", "4 unusable data folder", "5 broken content", "6 data folder in use" })
        {
            // The number and its wording are matched together, so renumbering an exit code or
            // rewording its line in the usage text breaks this test.
            Assert.Contains(code, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// An index of -1 marks a scene that is found by name but has no place in the build list. No
    /// argument means index 0, a build-list scene answers to its index or its name, and DEMO shows
    /// that case is ignored.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "boot")]
    [InlineData("0", 0, "boot")]
    [InlineData("menu", 1, "menu")]
    [InlineData("2", 2, "level1")]
    [InlineData("DEMO", -1, "demo")]
    [InlineData("stress", -1, "stress")]
    [InlineData("sandbox", -1, "sandbox")]
    public void ScenesResolveByIndexBuildListNameOrCatalogName(string? arg, int buildIndex, string name)
    {
        var loop = new GameLoop();
        // The build list has to be filled before resolving, because indexes and build-list names
        // are looked up in loop.Scenes.
        SceneCatalog.AddBuildList(loop.Scenes);
        Assert.True(SceneSelection.TryResolve(arg, loop.Scenes, out var choice, out var error), error);
        Assert.Equal((buildIndex, name), (choice.BuildIndex, choice.Name));
        var scene = SceneSelection.Load(loop, choice);
        // Loading must also make the scene active, not just return it.
        Assert.Same(scene, loop.Scenes.Active);
    }

    /// <summary>
    /// Typing -1 is refused even though the resolver itself uses -1 for named scenes, so that
    /// marker cannot be used as an argument.
    /// </summary>
    [Theory]
    [InlineData("7", "no build-list scene at that index")]
    [InlineData("-1", "no build-list scene at that index")]
    [InlineData("nowhere", "named scenes are demo, sandbox, ui, stress")]
    public void UnknownScenesAreRefusedWithWhatExists(string arg, string fragment)
    {
        var loop = new GameLoop();
        SceneCatalog.AddBuildList(loop.Scenes);
        Assert.False(SceneSelection.TryResolve(arg, loop.Scenes, out _, out var error));
        Assert.Contains(fragment, error, StringComparison.Ordinal);
    }
}

/// <summary>Exit codes of the real program for the runs that need no window.</summary>
public class ProgramExitTests
{
    /// <summary>
    /// The first row fails on an option's value, the second on a well-formed option naming a scene
    /// that does not exist; both end with the same exit code.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "soon" }, "--frames needs a whole number")]
    [InlineData(new[] { "--scene", "nowhere", "--headless", "--frames", "1" }, "--scene nowhere: no such scene")]
    public void MistakesExitWithTwoAndExplain(string[] args, string fragment)
    {
        var run = HostProcess.Run(args);
        Assert.Equal(HostRunner.ExitUsage, run.ExitCode);
        Assert.Contains(fragment, run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/proc/self/holdout", "inside the system's 'proc' file system")]
    [InlineData("/proc/self", "inside the system's 'proc' file system")]
    public void AnUnusableDataFolderExitsWithFourAndSaysWhy(string folder, string reason)
    {
        // The proc file system is particular to Linux; elsewhere the test returns early and counts
        // as passed without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var run = HostProcess.Run(["--headless", "--frames", "1", "--data-dir", folder]);
        Assert.Equal(HostRunner.ExitDataFolder, run.ExitCode);
        Assert.Contains($"The data folder '{folder}' (from --data-dir) cannot be used: ", run.Error, StringComparison.Ordinal);
        Assert.Contains(reason, run.Error, StringComparison.Ordinal);
        // Two dots in a row anywhere in the error output fail the test, be it a doubled full stop
        // or a parent-folder step in a path.
        Assert.DoesNotContain("..", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadOptionAlsoPrintsTheUsage()
    {
        var run = HostProcess.Run(["--nope"]);
        Assert.Equal(HostRunner.ExitUsage, run.ExitCode);
        Assert.Contains("unknown option '--nope'", run.Error, StringComparison.Ordinal);
        Assert.Contains("Usage: holdout", run.Error, StringComparison.Ordinal);
        // The usage must name the available scenes too; stress stands in the check for that list.
        Assert.Contains("stress", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayTheWindowIsNotAttempted()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the check guards X11, where opening a window without a server crashes
        }

        // Both display variables are given as null, since either one could point to a display
        // server, and --headless is left out so that the run wants a window.
        var run = HostProcess.Run(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(HostRunner.ExitNoDisplay, run.ExitCode);
        Assert.Contains("DISPLAY is not set", run.Error, StringComparison.Ordinal);
        Assert.Contains("--headless", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void BrokenContentIsNamedAndTheGameDoesNotStart()
    {
        var folder = Directory.CreateTempSubdirectory("holdout-content-").FullName;
        var data = Directory.CreateTempSubdirectory("holdout-data-").FullName;
        try
        {
            // The content is damaged in a copy, so the folder next to the test assembly stays
            // whole for the other tests.
            CopyFolder(ContentFolder(), folder);
            var zombies = Path.Combine(folder, "zombies.yaml");
            // The leading spaces and the colon limit the replacement to the indented key. If that
            // key is ever renamed in the content, Replace changes nothing, the content stays valid
            // and the exit code check below fails.
            File.WriteAllText(zombies, File.ReadAllText(zombies).Replace("  FastZombie:", "  FastestZombie:", StringComparison.Ordinal));
            var run = HostProcess.Run(["--headless", "--frames", "1", "--data-dir", data], new Dictionary<string, string?> { ["HOLDOUT_CONTENT_DIR"] = folder });
            Assert.Equal(HostRunner.ExitBrokenContent, run.ExitCode);
            Assert.Contains("zombies.yaml", run.Error, StringComparison.Ordinal);
            Assert.Contains("FastestZombie", run.Error, StringComparison.Ordinal);
            // No preference file, nor any name that begins like one, may exist, which shows that
            // the run stopped before saving anything.
            Assert.Empty(Directory.GetFiles(data, "prefs.json*"));
        }
        finally
        {
            Directory.Delete(folder, true);
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The path is relative to the test output folder, so the build has to place the content there.
    /// </summary>
    private static string ContentFolder() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Copies the whole tree, creating each file's folder first; one that already exists is no
    /// problem. File.Copy is called without overwriting, so it throws if a target file exists, and
    /// the destination should start empty.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void AnUnusableDataFolderIsNamedAndTheRunStops()
    {
        // GetTempFileName creates an empty file, so the path given as the data folder is already
        // taken by something that is not a folder.
        var blocker = Path.GetTempFileName();
        try
        {
            var run = HostProcess.Run(["--headless", "--frames", "1", "--data-dir", blocker]);
            Assert.Equal(HostRunner.ExitDataFolder, run.ExitCode);
            Assert.Contains($"The data folder '{blocker}' (from --data-dir) cannot be used: a file of that name is in the way", run.Error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void AHeadlessRunOfSixHundredFramesEndsCleanly()
    {
        // DISPLAY is unset to show that a headless run does not need one, and no scene is given,
        // so the default, boot, must appear in the log.
        var run = HostProcess.Run(["--headless", "--frames", "600", "--seed", "3", "--stats"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == HostRunner.ExitOk, run.Error);
        // The statistics cover 570 of the 600 frames, so 30 are left out of the count; changing
        // that number changes this text.
        Assert.Contains("stats (headless): 570 frames", run.Output, StringComparison.Ordinal);
        Assert.Contains("Seed 3, scene 'boot'", run.Error, StringComparison.Ordinal);
    }
}
