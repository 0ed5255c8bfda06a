namespace Mosswood.Tools.SoundGen;

/// <summary>Reads a written file back and judges it against its bounds; returns what is wrong.</summary>
internal static class Checks
{
    private const double MaxPeakDb = -0.9;    // "about -1 dBFS at most"
    private const double MinPeakDb = -1.5;    // normalised, not left quiet
    private const double MinRmsDb = -35;      // clearly audible
    private const double MaxDc = 0.001;       // of full scale
    private const int EdgeLimit = 16;         // LSB: effects start and end in silence
    private const long MaxMusicBytes = 8_000_000;

    public static List<string> Run(string path, Sound s)
    {
        var problems = new List<string>();
        if (!File.Exists(path)) return [$"{path} missing"];
        var (pcm, rate) = Wav.Read(path);
        if (rate != Dsp.Rate) problems.Add($"rate {rate}, want {Dsp.Rate}");
        if (pcm.Length < 4) return [.. problems, "no samples"];

        double seconds = pcm.Length / (double)rate;
        int peak = 0, clipped = 0;
        double sum = 0, sumSq = 0;
        foreach (short v in pcm)
        {
            int a = Math.Abs((int)v);
            peak = Math.Max(peak, a);
            if (a >= 32767) clipped++;
            sum += v; sumSq += (double)v * v;
        }
        double peakDb = 20 * Math.Log10(Math.Max(peak, 1) / 32768.0);
        double rmsDb = 10 * Math.Log10(Math.Max(sumSq / pcm.Length, 1) / (32768.0 * 32768.0));
        double dc = sum / pcm.Length / 32768.0;
        Console.WriteLine($"{s.Name + ".wav",-10} {seconds,9:F3} {peakDb,10:F2} {rmsDb,9:F2}  {s.What}");

        if (seconds < s.MinSeconds || seconds > s.MaxSeconds)
            problems.Add($"length {seconds:F3} s outside {s.MinSeconds}–{s.MaxSeconds} s");
        if (clipped > 0) problems.Add($"{clipped} clipped samples");
        if (peakDb > MaxPeakDb) problems.Add($"peak {peakDb:F2} dBFS above {MaxPeakDb}");
        if (peakDb < MinPeakDb) problems.Add($"peak {peakDb:F2} dBFS below {MinPeakDb} (not normalised)");
        if (rmsDb < MinRmsDb) problems.Add($"RMS {rmsDb:F2} dBFS below {MinRmsDb}");
        if (Math.Abs(dc) > MaxDc) problems.Add($"DC offset {dc:F5} of full scale");

        if (s.Loops)
        {
            if (new FileInfo(path).Length > MaxMusicBytes) problems.Add($"{new FileInfo(path).Length} bytes, over {MaxMusicBytes}");
            double seam = SeamSurprise(pcm);
            if (seam > 1) problems.Add($"click at the loop seam ({seam:F2}× the largest step inside the file)");
        }
        else if (Math.Abs((int)pcm[0]) > EdgeLimit || Math.Abs((int)pcm[^1]) > EdgeLimit)
            problems.Add($"edges not silent (first {pcm[0]}, last {pcm[^1]})");
        return problems;
    }

    /// <summary>
    /// How unexpected the jump from the last sample into the first is: its second difference over the
    /// 99.9th percentile of second differences inside the file. Above 1, the seam would click.
    /// </summary>
    private static double SeamSurprise(short[] pcm)
    {
        int n = pcm.Length;
        var d2 = new double[n - 2];
        for (int i = 1; i < n - 1; i++) d2[i - 1] = Math.Abs(pcm[i + 1] - 2.0 * pcm[i] + pcm[i - 1]);
        Array.Sort(d2);
        double p999 = Math.Max(d2[(int)(d2.Length * 0.999)], 1);
        double across1 = Math.Abs(pcm[0] - 2.0 * pcm[n - 1] + pcm[n - 2]);
        double across2 = Math.Abs(pcm[1] - 2.0 * pcm[0] + pcm[n - 1]);
        return Math.Max(across1, across2) / p999;
    }
}
