using static Mosswood.Tools.SoundGen.Dsp;

namespace Mosswood.Tools.SoundGen;

/// <summary>
/// bgm0: a 32-bar waltz in F major (A A' B A''), a celesta-like melody over a plucked bass on beat 1 and
/// soft chords on beats 2 and 3. Bar 32 is a C7 turnaround into bar 1. Seamless loop: the whole piece is
/// rendered with a long tail (ringing notes and the room), then the tail is added onto the start.
/// </summary>
internal static class Waltz
{
    public const double Bpm = 104;
    private const double Beat = 60.0 / Bpm;
    private const double TailSeconds = 8;

    private const string Melody =
        // A
        "C5:1 F5:1 A5:1 | C6:2 A5:1 | G5:2 E5:1 | C5:3 | Bb4:1 C5:1 E5:1 | G5:2 Bb5:1 | A5:2 G5:1 | F5:3 |" +
        // A'
        "C5:1 F5:1 A5:1 | C6:2 A5:1 | D6:2 Bb5:1 | F5:3 | A5:1 G5:1 F5:1 | E5:2 G5:1 | F5:3 | E5:1 C#5:1 A4:1 |" +
        // B (in D minor, back through C7)
        "D5:2 F5:1 | A5:2 D6:1 | D6:2 Bb5:1 | G5:3 | E5:1 G5:1 Bb5:1 | C6:2 Bb5:1 | A5:1 G5:1 F5:1 | E5:1 F5:1 G5:1 |" +
        // A''
        "A5:2 C6:1 | F6:2 C6:1 | D6:2 Bb5:1 | G5:2 Bb5:1 | A5:1 C6:1 A5:1 | G5:2 E5:1 | F5:3 | E5:1 D5:1 Bb4:1";

    private static readonly string[] Chords =
    [
        "F", "F", "C7", "C7", "C7", "C7", "F", "F",
        "F", "F", "Bb", "Bb", "F/C", "C7", "F", "A7",
        "Dm", "Dm", "Gm", "Gm", "C7", "C7", "F", "C7",
        "F", "F", "Bb", "Gm", "F/C", "C7", "F", "C7",
    ];

    // Bass root, bass alternate (used when a chord is held into a second bar), and the "pah" voicing.
    private static readonly Dictionary<string, (string Root, string Alt, string[] Pah)> Voicing = new()
    {
        ["F"] = ("F2", "C3", ["A3", "C4", "F4"]),
        ["F/C"] = ("C3", "C3", ["A3", "C4", "F4"]),
        ["C7"] = ("C3", "G2", ["G3", "Bb3", "E4"]),
        ["Bb"] = ("Bb2", "F2", ["Bb3", "D4", "F4"]),
        ["Gm"] = ("G2", "D3", ["G3", "Bb3", "D4"]),
        ["Dm"] = ("D3", "A2", ["A3", "D4", "F4"]),
        ["A7"] = ("A2", "E2", ["G3", "C#4", "E4"]),
    };

    public static int Bars => Chords.Length;

    public static double LoopSeconds => Bars * 3 * Beat;

    public static double[] Render()
    {
        int loop = Samples(LoopSeconds);
        var dry = new double[loop + Samples(TailSeconds)];
        var rng = new Rng(0x3A17);

        // Small seeded timing and loudness variations so it does not sound mechanical; timing only ever
        // moves a note later, so nothing starts before the loop point.
        double Late() => rng.Range(0, 0.008);
        double Vary(double v) => v * rng.Range(0.93, 1.0);

        double beat = 0;
        foreach (string bar in Melody.Split('|'))
        {
            bool first = true;
            foreach (string token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = token.Split(':');
                double len = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                Celesta(dry, beat * Beat + Late(), Note(parts[0]), Vary(first ? 1.0 : 0.82), len * Beat);
                beat += len;
                first = false;
            }
        }
        if (Math.Abs(beat - Bars * 3) > 1e-9)
            throw new InvalidOperationException($"melody has {beat} beats, want {Bars * 3}");

        for (int b = 0; b < Bars; b++)
        {
            var v = Voicing[Chords[b]];
            bool held = b > 0 && Chords[b - 1] == Chords[b];
            double bar = b * 3 * Beat;
            Bass(dry, bar + Late(), Note(held ? v.Alt : v.Root), Vary(1.0));
            for (int k = 1; k <= 2; k++)
                foreach (string n in v.Pah)
                    Pah(dry, bar + k * Beat + Late(), Note(n), Vary(k == 1 ? 0.75 : 0.62));
        }

        var wet = Reverb(dry, feedback: 0.82, damp: 0.35);
        for (int i = 0; i < dry.Length; i++) dry[i] += 0.15 * wet[i]; // about -9 dB below the dry sound

        // Fold the tail onto the start: the end of the loop then flows into sample 0 exactly as it would
        // flow into the tail, so the seam is continuous.
        var outBuf = new double[loop];
        Array.Copy(dry, outBuf, loop);
        for (int i = loop; i < dry.Length; i++) outBuf[i - loop] += dry[i];
        return outBuf;
    }

    /// <summary>Celesta / music-box voice: a fundamental with a slow shimmer, a little octave, a glinting tine.</summary>
    private static void Celesta(double[] buf, double t, double midi, double vel, double dur)
    {
        double f = MidiToHz(midi);
        double tau = 1.5 * Math.Sqrt(523.25 / f);
        double life = dur + 1.6;
        double a = 0.42 * vel;
        Partial(buf, t, f, a, tau, attack: 0.004, life: life, release: 0.4);
        Partial(buf, t, f + 0.7, a * 0.25, tau, attack: 0.004, life: life, release: 0.4, phase: 2.0);
        Partial(buf, t, f * 2, a * 0.16, tau * 0.4, attack: 0.003, life: life, release: 0.3);
        Partial(buf, t, f * 3, a * 0.05, tau * 0.2, attack: 0.002, life: life, release: 0.2);
        Partial(buf, t, f * 5.93, a * 0.05, 0.02, attack: 0.001);
    }

    /// <summary>A soft plucked bass: harmonics that fall away faster the higher they are.</summary>
    private static void Bass(double[] buf, double t, double midi, double vel)
    {
        double f = MidiToHz(midi);
        double life = 2.7 * Beat;
        for (int n = 1; n <= 6; n++)
            Partial(buf, t, f * n, 0.55 * vel / Math.Pow(n, 1.8), 1.1 / Math.Pow(n, 0.8),
                attack: 0.010, life: life, release: 0.2, phase: 0.3 * n);
    }

    /// <summary>The "pah": a short, warm, soft-piano-like chord tone.</summary>
    private static void Pah(double[] buf, double t, double midi, double vel)
    {
        double f = MidiToHz(midi);
        double life = 0.9 * Beat;
        for (int n = 1; n <= 4; n++)
            Partial(buf, t, f * n, 0.17 * vel / (n * n), 0.5 / Math.Pow(n, 0.6),
                attack: 0.006, life: life, release: 0.12, phase: 0.5 * n);
    }

    /// <summary>"C#5", "Bb4", "F2" → MIDI note number.</summary>
    private static int Note(string name)
    {
        int pc = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException(name),
        };
        int i = 1;
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }
}
