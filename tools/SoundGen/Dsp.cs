/*
 * Synthesises sound as mono buffers of doubles that may exceed 1 until the final scaling. Partial
 * and NoiseBurst add into a buffer, so layered calls mix, while RemoveDc, SubtractMean, Fade and
 * Normalise rewrite it in place and Reverb returns a separate wet signal. DC removal belongs
 * before Fade, because subtracting a mean afterwards would lift the silent edges, and Normalise
 * goes last because it measures the final peak. Rng and Biquad carry state between calls, so
 * reordering calls that share one changes the sound.
 */
namespace Mosswood.Tools.SoundGen;

/// <summary>SplitMix64: a tiny PRNG with a fixed seed, so every run makes the same noise.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        // Relies on unchecked wraparound. The odd step visits all 2^64 states before repeating,
        // and the mixing below is reversible, so no output repeats sooner.
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    /// <summary>White noise in [-1, 1).</summary>
    public double Noise() => 2.0 * Next() - 1.0;
}

/// <summary>RBJ-cookbook biquad, direct form I.</summary>
internal sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// The last two inputs and outputs. Give each independent signal its own instance, or the
    /// ringing of one leaks into the next.
    /// </summary>
    private double _x1, _x2, _y1, _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public static Biquad LowPass(double f, double q = 0.7071)
    {
        var (cos, alpha) = Prep(f, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double f, double q = 0.7071)
    {
        var (cos, alpha) = Prep(f, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(double f, double q)
    {
        var (cos, alpha) = Prep(f, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>
    /// Needs f between 0 and Rate / 2 and q above 0; a higher q gives a smaller alpha and a sharper
    /// resonance.
    /// </summary>
    private static (double Cos, double Alpha) Prep(double f, double q)
    {
        double w = 2 * Math.PI * f / Dsp.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

internal static class Dsp
{
    /// <summary>
    /// Filters and envelopes follow this rate, but Reverb's delays and RemoveDc's 0.9995 are
    /// per-sample values and would need retuning with it.
    /// </summary>
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Twelve semitones double the frequency: 69 gives 440 Hz, 81 gives 880 Hz. Fractions are
    /// allowed.
    /// </summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Adds one decaying sine partial: a raised-sine attack, then exp(-t/tau). It stops when it has
    /// decayed to -100 dB, at <paramref name="life"/> seconds (with a cosine release) or at the buffer end.
    /// </summary>
    public static void Partial(double[] buf, double start, double freq, double amp, double tau,
        double attack = 0.002, double life = double.PositiveInfinity, double release = 0.05, double phase = 0)
    {
        // Partials from 19845 Hz up are dropped, keeping clear of the 22050 Hz limit where they
        // would alias.
        if (freq <= 0 || freq >= Rate * 0.45 || amp == 0) return;
        int s0 = (int)Math.Ceiling(start * Rate);
        // Solves |amp| * exp(-t / tau) = 1e-5: amp 1 and tau 0.24 give about 2.76 s. The result is
        // negative for amp below 1e-5, hence the floor at attack below.
        double silentAfter = tau * Math.Log(Math.Abs(amp) / 1e-5);
        double end = Math.Min(life, Math.Max(silentAfter, attack));
        int n = (int)Math.Ceiling((end) * Rate);
        double w = 2 * Math.PI * freq;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx < 0) continue;
            if (idx >= buf.Length) break;
            // Time is measured from the exact start, not the rounded-up sample, so onsets keep
            // sub-sample precision.
            double t = idx / (double)Rate - start;
            double env = Math.Exp(-t / tau);
            if (t < attack) env *= Smooth(t / attack);
            // The release also shapes notes that end by decay. If end is shorter than release, it
            // attenuates the note from its first sample.
            if (t > end - release) env *= Smooth((end - t) / release);
            buf[idx] += amp * env * Math.Sin(w * t + phase);
        }
    }

    /// <summary>0 → 1 with zero slope at both ends (raised cosine).</summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>A short burst of filtered noise, shaped by a fast attack and an exponential decay.</summary>
    public static void NoiseBurst(double[] buf, double start, double amp, double tau, Biquad filter, Rng rng,
        double attack = 0.0005)
    {
        int s0 = (int)Math.Ceiling(start * Rate);
        // Lasts until the envelope falls to 1e-5 of its start, whatever amp is: tau 0.004 gives
        // about 46 ms.
        int n = (int)Math.Ceiling(tau * Math.Log(1e5) * Rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = (s0 + i) / (double)Rate - start;
            double env = Math.Exp(-t / tau) * (t < attack ? Smooth(t / attack) : 1);
            // Runs even before the buffer begins, so the filter and rng advance as they would for
            // an audible sample.
            double v = filter.Process(rng.Noise()) * amp * env;
            if (s0 + i >= 0) buf[s0 + i] += v;
        }
    }

    /// <summary>One-pole DC blocker (corner ≈ 3.5 Hz), then subtract whatever mean is left.</summary>
    public static void RemoveDc(double[] buf)
    {
        double x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double y = buf[i] - x1 + 0.9995 * y1;
            // x1 must take the input before buf[i] is overwritten, or the filter would difference
            // against its own output.
            x1 = buf[i]; y1 = y; buf[i] = y;
        }
        SubtractMean(buf);
    }

    public static void SubtractMean(double[] buf)
    {
        double mean = 0;
        foreach (double v in buf) mean += v;
        mean /= buf.Length;
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
    }

    public static void Fade(double[] buf, double fadeIn, double fadeOut)
    {
        // At least one sample each, which avoids dividing by zero; even a zero-length fade
        // therefore silences the end sample.
        int a = Math.Max(1, Samples(fadeIn)), b = Math.Max(1, Samples(fadeOut));
        for (int i = 0; i < a && i < buf.Length; i++) buf[i] *= Smooth(i / (double)a);
        for (int i = 0; i < b && i < buf.Length; i++) buf[buf.Length - 1 - i] *= Smooth(i / (double)b);
    }

    /// <summary>Scales so the largest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void Normalise(double[] buf, double peakDb)
    {
        double peak = 0;
        foreach (double v in buf) peak = Math.Max(peak, Math.Abs(v));
        // A silent buffer stays as it is, since the gain would divide by zero.
        if (peak == 0) return;
        double gain = Math.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
    }

    /// <summary>A small Schroeder/Freeverb-style room: parallel damped combs into series all-passes.</summary>
    public static double[] Reverb(double[] dry, double feedback = 0.8, double damp = 0.3)
    {
        // Delays in samples, 1116 being about 25 ms. Unequal lengths keep the echoes from piling
        // up together.
        int[] combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] allpasses = [556, 441, 341, 225];
        var wet = new double[dry.Length];
        foreach (int len in combs)
        {
            var line = new double[len];
            int p = 0;
            double store = 0;
            for (int i = 0; i < dry.Length; i++)
            {
                // Reading before writing delays the input by exactly len samples, so no dry sound
                // reaches wet. Feedback must stay below 1 for the echoes to die away, and damp
                // dulls each repeat.
                double y = line[p];
                store = y * (1 - damp) + store * damp;
                line[p] = dry[i] + store * feedback;
                p = (p + 1) % len;
                wet[i] += y;
            }
        }
        // Each pass reworks the previous one's output in place, so line[p] must store wet[i]
        // before it is replaced.
        foreach (int len in allpasses)
        {
            var line = new double[len];
            int p = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                double b = line[p];
                line[p] = wet[i] + b * 0.5;
                wet[i] = b - wet[i];
                p = (p + 1) % len;
            }
        }
        for (int i = 0; i < wet.Length; i++) wet[i] /= combs.Length;
        // As long as dry, so echoes past the end are cut; callers wanting the tail must pad dry
        // with silence.
        return wet;
    }
}
