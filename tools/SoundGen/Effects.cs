using static Mosswood.Tools.SoundGen.Dsp;

namespace Mosswood.Tools.SoundGen;

/// <summary>The sound effects, se0–se8. Each returns raw samples; Program normalises and fades.</summary>
internal static class Effects
{
    /// <summary>se0, success: two bright bell-like notes a fifth apart, C6 then G6.</summary>
    public static double[] Success()
    {
        var buf = new double[Samples(0.9)];
        Chime(buf, 0.000, 1046.50, 0.80, 0.24);
        Chime(buf, 0.130, 1567.98, 1.00, 0.30);
        return buf;
    }

    private static void Chime(double[] buf, double t, double f, double amp, double tau)
    {
        Partial(buf, t, f, amp, tau, attack: 0.002);
        Partial(buf, t, f + 1.3, amp * 0.30, tau, attack: 0.002, phase: 1.0); // slow beat for shimmer
        Partial(buf, t, f * 2.0, amp * 0.35, tau * 0.55, attack: 0.0015);
        Partial(buf, t, f * 3.0, amp * 0.12, tau * 0.33, attack: 0.001);
        Partial(buf, t, f * 4.16, amp * 0.08, tau * 0.12, attack: 0.0008); // metallic glint
    }

    /// <summary>se1, tap: a few fast-damped low wood modes and a tiny muffled noise tick.</summary>
    public static double[] Tap()
    {
        var buf = new double[Samples(0.12)];
        var rng = new Rng(0x7A9);
        double t = 0.002;
        Partial(buf, t, 610, 1.00, 0.018, attack: 0.0006);
        Partial(buf, t, 1490, 0.45, 0.009, attack: 0.0005);
        Partial(buf, t, 2630, 0.18, 0.005, attack: 0.0004);
        NoiseBurst(buf, t, 0.35, 0.0015, Biquad.BandPass(1800, 0.9), rng);
        return buf;
    }

    /// <summary>se2, glass: four ice knocks on a tumbler. The glass modes stay, each knock excites them differently.</summary>
    public static double[] Glass()
    {
        var buf = new double[Samples(0.9)];
        var rng = new Rng(0x61A55);
        double[] modes = [2210, 3580, 5140, 6870, 8650];
        double[] taus = [0.26, 0.19, 0.12, 0.08, 0.05];
        (double T, double Amp)[] knocks = [(0.010, 1.0), (0.175, 0.55), (0.300, 0.75), (0.540, 0.35)];
        foreach (var (t, amp) in knocks)
        {
            for (int m = 0; m < modes.Length; m++)
            {
                double a = amp * rng.Range(0.25, 1.0) / (1 + 0.35 * m);
                Partial(buf, t, modes[m] * rng.Range(0.997, 1.003), a, taus[m], attack: 0.0004, phase: rng.Range(0, 6.28));
            }
            // The ice cube itself: a short high ping that differs every knock.
            Partial(buf, t, rng.Range(4000, 7500), amp * 0.35, 0.012, attack: 0.0003);
            NoiseBurst(buf, t, amp * 0.5, 0.0012, Biquad.HighPass(3000), rng);
        }
        return buf;
    }

    /// <summary>se3, shade: two tugs on a locked roller shade — a catch clunk, then a fast rattle of slats.</summary>
    public static double[] Shade()
    {
        var buf = new double[Samples(0.85)];
        var rng = new Rng(0x5AADE);
        foreach (var (start, strength) in new[] { (0.005, 1.0), (0.43, 0.8) })
        {
            // The lock catching: a low thunk with a small metallic ping.
            Partial(buf, start, 150, strength * 0.9, 0.035, attack: 0.001);
            Partial(buf, start, 930, strength * 0.35, 0.030, attack: 0.0005);
            NoiseBurst(buf, start, strength * 0.5, 0.004, Biquad.LowPass(1200), rng);
            double t = start + 0.03;
            for (int k = 0; k < 9; k++)
            {
                double a = strength * 0.75 * Math.Exp(-k / 4.0) * rng.Range(0.6, 1.0);
                NoiseBurst(buf, t, a, 0.003, Biquad.BandPass(rng.Range(1500, 2300), 2.0), rng);
                Partial(buf, t, rng.Range(400, 450), a * 0.5, 0.014, attack: 0.0005);
                Partial(buf, t, rng.Range(1050, 1200), a * 0.3, 0.008, attack: 0.0004);
                t += rng.Range(0.026, 0.042);
            }
        }
        return buf;
    }

    /// <summary>se4, drawer: stick-slip friction grains through two wood resonances, ending in a soft stop.</summary>
    public static double[] Drawer()
    {
        var buf = new double[Samples(0.55)];
        var rng = new Rng(0xD4A3E4);
        var grains = new double[buf.Length];
        for (double t = 0.01; t < 0.40; t += rng.Range(0.008, 0.014))
        {
            double env = Smooth((t - 0.01) / 0.06) * Smooth((0.40 - t) / 0.10);
            NoiseBurst(grains, t, env * rng.Range(0.5, 1.0), 0.004, Biquad.BandPass(rng.Range(900, 1600), 0.8), rng);
        }
        var body1 = Biquad.BandPass(190, 4);
        var body2 = Biquad.BandPass(430, 3);
        var bright = Biquad.BandPass(2400, 1.0);
        var hiss = new Rng(0xD4A3E5);
        var soft1 = Biquad.LowPass(3500); var soft2 = Biquad.LowPass(3500);
        for (int i = 0; i < buf.Length; i++)
        {
            double g = grains[i];
            double t = i / (double)Rate;
            double scrape = hiss.Noise() * 0.08 * Smooth((t - 0.01) / 0.06) * Smooth((0.40 - t) / 0.10);
            buf[i] = 3.0 * soft2.Process(soft1.Process(
                1.6 * body1.Process(g) + 1.2 * body2.Process(g) + 0.35 * g + 0.6 * bright.Process(scrape + 0.2 * g)));
        }
        // The drawer reaching its stop.
        Partial(buf, 0.405, 105, 0.35, 0.035, attack: 0.002);
        Partial(buf, 0.405, 260, 0.16, 0.020, attack: 0.0015);
        NoiseBurst(buf, 0.405, 0.16, 0.005, Biquad.LowPass(800), rng);
        return buf;
    }

    /// <summary>
    /// se5, running water: many small bubbles (rising-pitch damped sines, after van den Doel's bubble model)
    /// over a band of hiss and a low rush.
    /// </summary>
    public static double[] Water()
    {
        const double length = 4.0;
        var buf = new double[Samples(length)];
        var rng = new Rng(0x3A7E5);
        double t = 0;
        while (true)
        {
            t += -Math.Log(1 - rng.Next()) / 260.0; // Poisson arrivals, 260 bubbles a second
            if (t >= length) break;
            double f0 = 500 * Math.Pow(7, rng.Next()); // log-uniform 500 Hz – 3.5 kHz
            double amp = Math.Pow(rng.Next(), 2) * Math.Sqrt(800 / f0);
            double decay = 0.043 * f0 + 0.0014 * Math.Pow(f0, 1.5);
            Bubble(buf, t, f0, amp, decay);
        }
        var hissBand = Biquad.BandPass(1400, 0.6);
        var rushLow = Biquad.LowPass(350);
        var swell = Biquad.LowPass(3);
        var noise = new Rng(0x3A7E6);
        for (int i = 0; i < buf.Length; i++)
        {
            double m = 1 + 8 * swell.Process(noise.Noise()); // slow, seeded wobble of the flow
            buf[i] += m * (0.10 * hissBand.Process(noise.Noise()) + 0.16 * rushLow.Process(noise.Noise()));
        }
        return buf;
    }

    private static void Bubble(double[] buf, double start, double f0, double amp, double decay)
    {
        int s0 = (int)Math.Ceiling(start * Rate);
        int n = (int)(Math.Log(1000) / decay * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double f = f0 * (1 + 0.1 * decay * t);
            phase += 2 * Math.PI * f / Rate;
            double env = Math.Exp(-decay * t) * (t < 0.0008 ? Smooth(t / 0.0008) : 1);
            buf[s0 + i] += amp * env * Math.Sin(phase);
        }
    }

    /// <summary>
    /// se6, dumbwaiter: a low rope-and-pulley rumble whose pulley ticks slow down as the car arrives,
    /// a few rope creaks, a clunk, then the service bell.
    /// </summary>
    public static double[] Dumbwaiter()
    {
        var buf = new double[Samples(2.85)];
        var rng = new Rng(0xD0B0A1);
        const double stop = 1.62;

        var low1 = Biquad.LowPass(110); var low2 = Biquad.LowPass(110);
        var rope = Biquad.BandPass(260, 2.5);
        var noise = new Rng(0xD0B0A2);
        double rotPhase = 0;
        for (int i = 0; i < Samples(stop + 0.1); i++)
        {
            double t = i / (double)Rate;
            double env = Smooth(t / 0.25) * Smooth((stop + 0.05 - t) / 0.25);
            double rotHz = 7.0 - 3.5 * Math.Min(1, t / stop);
            rotPhase += rotHz / Rate;
            double wobble = 0.75 + 0.25 * Math.Sin(2 * Math.PI * rotPhase);
            double rumble = low2.Process(low1.Process(noise.Noise())) * 9.0;
            double ropeHiss = rope.Process(noise.Noise()) * 0.25;
            buf[i] += env * wobble * (rumble + ropeHiss);
        }
        // A tick of the pulley axle once a turn; the turns slow down towards the stop.
        double tick = 0.12;
        while (tick < stop - 0.05)
        {
            double rate = 7.0 - 3.5 * (tick / stop);
            double a = 0.22 * Smooth(tick / 0.3);
            Partial(buf, tick, 640 * rng.Range(0.97, 1.03), a, 0.010, attack: 0.0005);
            NoiseBurst(buf, tick, a * 0.6, 0.002, Biquad.BandPass(2000, 1.5), rng);
            tick += 1.0 / rate;
        }
        foreach (double c in new[] { 0.35, 0.88, 1.27 }) Creak(buf, c, 0.12, rng);

        // Arrival clunk, then the bell (a hemispherical service bell: inharmonic, beating partials).
        Partial(buf, stop, 85, 0.8, 0.06, attack: 0.002);
        Partial(buf, stop, 210, 0.35, 0.035, attack: 0.0015);
        NoiseBurst(buf, stop, 0.4, 0.006, Biquad.LowPass(900), rng);
        double bell = stop + 0.1, f = 1760;
        (double Ratio, double Amp, double Tau)[] bellPartials = [(1.0, 1.0, 0.40), (2.71, 0.45, 0.22), (5.12, 0.22, 0.11), (8.26, 0.10, 0.05)];
        foreach (var (ratio, amp, tau) in bellPartials)
        {
            Partial(buf, bell, f * ratio, amp * 0.95, tau, attack: 0.0008);
            Partial(buf, bell, f * ratio + 1.4, amp * 0.2, tau, attack: 0.0008, phase: 0.7); // a gentle beat
        }
        NoiseBurst(buf, bell, 0.3, 0.0015, Biquad.HighPass(2500), rng);
        return buf;
    }

    private static void Creak(double[] buf, double start, double length, Rng rng)
    {
        // A rope creak: a rough pulse train (stick-slip at 45–70 Hz) through a wooden band-pass.
        var band = Biquad.BandPass(rng.Range(800, 1000), 3);
        double pitch = rng.Range(45, 55), phase = 0;
        int s0 = Samples(start), n = Samples(length);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            phase += (pitch + 20 * t / length) / Rate;
            double pulse = phase - Math.Floor(phase) < 0.08 ? 1 : 0;
            double env = Math.Sin(Math.PI * t / length);
            buf[s0 + i] += 0.5 * env * band.Process(pulse + 0.1 * rng.Noise());
        }
    }
    /// <summary>se7, wrong: two soft hollow notes falling a minor third (E4 then C#4), odd partials like a muted reed.</summary>
    public static double[] Wrong()
    {
        var buf = new double[Samples(0.55)];
        foreach (var (t, f, amp) in new[] { (0.004, 329.63, 1.0), (0.150, 277.18, 0.95) })
        {
            double length = t < 0.1 ? 0.13 : 0.30;
            Partial(buf, t, f, amp, 0.11, attack: 0.006, life: length, release: 0.04);
            Partial(buf, t, f * 3, amp * 0.30, 0.10, attack: 0.005, life: length, release: 0.04);
            Partial(buf, t, f * 5, amp * 0.12, 0.06, attack: 0.004, life: length, release: 0.03);
            Partial(buf, t, f * 0.5, amp * 0.25, 0.15, attack: 0.008, life: length, release: 0.05);
        }
        return buf;
    }

    /// <summary>se8, locked: a latch that will not give — a dull knock on a bolt and its small metal jingle, twice.</summary>
    public static double[] Locked()
    {
        var buf = new double[Samples(0.36)];
        var rng = new Rng(0x10C4ED);
        foreach (var (start, strength) in new[] { (0.004, 1.0), (0.115, 0.7) })
        {
            Partial(buf, start, 128, strength * 0.9, 0.030, attack: 0.0008);
            Partial(buf, start, 310, strength * 0.45, 0.020, attack: 0.0006);
            Partial(buf, start + 0.004, 1720, strength * 0.22, 0.030, attack: 0.0004);
            Partial(buf, start + 0.006, 2610, strength * 0.12, 0.022, attack: 0.0004);
            NoiseBurst(buf, start, strength * 0.5, 0.004, Biquad.LowPass(900), rng);
        }
        return buf;
    }
}
