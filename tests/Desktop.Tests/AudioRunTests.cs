/*
 * Starts the program through HostProcess with real arguments and judges it by its exit code, its
 * error text and the files it leaves behind. One test records a headless level to a WAV file and
 * checks its length, loudness and cue list; the other takes the sound device away and expects a
 * normal silent run. Both write only inside a temporary folder. xUnit builds a new instance of the
 * class for each test, so each gets its own folder, which Dispose deletes with all its contents.
 */
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Tests.Support;
using Holdout.Engine.Audio;

namespace Holdout.Desktop.Tests;

/// <summary>The real program's sound: recorded offline on a machine without speakers, and silent without a device.</summary>
public sealed class AudioRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("holdout-audio-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_headless_run_records_what_it_plays_into_a_wav_with_its_list_of_cues()
    {
        // The rec subfolder is not created here, so the run has to create it before it can write
        // the file.
        var wav = Path.Combine(_folder, "rec", "level.wav");
        var run = HostProcess.Run(["--headless", "--scene", "level1", "--autoplay", "--frames", "1800", "--seed", "4", "--record-audio", wav]);

        Assert.True(run.ExitCode == HostRunner.ExitOk, run.Error);
        var clip = WavFile.Read(wav);
        Assert.Equal((2, OfflineMixer.SampleRate), (clip.Channels, clip.SampleRate));
        // 1800 frames at 60 a second make 30 seconds; the range allows a tenth of a second either
        // way.
        Assert.InRange(clip.Seconds, 29.9, 30.1);
        var peak = clip.Samples.Max(MathF.Abs);
        // The lower bound fails a silent recording, the upper one a recording that reaches full
        // scale.
        Assert.InRange(peak, 0.02f, 0.99f);
        // The cue list's name is the whole WAV name plus a suffix, level.wav.cues.tsv, and the cue
        // name is the last tab-separated column.
        var cues = File.ReadAllLines(wav + ".cues.tsv");
        Assert.Contains(cues, l => l.EndsWith("\tmusic.fight", StringComparison.Ordinal));
        Assert.Contains(cues, l => l.EndsWith("\tshot.pistol", StringComparison.Ordinal));
        Assert.Contains("Sound: 30.0 s recorded to " + wav, run.Error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_says_so_once_and_runs_silent()
    {
        // An ALSA default that names a card which does not exist, and no sound server to fall back on.
        var config = Path.Combine(_folder, "alsa.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 99 }\n");
        var run = HostProcess.Run(["--scene", "level1", "--autoplay", "--frames", "90"], new Dictionary<string, string?>
        {
            ["ALSA_CONFIG_PATH"] = config,
            ["PULSE_SERVER"] = "unix:/nonexistent",
        });

        Assert.True(run.ExitCode == HostRunner.ExitOk, run.Error);
        var lines = run.Error.Split('\n').Where(l => l.Contains("no audio device", StringComparison.Ordinal)).ToArray();
        // Assert.Single fails on no line as well as on two, which is what proves "once"; TrimEnd
        // drops a carriage return that the split at '\n' may leave.
        Assert.Equal("[info] Sound: no audio device is available; the game runs silent.", Assert.Single(lines).TrimEnd());
        Assert.DoesNotContain("[error]", run.Error, StringComparison.Ordinal);
    }
}
