using Holdout.Engine.Audio;
using static Holdout.Synth.Dsp;

namespace Holdout.Synth;

/// <summary>
/// Renders every sound of the game from the recipes in this folder into a folder (by default
/// <c>assets/audio</c>): <c>dotnet run --project tools/Synth -- [FOLDER]</c>. The output is the same on every run.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "assets", "audio");
        var total = 0L;
        foreach (var (path, seconds) in Synthesiser.RenderAll(folder))
        {
            total += new FileInfo(path).Length;
            Console.WriteLine($"{Path.GetFileNameWithoutExtension(path),-22} {seconds,6:F2} s");
        }

        Console.WriteLine($"{total / 1024} KiB in {folder}");
        return 0;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Holdout.sln")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}

/// <summary>The recipes, and the finishing every rendered sound gets (offset, level, edges).</summary>
public static class Synthesiser
{
    /// <summary>Loudest sample of any file: 1 dB below full scale, so nothing clips after resampling.</summary>
    private const float PeakCeiling = 0.89f;

    /// <summary>Renders every recipe into <paramref name="folder"/> as mono 16-bit WAV; returns each file and its length.</summary>
    public static IReadOnlyList<(string Path, double Seconds)> RenderAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<(string, double)>();
        foreach (var (name, render, kind) in Recipes())
        {
            var samples = render();
            Finish(samples, kind);
            var path = System.IO.Path.Combine(folder, name + ".wav");
            WavFile.Write(path, samples, 1, Rate);
            written.Add((path, samples.Length / (double)Rate));
        }

        return written;
    }

    private enum Kind
    {
        /// <summary>A one-shot effect: loud, edges faded.</summary>
        Effect,

        /// <summary>A short interface or pickup sound, a little quieter.</summary>
        Soft,

        /// <summary>A loop: no fades (it must join itself), DC taken out by the mean.</summary>
        Loop,
    }

    private static IEnumerable<(string Name, Func<float[]> Render, Kind Kind)> Recipes()
    {
        // Guns: a crack, a body and a thump per kind; the rifles longer and lower than the pistol.
        yield return ("shot-pistol", () => Effects.Gunshot(new(2200, 2600, 0.02, 160, 0.02, 0.15), 11), Kind.Effect);
        yield return ("shot-rifle", () => Effects.Gunshot(new(1800, 1800, 0.03, 120, 0.03, 0.25), 12), Kind.Effect);
        yield return ("shot-smg", () => Effects.Gunshot(new(2600, 3200, 0.012, 180, 0.012, 0.1, 0.8f, 0.6f), 13), Kind.Effect);
        yield return ("shot-shotgun", () => Effects.Gunshot(new(1400, 1200, 0.06, 90, 0.06, 0.4, 1f, 1.4f), 14), Kind.Effect);
        yield return ("shot-cannon", () => Effects.Gunshot(new(1200, 900, 0.05, 70, 0.05, 0.3, 0.8f, 1.6f), 15), Kind.Effect);
        yield return ("shot-tower", () => Effects.Gunshot(new(1600, 1500, 0.035, 110, 0.035, 0.3), 16), Kind.Effect);
        yield return ("shot-crossbow", () => Effects.Crossbow(17), Kind.Effect);
        yield return ("shot-launcher", () => Effects.Launcher(18), Kind.Effect);

        yield return ("hit-bullet", () => Effects.Thump(21), Kind.Effect);
        yield return ("hit-bullet-2", () => Effects.Thump(22, 125, 0.18), Kind.Effect);
        yield return ("explosion", () => Effects.Explosion(23), Kind.Effect);
        yield return ("lightning", () => Effects.Thunder(24), Kind.Effect);

        // Zombies: groans of different pitch and length, an attack snarl and a dying moan.
        yield return ("zombie-groan-1", () => Effects.ZombieGroan(31, 82, 1.3), Kind.Effect);
        yield return ("zombie-groan-2", () => Effects.ZombieGroan(32, 96, 1.0), Kind.Effect);
        yield return ("zombie-groan-3", () => Effects.ZombieGroan(33, 70, 1.6), Kind.Effect);
        yield return ("zombie-attack", () => Effects.Voice(34, 0.45, x => 150 - (40 * x), [520, 1100, 2600], 0.9, 0.4, 0.02, 0.15), Kind.Effect);
        yield return ("zombie-death-1", () => Effects.Voice(35, 0.9, x => 120 * (1 - (0.55 * x)), [450, 900, 2400], 0.6, 0.3, 0.02, 0.35), Kind.Effect);
        yield return ("zombie-death-2", () => Effects.Voice(36, 0.75, x => 105 * (1 - (0.5 * x)), [380, 760, 2200], 0.7, 0.35, 0.02, 0.3), Kind.Effect);

        yield return ("zombie-spit", () => Effects.Spit(37), Kind.Effect);
        yield return ("splat", () => Effects.Splat(38), Kind.Effect);

        yield return ("hero-hurt", () => Effects.Voice(41, 0.28, x => 150 - (30 * x), [700, 1200, 2600], 0.2, 0.1, 0.01, 0.12), Kind.Effect);
        yield return ("hero-death", () => Effects.Voice(42, 1.1, x => 160 * (1 - (0.45 * x)), [650, 1100, 2500], 0.3, 0.15, 0.02, 0.5), Kind.Effect);

        yield return ("house-hit", () => Effects.Wood(51, [95, 190, 420, 760], 0.09, 0.4), Kind.Effect);
        yield return ("fence-hit", () => Effects.Wood(52, [240, 520, 1150], 0.05, 0.25), Kind.Effect);
        yield return ("construction-break", () => Effects.Crash(53), Kind.Effect);
        yield return ("construction-build", () => Effects.Build(54), Kind.Effect);

        // Rewards: bells and chimes, brighter the rarer.
        yield return ("pickup-coin", () => Effects.Chime(88, [(0, 0), (5, 0.06)], 0.35, 0.12), Kind.Soft);
        yield return ("pickup-gem", () => Effects.Chime(84, [(0, 0), (4, 0.07), (7, 0.14), (12, 0.21)], 0.8, 0.3), Kind.Soft);
        yield return ("pickup-health", () => Effects.Swell(440, 880, 0.45), Kind.Soft);
        yield return ("spend-pay", () => Effects.Click(61, 1500, 0.06), Kind.Soft);
        yield return ("spend-done", () => Effects.Chime(79, [(0, 0), (7, 0.08), (12, 0.16)], 0.9, 0.35), Kind.Soft);
        yield return ("card-deal", () => Effects.Whoosh(62, 0.3, 900, 4000), Kind.Soft);
        yield return ("card-choose", () => Effects.Chime(76, [(0, 0), (4, 0.05), (7, 0.1), (12, 0.15), (16, 0.2)], 1.0, 0.4), Kind.Soft);
        yield return ("unit-recruit", () => Effects.Fanfare([67, 72, 76], [0, 0.12, 0.24], 0.2, 0.9), Kind.Effect);
        yield return ("heal", () => Effects.Swell(330, 990, 0.7), Kind.Soft);

        // The boss.
        yield return ("boss-roar", () => Effects.Voice(71, 1.7, x => 58 + (22 * Math.Sin(Math.PI * x)), [300, 640, 1800], 0.9, 0.5, 0.12, 0.6, 0.35), Kind.Effect);
        yield return ("boss-slam", () => Effects.Slam(72), Kind.Effect);
        yield return ("boss-throw", () => Effects.Whoosh(73, 0.55, 2500, 400, 1.5), Kind.Effect);
        yield return ("boss-summon", () => Effects.Summon(74), Kind.Effect);
        yield return ("boss-death", () => Effects.Voice(75, 2.2, x => 70 * (1 - (0.6 * x)), [280, 600, 1700], 0.8, 0.5, 0.05, 1.0), Kind.Effect);

        yield return ("heli-rotor", () => Effects.Rotor(81, 2.0, 11), Kind.Loop);
        yield return ("heli-land", () => Effects.Landing(82), Kind.Effect);

        yield return ("revive-tick", () => Effects.Click(91, 1100, 0.08), Kind.Soft);
        yield return ("ui-click", () => Effects.Click(92, 700, 0.04), Kind.Soft);
        yield return ("stinger-victory", () => Effects.Fanfare([60, 64, 67, 72, 76, 79, 84], [0, 0.15, 0.3, 0.45, 0.45, 0.45, 0.45], 0.9, 2.4), Kind.Effect);
        yield return ("stinger-defeat", () => Effects.Fanfare([57, 56, 55, 50, 53, 57], [0, 0.35, 0.7, 1.05, 1.05, 1.05], 0.9, 2.8, 900), Kind.Effect);

        yield return ("music-menu", () => Music.Render(Music.Menu, 101), Kind.Loop);
        yield return ("music-fight", () => Music.Render(Music.Fight, 102), Kind.Loop);
        yield return ("music-boss", () => Music.Render(Music.Boss, 103), Kind.Loop);
    }

    /// <summary>Takes out any offset, levels the sound to a common loudness under the peak ceiling, and softens the edges of one-shots.</summary>
    private static void Finish(float[] s, Kind kind)
    {
        if (kind == Kind.Loop)
        {
            var mean = s.Average();
            for (var i = 0; i < s.Length; i++)
            {
                s[i] -= mean;
            }
        }
        else
        {
            // A gentle high pass (about 20 Hz) removes DC without the pre-ring a sharper filter would add.
            float previousIn = 0f, previousOut = 0f;
            const float R = 0.994f;
            for (var i = 0; i < s.Length; i++)
            {
                var y = s[i] - previousIn + (R * previousOut);
                previousIn = s[i];
                previousOut = y;
                s[i] = y;
            }
        }

        // Loudness: mean square over the loud part, then capped by the peak.
        var peak = s.Max(MathF.Abs);
        var rms = MathF.Sqrt(s.Select(x => x * x).Where(x => x > peak * peak * 0.001f).DefaultIfEmpty(0f).Average());
        var target = kind == Kind.Soft ? 0.12f : 0.18f;
        var gain = rms > 0 ? target / rms : 1f;
        gain = MathF.Min(gain, PeakCeiling / peak);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= gain;
        }

        if (kind != Kind.Loop)
        {
            // Raised-cosine edges: a few milliseconds in (the attack stays sharp), longer out.
            var fadeIn = Samples(0.004);
            var fadeOut = Math.Min(Samples(0.03), s.Length / 4);
            for (var i = 0; i < fadeIn; i++)
            {
                s[i] *= 0.5f * (1f - MathF.Cos(MathF.PI * i / fadeIn));
            }

            for (var i = 0; i < fadeOut; i++)
            {
                s[s.Length - 1 - i] *= 0.5f * (1f - MathF.Cos(MathF.PI * i / fadeOut));
            }
        }
    }
}
