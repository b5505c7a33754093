/*
 * Runs the real desktop program headless over a data folder holding one odd file and checks the
 * exit code, the log and what is left on disk. Cases pairs each file with the oddities tried on
 * it, and xUnit builds a new instance, with its own temporary root, for each pair. The test method
 * takes valid content from GoodContent, lets Arrange spoil or replace it, runs the game, then
 * compares the log with ExpectedMessage. Arrange must come before the run, and the bytes it
 * returns are the yardstick for the later check that nothing was lost.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Tests.Support;
using Holdout.Engine.Storage;

namespace Holdout.Desktop.Tests;

/// <summary>
/// Damaged and odd files in the data folder, for every file the game reads there: the real program runs a piece of
/// level 1 over each, and must finish, say what it found and where, and keep the player's bytes.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    private const string Prefs = "prefs.json";
    private const string Notifications = "notifications.json";
    private const string UserSettings = "settings.json";
    private const string Analytics = "analytics-events.jsonl";
    private const string Display = "display.txt";

    /// <summary>
    /// The data folder is a child of this root, not the root itself, so a link's target can lie
    /// outside the data folder and still be removed with it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("holdout-odd-").FullName;

    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        try
        {
            // A recursive delete removes a symbolic link itself without following it, so /dev/zero
            // is untouched. An IOException is swallowed so that a failed clean-up does not turn a
            // passing case red.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { Prefs, Notifications, UserSettings })
        {
            // Three files times ten oddities gives 30 cases; with seven for the display file and
            // three for analytics the theory runs 40. A new name here also needs an arm in Arrange
            // and one in ExpectedMessage, as both throw on a name they do not know.
            foreach (var odd in new[] { "utf8-value", "utf8-key", "bom", "link-to-device", "pipe", "link-to-file", "read-only", "folder", "temp-folder", "oversized" })
            {
                cases.Add(file, odd);
            }
        }

        foreach (var odd in new[] { "utf8-value", "bom", "link-to-device", "pipe", "link-to-file", "folder", "oversized" })
        {
            cases.Add(Display, odd);
        }

        cases.Add(Analytics, "pipe");
        cases.Add(Analytics, "link-to-device");
        cases.Add(Analytics, "folder");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_odd_file_is_reported_kept_and_the_game_goes_on(string file, string odd)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // named pipes and device links are Unix things
        }

        // The folder is made here and not by the game, because the odd file has to be in place
        // before the program first looks.
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, file);
        var good = GoodContent(file);
        var original = Arrange(odd, path, good);
        var run = HostProcess.Run(["--headless", "--scene", "level1", "--autoplay", "--frames", "240", "--seed", "5", "--data-dir", Data]);
        // Both streams are joined, so a message counts whichever of the two it was written to.
        var log = run.Output + run.Error;

        Assert.True(run.ExitCode == HostRunner.ExitOk, $"exit {run.ExitCode}\n{log}");
        var expected = ExpectedMessage(file, odd);
        if (expected is null)
        {
            Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
            // The bracket is left open so that "[warn]" and "[warning]" are both caught.
            Assert.DoesNotContain("[warn", log, StringComparison.Ordinal);
        }
        else
        {
            var line = log.Split('\n').FirstOrDefault(l => l.Contains(expected, StringComparison.Ordinal));
            Assert.True(line is not null, $"no line with \"{expected}\" in:\n{log}");
            // The same line must hold both the reason and the full path; a reason on one line and
            // the path on another would not pass.
            Assert.Contains(path, line, StringComparison.Ordinal);
            // The temporary root is cut out first so that only the program's own wording and the
            // rest of the path are judged. Two full stops in a row fail, be it a doubled sentence
            // end or a step to a parent folder.
            Assert.DoesNotContain("..", line.Replace(_root, "", StringComparison.Ordinal), StringComparison.Ordinal);
        }

        // The player's bytes: where they were, or moved aside beside them.
        switch (odd)
        {
            // The guard splits the bad-encoding cases. Preferences and notifications must be moved
            // to exactly one ".damaged-" file with identical bytes, while settings and display
            // fall through to the next arm and must be unchanged in place.
            case "utf8-value" or "utf8-key" when file is Prefs or Notifications:
                var aside = Directory.GetFiles(Data, file + ".damaged-*");
                Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
                break;
            case "utf8-value" or "utf8-key" or "read-only":
                Assert.Equal(original, File.ReadAllBytes(path));
                break;
            case "oversized":
                // Arrange returned an array of the right length but without the content, so only
                // its length is compared. The real content sits at the head of the file and is
                // checked separately below.
                Assert.Equal(original.Length, new FileInfo(path).Length);
                using (var stream = File.OpenRead(path))
                {
                    var head = new byte[good.Length];
                    stream.ReadExactly(head);
                    Assert.Equal(good, head);
                }

                break;
            case "link-to-device":
                Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
                break;
            case "pipe":
                // Opening a pipe that nobody writes to would block, so the test asks only for the
                // kind of file and never reads it.
                Assert.Equal(FileKind.NamedPipe, SafeFile.Inspect(path).Kind);
                break;
            case "folder":
                Assert.True(Directory.Exists(path));
                break;
            case "link-to-file":
                // The link must still be a link after the run. For preferences, the later reads
                // through this path then show that the save reached the link's target.
                Assert.NotNull(new FileInfo(path).LinkTarget);
                break;
            case "temp-folder":
                Assert.True(Directory.Exists(path + ".tmp"));
                break;
        }

        // The game went on and, where it may, kept what the file held.
        var prefs = Path.Combine(Data, Prefs);
        // The "or" belongs to the pattern, so this reads as preferences and any of the three
        // oddities. Money of 77 proves the old content was read, and an attempt count of 1 proves
        // the game also saved over it.
        if (file == Prefs && odd is "bom" or "link-to-file" or "temp-folder")
        {
            Assert.Equal(77, ReadInt(prefs, "PlayerMoney"));
            Assert.Equal(1, ReadInt(prefs, "level0_attempt"));
        }
        else if (file != Prefs || odd is "utf8-value" or "utf8-key")
        {
            Assert.Equal(1, ReadInt(prefs, "level0_attempt"));
        }

        if (file == UserSettings && odd is "bom" or "link-to-file" or "read-only")
        {
            // The file switched analytics off, and it was read.
            Assert.False(File.Exists(Path.Combine(Data, Analytics)), log);
        }
    }

    /// <summary>
    /// Null means the run must log neither an error nor a warning; otherwise the text is a fragment
    /// that one log line must contain. A read-only file is reported just for preferences.
    /// </summary>
    private static string? ExpectedMessage(string file, string odd) => (file, odd) switch
    {
        (_, "bom" or "link-to-file" or "temp-folder") => null,
        (Display, "utf8-value") => "not valid UTF-8",
        (Display, "oversized") => "larger than the 64 KB",
        (UserSettings, "read-only") => null,
        (Prefs, "read-only") => "is read-only",
        (Notifications, "read-only") => null,
        (_, "utf8-value" or "utf8-key") => "not valid UTF-8",
        (_, "link-to-device") => "a device, not a regular file",
        (_, "pipe") => "a named pipe, not a regular file",
        (_, "folder") => "a folder, not a regular file",
        (Prefs, "oversized") => "larger than the 64 MB",
        (Notifications, "oversized") => "larger than the 4 MB",
        (UserSettings, "oversized") => "larger than the 1 MB",
        _ => throw new ArgumentException(file + " " + odd),
    };

    /// <summary>
    /// Each text carries a mark to look for or spoil later: 77 and "Zoë" in preferences, false in
    /// settings, 50 in display. The last arm serves analytics, whose three cases put none of this
    /// content on disk.
    /// </summary>
    private static byte[] GoodContent(string file) => file switch
    {
        Prefs => """{ "PlayerMoney": { "int": 77 }, "name": { "string": "Zoë" } }"""u8.ToArray(),
        Notifications => """{ "channels": [], "scheduled": [] }"""u8.ToArray(),
        UserSettings => """{ "analyticsEnabled": false }"""u8.ToArray(),
        Display => "render-scale = 50\n"u8.ToArray(),
        _ => """{"time":"2030-01-01T00:00:00.000Z","type":"event","name":"x","parameters":{}}"""u8.ToArray(),
    };

    /// <summary>Puts the oddity at <paramref name="path"/>; returns the bytes the player must not lose.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private byte[] Arrange(string odd, string path, byte[] good)
    {
        var text = Encoding.UTF8.GetString(good);
        switch (odd)
        {
            case "utf8-value":
                // C3 opens a two-byte UTF-8 sequence and 28 cannot continue one, so the result is
                // invalid. The chain picks the value that the file has: "Zoë" for preferences,
                // false for settings, 50 for display, and the first "[]" for notifications.
                return Write(path, Replace(good, text.Contains("Zoë", StringComparison.Ordinal) ? "Zoë" : text.Contains("false", StringComparison.Ordinal) ? "false" : text.Contains("50", StringComparison.Ordinal) ? "50" : "[]", [0xC3, 0x28]));
            case "utf8-key":
                // FF and FE occur nowhere in valid UTF-8. This time a key is replaced: "name",
                // "analyticsEnabled" or "channels".
                return Write(path, Replace(good, text.Contains("Zoë", StringComparison.Ordinal) ? "name" : text.Contains("analytics", StringComparison.Ordinal) ? "analyticsEnabled" : "channels", [0xFF, 0xFE, 0x41]));
            case "bom":
                return Write(path, [.. Encoding.UTF8.Preamble, .. good]);
            case "link-to-device":
                File.CreateSymbolicLink(path, "/dev/zero");
                return [];
            case "pipe":
                RunTool("mkfifo", path);
                return [];
            case "link-to-file":
                var elsewhere = Path.Combine(_root, "elsewhere", Path.GetFileName(path));
                Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
                Write(elsewhere, good);
                File.CreateSymbolicLink(path, elsewhere);
                return good;
            case "read-only":
                Write(path, good);
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                return good;
            case "folder":
                Directory.CreateDirectory(path);
                // A file inside lets the folder count as something of the player's and keeps it
                // from being empty, so a plain non-recursive delete would fail on it.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                return [];
            case "temp-folder":
                Write(path, good);
                // A folder now holds the name made by adding ".tmp", so a save that insists on
                // that temporary name cannot create its file.
                Directory.CreateDirectory(path + ".tmp");
                return good;
            case "oversized":
                using (var stream = File.Create(path))
                {
                    stream.Write(good);
                    // SetLength grows the file past its limit without writing megabytes: 65 MB
                    // against 64 MB for preferences, 5 MB against 4 MB, 1 MB and 64 KB for the
                    // others.
                    stream.SetLength(path.EndsWith(Prefs, StringComparison.Ordinal) ? 65L * 1024 * 1024 : 5L * 1024 * 1024);
                }

                return new byte[new FileInfo(path).Length];
            default:
                throw new ArgumentException(odd);
        }
    }

    private static byte[] Replace(byte[] bytes, string what, byte[] with)
    {
        // The search and the cut both work on bytes, since "Zoë" is three characters but four
        // bytes. Text that is not found fails the test at once, so a case cannot run on an
        // unspoiled file.
        var at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(what));
        Assert.True(at >= 0, what);
        return [.. bytes.AsSpan(0, at), .. with, .. bytes.AsSpan(at + Encoding.UTF8.GetByteCount(what))];
    }

    private static byte[] Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    private static int ReadInt(string path, string key)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        // A missing key gives -1, which no expected value equals. The byte overload of Parse
        // rejects a byte order mark, so the "bom" case also needs the saved preferences to be free
        // of one.
        return json.RootElement.TryGetProperty(key, out var entry) ? entry.GetProperty("int").GetInt32() : -1;
    }

    internal static void RunTool(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (var a in args)
        {
            // Arguments go through the list, so a path with spaces needs no quoting.
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
