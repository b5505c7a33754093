/*
 * Checks how window settings are parsed, saved and loaded, and what becomes of a file that cannot
 * be used. Parse is tested alone on JSON bytes: it fills the object it is given and returns null,
 * or returns a message about the fault. Save and Load are tested together in a temporary folder
 * that each test makes and deletes. A regular file with bad content is moved aside and defaults
 * apply, while a pipe, device link or folder stays in place and leads to one warning.
 */
using Holdout.Desktop.Hosting;

namespace Holdout.Desktop.Tests;

public sealed class WindowSettingsTests
{
    /// <summary>
    /// A null problem means the text must parse; otherwise it is a fragment of the expected
    /// message, and the last two values are not looked at. The third row shows that a trailing
    /// comma is accepted and that a size is kept in fullscreen mode.
    /// </summary>
    [Theory]
    [InlineData("""{ "mode": "windowed", "width": 720, "height": 1280 }""", null, false, 720)]
    [InlineData("""{ "mode": "fullscreen" }""", null, true, 0)]
    [InlineData("""{ "mode": "fullscreen", "width": 540, "height": 960, }""", null, true, 540)]
    [InlineData("""{ "mode": "sideways" }""", "'mode' must be", false, 0)]
    [InlineData("""{ "width": 720 }""", "go together", false, 0)]
    [InlineData("""{ "width": 10, "height": 1280 }""", "whole numbers from 64", false, 0)]
    [InlineData("""{ "width": 720.5, "height": 1280 }""", "whole numbers", false, 0)]
    [InlineData("""{ "colour": 1 }""", "unknown key 'colour'", false, 0)]
    [InlineData("""[1, 2]""", "one JSON object", false, 0)]
    [InlineData("""{ "mode": """, "not valid JSON", false, 0)]
    public void The_file_is_read_or_its_fault_is_named(string json, string? problem, bool fullscreen, int width)
    {
        var settings = new WindowSettings();
        var found = WindowSettings.Parse(System.Text.Encoding.UTF8.GetBytes(json), settings);

        if (problem is null)
        {
            Assert.Null(found);
            Assert.Equal(fullscreen, settings.Fullscreen);
            // Size is null when the file gives none, which the rows write as width 0.
            Assert.Equal(width, settings.Size?.Width ?? 0);
        }
        else
        {
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_mode_and_size_come_back_and_a_damaged_file_is_moved_aside_for_defaults()
    {
        var folder = Path.Combine(Path.GetTempPath(), "holdout-window-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            new WindowSettings { Fullscreen = true, Size = (720, 1280) }.Save(folder);
            var back = WindowSettings.Load(folder, DateTime.UtcNow);
            Assert.True(back.Fullscreen);
            Assert.Equal((720, 1280), back.Size);

            // This is well-formed JSON with a number where the mode belongs, so wrong content
            // counts as damage just as broken syntax would.
            File.WriteAllText(WindowSettings.PathIn(folder), "{ \"mode\": 3 }");
            var defaults = WindowSettings.Load(folder, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            Assert.False(defaults.Fullscreen);
            Assert.Null(defaults.Size);
            Assert.False(File.Exists(WindowSettings.PathIn(folder)));
            // Matches the name by its prefix only, and demands exactly one copy; the next check
            // shows that the content was kept for the user.
            var aside = Assert.Single(Directory.GetFiles(folder, WindowSettings.FileName + ".damaged-*"));
            Assert.Equal("{ \"mode\": 3 }", File.ReadAllText(aside));

            // A folder that does not exist must give defaults too, without an exception.
            Assert.Null(WindowSettings.Load(Path.Combine(folder, "missing"), DateTime.UtcNow).Size);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("pipe", "a named pipe, not a regular file")]
    [InlineData("link-to-device", "a device, not a regular file")]
    [InlineData("folder", "a folder, not a regular file")]
    [InlineData("bom", null)]
    public void An_odd_file_is_left_as_it_is_and_a_byte_order_mark_is_fine(string odd, string? expected)
    {
        // mkfifo and /dev/zero belong to Unix, so on Windows the test ends here with nothing
        // checked.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("holdout-window-odd-").FullName;
        var path = WindowSettings.PathIn(folder);
        try
        {
            switch (odd)
            {
                case "pipe":
                    // Opening a pipe for reading normally blocks until a writer appears, so a Load
                    // that simply opened the path would hang here.
                    DamagedFileTests.RunTool("mkfifo", path);
                    break;
                case "link-to-device":
                    // /dev/zero has no end, so a Load that followed the link and read everything
                    // would never finish.
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                default:
                    // The default case is "bom": a valid file with the three UTF-8 mark bytes in
                    // front of the JSON.
                    File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.Preamble, .. """{ "mode": "fullscreen" }"""u8]);
                    break;
            }

            using var capture = Holdout.Engine.Core.Log.Capture();
            var settings = WindowSettings.Load(folder, DateTime.UtcNow);
            // Saves a value that differs from the file's fullscreen mode, so the reload below can
            // tell whether the write took place.
            settings.Fullscreen = false;
            settings.Save(folder);

            if (expected is null)
            {
                Assert.Empty(capture.Entries);
                Assert.False(WindowSettings.Load(folder, DateTime.UtcNow).Fullscreen);
                return;
            }

            // Load and Save together may log only one entry, which must name both the path and the
            // kind of thing found there.
            var warning = Assert.Single(capture.Entries).Message;
            Assert.Contains(path, warning, StringComparison.Ordinal);
            Assert.Contains(expected, warning, StringComparison.Ordinal);
            // Had Save replaced the odd entry, the path would now hold a regular file.
            Assert.NotEqual(Holdout.Engine.Storage.FileKind.Regular, Holdout.Engine.Storage.SafeFile.Inspect(path).Kind);
            // A single entry shows that nothing was moved aside and no extra file was left behind.
            Assert.Single(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
