/*
 * Synthesises the sound effects sample by sample and saves them, together with three music loops,
 * as WAV files. All is the entry: for each effect it seeds the noise, calls the recipe, adjusts
 * level and edges in place and writes the file, while the songs come from Music and get only a
 * peak adjustment. A recipe fills a buffer from Buf using the oscillators, filters and envelopes
 * of Synth. Phases are running sums counted in cycles, so a pitch can glide without a jump in the
 * wave.
 */
using static ArtGen.Synth;

namespace ArtGen;

/// <summary>The game's effects and music loops.</summary>
internal static class Sounds
{
    private const int R = SfxRate;
    // Effects peak a little under full scale; music sits lower so effects stay on top of it.
    private const float SfxPeak = 0.85f;
    private const float MusicPeak = 0.55f;
    private const float SfxRms = 0.2f;

    public static void All(string root)
    {
        var sfx = new (string Key, Func<float[]> Make)[]
        {
            ("bomb", () => Boom(0.75, 1.0)),
            ("suicide", () => Boom(1.1, 1.4)),
            ("fire", Fire),
            ("button", () => Blip(880, 1320, 0.08, 0.5)),
            ("esc", () => Blip(700, 420, 0.12, 0.5)),
            ("enter", () => Arp([72, 76, 79, 84], 0.07, 0.35, 0.3)),
            ("levelUp", () => Arp([67, 72, 76, 79, 84, 88], 0.055, 0.45, 0.25, sparkle: true)),
            ("victory", Victory),
            ("defeat", Defeat),
            ("friend_arrow", Arrow),
            ("friend_attack", Swish),
            ("friend_earthquake", Quake),
            ("friend_effect", Magic),
            ("gacha_open", Gacha),
            ("attacked", Thud),
            ("attacked_far", Splat),
            ("boss_stone", Stone),
            ("boss_summon", Summon),
        };
        var seed = 1u;
        foreach (var (key, make) in sfx)
        {
            // Each effect gets its own seed from its place in the table, so a change to how much
            // noise one recipe draws leaves the others alone, while inserting a row changes those
            // after it. The product wraps at 32 bits: the second seed is 5308871522 - 4294967296 =
            // 1013904226.
            Seed(seed++ * 2654435761u);
            var b = make();
            Level(b, SfxPeak, SfxRms);
            Edges(b, R);
            WriteWav(Path.Combine(root, "Sounds", "Sfx", key + ".wav"), b, R);
            Program.Written.Add("Sfx/" + key);
        }

        // The array initialiser builds all three songs before the first is written, so a failure
        // in one leaves no new music file.
        foreach (var (key, song) in new[] { ("Main", Music.MainTheme()), ("Normal", Music.Normal()), ("Challenge", Music.Challenge()) })
        {
            Normalise(song, MusicPeak);
            WriteWav(Path.Combine(root, "Sounds", "Music", key + ".wav"), song, MusicRate);
            Program.Written.Add("Music/" + key);
        }
    }

    /// <summary>
    /// The length is cut down to whole samples. The zeros matter to callers that add into the
    /// buffer, such as Tone and Arp.
    /// </summary>
    private static float[] Buf(double sec) => new float[(int)(sec * R)];

    /// <summary>
    /// Layers low-passed noise, a falling sine thump and a very short noise crack. The size
    /// argument stretches the decays: the filter sweep falls by a factor e in 0.14 s at size 1.0
    /// and in 0.2 s at 1.4. The sine slides from 158 Hz towards 38 Hz.
    /// </summary>
    private static float[] Boom(double len, double size)
    {
        var b = Buf(len);
        var lp = new Svf();
        double ph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            var cutoff = 200 + (4200 * Math.Exp(-t * 7 / size));
            lp.Step(Noise(), cutoff, 0.9, R);
            var f = 38 + (120 * Math.Exp(-t * 14 / size));
            // The pitch changes with every sample, so the phase is summed; f * t would rescale all
            // the earlier cycles and bend the pitch wrongly.
            ph += f / R;
            var thump = Sin(ph) * Env(t, 0.002, 0.16 * size);
            var crack = Noise() * Env(t, 0.0005, 0.02) * 0.5f;
            b[i] = (lp.Low * Env(t, 0.003, 0.22 * size) * 1.3f) + (thump * 1.1f) + crack;
        }
        return b;
    }

    private static float[] Fire()
    {
        var b = Buf(0.7);
        var bp = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            bp.Step(Noise(), 600 + (2400 * t), 1.2, R);
            var crackle = Noise() > 0.985f ? Noise() * 0.9f : 0f;
            b[i] = (bp.Band * Env(t, 0.06, 0.22) * 1.5f) + (crackle * Env(t, 0.01, 0.3));
        }
        return b;
    }

    /// <summary>
    /// Glides from f0 to f1 over len and then holds f1 for the extra 0.03 s that gives the envelope
    /// time to die away. For the button, 880 to 1320 in 0.08 s passes 1100 Hz at 0.04 s.
    /// </summary>
    private static float[] Blip(double f0, double f1, double len, double duty)
    {
        var b = Buf(len + 0.03);
        double ph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            var f = f0 + ((f1 - f0) * Math.Min(1, t / len));
            ph += f / R;
            b[i] = ((Sq(ph, duty) * 0.4f) + (Sin(ph) * 0.6f)) * Env(t, 0.002, len * 0.45);
        }
        return b;
    }

    /// <summary>
    /// Starts a note every step seconds and lets each ring to the end of the buffer, so they
    /// overlap and are added. The enter sound has 4 notes 0.07 s apart and lasts 0.28 + 0.35 + 0.1
    /// = 0.73 s. The last note decays over half the tail, the others over 1.5 steps.
    /// </summary>
    private static float[] Arp(int[] notes, double step, double tail, double duty, bool sparkle = false)
    {
        var b = Buf((notes.Length * step) + tail + 0.1);
        for (var n = 0; n < notes.Length; n++)
        {
            var f = Midi(notes[n]);
            var start = (int)(n * step * R);
            double ph = 0;
            var last = n == notes.Length - 1;
            var dec = last ? tail * 0.5 : step * 1.5;
            for (var i = start; i < b.Length; i++)
            {
                var t = (i - start) / (double)R;
                ph += f * (1 + (0.004 * Math.Sin(t * 40))) / R;
                b[i] += ((Sq(ph, duty) * 0.35f) + (Tri(ph * 2) * 0.25f)) * Env(t, 0.004, dec);
            }
        }
        if (sparkle)
        {
            for (var i = 0; i < b.Length; i++)
            {
                var t = i / (double)R;
                b[i] += Sin(t * Midi(100 + (Math.Floor(t * 30) % 5))) * Env(t - 0.15, 0.01, 0.25) * 0.12f;
            }
        }
        return b;
    }

    private static float[] Victory()
    {
        var b = Buf(2.4);
        // The long last note ends at 1.05 + 1.1 + 0.08 = 2.23 s, inside the 2.4 s buffer; the
        // chord added below enters together with it.
        var seq = new (int Note, double At, double Len)[] { (72, 0, 0.12), (72, 0.14, 0.12), (72, 0.28, 0.12), (76, 0.42, 0.3), (74, 0.75, 0.14), (76, 0.9, 0.14), (79, 1.05, 1.1) };
        foreach (var (note, at, len) in seq)
        {
            Tone(b, R, at, len, Midi(note), 0.4f, 0.25, vib: 0.006);
            Tone(b, R, at, len, Midi(note - 12), 0.22f, 0.5, vib: 0);
        }
        foreach (var n in new[] { 60, 64, 67 })
        {
            Tone(b, R, 1.05, 1.1, Midi(n), 0.15f, 0.5, vib: 0, tri: true);
        }
        return b;
    }

    private static float[] Defeat()
    {
        var b = Buf(2.0);
        var seq = new (int Note, double At, double Len)[] { (67, 0, 0.25), (66, 0.3, 0.25), (65, 0.6, 0.25), (64, 0.9, 0.9) };
        foreach (var (note, at, len) in seq)
        {
            Tone(b, R, at, len, Midi(note), 0.45f, 0.5, vib: 0.012, tri: true);
            Tone(b, R, at, len, Midi(note - 12), 0.25f, 0.5, vib: 0, tri: true);
        }
        return b;
    }

    /// <summary>Adds one melodic note (square or triangle) with a soft release.</summary>
    public static void Tone(float[] b, int rate, double at, double len, double f, float vol, double duty, double vib, bool tri = false)
    {
        var start = (int)(at * rate);
        // The extra 0.08 s leaves room for the release passed to Adsr below, so change both
        // together. The clamp cuts off a note that would overrun the buffer.
        var end = Math.Min(b.Length, start + (int)((len + 0.08) * rate));
        double ph = 0;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (double)rate;
            // Vibrato at 5.5 Hz that grows from nothing to full depth in 0.25 s; vib is a share of
            // the pitch, so 0.006 means 0.6 percent either way.
            ph += f * (1 + (vib * Math.Sin(t * 2 * Math.PI * 5.5) * Math.Min(1, t * 4))) / rate;
            var osc = tri ? Tri(ph) : Sq(ph, duty);
            b[i] += osc * vol * Adsr(t, len, 0.005, 0.08, 0.7, 0.08);
        }
    }

    private static float[] Arrow()
    {
        var b = Buf(0.35);
        var bp = new Svf();
        double ph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            ph += (330 * Math.Exp(-t * 3)) / R;
            var twang = Tri(ph) * Env(t, 0.001, 0.06);
            bp.Step(Noise(), 3000 + (3000 * t / 0.35), 2.5, R);
            b[i] = (twang * 0.7f) + (bp.Band * Env(t, 0.04, 0.08) * 1.2f);
        }
        return b;
    }

    private static float[] Swish()
    {
        var b = Buf(0.32);
        var bp = new Svf();
        double ph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            // The centre follows half a sine: 900 Hz at the start, 4400 Hz at 0.07 s and back to
            // 900 Hz from 0.14 s on, where Math.Min holds it.
            bp.Step(Noise(), 900 + (3500 * Math.Sin(Math.Min(1, t / 0.14) * Math.PI)), 1.5, R);
            ph += (180 * Math.Exp(-t * 10)) / R;
            // The hit is delayed by 0.12 s but its phase runs from the start, so the pitch has
            // already dropped to 180 * e^-1.2, about 54 Hz, when it is heard.
            var hit = Sin(ph) * Env(t - 0.12, 0.002, 0.06);
            b[i] = (bp.Band * Env(t, 0.05, 0.06) * 1.3f) + (hit * 0.9f);
        }
        return b;
    }

    private static float[] Quake()
    {
        var b = Buf(1.3);
        var lp = new Svf();
        double ph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            lp.Step(Noise(), 160, 0.8, R);
            ph += (42 + (6 * Math.Sin(t * 23))) / R;
            // Sin takes cycles, so this beats 9 times a second between 0.3 and 1.0; Math.Sin above
            // takes radians, where 23 is about 3.7 Hz.
            var trem = 0.65f + (0.35f * Sin(t * 9));
            b[i] = ((lp.Low * 2.2f) + (Sin(ph) * 0.7f)) * trem * Adsr(t, 0.9, 0.05, 0.2, 0.8, 0.4);
        }
        return b;
    }

    private static float[] Magic()
    {
        var b = Buf(0.6);
        double ph = 0, mph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            var f = 700 + (900 * t / 0.6);
            mph += f * 2.01 / R;
            ph += (f / R) + (0.9 * Sin(mph) * Env(t, 0.01, 0.3) / (2 * Math.PI) * 0.05);
            var bell = Sin(ph + (0.6 * Sin(mph)));
            var shimmer = Sin(t * Midi(96 + (Math.Floor(t * 24) % 4 * 3))) * 0.2f;
            b[i] = (bell + shimmer) * Env(t, 0.01, 0.2);
        }
        return b;
    }

    private static float[] Gacha()
    {
        var b = Buf(1.4);
        var pop = Boom(0.3, 0.4);
        for (var i = 0; i < pop.Length; i++)
        {
            b[i] += pop[i] * 0.5f;
        }
        var notes = new[] { 79, 83, 86, 91, 95, 98 };
        for (var n = 0; n < notes.Length; n++)
        {
            var start = 0.12 + (n * 0.06);
            var si = (int)(start * R);
            double ph = 0, mph = 0;
            for (var i = si; i < b.Length; i++)
            {
                var t = (i - si) / (double)R;
                mph += Midi(notes[n]) * 3.5 / R;
                ph += Midi(notes[n]) / R;
                b[i] += Sin(ph + (0.5 * Sin(mph) * Env(t, 0, 0.1))) * Env(t, 0.003, 0.35) * 0.3f;
            }
        }
        return b;
    }

    private static float[] Thud()
    {
        var b = Buf(0.28);
        var lp = new Svf();
        double ph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            ph += (140 * Math.Exp(-t * 12)) / R;
            lp.Step(Noise(), 1800, 0.8, R);
            b[i] = (Sin(ph) * Env(t, 0.001, 0.07)) + (lp.Low * Env(t, 0.001, 0.04) * 1.2f);
        }
        return b;
    }

    private static float[] Splat()
    {
        var b = Buf(0.3);
        var bp = new Svf();
        double ph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            // Both sweeps run straight down and depend on the 0.3 s length: the centre ends at 450
            // Hz and the pitch at 120 Hz, but a buffer past 0.48 s would take the centre below
            // zero.
            bp.Step(Noise(), 1200 - (2500 * t), 1.8, R);
            ph += (300 - (600 * t)) / R;
            b[i] = (bp.Band * Env(t, 0.002, 0.06) * 1.5f) + (Sin(ph) * Env(t, 0.002, 0.05) * 0.6f);
        }
        return b;
    }

    private static float[] Stone()
    {
        var b = Buf(0.8);
        double ph = 0, mph = 0, lph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            // 517 against 230 Hz is no whole ratio, so the partials clash like a struck hard
            // object; as the modulation fades, a purer tone is left.
            mph += 517.0 / R;
            ph += 230.0 / R;
            lph += (80 * Math.Exp(-t * 6)) / R;
            var clang = Sin(ph + (2.2 * Sin(mph) * Env(t, 0, 0.15))) * Env(t, 0.001, 0.18);
            b[i] = (clang * 0.6f) + (Sin(lph) * Env(t, 0.002, 0.12)) + (Noise() * Env(t, 0.001, 0.015) * 0.5f);
        }
        return b;
    }

    private static float[] Summon()
    {
        var b = Buf(1.3);
        double ph = 0, mph = 0, ph2 = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)R;
            var f = 180 + (420 * t / 1.3);
            mph += f * 1.5 / R;
            ph += f * (1 + (0.02 * Math.Sin(t * 40))) / R;
            ph2 += f * 1.5 / R;
            var v = Sin(ph + (1.5 * Sin(mph))) + (Tri(ph2) * 0.4f);
            // Held 0.9 s plus 0.4 s of release fills the 1.3 s buffer exactly, so these lengths
            // have to change together.
            b[i] = v * Adsr(t, 0.9, 0.15, 0.3, 0.7, 0.4);
        }
        return b;
    }
}
