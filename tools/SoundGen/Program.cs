using Mosswood.Tools.SoundGen;

// SoundGen: writes the game's sounds (content/sounds/*.wav) from code, then reads every file back and
// checks it; any sound out of its bounds makes the exit code 1.
//   dotnet run --project tools/SoundGen -- content/sounds           generate and check
//   dotnet run --project tools/SoundGen -- content/sounds --check   only check the files already there

const double PeakDb = -1.0;

string dir = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "content/sounds";
bool checkOnly = args.Contains("--check");

Sound[] sounds =
[
    new("se0", "success chime", 0.30, 0.99, Effects.Success, FadeOut: 0.08),
    new("se1", "tap", 0.05, 0.19, Effects.Tap, FadeIn: 0.0005, FadeOut: 0.02),
    new("se2", "glass", 0.30, 0.99, Effects.Glass, FadeOut: 0.10),
    new("se3", "shade", 0.30, 0.99, Effects.Shade, FadeOut: 0.10),
    new("se4", "drawer", 0.20, 0.59, Effects.Drawer, FadeOut: 0.05),
    new("se5", "running water", 3.0, 5.0, Effects.Water, FadeIn: 0.08, FadeOut: 0.40),
    new("se6", "dumbwaiter", 2.0, 3.0, Effects.Dumbwaiter, FadeIn: 0.01, FadeOut: 0.15),
    new("se7", "wrong", 0.30, 0.70, Effects.Wrong, FadeOut: 0.05),
    new("se8", "locked", 0.15, 0.45, Effects.Locked, FadeOut: 0.04),
    new("bgm0", "waltz (loops)", 40, 90, Waltz.Render, Loops: true),
];

Directory.CreateDirectory(dir);
int failures = 0;
Console.WriteLine($"{"file",-10} {"length s",9} {"peak dBFS",10} {"RMS dBFS",9}  sound");
foreach (var s in sounds)
{
    string path = Path.Combine(dir, s.Name + ".wav");
    if (!checkOnly)
    {
        double[] buf = s.Render();
        if (s.Loops)
            Dsp.SubtractMean(buf); // no filter or fade here: they would break the seam
        else
        {
            Dsp.RemoveDc(buf);
            Dsp.Fade(buf, s.FadeIn, s.FadeOut);
        }
        Dsp.Normalise(buf, PeakDb);
        Wav.Write(path, Wav.Quantise(buf), Dsp.Rate);
    }
    var problems = Checks.Run(path, s);
    failures += problems.Count;
    foreach (string p in problems) Console.Error.WriteLine($"FAIL {s.Name}: {p}");
}
Console.WriteLine(failures == 0 ? "all sounds within bounds" : $"{failures} problem(s)");
return failures == 0 ? 0 : 1;

internal sealed record Sound(string Name, string What, double MinSeconds, double MaxSeconds, Func<double[]> Render,
    double FadeIn = 0.002, double FadeOut = 0.02, bool Loops = false);
