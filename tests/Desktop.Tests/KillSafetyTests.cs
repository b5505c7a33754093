/*
 * Kills the real program twenty times over one shared data folder, so each run starts from what
 * the killed one left behind. After each kill CheckFolder opens the files by extension and returns
 * the integer preferences, with ReadPreferences also checking that a saved level is complete. The
 * test then compares those values and the log lengths with the ones kept from earlier kills. Any
 * exception while reading counts as a failure.
 */
using System.Text.Json;
using Holdout.Desktop.Tests.Support;
using Holdout.Engine.Storage;
using Template.Scripts.Savable;

namespace Holdout.Desktop.Tests;

/// <summary>The real program killed without warning while it plays: whatever it had saved stays whole and never goes back.</summary>
public class KillSafetyTests
{
    /// <summary>Keys that only ever grow while the autopilot plays.</summary>
    private static readonly string[] Growing =
    [
        PrefsKeys.LevelAttempt(0), PrefsKeys.FirstStart, PrefsKeys.StageUnlocked(0), PrefsKeys.StageUnlocked(1), PrefsKeys.LastUnlockedStage,
        PrefsKeys.PlayerMoney, PrefsKeys.TotalFinishedScenes, PrefsKeys.StageBestWave(0),
    ];

    [Fact]
    public void Killed_at_twenty_moments_every_saved_file_still_reads_and_no_progress_goes_back()
    {
        var data = Directory.CreateTempSubdirectory("holdout-kill-").FullName;
        // The fixed seed gives the same series of wave counts on each test run.
        var random = new Random(1225);
        var before = new Dictionary<string, int>(StringComparer.Ordinal);
        var lengths = new Dictionary<string, long>(StringComparer.Ordinal);
        var furthestWave = 0;
        try
        {
            for (var kill = 0; kill < 20; kill++)
            {
                // The moment: after a seeded number of the game's wave reports, so it moves with the game, not the clock.
                var lines = random.Next(1, 8);
                // Seeds run from 1 to 20, so the runs differ from one another but repeat between
                // test runs. No frame limit is given, so the program should still be playing when
                // it is killed.
                using (var running = HostProcess.Start(["--headless", "--scene", "2", "--autoplay", "--seed", (kill + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data]))
                {
                    // The number passed is how many reports to let by: for lines = 1 none is
                    // skipped and the first one ends the wait.
                    var line = running.WaitForErrorLine("level_", HostProcess.Timeout, lines - 1);
                    Assert.True(line is not null && !running.HasExited, $"run {kill} ended before its wave report {lines}:\n{running.Error}");
                    running.KillAbruptly();
                }

                var values = CheckFolder(data, kill);
                foreach (var key in Growing)
                {
                    // A missing key counts as 0. A key never written passes as 0 against 0, while
                    // one that stood at 3 and has vanished reads as a fall from 3 to 0.
                    var now = values.GetValueOrDefault(key);
                    Assert.True(now >= before.GetValueOrDefault(key), $"after kill {kill} (after wave report {lines}) '{key}' went back from {before.GetValueOrDefault(key)} to {now}");
                    before[key] = now;
                }

                // The saved wave is not among the growing keys, so only its highest value over all
                // the runs is kept.
                furthestWave = Math.Max(furthestWave, values.GetValueOrDefault(PrefsKeys.LastProgressWaveID));

                foreach (var file in Directory.GetFiles(data, "*.jsonl"))
                {
                    // Event logs are only added to, so a shorter file means that lines were lost.
                    var length = new FileInfo(file).Length;
                    Assert.True(length >= lengths.GetValueOrDefault(file), $"after kill {kill} '{file}' shrank");
                    lengths[file] = length;
                }
            }

            // These two checks keep the test from passing on runs that were killed before they
            // saved anything.
            Assert.True(before[PrefsKeys.LevelAttempt(0)] >= 1, "the level was played");
            Assert.True(furthestWave >= 2, "the runs resumed the level and got past its first wave");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>Every file of the folder reads whole; the preference values by key.</summary>
    private static Dictionary<string, int> CheckFolder(string data, int kill)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(data))
        {
            var name = Path.GetFileName(file);

            // A write cut short leaves at most its temporary file, which no reader opens.
            if (name.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal) || name.EndsWith(PlainFileInterface.TemporarySuffix, StringComparison.Ordinal))
            {
                continue;
            }

            // A file set aside means that a run found its predecessor's save unreadable, even if
            // the file that replaced it now reads well.
            Assert.False(name.Contains(".damaged", StringComparison.Ordinal), $"after kill {kill} a damaged file was set aside: {name}");
            var bytes = File.ReadAllBytes(file);
            switch (Path.GetExtension(name))
            {
                case ".json":
                    using (var document = JsonDocument.Parse(bytes))
                    {
                        if (name == PreferenceStore.FileName)
                        {
                            ReadPreferences(document.RootElement, ints, kill);
                        }
                    }

                    break;
                case ".jsonl":
                    // Each line is parsed by itself, so a last line cut in the middle, or an empty
                    // one, throws and fails the test.
                    foreach (var line in File.ReadAllLines(file))
                    {
                        using var entry = JsonDocument.Parse(line);
                    }

                    break;
                case ".bin":
                    // The decoded result is dropped; only an exception can fail the test here.
                    SavableFormat.Decode(bytes);
                    break;
            }
        }

        return ints;
    }

    private static void ReadPreferences(JsonElement root, Dictionary<string, int> ints, int kill)
    {
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            // Each value is an object that names its type, such as { "int": 77 }. Entries of other
            // types are passed over.
            if (property.Value.TryGetProperty("int", out var i))
            {
                ints[property.Name] = i.GetInt32();
            }
            else if (property.Value.TryGetProperty("string", out var s))
            {
                strings[property.Name] = s.GetString()!;
            }
        }

        // The ten level keys are written together: a saved level always comes with its three records.
        if (ints.GetValueOrDefault(PrefsKeys.LastProgressLevelID) != 0)
        {
            // The indexer throws if the record is missing and Deserialize throws if its text is
            // cut short, so the null check is left to catch a stored JSON null.
            Assert.NotNull(JsonSerializer.Deserialize(strings[PrefsKeys.LastProgressSavedUnits], SavedJson.Units));
            Assert.NotNull(JsonSerializer.Deserialize(strings[PrefsKeys.LastProgressUpgrades], SavedJson.Upgrades));
            Assert.NotNull(JsonSerializer.Deserialize(strings[PrefsKeys.LastProgressUpgradePanels], SavedJson.Panels));
            // ContainsKey is used because a lookup with a default could not tell a missing wave
            // from wave 0.
            Assert.True(ints.ContainsKey(PrefsKeys.LastProgressWaveID), $"after kill {kill} the saved level has no wave");
        }
    }
}
