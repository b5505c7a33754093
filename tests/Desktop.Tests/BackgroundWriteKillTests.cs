using System.Diagnostics;
using System.Text.Json;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Tests.Support;
using Holdout.Engine.Storage;

namespace Holdout.Desktop.Tests;

/// <summary>
/// The preference file is written by a thread of its own while the game plays. Killed without warning in the
/// middle of such a write, the program must leave the last whole file behind, every time; and a second copy on
/// the same data folder must stay out while the first runs, but not after the first was killed.
/// </summary>
public sealed class BackgroundWriteKillTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _data = Directory.CreateTempSubdirectory("holdout-kill-").FullName;

    private string PrefsPath => Path.Combine(_data, PreferenceStore.FileName);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Kills_during_background_writes_of_a_large_file_never_leave_it_damaged()
    {
        // A large file makes every write long, so the kills land inside writes.
        var big = new string('x', 5 * 1024 * 1024);
        File.WriteAllText(PrefsPath, JsonSerializer.Serialize(new Dictionary<string, object> { ["big"] = new { @string = big }, ["PlayerMoney"] = new { @int = 5 } }));

        const int Kills = 12;
        var duringWrite = 0;
        var corrupted = new List<string>();
        var attempts = 0;
        for (var i = 0; i < Kills; i++)
        {
            using var running = HostProcess.Start(Args(100_000_000));
            var temporary = $"{PrefsPath}.{running.Id}{AtomicFile.TemporarySuffix}";
            var clock = Stopwatch.StartNew();
            var caught = false;
            while (clock.Elapsed < Patience && !running.HasExited)
            {
                // The moment the writer has its temporary file open, with a share of the bytes in it.
                if (File.Exists(temporary) && clock.Elapsed > TimeSpan.FromMilliseconds(200 + (37 * i)))
                {
                    caught = true;
                    break;
                }

                Thread.Sleep(1);
            }

            Assert.False(running.HasExited, running.Error);
            Process.GetProcessById(running.Id).Kill();
            running.WaitForExit(Patience);
            duringWrite += caught ? 1 : 0;

            var problem = Check(PrefsPath, big.Length, ref attempts);
            if (problem is not null)
            {
                corrupted.Add($"kill {i}: {problem}");
            }
        }

        Assert.Empty(corrupted);
        Assert.True(duringWrite > 0, "no kill landed inside a write");

        // The next start clears what the killed writers left and plays on from the saved file.
        var after = HostProcess.Run(Args(30));
        Assert.Equal(HostRunner.ExitOk, after.ExitCode);
        Assert.Empty(Directory.GetFiles(_data, PreferenceStore.FileName + ".*" + AtomicFile.TemporarySuffix));
        Assert.Null(Check(PrefsPath, big.Length, ref attempts));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_while_the_first_runs_and_a_killed_copy_leaves_no_lock()
    {
        using (var first = HostProcess.Start(Args(100_000_000)))
        {
            var clock = Stopwatch.StartNew();
            while (!File.Exists(PrefsPath) && clock.Elapsed < Patience && !first.HasExited)
            {
                Thread.Sleep(10);
            }

            Assert.True(File.Exists(PrefsPath), first.Error);
            var second = HostProcess.Run(Args(10));
            Assert.Equal(HostRunner.ExitDataFolderInUse, second.ExitCode);
            Assert.Contains($"The data folder '{_data}' (from --data-dir) is in use by another copy of the game", second.Error, StringComparison.Ordinal);

            // Refused before it read anything: no settings, preferences or notifications were looked at.
            Assert.DoesNotContain("Settings file", second.Error, StringComparison.Ordinal);
            Assert.DoesNotContain("Preference file", second.Error, StringComparison.Ordinal);
            Assert.DoesNotContain("Data folder:", second.Error, StringComparison.Ordinal);

            Process.GetProcessById(first.Id).Kill();
            first.WaitForExit(Patience);
        }

        Assert.True(File.Exists(Path.Combine(_data, DataFolderLock.FileName)));
        var third = HostProcess.Run(Args(10));
        Assert.Equal(HostRunner.ExitOk, third.ExitCode);
        Assert.DoesNotContain("[error]", third.Error, StringComparison.Ordinal);
    }

    private string[] Args(int frames) => ["--headless", "--scene", "level1", "--repeat", "--seed", "9", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _data];

    /// <summary>Null when the file is whole: valid JSON, the large value intact, the attempt counter never going back.</summary>
    private static string? Check(string path, int bigLength, ref int attempts)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = json.RootElement;
            if (root.GetProperty("big").GetProperty("string").GetString()!.Length != bigLength)
            {
                return "the large value changed";
            }

            var now = root.TryGetProperty("level0_attempt", out var attempt) ? attempt.GetProperty("int").GetInt32() : 0;
            if (now < attempts)
            {
                return $"the attempt counter went back from {attempts} to {now}";
            }

            attempts = now;
            return null;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or IOException)
        {
            return ex.Message;
        }
    }
}
