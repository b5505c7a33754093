/*
 * Checks the game's sound data from three sides: the shipped cue list against the cue names the
 * code plays, the rendered wav files against limits on level, length and clean edges, and the
 * loader against deliberately broken text. The shipped checks read the real content folder, while
 * the broken cues are made by editing the small Good text in memory. A bad cue is expected to be
 * reported and dropped alone, whereas a file that does not parse leaves the catalogue empty.
 */
using Holdout.Content;
using Holdout.Content.Loading;
using Holdout.Engine.Audio;

namespace Holdout.Game.Tests.Audio;

/// <summary>The shipped cues and the rendered sounds they name, and how a broken sound file list is reported.</summary>
public sealed class AudioContentTests
{
    private static readonly string ContentFolder = GameContent.FindShippedFolder();

    /// <summary>
    /// BrokenCues searches for pieces of this text, so a change of wording or spacing here has to
    /// be repeated there. The three cues cover a single file, a list of files and looping music.
    /// </summary>
    private const string Good = """
        cues:
          shot.pistol: { files: shot-pistol.wav, volume: 0.4, pitchSpread: 0.06, voices: 3, distance: [10, 50] }
          zombie.groan: { files: [zombie-groan-1.wav, zombie-groan-2.wav], voices: 3, interval: 0.2, distance: [6, 30] }
          music.menu: { files: music-menu.wav, bus: music, loop: true, voices: 1 }
        """;

    private static readonly string[] GoodCues = ["shot.pistol", "zombie.groan", "music.menu"];

    [Fact]
    public void The_shipped_cues_load_without_a_problem_cover_every_moment_and_name_files_that_exist()
    {
        var catalog = AudioLoader.Load(ContentFolder, "content/audio.yaml", out var problems);

        Assert.Empty(problems);
        // Both sides are sorted, so the order in the file is free, but a missing, extra or doubled
        // name fails.
        Assert.Equal(Sfx.All.Select(c => c.Name).Order(), catalog.Cues.Select(c => c.Name).Order());
        Assert.All(catalog.Cues.SelectMany(c => c.Files), file => Assert.True(File.Exists(file), file));
        // The handle's index and the lookup by name must lead to the same object, not just to
        // equal ones.
        Assert.Same(catalog.Cues[Sfx.ZombieGroan.IndexIn(catalog)], catalog.Find("zombie.groan"));
    }

    [Fact]
    public void Every_rendered_sound_is_clean_short_and_small()
    {
        var folder = AudioLoader.AudioFolderOf(ContentFolder);
        var files = Directory.GetFiles(folder, "*.wav");
        Assert.True(files.Length >= 40, $"{files.Length} sounds in {folder}");
        // The limit is for the whole folder together: 6 MiB, or 6,291,456 bytes. The lower bound
        // rejects a set of empty files.
        Assert.InRange(files.Sum(f => new FileInfo(f).Length), 1, 6 * 1024 * 1024);
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            var clip = WavFile.Read(path);
            var s = clip.Samples;
            Assert.Equal((1, 22050), (clip.Channels, clip.SampleRate));
            Assert.True(s.Max(MathF.Abs) <= 0.95f, $"{name} peaks at {s.Max(MathF.Abs)}");
            Assert.True(Math.Abs(s.Average()) < 0.005f, $"{name} has a DC offset of {s.Average()}");
            // The name picks the rules: loops are checked where end meets start, other sounds at
            // both edges. A new loop without the music- prefix must be added here, or it is held
            // to the 4 second limit and the silent edges of a one-shot.
            var loop = name.StartsWith("music-", StringComparison.Ordinal) || name == "heli-rotor.wav";
            if (loop)
            {
                // A loop joins itself: its end runs into its start without a step.
                Assert.InRange(clip.Seconds, name == "heli-rotor.wav" ? 1.0 : 20.0, 40.0);
                Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"{name} jumps by {s[^1] - s[0]} at the join");
            }
            else
            {
                Assert.InRange(clip.Seconds, 0.02, 4.0);
                // Integer division: 22050 / 1000 gives 22 samples, so the slices below cover about
                // the first and the last millisecond.
                var ms = clip.SampleRate / 1000;
                Assert.True(MathF.Abs(s[0]) < 0.01f && s[..ms].Max(MathF.Abs) < 0.2f, $"{name} starts with a click");
                Assert.True(s[^ms..].Max(MathF.Abs) < 0.02f, $"{name} ends with a click");
            }
        }
    }

    [Fact]
    public void The_committed_sounds_are_what_the_recipes_render()
    {
        // Rendering goes to a temporary folder, so the shipped files stay untouched and can serve
        // as the reference.
        var folder = Directory.CreateTempSubdirectory("holdout-synth-").FullName;
        try
        {
            var rendered = Holdout.Synth.Synthesiser.RenderAll(folder);
            var shipped = AudioLoader.AudioFolderOf(ContentFolder);
            // Names are compared before bytes, so a sound present on one side only fails here with
            // both lists shown, rather than as a missing file in the loop below.
            Assert.Equal(
                Directory.GetFiles(shipped, "*.wav").Select(Path.GetFileName).Order(StringComparer.Ordinal),
                rendered.Select(r => Path.GetFileName(r.Path)).Order(StringComparer.Ordinal));
            foreach (var (path, _) in rendered)
            {
                // A recipe changed without rendering again (or a file edited by hand) shows here.
                Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, Path.GetFileName(path)))), Path.GetFileName(path) + " differs from its recipe");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string, string, string, string> BrokenCues() => new()
    {
        // name, text replaced, replacement, expected "path: message"
        { "unknown field", "voices: 3, distance", "voice: 3, distance", "cues.shot.pistol.voice: unknown field 'voice'" },
        { "outside the folder", "shot-pistol.wav", "../../content/settings.json", "cues.shot.pistol.files: '../../content/settings.json' must be a .wav file inside assets/audio" },
        { "absolute path", "shot-pistol.wav", "/etc/passwd.wav", "cues.shot.pistol.files: '/etc/passwd.wav' must be a .wav file" },
        { "volume out of range", "volume: 0.4", "volume: 3", "cues.shot.pistol.volume: 3 is outside 0 to 1" },
        { "distance backwards", "distance: [10, 50]", "distance: [50, 10]", "cues.shot.pistol.distance: [50, 10] must be [full, silent]" },
        { "unknown bus", "bus: music", "bus: radio", "cues.music.menu.bus: unknown bus 'radio'" },
        { "music that does not loop", "loop: true, voices: 1", "voices: 1", "cues.music.menu: a music cue must loop" },
        { "typo in a cue name", "zombie.groan:", "zombie.gron:", "cues.zombie.gron: the game plays no cue 'zombie.gron'" },
        { "no files", "files: music-menu.wav, ", "", "cues.music.menu.files: missing field 'files'" },
    };

    [Theory]
    [MemberData(nameof(BrokenCues))]
    public void A_broken_cue_is_reported_with_file_line_and_path_and_the_others_still_load(string name, string find, string replace, string expected)
    {
        // Replace does nothing when the text is absent, so without this check a stale row would
        // test the unbroken cues.
        Assert.Contains(find, Good);
        var text = Good.Replace(find, replace, StringComparison.Ordinal);
        var report = new ContentReport();

        // Read takes no report of its own: its problems arrive in the report that was handed to
        // Parse.
        var catalog = AudioLoader.Read(ContentDocument.Parse(text, "audio.yaml", report), "/game/assets/audio", GoodCues);

        // Renaming zombie.groan to zombie.gron causes two problems, the unknown name and the cue
        // now lacking an entry. The second kind is filtered out so that the row's own problem is
        // the single one left.
        var error = Assert.Single(report.Errors, e => !e.Message.StartsWith("no entry", StringComparison.Ordinal));
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        Assert.True(error.Line > 0, $"{name}: no line in '{error}'");
        // Good holds three cues and a row breaks one of them, so two must survive.
        Assert.Equal(2, catalog.Cues.Count);
    }

    [Fact]
    public void A_file_that_does_not_parse_is_named_in_the_log_and_the_game_goes_on_without_sound()
    {
        var content = Directory.CreateTempSubdirectory("holdout-audio-content-").FullName;
        try
        {
            // Neither the list nor the map is closed, which makes this a syntax error and not a
            // bad field.
            File.WriteAllText(Path.Combine(content, AudioLoader.FileName), "cues:\n  shot.pistol: { files: [shot-pistol.wav\n");
            // The capture has to start before Load, as the warning is written during that call.
            using var log = Holdout.Engine.Core.Log.Capture();

            var catalog = AudioLoader.Load(content, "content/audio.yaml", out var problems);

            Assert.Empty(catalog.Cues);
            Assert.StartsWith("content/audio.yaml:", Assert.Single(problems).ToString(), StringComparison.Ordinal);
            Assert.True(log.Contains("Sound: content/audio.yaml:", Holdout.Engine.Core.LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_cue_the_game_plays_but_the_file_leaves_out_is_named()
    {
        var report = new ContentReport();
        // The extra name has no entry in Good, so it is the only problem, and the three cues that
        // are present still load.
        var catalog = AudioLoader.Read(ContentDocument.Parse(Good, "audio.yaml", report), "/game/assets/audio", [.. GoodCues, "boss.roar"]);

        Assert.Equal(3, catalog.Cues.Count);
        Assert.Contains("no entry for the game's cue 'boss.roar'", Assert.Single(report.Errors).ToString(), StringComparison.Ordinal);
        Assert.Equal("/game/assets/audio/zombie-groan-2.wav", catalog.Find("zombie.groan")!.Files[1]);
    }
}
