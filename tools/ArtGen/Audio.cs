/*
 * Computes sound one sample at a time and writes it as 16-bit mono WAV. The oscillators and
 * envelopes depend on phase or time alone, while Svf carries filter memory from one sample to the
 * next. The buffer passes edit their array in place, and WriteWav belongs last because it clamps
 * whatever still exceeds full scale. Noise draws from shared static state, so its values depend on
 * the seed and on how many draws came before.
 */
namespace ArtGen;

/// <summary>Small deterministic synthesiser: oscillators, envelopes, filters, WAV out.</summary>
internal static class Synth
{
    public const int SfxRate = 44100;
    public const int MusicRate = 22050;

    private static uint _noise = 0x9E3779B9u;

    /// <summary>
    /// Zero becomes 1 because xorshift maps zero to itself, which would leave Noise stuck at -1.
    /// </summary>
    public static void Seed(uint s) => _noise = s == 0 ? 1u : s;

    /// <summary>White noise in [-1, 1] from a fixed xorshift stream, so every run writes the same bytes.</summary>
    public static float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return ((_noise & 0xFFFFFF) / (float)0x7FFFFF) - 1f;
    }

    /// <summary>
    /// Phase counts cycles, not radians, and only its fraction matters: 1.25 becomes 0.25, which is
    /// below a duty of 0.5 and gives 0.8.
    /// </summary>
    public static float Sq(double ph, double duty = 0.5) => (ph - Math.Floor(ph)) < duty ? 0.8f : -0.8f;
    public static float Tri(double ph)
    {
        var f = ph - Math.Floor(ph);
        return (float)(f < 0.5 ? (4 * f) - 1 : 3 - (4 * f));
    }
    public static float Saw(double ph) => (float)((2 * (ph - Math.Floor(ph))) - 1);
    public static float Sin(double ph) => (float)Math.Sin(ph * 2 * Math.PI);

    /// <summary>Attack-then-exponential-decay envelope.</summary>
    public static float Env(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0;
        }
        // Both branches meet at 1 when t equals attack, and a zero attack skips the division.
        // Decay is the time taken to fall to about 0.37.
        return t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Note envelope: attack, hold at sustain, linear release at the end.</summary>
    public static float Adsr(double t, double len, double a, double d, double s, double r)
    {
        if (t < 0 || t > len + r)
        {
            return 0;
        }
        double v;
        if (t < a)
        {
            v = t / a;
        }
        else if (t < a + d)
        {
            v = 1 - ((1 - s) * (t - a) / d);
        }
        else
        {
            v = s;
        }
        // Release fades whatever level the stages above gave: with s 0.5, len 1 and r 0.2, t 1.1
        // gives 0.25.
        if (t > len)
        {
            v *= 1 - ((t - len) / r);
        }
        return (float)v;
    }

    public static double Midi(double n) => 440.0 * Math.Pow(2, (n - 69) / 12.0);

    /// <summary>Chamberlin state-variable filter; returns low, band and high outputs.</summary>
    public sealed class Svf
    {
        private float _low, _band;
        public float Low => _low;
        public float Band => _band;
        public float High { get; private set; }

        public void Step(float x, double cutoff, double q, int rate)
        {
            // The cutoff cap holds f to about 0.93, because this filter turns unstable at high
            // cutoffs.
            var f = (float)(2 * Math.Sin(Math.PI * Math.Min(cutoff, rate / 6.5) / rate));
            var damp = (float)(1 / q);
            // Order matters: low uses the previous band, high uses the new low, and band uses the
            // new high.
            _low += f * _band;
            High = x - _low - (damp * _band);
            _band += f * High;
        }
    }

    public static void Normalise(float[] b, float peak)
    {
        var m = 0f;
        foreach (var v in b)
        {
            m = Math.Max(m, Math.Abs(v));
        }
        if (m < 1e-6f)
        {
            return;
        }
        var k = peak / m;
        for (var i = 0; i < b.Length; i++)
        {
            b[i] *= k;
        }
    }

    /// <summary>Scales to the peak, but no louder than the RMS ceiling, so sharp blips do not shout over explosions.</summary>
    public static void Level(float[] b, float peak, float rms)
    {
        double m = 0, sum = 0;
        foreach (var v in b)
        {
            m = Math.Max(m, Math.Abs(v));
            sum += v * (double)v;
        }
        if (m < 1e-6)
        {
            return;
        }
        var r = Math.Sqrt(sum / b.Length);
        // The smaller gain wins: a buffer with peak 1 and RMS 0.5, under limits 0.9 and 0.2, is
        // scaled by 0.4.
        var k = (float)Math.Min(peak / m, rms / r);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] *= k;
        }
    }

    /// <summary>Short fades at both ends so one-shots never click.</summary>
    public static void Edges(float[] b, int rate)
    {
        // Capping at a quarter of the buffer keeps the two fades from overlapping; at 44100 Hz
        // they reach 88 and 882 samples.
        var n = Math.Min(b.Length / 4, rate / 500);
        for (var i = 0; i < n; i++)
        {
            b[i] *= i / (float)n;
        }
        var tail = Math.Min(b.Length / 4, rate / 50);
        for (var i = 0; i < tail; i++)
        {
            b[b.Length - 1 - i] *= i / (float)tail;
        }
    }

    public static void WriteWav(string path, float[] samples, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        var dataLen = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataLen);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataLen);
        foreach (var s in samples)
        {
            // Clamping keeps the cast to short within range.
            var v = Math.Clamp(s, -1f, 1f);
            w.Write((short)Math.Round(v * 32767));
        }
    }
}
