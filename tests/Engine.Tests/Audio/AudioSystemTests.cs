/*
 * Exercises the audio system with tones generated into a temporary folder, advancing it by hand in
 * fixed frames. Tests about which voices start, stop or are refused use a recording output and
 * read its list of events. Tests about what is heard, such as fades and a moving loop, mix into a
 * WAV file instead and measure the samples afterwards. Both kinds depend on the frame count,
 * because voices, intervals and fades advance only in Update.
 */
using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;
using Holdout.Engine.Tests.Storage;

namespace Holdout.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// Sixty frames make one second, so a 0.5 s clip at normal pitch lasts thirty.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The test framework makes a new instance for each test, so each has its own folder, removed
    /// again by Dispose.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A tone of <paramref name="seconds"/> written as a WAV in the test folder.</summary>
    private string Tone(string name, double seconds)
    {
        // Each cue its own pitch, so two tracks crossfading do not cancel out.
        var step = 0.05f + (name.Sum(c => c) % 97 / 500f);
        var samples = new float[(int)(seconds * 22050)];
        for (var i = 0; i < samples.Length; i++)
        {
            // The step is in radians per sample and runs from 0.05 to 0.242, which at 22050
            // samples a second is about 175 to 850 Hz.
            samples[i] = 0.5f * MathF.Sin(i * step);
        }

        var path = _folder.File(name);
        WavFile.Write(path, samples, 1, 22050);
        return path;
    }

    /// <summary>
    /// Sets the master, music and effects volumes to 1, so the recorded volumes show only what
    /// distance, spread or a later change of settings does to them.
    /// </summary>
    private (AudioSystem Audio, RecordingAudioOutput Output) Build(params AudioCue[] cues)
    {
        var output = new RecordingAudioOutput();
        var audio = new AudioSystem(new AudioCatalog(cues), output, new VolumeSettings(null) { Master = 1f, Music = 1f, Effects = 1f });

        // A listener at the origin looking along +z from above the ground, as a follow camera does.
        audio.SetListener(new Vector3(0f, 0f, -10f), Quaternion.Identity, Vector3.Zero);
        return (audio, output);
    }

    /// <summary>
    /// Writes the cue's tone to disk on each call. Tests adjust the returned record with "with"
    /// expressions; a maximum distance of 0 is used for cues that have no place in the world.
    /// </summary>
    private AudioCue Cue(string name, double seconds = 1.0, int voices = 3, float maxDistance = 40f) => new()
    {
        Name = name,
        Files = [Tone(name + ".wav", seconds)],
        VoiceLimit = voices,
        MinDistance = 5f,
        MaxDistance = maxDistance,
    };

    /// <summary>
    /// The order from far to near is the hard case: each new voice is nearer than those sounding,
    /// so once three are playing, each further start has to push one out.
    /// </summary>
    [Fact]
    public void A_crowd_never_sounds_more_than_the_voice_limit_and_the_nearest_win()
    {
        var groan = new CueHandle("groan");
        var (audio, output) = Build(Cue("groan", voices: 3));

        // Twenty voices from far to near in one frame: only three sound, and they are the three nearest.
        for (var i = 20; i >= 1; i--)
        {
            audio.Play(groan, new Vector3(i, 0f, 0f));
        }

        Assert.Equal(3, audio.ActiveVoices(groan));
        Assert.Equal(3, audio.PeakVoices(groan));
        var starts = output.Events.ToArray().Where(e => e.Kind == AudioEventKind.Start).ToArray();
        var stops = output.Events.ToArray().Count(e => e.Kind == AudioEventKind.Stop);
        // A displaced voice reports a stop, so starts minus stops must equal the three still
        // sounding; if all twenty start, seventeen stop.
        Assert.Equal(starts.Length - 3, stops);

        // A farther one than every sounding voice is dropped, not swapped in.
        var before = output.Events.Length;
        // At 30 the source is still within the cue's range of 40, so it is the voice limit and not
        // the distance that turns it away.
        audio.Play(groan, new Vector3(30f, 0f, 0f));
        Assert.Equal(before, output.Events.Length);
    }

    /// <summary>
    /// The clip lasts thirty frames: after 29 it must still sound, after 31 it must be over. The
    /// extra frame on either side avoids depending on rounding at the exact end.
    /// </summary>
    [Fact]
    public void Voices_end_with_their_clip_at_its_pitch_and_free_their_place()
    {
        var shot = new CueHandle("shot");
        var (audio, _) = Build(Cue("shot", seconds: 0.5, voices: 1));
        audio.Play(shot, Vector3.Zero);
        for (var i = 0; i < 29; i++)
        {
            audio.Update(Frame);
        }

        Assert.Equal(1, audio.ActiveVoices(shot));
        for (var i = 0; i < 2; i++)
        {
            audio.Update(Frame);
        }

        Assert.Equal(0, audio.ActiveVoices(shot));
        // With a limit of one voice, this start succeeds only if the finished voice gave up its
        // place.
        Assert.False(audio.Play(shot, Vector3.Zero).IsNone);
    }

    [Fact]
    public void Distance_lowers_the_volume_and_the_side_of_the_view_sets_the_pan()
    {
        var thump = new CueHandle("thump");
        // Eight voices keep the limit out of play, so the events follow the order of the calls and
        // can be read by index.
        var (audio, output) = Build(Cue("thump", voices: 8));
        audio.Play(thump, new Vector3(0f, 0f, 2f));
        audio.Play(thump, new Vector3(0f, 0f, 25f));
        audio.Play(thump, new Vector3(-8f, 0f, 0f));
        audio.Play(thump, new Vector3(8f, 0f, 0f));
        audio.Play(thump, new Vector3(0f, 0f, 60f));
        var s = output.Events.ToArray();

        // The fifth source, at 60, lies past the maximum distance of 40 and leaves no event.
        Assert.Equal(4, s.Length); // beyond the silent distance nothing starts
        Assert.True(s[0].Volume > 0.8f && s[1].Volume < s[0].Volume / 2, $"{s[0].Volume} then {s[1].Volume}");
        Assert.InRange(s[0].Pan, -0.01f, 0.01f);
        Assert.True(s[2].Pan < -0.3f, "a source to the left pans left: " + s[2].Pan);
        Assert.True(s[3].Pan > 0.3f, "a source to the right pans right: " + s[3].Pan);
        Assert.All(s, e => Assert.InRange(e.Pan, -AudioSystem.PanWidth, AudioSystem.PanWidth));
    }

    [Fact]
    public void Repeats_spread_in_pitch_and_volume_within_the_authored_share_and_the_interval_holds_back_bursts()
    {
        // Zero distances take position out of the volume, so the differences come from the spread
        // alone. Twelve plays also stay under the limit of sixteen, so none is displaced.
        var cue = Cue("step", voices: 16) with { PitchSpread = 0.1f, VolumeSpread = 0.2f, MinDistance = 0f, MaxDistance = 0f };
        var step = new CueHandle("step");
        var (audio, output) = Build(cue);
        for (var i = 0; i < 12; i++)
        {
            audio.Play(step);
        }

        var starts = output.Events.ToArray();
        Assert.All(starts, e => Assert.InRange(e.Pitch, 0.9f, 1.1f));
        // The volume spread only lowers: 0.2 gives 0.8 to 1, while a pitch spread of 0.1 goes both
        // ways, 0.9 to 1.1.
        Assert.All(starts, e => Assert.InRange(e.Volume, 0.8f, 1f));
        Assert.True(starts.Select(e => e.Pitch).Distinct().Count() > 6, "repeats must not all sound alike");

        var (burst, burstOutput) = Build(Cue("pellet", voices: 8) with { Interval = 0.1f });
        var pellet = new CueHandle("pellet");
        burst.Play(pellet, Vector3.Zero);
        burst.Play(pellet, Vector3.Zero);
        burst.Update(0.05f);
        burst.Play(pellet, Vector3.Zero);
        burst.Update(0.06f);
        burst.Play(pellet, Vector3.Zero);
        // Of the plays at 0, 0, 0.05 and 0.11 s only the first and last are at least 0.1 s apart
        // from the previous start. The 1 s clips have not ended yet, so both events are starts.
        Assert.Equal(2, burstOutput.Events.Length);
    }

    /// <summary>
    /// Three cues on three buses go through the same pause: the effect is held and new ones are
    /// refused, the interface click plays to its end, and the music track stays current.
    /// </summary>
    [Fact]
    public void A_pause_holds_the_world_but_not_the_interface_and_lowers_the_music()
    {
        var effect = new CueHandle("effect");
        var click = new CueHandle("click");
        var music = new CueHandle("music");
        var (audio, output) = Build(
            Cue("effect", seconds: 0.5),
            Cue("click", seconds: 0.1, maxDistance: 0f) with { Bus = AudioBus.Interface },
            Cue("music", seconds: 2, maxDistance: 0f) with { Bus = AudioBus.Music, Loop = true, VoiceLimit = 1 });
        audio.PlayMusic(music, 0.01f);
        audio.Update(Frame);
        audio.Play(effect, Vector3.Zero);
        audio.SetPaused(true);
        Assert.True(audio.Play(effect, Vector3.Zero).IsNone);
        Assert.False(audio.Play(click).IsNone);
        // These 2 s are four times the effect's length and twenty times the click's, so a voice
        // that is not held must have ended.
        for (var i = 0; i < 120; i++)
        {
            audio.Update(Frame);
        }

        // The paused effect has not run out; the click has.
        Assert.Equal(1, audio.ActiveVoices(effect));
        Assert.Equal(0, audio.ActiveVoices(click));
        Assert.Equal("music", audio.MusicTrack);
        audio.SetPaused(false);
        // No frame ran between the effect's start and the pause, so its whole 0.5 s is left:
        // thirty frames, and one to be past the end.
        for (var i = 0; i < 31; i++)
        {
            audio.Update(Frame);
        }

        Assert.Equal(0, audio.ActiveVoices(effect));
        // Cue 0 is the effect, the first one handed to Build.
        Assert.Contains(output.Events.ToArray(), e => e.Kind == AudioEventKind.Start && e.Cue == 0);
    }

    [Fact]
    public void Music_crossfades_one_track_into_the_next_and_the_same_track_plays_on()
    {
        var menu = new CueHandle("menu");
        var fight = new CueHandle("fight");
        // Mixes into a file rather than recording events, because the course of a fade shows only
        // in the samples.
        var mixer = new OfflineMixer(_folder.File("fade.wav"));
        var cues = new AudioCatalog(
        [
            Cue("menu", seconds: 1, maxDistance: 0f) with { Bus = AudioBus.Music, Loop = true, VoiceLimit = 1 },
            Cue("fight", seconds: 1, maxDistance: 0f) with { Bus = AudioBus.Music, Loop = true, VoiceLimit = 1 },
        ]);
        var volumes = new VolumeSettings(null) { Master = 1f, Music = 1f };
        var audio = new AudioSystem(cues, mixer, volumes);
        audio.PlayMusic(menu, 1f);
        Step(audio, 90);
        // Asking for the current track again must not start a second voice or restart the fade.
        audio.PlayMusic(menu, 1f);
        Assert.Equal(1, audio.ActiveVoiceCount);
        audio.PlayMusic(fight, 1f);
        // The change begins at 1.5 s. Halfway through its 1 s fade both tracks sound; 31 frames
        // later, 61 in all, the old one has ended.
        Step(audio, 30);
        Assert.Equal(2, audio.ActiveVoiceCount);
        Step(audio, 31);
        Assert.Equal(1, audio.ActiveVoiceCount);
        Assert.Equal("fight", audio.MusicTrack);
        audio.Dispose();

        // The menu fades in over the first second; the two tracks overlap without a jump.
        var clip = WavFile.Read(_folder.File("fade.wav"));
        // Root mean square level of a stretch given in seconds. The mix is interleaved stereo,
        // hence the factor of 2; casting before doubling keeps the index on the start of a sample
        // pair, so 0.1 s becomes 2205 pairs and index 4410.
        float Rms(double from, double to)
        {
            var a = (int)(from * 22050) * 2;
            var b = (int)(to * 22050) * 2;
            var sum = 0.0;
            for (var i = a; i < b; i++)
            {
                sum += clip.Samples[i] * clip.Samples[i];
            }

            return (float)Math.Sqrt(sum / (b - a));
        }

        Assert.True(Rms(0, 0.1) < Rms(0.9, 1.0) / 3, "a fade in");
        // Compares the middle of the crossfade, which runs from 1.5 to 2.5 s, with the menu track
        // alone at full level. A ratio near 1 means no dip and no bulge.
        Assert.InRange(Rms(1.8, 2.2) / Rms(1.0, 1.4), 0.7f, 1.4f);
    }

    private static void Step(AudioSystem audio, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            audio.Update(Frame);
        }
    }

    /// <summary>
    /// Each bad file gets its own warning with path, reason and cue, while the good cue in the same
    /// catalog still plays.
    /// </summary>
    [Fact]
    public void A_missing_or_damaged_file_is_named_and_only_its_cue_goes_silent()
    {
        var good = Cue("good");
        var truncated = _folder.File("truncated.wav");
        var bytes = File.ReadAllBytes(Tone("whole.wav", 1));
        // The first 1000 bytes keep the header, which still announces a full second of data, so
        // the reader finds the chunk longer than the file.
        File.WriteAllBytes(truncated, bytes[..1000]);
        var noise = _folder.File("noise.wav");
        File.WriteAllText(noise, "not a sound");
        // Must be open before Build, since the warnings are already logged once the system has
        // been built.
        using var log = Log.Capture();
        var (audio, _) = Build(
            good,
            good with { Name = "missing", Files = [_folder.File("nowhere.wav")] },
            good with { Name = "truncated", Files = [truncated] },
            good with { Name = "noise", Files = [noise] });

        Assert.True(log.Contains("nowhere.wav (the file does not exist); cue 'missing' stays silent", LogLevel.Warning));
        Assert.True(log.Contains("truncated.wav (chunk 'data' runs past the end of the file (truncated?)); cue 'truncated'", LogLevel.Warning));
        Assert.True(log.Contains("noise.wav (not a WAVE file", LogLevel.Warning));
        Assert.True(audio.Play(new CueHandle("missing"), Vector3.Zero).IsNone);
        Assert.True(audio.Play(new CueHandle("truncated"), Vector3.Zero).IsNone);
        Assert.False(audio.Play(new CueHandle("good"), Vector3.Zero).IsNone);
        // An unknown name behaves like a silent cue: the caller gets the empty voice and no
        // exception.
        Assert.True(audio.Play(new CueHandle("not in the catalog")).IsNone);
    }

    [Fact]
    public void Volumes_are_kept_in_the_store_as_whole_percentages_and_mute_with_the_focus()
    {
        var path = _folder.File(PreferenceStore.FileName);
        using (var store = new PreferenceStore(path))
        {
            var volumes = new VolumeSettings(store);
            Assert.Equal(VolumeSettings.DefaultMusic / 100f, volumes.Music);
            Assert.True(volumes.MuteOnFocusLoss);
            // Covers rounding, clamping and invalid input: 0.333 is kept as 33 percent, 2 is
            // limited to 1 and NaN becomes 0.
            volumes.Master = 0.333f;
            volumes.Music = 2f;
            volumes.Effects = float.NaN;
            volumes.MuteOnFocusLoss = false;
            Assert.True(store.Save());
        }

        // A second store on the same path has to read the values from disk, which proves that they
        // were saved and not just remembered.
        using (var store = new PreferenceStore(path))
        {
            var volumes = new VolumeSettings(store);
            Assert.Equal((0.33f, 1f, 0f, false), (volumes.Master, volumes.Music, volumes.Effects, volumes.MuteOnFocusLoss));
        }

        var shot = new CueHandle("shot");
        var (audio, output) = Build(Cue("shot", voices: 8));
        audio.Volumes.MuteOnFocusLoss = true;
        audio.SetFocused(false);
        audio.Play(shot, Vector3.Zero);
        audio.SetFocused(true);
        audio.Volumes.Master = 0.5f;
        audio.Volumes.Effects = 1f;
        audio.Play(shot, Vector3.Zero);
        audio.Muted = true;
        audio.Play(shot, Vector3.Zero);
        var starts = output.Events.ToArray();
        // Unfocused and muted plays still start, only at volume 0; the middle one has master 0.5
        // times effects 1.
        Assert.Equal([0f, 0.5f, 0f], starts.Select(e => e.Volume));
    }

    /// <summary>
    /// The source moves from 80 to about 1.5 in 2 s and comes within the range of 50 after some
    /// 0.77 s. The first 0.3 s must therefore be silent and the last 0.3 s loud.
    /// </summary>
    [Fact]
    public void A_loop_follows_its_source_and_stops_on_request()
    {
        var rotor = new CueHandle("rotor");
        var mixer = new OfflineMixer(_folder.File("rotor.wav"));
        var cue = Cue("rotor", seconds: 0.5, voices: 1, maxDistance: 50f) with { Loop = true };
        var audio = new AudioSystem(new AudioCatalog([cue]), mixer, new VolumeSettings(null) { Master = 1f, Effects = 1f });
        audio.SetListener(new Vector3(0f, 0f, -10f), Quaternion.Identity, Vector3.Zero);
        var voice = audio.Play(rotor, new Vector3(0f, 0f, 80f));
        Assert.False(voice.IsNone); // a loop starts out of earshot and is heard as it comes
        for (var i = 0; i < 120; i++)
        {
            audio.Move(voice, new Vector3(0f, 0f, 80f - (i * 0.66f)));
            audio.Update(Frame);
        }

        Assert.True(audio.IsPlaying(voice));
        audio.Stop(voice);
        Step(audio, 30);
        audio.Dispose();
        var clip = WavFile.Read(_folder.File("rotor.wav"));
        var samples = clip.Samples;
        // Largest absolute sample of a stretch given in seconds, over both interleaved channels.
        float Peak(double from, double to) => samples[((int)(from * 22050) * 2)..((int)(to * 22050) * 2)].Max(MathF.Abs);
        Assert.True(Peak(0, 0.3) < 0.001f, "silent while far");
        Assert.True(Peak(1.7, 2.0) > 0.2f, "loud once near");
        // The stop comes at 2.0 s; measuring from 2.05 leaves a moment for the sound to die away,
        // and the thirty extra frames provide the audio to measure.
        Assert.Equal(0f, Peak(2.05, 2.4));
    }
}
