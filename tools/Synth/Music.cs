/*
 * Builds a whole loop bar by bar: `Render` takes the chord for each bar, turns it into MIDI notes,
 * and has one small voice method per instrument synthesise each note. Every voice call returns a
 * fresh buffer with its own oscillators and filters starting at rest, so notes share no phase or
 * filter history. The exception is the `Noise` instance, which snares and hats draw from in turn.
 * The sum is returned unlevelled; `Synthesiser` later removes its mean and scales it, without
 * fading the ends.
 */
using static Holdout.Synth.Dsp;

namespace Holdout.Synth;

/// <summary>
/// The music loops: a small step sequencer over drums, bass, pad and an arpeggio. Every note is mixed into the
/// loop buffer wrapped at its end, so a ringing note carries over the join and the loop repeats seamlessly.
/// </summary>
internal static class Music
{
    /// <summary>A song: tempo, chords (root note and minor/major) one per bar, and which parts play.</summary>
    public sealed record Song(double Bpm, (int Root, bool Minor)[] Chords, int Repeats, bool Drive, bool Heavy, float PadGain, float ArpGain, double ArpDivision);

    /// <summary>
    /// Roots are MIDI note numbers, so 57 is A at 220 Hz. Four chords twice make 8 bars of 4 ×
    /// 60/84 ≈ 2.86 s, a loop of about 22.9 s.
    /// </summary>
    public static readonly Song Menu = new(84, [(57, true), (53, false), (48, false), (55, false)], 2, Drive: false, Heavy: false, PadGain: 0.55f, ArpGain: 0.22f, ArpDivision: 2);

    public static readonly Song Fight = new(124, [(50, true), (46, false), (48, false), (45, true)], 3, Drive: true, Heavy: false, PadGain: 0.3f, ArpGain: 0.18f, ArpDivision: 4);

    public static readonly Song Boss = new(138, [(52, true), (48, false), (50, false), (47, false)], 3, Drive: true, Heavy: true, PadGain: 0.28f, ArpGain: 0.16f, ArpDivision: 4);

    /// <summary>
    /// The seed reaches just the snares and hats; the pitched voices depend on the song alone.
    /// Adding, removing or reordering a noise-using drum changes the noise in those rendered after
    /// it.
    /// </summary>
    public static float[] Render(Song song, ulong seed)
    {
        var beat = 60.0 / song.Bpm;
        var bar = beat * 4;
        var bars = song.Chords.Length * song.Repeats;
        // The loop is a whole number of bars, which keeps the beat steady across the join. Start
        // times are computed from the bar and step index and rounded once each, so rounding errors
        // do not build up.
        var loop = Buffer(bar * bars);
        var noise = new Noise(seed);
        for (var b = 0; b < bars; b++)
        {
            var (root, minor) = song.Chords[b % song.Chords.Length];
            var third = minor ? 3 : 4;
            var at = b * bar;
            // Root, third and perfect fifth: a minor chord on 57 gives 57, 60, 64, a major one on
            // 53 gives 53, 57, 60.
            int[] triad = [root, root + third, root + 7];

            // Pad: the chord held for the bar, two octaves up from the bass.
            foreach (var note in triad)
            {
                Dsp.MixWrapped(loop, Pad(NoteHz(note + 12), bar), at, song.PadGain / 3);
            }

            // Bass: roots on the beats (eighths when the song drives).
            var bassStep = song.Drive ? beat / 2 : beat;
            // Rounding matters because the floating-point quotient may land just under a whole
            // number, and a plain cast would then lose the last step.
            for (var s = 0; s < (int)Math.Round(bar / bassStep); s++)
            {
                // With eight steps to the bar, step 7 jumps up a fifth to lead into the next bar.
                var note = root - 12 + (song.Heavy && s % 8 == 7 ? 7 : 0);
                Dsp.MixWrapped(loop, Bass(NoteHz(note), bassStep * 0.9, song.Heavy), at + (s * bassStep), song.Drive ? 0.45f : 0.5f);
            }

            // Arpeggio over the triad, the last bar of each phrase rising an octave.
            var arpStep = beat / song.ArpDivision;
            var steps = (int)Math.Round(bar / arpStep);
            for (var s = 0; s < steps; s++)
            {
                // Three notes cycle against 8 or 16 steps, so the accent shifts within a bar and
                // restarts at the next. The octave lift covers the second half of every fourth
                // bar: in the menu song's bar 3, step 4 plays 59 + 24 + 12 = 95.
                var note = triad[s % 3] + 24 + ((b % 4 == 3 && s >= steps / 2) ? 12 : 0);
                Dsp.MixWrapped(loop, Pluck(NoteHz(note), arpStep * 2.5), at + (s * arpStep), song.ArpGain);
            }

            // Drums.
            for (var q = 0; q < 4; q++)
            {
                var t = at + (q * beat);
                if (song.Drive || q % 2 == 0)
                {
                    Dsp.MixWrapped(loop, Kick(song.Heavy), t, song.Drive ? 0.8f : 0.45f);
                }

                if (song.Drive && q % 2 == 1)
                {
                    Dsp.MixWrapped(loop, Snare(noise), t, song.Heavy ? 0.6f : 0.5f);
                }

                var hats = song.Heavy ? 4 : 2;
                for (var h = 0; h < hats; h++)
                {
                    Dsp.MixWrapped(loop, Hat(noise), t + (h * beat / hats), (h == 0 ? 0.12f : 0.08f) * (song.Drive ? 1f : 0.6f));
                }
            }

            // A tom fill leads into each new phrase of the heavy song.
            if (song.Heavy && b % 4 == 3)
            {
                // Four toms a sixteenth apart fill the last beat, falling through 160, 135, 110
                // and 85 Hz.
                for (var k = 0; k < 4; k++)
                {
                    Dsp.MixWrapped(loop, Tom(160 - (k * 25)), at + (3 * beat) + (k * beat / 4), 0.5f);
                }
            }
        }

        return loop;
    }

    /// <summary>
    /// The gate closes 0.5 s after the bar ends, inside the 0.6 s of spare buffer, so successive
    /// chords overlap.
    /// </summary>
    private static float[] Pad(double hz, double length)
    {
        var buf = Buffer(length + 0.6);
        var a = new Osc();
        var b = new Osc();
        var c = new Osc();
        var lp = Biquad.LowPass(1200, 0.8);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            // Saws detuned 0.3% either way beat slowly against each other, about 2.6 times a
            // second at 440 Hz; the triangle adds the octave below.
            var s = (a.Saw(hz * 0.997) + b.Saw(hz * 1.003) + (c.Triangle(hz * 0.5) * 0.8f)) / 3f;
            buf[i] = lp.Process(s) * Gate(t, 0.25, length - 0.1, 0.6);
        }

        return buf;
    }

    private static float[] Bass(double hz, double length, bool heavy)
    {
        var buf = Buffer(length + 0.05);
        var a = new Osc();
        var b = new Osc();
        var lp = Biquad.LowPass(heavy ? 900 : 600);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var s = a.Sine(hz) + (b.Saw(hz) * (heavy ? 0.6f : 0.35f));
            // Clipping comes before the gate, so the drive stays constant while the note fades.
            buf[i] = (heavy ? SoftClip(lp.Process(s) * 1.8f) : lp.Process(s)) * Gate(t, 0.005, length, 0.05);
        }

        return buf;
    }

    private static float[] Pluck(double hz, double length)
    {
        var buf = Buffer(length);
        var a = new Osc();
        var lp = Biquad.LowPass(3000);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            lp.Tune(600 + 3500 * Math.Exp(-t / 0.05));
            // The envelope has dropped to about e^-4, or 2%, by the end, and the gate takes that
            // remainder to zero over 20 ms to avoid a click.
            buf[i] = lp.Process(a.Square(hz, 0.3)) * Env(t, 0.002, length / 4) * Gate(t, 0, length - 0.02, 0.02);
        }

        return buf;
    }

    private static float[] Kick(bool heavy)
    {
        var buf = Buffer(0.35);
        var a = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            // Pitch drops from 155 Hz towards 45 Hz with a 30 ms time constant, which gives the
            // beater's knock before the low body.
            buf[i] = a.Sine(45 + (110 * Math.Exp(-t / 0.03))) * Env(t, 0.001, heavy ? 0.14 : 0.1) * Gate(t, 0, 0.3, 0.05);
        }

        return buf;
    }

    private static float[] Snare(Noise noise)
    {
        var buf = Buffer(0.25);
        var bp = Biquad.BandPass(2500, 0.7);
        var a = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            buf[i] = ((bp.Process(noise.Next()) * 1.6f * Env(t, 0.001, 0.06)) + (a.Sine(190) * Env(t, 0.001, 0.03) * 0.6f)) * Gate(t, 0, 0.2, 0.05);
        }

        return buf;
    }

    private static float[] Hat(Noise noise)
    {
        var buf = Buffer(0.06);
        var hp = Biquad.HighPass(7000);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            buf[i] = hp.Process(noise.Next()) * Env(t, 0.0005, 0.012) * Gate(t, 0, 0.05, 0.01);
        }

        return buf;
    }

    private static float[] Tom(double hz)
    {
        var buf = Buffer(0.3);
        var a = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            buf[i] = a.Sine(hz * (0.8 + 0.2 * Math.Exp(-t / 0.05))) * Env(t, 0.002, 0.09) * Gate(t, 0, 0.26, 0.04);
        }

        return buf;
    }
}
