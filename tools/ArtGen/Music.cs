/*
 * Renders three looping music tracks into float sample buffers. Each public method builds a Song
 * and hands it to Render, which first draws the random melodies, then walks 16 bars while Note and
 * Drum add sounds into four separate buffers, and finally sums these into the returned mix. Render
 * counts positions in 16th steps and converts them to seconds; Note and Drum convert seconds to
 * samples. The random draws start from the song's own seed, so their order is part of the tune.
 */
using static ArtGen.Synth;

namespace ArtGen;

/// <summary>Chiptune loops: lead, bass, arpeggio and drums on a 16th-note grid.
/// Every note is written modulo the loop length, so tails wrap to the start and the loop is seamless.</summary>
internal static class Music
{
    private const int Rate = MusicRate;

    /// <summary>
    /// Chords and Form are read modulo their length, so with 8 entries each they play twice in the
    /// 16 bars. Root is a semitone offset from Key, and Form holds indexes into Rhythms, so its
    /// values must stay within 0 to 3.
    /// </summary>
    private sealed record Song(double Bpm, int Key, (int Root, bool Minor)[] Chords, int[] Form, double LeadDuty, bool Drive, uint Seed);

    public static float[] MainTheme() => Render(new Song(132, 60,
        [(0, false), (7, false), (9, true), (5, false), (0, false), (7, false), (5, false), (7, false)],
        [0, 1, 0, 2, 0, 1, 3, 2], 0.25, false, 11));

    public static float[] Normal() => Render(new Song(150, 53,
        [(0, false), (7, false), (9, true), (5, false), (0, false), (7, false), (5, false), (7, false)],
        [0, 0, 1, 2, 0, 0, 3, 2], 0.125, false, 23));

    public static float[] Challenge() => Render(new Song(160, 57,
        [(0, true), (8, false), (10, false), (7, false), (0, true), (5, true), (8, false), (7, false)],
        [0, 1, 0, 2, 3, 1, 0, 2], 0.5, true, 37));

    // Rhythms of one bar: (16th step, length in 16ths).
    private static readonly (int At, int Len)[][] Rhythms =
    [
        [(0, 2), (2, 2), (4, 3), (8, 2), (10, 2), (12, 4)],
        [(0, 3), (3, 1), (4, 2), (6, 2), (8, 4), (12, 2), (14, 2)],
        [(0, 1), (2, 1), (4, 2), (6, 1), (8, 2), (10, 2), (12, 1), (14, 2)],
        [(0, 4), (4, 4), (8, 8)],
    ];

    private static float[] Render(Song s)
    {
        // Seconds per 16th: at 132 BPM, 60 / 132 / 4 is about 0.1136, which makes the 256-step
        // loop about 29.1 s long.
        var step = 60.0 / s.Bpm / 4;
        const int Bars = 16;
        var total = (int)Math.Round(Bars * 16 * step * Rate);
        var lead = new float[total];
        var bass = new float[total];
        var arp = new float[total];
        var drums = new float[total];
        var rng = new Random((int)s.Seed);
        Seed(s.Seed * 977u);

        // One tone walk per rhythm id, so a repeated bar repeats its tune (that is what makes it catchy).
        var walks = new int[Rhythms.Length][];
        // One generator serves the rhythms in turn, so changing the note count of one also changes
        // the melodies of those after it.
        for (var r = 0; r < Rhythms.Length; r++)
        {
            var w = new int[Rhythms[r].Length];
            var cur = 2 + rng.Next(2);
            for (var i = 0; i < w.Length; i++)
            {
                w[i] = cur;
                // The value indexes tones. Limiting it to 1..5 keeps the tune between the chord
                // root and the third one octave higher, and a move of at most 2 keeps neighbouring
                // notes close.
                cur = Math.Clamp(cur + rng.Next(-2, 3), 1, 5);
            }
            walks[r] = w;
        }

        for (var bar = 0; bar < Bars; bar++)
        {
            var (root, minor) = s.Chords[bar % s.Chords.Length];
            var third = minor ? 3 : 4;
            var tones = new[] { -12 + 7, 0, third, 7, 12, 12 + third, 19, 24 };
            var rid = s.Form[bar % s.Form.Length];
            var last = bar == Bars - 1;
            var barStart = bar * 16;

            // Lead.
            var rhythm = last ? Rhythms[3] : Rhythms[rid];
            for (var i = 0; i < rhythm.Length; i++)
            {
                var (at, len) = rhythm[i];
                // The closing bar replaces its walk with tones 4, 3, 1, which are octave, fifth
                // and root, one for each of the three notes in Rhythms[3].
                var ti = last ? new[] { 4, 3, 1 }[Math.Min(i, 2)] : walks[rid][i];
                // Second half of the song goes up an octave on the B bars for lift.
                var oct = bar >= 8 && rid == 2 ? 12 : 0;
                // In bar 0 of the main theme, a walk value of 2 picks the major third: 60 + 12 + 0
                // + 4 + 0 = 76.
                var note = s.Key + 12 + root + tones[ti] + oct;
                Note(lead, total, (barStart + at) * step, len * step * 0.9, Midi(note), 0.30f, Inst.Lead, s.LeadDuty);
            }

            // Bass.
            var pattern = s.Drive
                ? new[] { (0, 0), (2, 0), (4, 12), (6, 0), (8, 0), (10, 0), (12, 12), (14, 7) }
                : new[] { (0, 0), (4, 7), (6, 12), (8, 0), (12, 7), (14, 12) };
            foreach (var (at, off) in pattern)
            {
                Note(bass, total, (barStart + at) * step, 1.7 * step, Midi(s.Key - 12 + root + off), 0.42f, Inst.Bass, 0);
            }

            // Arpeggio of the chord, quiet, an octave above the lead's floor.
            for (var k = 0; k < 16; k++)
            {
                var ti = new[] { 1, 2, 3, 4 }[k % 4];
                Note(arp, total, (barStart + k) * step, step * 0.8, Midi(s.Key + 12 + root + tones[ti]), 0.09f, Inst.Arp, 0.5);
            }

            // Drums.
            for (var k = 0; k < 16; k++)
            {
                var t = (barStart + k) * step;
                var kick = k is 0 or 8 || (s.Drive && k is 6 or 10) || (!s.Drive && k == 11);
                if (kick)
                {
                    Drum(drums, total, t, Hit.Kick, 0.8f);
                }
                // The final bar puts a snare on steps 12 to 15, a fill that leads back into the
                // loop start.
                if (k is 4 or 12 || (last && k >= 12 && k % 1 == 0))
                {
                    Drum(drums, total, t, Hit.Snare, 0.45f);
                }
                if (k % 2 == 0 || s.Drive)
                {
                    Drum(drums, total, t, Hit.Hat, k % 4 == 2 ? 0.16f : 0.1f);
                }
            }
        }

        var mix = new float[total];
        for (var i = 0; i < total; i++)
        {
            mix[i] = lead[i] + (bass[i] * 0.9f) + arp[i] + drums[i];
        }
        return mix;
    }

    private enum Inst { Lead, Bass, Arp }
    private enum Hit { Kick, Snare, Hat }

    private static void Note(float[] b, int total, double at, double len, double f, float vol, Inst inst, double duty)
    {
        var start = (int)(at * Rate);
        var rel = inst == Inst.Bass ? 0.03 : 0.06;
        // The release time is added to the length, so the fade-out is rendered past the nominal
        // end of the note.
        var n = (int)((len + rel) * Rate);
        double ph = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            double v;
            switch (inst)
            {
                case Inst.Lead:
                    // Phase is summed in cycles per sample, so the 6 Hz vibrato can bend the pitch
                    // by 0.5 percent without a jump in the waveform. Its depth grows over the
                    // first third of a second, which leaves short notes nearly straight.
                    ph += f * (1 + (0.005 * Math.Sin(t * 2 * Math.PI * 6) * Math.Min(1, t * 3))) / Rate;
                    v = ((Sq(ph, duty) * 0.7) + (Tri(ph) * 0.3)) * Adsr(t, len, 0.006, 0.1, 0.6, rel);
                    break;
                case Inst.Bass:
                    ph += f / Rate;
                    v = ((Tri(ph) * 0.8) + (Sq(ph, 0.5) * 0.2)) * Adsr(t, len, 0.004, 0.08, 0.75, rel);
                    break;
                default:
                    ph += f / Rate;
                    v = Sq(ph, duty) * Env(t, 0.003, len * 0.5);
                    break;
            }
            b[(start + i) % total] += (float)(v * vol);
        }
    }

    private static void Drum(float[] b, int total, double at, Hit hit, float vol)
    {
        var start = (int)(at * Rate);
        var len = hit switch { Hit.Kick => 0.25, Hit.Snare => 0.2, _ => 0.06 };
        var n = (int)(len * Rate);
        double ph = 0;
        var f = new Svf();
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            float v;
            switch (hit)
            {
                case Hit.Kick:
                    // The pitch falls from 175 Hz towards 45 Hz; after 0.02 s it is already near
                    // 110 Hz.
                    ph += (45 + (130 * Math.Exp(-t * 35))) / Rate;
                    v = Sin(ph) * Env(t, 0.001, 0.09);
                    break;
                case Hit.Snare:
                    f.Step(Noise(), 1800, 0.7, Rate);
                    ph += 190.0 / Rate;
                    v = (f.High * Env(t, 0.001, 0.06) * 0.9f) + (Sin(ph) * Env(t, 0.001, 0.03) * 0.5f);
                    break;
                default:
                    f.Step(Noise(), 7000, 0.7, Rate);
                    v = f.High * Env(t, 0.0005, 0.015);
                    break;
            }
            // At 132 BPM the last snare starts one step, 0.114 s, before the end but lasts 0.2 s,
            // so its final 0.086 s is added to the start of the buffer.
            b[(start + i) % total] += v * vol;
        }
    }
}
