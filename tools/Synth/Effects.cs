using static Holdout.Synth.Dsp;

namespace Holdout.Synth;

/// <summary>Recipes of the one-shot effects and the rotor loop. Each returns raw samples; <see cref="Program"/> levels and edges them.</summary>
internal static class Effects
{
    /// <summary>What distinguishes one gun from another: crack brightness, body cutoff and length, thump pitch, tail.</summary>
    public sealed record Gun(double CrackHz, double BodyHz, double BodyDecay, double ThumpHz, double ThumpDecay, double Tail, float CrackGain = 1f, float ThumpGain = 1f);

    public static float[] Gunshot(Gun g, ulong seed)
    {
        var noise = new Noise(seed);
        var length = 0.05 + g.BodyDecay * 5 + g.Tail;
        var buf = Buffer(length);
        var crack = Biquad.HighPass(g.CrackHz);
        var body = Biquad.LowPass(g.BodyHz, 0.9);
        var tail = Biquad.LowPass(700);
        var osc = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            var s = crack.Process(n) * Env(t, 0.0004, 0.012) * g.CrackGain;
            s += body.Process(n) * Env(t, 0.001, g.BodyDecay) * 1.4f;
            s += osc.Sine(g.ThumpHz * (0.55 + 0.45 * Math.Exp(-t / 0.03))) * Env(t, 0.001, g.ThumpDecay) * g.ThumpGain;
            s += tail.Process(n) * Env(t, 0.01, g.Tail * 0.35) * 0.35f;
            buf[i] = SoftClip(s * 1.3f);
        }

        return buf;
    }

    /// <summary>A bow string's twang (plucked string) with the swish of the bolt.</summary>
    public static float[] Crossbow(ulong seed)
    {
        var noise = new Noise(seed);
        var buf = Buffer(0.45);
        var period = (int)(Rate / 150.0);
        var line = new float[period];
        for (var i = 0; i < period; i++)
        {
            line[i] = noise.Next();
        }

        var swish = Biquad.BandPass(2500, 1.5);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var k = i % period;
            var next = line[(k + 1) % period];
            line[k] = 0.996f * 0.5f * (line[k] + next);
            swish.Tune(3500 - 2000 * Math.Min(1, t / 0.15));
            buf[i] = (line[k] * 0.8f) + (swish.Process(noise.Next()) * Env(t, 0.01, 0.06) * 1.2f);
        }

        return buf;
    }

    /// <summary>The hollow pop of a grenade leaving its tube.</summary>
    public static float[] Launcher(ulong seed)
    {
        var noise = new Noise(seed);
        var buf = Buffer(0.4);
        var lp = Biquad.LowPass(500);
        var osc = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var s = osc.Sine(70 + 170 * Math.Exp(-t / 0.04)) * Env(t, 0.002, 0.07);
            s += lp.Process(noise.Next()) * Env(t, 0.002, 0.08) * 2f;
            buf[i] = SoftClip(s * 1.2f);
        }

        return buf;
    }

    /// <summary>A dull thump of a bullet in a body.</summary>
    public static float[] Thump(ulong seed, double hz = 150, double length = 0.16)
    {
        var noise = new Noise(seed);
        var buf = Buffer(length);
        var lp = Biquad.LowPass(1200);
        var osc = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var s = osc.Sine(hz * (0.5 + 0.5 * Math.Exp(-t / 0.02))) * Env(t, 0.001, 0.03);
            s += lp.Process(noise.Next()) * Env(t, 0.0005, 0.012) * 0.8f;
            buf[i] = s;
        }

        return buf;
    }

    /// <summary>An explosion: a low boom under a noise burst whose brightness falls away.</summary>
    public static float[] Explosion(ulong seed, double length = 1.3, double boomHz = 60)
    {
        var noise = new Noise(seed);
        var buf = Buffer(length);
        var lp = Biquad.LowPass(3000);
        var rumble = Biquad.LowPass(180);
        var osc = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            lp.Tune(200 + 3500 * Math.Exp(-t / 0.12));
            var s = lp.Process(n) * Env(t, 0.002, 0.22) * 1.5f;
            s += rumble.Process(n) * Env(t, 0.02, 0.45) * 3f;
            s += osc.Sine(boomHz * (0.5 + 0.5 * Math.Exp(-t / 0.1))) * Env(t, 0.003, 0.18) * 1.2f;
            buf[i] = SoftClip(s * 1.5f);
        }

        return buf;
    }

    /// <summary>A lightning strike: a sharp crackle, then a rolling rumble.</summary>
    public static float[] Thunder(ulong seed)
    {
        var noise = new Noise(seed);
        var buf = Buffer(1.0);
        var hp = Biquad.HighPass(2000);
        var rumble = Biquad.LowPass(250);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            var crackle = (noise.Next() > 0.6f ? 1f : 0.2f) * hp.Process(n) * Env(t, 0.001, 0.05);
            var roll = rumble.Process(n) * Env(t, 0.05, 0.35) * (float)(0.7 + 0.3 * Math.Sin(2 * Math.PI * 7 * t)) * 3f;
            buf[i] = SoftClip((crackle * 1.5f) + roll);
        }

        return buf;
    }

    /// <summary>
    /// A voice through vowel formants: a buzzing saw at a pitch contour, with jitter and roughness; the shape
    /// of every groan, roar and grunt.
    /// </summary>
    public static float[] Voice(ulong seed, double length, Func<double, double> pitch, double[] formants, double roughness, double breath, double attack = 0.06, double release = 0.25, double formantGlide = 0)
    {
        var noise = new Noise(seed);
        var buf = Buffer(length);
        var osc = new Osc();
        var filters = formants.Select((f, k) => Biquad.BandPass(f, 4 + k * 2)).ToArray();

        // A throat, not a hiss: what the formants pass above the last of them is rolled off.
        var dark = Biquad.LowPass(formants[^1] * 1.6);
        var jitter = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            jitter += (noise.Next() * 0.02) - (jitter * 0.002);
            var f0 = pitch(t / length) * (1 + jitter * 0.4);
            var rough = 1 - roughness * 0.5 * (1 + Math.Sin(2 * Math.PI * 31 * t + noise.Next() * 0.3));
            var source = (osc.Saw(f0) * (float)rough) + (noise.Next() * (float)breath);
            var s = 0f;

            // The mouth opens and closes over the sound: the formants rise towards the middle and fall back.
            var open = 1 + (formantGlide * Math.Sin(Math.PI * t / length));
            for (var k = 0; k < filters.Length; k++)
            {
                if (formantGlide > 0 && (i & 31) == 0)
                {
                    filters[k].Tune(formants[k] * open);
                }

                s += filters[k].Process(source) / (k + 1);
            }

            buf[i] = dark.Process(s) * Gate(t, attack, length - release, release) * 3f;
        }

        return buf;
    }

    public static float[] ZombieGroan(ulong seed, double baseHz, double length)
    {
        var n = new Noise(seed);
        var rise = n.Range(0.1, 0.35);
        return Voice(seed, length, x => baseHz * (1 + rise * Math.Sin(Math.PI * x) - 0.3 * x), [380, 760, 2300], 0.5, 0.25, 0.15, 0.4, 0.45);
    }

    /// <summary>A sniper zombie's glob leaving its throat: a short retch over a wet, falling hiss.</summary>
    public static float[] Spit(ulong seed)
    {
        var buf = Voice(seed, 0.3, x => 190 - (90 * x), [600, 1300, 2800], 0.8, 0.6, 0.01, 0.12);
        Mix(buf, Whoosh(seed + 1, 0.3, 3000, 900, 3), 0.02, 0.6f);
        return buf;
    }

    /// <summary>A glob landing: a soft low thud with bubbling spatter.</summary>
    public static float[] Splat(ulong seed)
    {
        var noise = new Noise(seed);
        var buf = Thump(seed, 110, 0.45);
        var lp = Biquad.LowPass(1800, 1.5);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var bubbles = 0.5f + (0.5f * MathF.Sin((float)(2 * Math.PI * (40 + 30 * t) * t)));
            buf[i] += lp.Process(noise.Next()) * Env(t, 0.002, 0.09) * bubbles * 1.4f;
        }

        return buf;
    }

    /// <summary>Resonant wood: a few damped modes struck by a noise tick.</summary>
    public static float[] Wood(ulong seed, double[] modes, double decay, double length, float noiseGain = 0.6f)
    {
        var noise = new Noise(seed);
        var buf = Buffer(length);
        var osc = modes.Select(_ => new Osc()).ToArray();
        var bp = Biquad.BandPass(modes[^1] * 2, 1.2);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var s = 0f;
            for (var k = 0; k < modes.Length; k++)
            {
                s += osc[k].Sine(modes[k]) * Env(t, 0.0008, decay / (1 + k * 0.6)) / (1 + k * 0.5f);
            }

            s += bp.Process(noise.Next()) * Env(t, 0.0005, 0.01) * noiseGain * 3;
            buf[i] = s;
        }

        return buf;
    }

    /// <summary>A construction breaking apart: splintering cracks over a heavy thud.</summary>
    public static float[] Crash(ulong seed)
    {
        var noise = new Noise(seed);
        var buf = Wood(seed, [70, 140, 260], 0.12, 1.0, 1f);
        for (var k = 0; k < 9; k++)
        {
            var at = noise.Range(0, 0.5);
            var crack = Wood(seed + (ulong)k + 1, [noise.Range(300, 700), noise.Range(900, 1600), noise.Range(2000, 3200)], 0.03, 0.15, 1.2f);
            Mix(buf, crack, at, (float)noise.Range(0.3, 0.7) * (float)(1 - at));
        }

        return buf;
    }

    /// <summary>A rebuilt construction: three hammer blows rising, then a bright ding.</summary>
    public static float[] Build(ulong seed)
    {
        var buf = Buffer(0.9);
        double[] blows = [0, 0.14, 0.28];
        for (var k = 0; k < blows.Length; k++)
        {
            Mix(buf, Wood(seed + (ulong)k, [260 + k * 40, 610 + k * 80, 1400 + k * 150], 0.06, 0.2), blows[k], 0.8f);
        }

        Mix(buf, Bell(1318.5, 0.45, 0.5), 0.42, 0.6f);
        return buf;
    }

    /// <summary>A small bell: a few inharmonic partials decaying at different rates.</summary>
    public static float[] Bell(double hz, double length, double decay)
    {
        var buf = Buffer(length);
        double[] ratios = [1, 2.0, 2.76, 5.4];
        float[] gains = [1f, 0.5f, 0.3f, 0.12f];
        var osc = ratios.Select(_ => new Osc()).ToArray();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var s = 0f;
            for (var k = 0; k < ratios.Length; k++)
            {
                s += osc[k].Sine(hz * ratios[k]) * gains[k] * Env(t, 0.002, decay / (1 + k));
            }

            buf[i] = s;
        }

        return buf;
    }

    /// <summary>Notes of a chime one after another: (semitone above <paramref name="rootMidi"/>, start seconds).</summary>
    public static float[] Chime(int rootMidi, (int Step, double At)[] notes, double length, double decay)
    {
        var buf = Buffer(length);
        foreach (var (step, at) in notes)
        {
            Mix(buf, Bell(NoteHz(rootMidi + step), length - at, decay), at, 0.6f);
        }

        return buf;
    }

    /// <summary>Band-passed noise sweeping across the spectrum: a card sliding out, a thrown stone.</summary>
    public static float[] Whoosh(ulong seed, double length, double fromHz, double toHz, double q = 2)
    {
        var noise = new Noise(seed);
        var buf = Buffer(length);
        var bp = Biquad.BandPass(fromHz, q);
        for (var i = 0; i < buf.Length; i++)
        {
            var x = i / (double)buf.Length;
            bp.Tune(fromHz * Math.Pow(toHz / fromHz, x));
            buf[i] = bp.Process(noise.Next()) * (float)Math.Sin(Math.PI * x) * 2.5f;
        }

        return buf;
    }

    public static float[] Click(ulong seed, double hz, double length = 0.03)
    {
        var noise = new Noise(seed);
        var buf = Buffer(length);
        var bp = Biquad.BandPass(hz * 2, 3);
        var osc = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            buf[i] = (osc.Sine(hz) * Env(t, 0.0005, 0.006)) + (bp.Process(noise.Next()) * Env(t, 0.0002, 0.003) * 2f);
        }

        return buf;
    }

    /// <summary>A short brass-like figure: filtered saws per note with a swelling filter.</summary>
    public static float[] Fanfare(int[] notes, double[] starts, double noteLength, double length, double brightness = 2500)
    {
        var buf = Buffer(length);
        for (var n = 0; n < notes.Length; n++)
        {
            var hz = NoteHz(notes[n]);
            var note = Buffer(Math.Min(noteLength + 0.3, length - starts[n]));
            var a = new Osc();
            var b = new Osc();
            var lp = Biquad.LowPass(400);
            for (var i = 0; i < note.Length; i++)
            {
                var t = i / (double)Rate;
                var env = Gate(t, 0.03, noteLength, 0.25);
                lp.Tune(400 + brightness * env);
                note[i] = lp.Process((a.Saw(hz) + b.Saw(hz * 1.004)) * 0.5f) * env;
            }

            Mix(buf, note, starts[n], 0.7f);
        }

        return buf;
    }

    /// <summary>The boss summoning: detuned saws under a band rising through them, and a swell of breath.</summary>
    public static float[] Summon(ulong seed)
    {
        var noise = new Noise(seed);
        var buf = Buffer(1.4);
        var osc = new[] { new Osc(), new Osc(), new Osc() };
        var bp = Biquad.BandPass(200, 5);
        var air = Biquad.BandPass(800, 1);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var x = t / 1.4;
            bp.Tune(200 + 2200 * x);
            air.Tune(500 + 3000 * x);
            var src = osc[0].Saw(55) + osc[1].Saw(55 * 1.5 * 1.003) + osc[2].Saw(110 * 0.997);
            buf[i] = ((bp.Process(src) * 1.5f) + (air.Process(noise.Next()) * 0.8f)) * Gate(t, 0.5, 1.0, 0.4);
        }

        return buf;
    }

    /// <summary>The boss's slam: a crack on top of an explosion-like rumble, heavier and lower.</summary>
    public static float[] Slam(ulong seed)
    {
        var buf = Explosion(seed, 1.6, 42);
        Mix(buf, Wood(seed + 9, [90, 180, 420, 980], 0.08, 0.4, 1.5f), 0, 0.8f);
        return buf;
    }

    /// <summary>
    /// The helicopter's rotor, exactly <paramref name="seconds"/> long so it loops: blade slaps at a whole number
    /// per loop, a low hum and a thin turbine whine, every periodic part a whole number of cycles.
    /// </summary>
    public static float[] Rotor(ulong seed, double seconds, int slaps)
    {
        var noise = new Noise(seed);
        var loop = Buffer(seconds);
        var period = seconds / slaps;
        for (var k = 0; k < slaps; k++)
        {
            var slap = Buffer(period * 1.5);
            var lp = Biquad.LowPass(600, 1.2);
            var osc = new Osc();
            for (var i = 0; i < slap.Length; i++)
            {
                var t = i / (double)Rate;
                slap[i] = ((lp.Process(noise.Next()) * 2.5f) + (osc.Sine(75) * 0.6f)) * Env(t, 0.006, 0.035);
            }

            MixWrapped(loop, slap, k * period, 0.9f);
        }

        var hum = Math.Round(38 * seconds) / seconds;
        var whine = Math.Round(1800 * seconds) / seconds;
        var wobble = Math.Round(3 * seconds) / seconds;
        for (var i = 0; i < loop.Length; i++)
        {
            var t = i / (double)Rate;
            loop[i] += (float)((Math.Sin(2 * Math.PI * hum * t) * 0.25) + (Math.Sin(2 * Math.PI * whine * t) * 0.02 * (1 + 0.3 * Math.Sin(2 * Math.PI * wobble * t))));
        }

        return loop;
    }

    /// <summary>The helicopter setting down: skids on the pad and the engine note sinking.</summary>
    public static float[] Landing(ulong seed)
    {
        var buf = Buffer(1.6);
        Mix(buf, Thump(seed, 80, 0.4), 0, 1f);
        Mix(buf, Wood(seed + 1, [110, 240, 520], 0.08, 0.5, 0.8f), 0.05, 0.6f);
        var osc = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            buf[i] += osc.Sine(900 * Math.Exp(-t / 0.8) + 200) * Gate(t, 0.05, 1.0, 0.5) * 0.08f;
        }

        return buf;
    }

    public static float[] Swell(double fromHz, double toHz, double length)
    {
        var buf = Buffer(length);
        var a = new Osc();
        var b = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var x = i / (double)buf.Length;
            var hz = fromHz * Math.Pow(toHz / fromHz, x);
            buf[i] = (a.Sine(hz) + (b.Triangle(hz * 2) * 0.3f)) * (float)Math.Sin(Math.PI * x);
        }

        return buf;
    }
}
