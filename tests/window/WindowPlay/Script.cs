/*
 * Turns the two texts a play depends on into records: the walkthrough into steps, and the game's
 * layout report into a snapshot. Step.Load is called once per play, while Layout.Read is polled
 * again and again as the game rewrites its report.
 */
using System.Text.Json;

namespace Mosswood.WindowPlay;

/// <summary>One line of the walkthrough.</summary>
public sealed record Step(int Line, string Verb, string Arg)
{
    /// <summary>
    /// Step(12, "tap", "lever0") gives "walkthrough.txt:12: tap lever0"; TrimEnd drops the blank
    /// left by an empty Arg.
    /// </summary>
    public override string ToString() => $"walkthrough.txt:{Line}: {Verb} {Arg}".TrimEnd();

    public static List<Step> Load(string file)
    {
        try
        {
            return Mosswood.Scripts.WalkthroughScript.Parse(File.ReadAllLines(file)).Select(l => new Step(l.Number, l.Verb, l.Arg)).ToList();
        }
        catch (FormatException e)
        {
            // A malformed script thus fails like any other step of the play, with the parser's
            // message.
            throw new PlayFailure(e.Message);
        }
    }
}

/// <summary>What the game's layout report says about the frame last drawn.</summary>
public sealed record Layout(long Frame, string Screen, string Stage, int[] Positions, int Selected, long Taps, Dictionary<string, (int X, int Y)> Points)
{
    /// <summary>
    /// Null means that no complete report could be read this time, for instance a missing or
    /// half-written file; Run.Current then tries again.
    /// </summary>
    public static Layout? Read(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var r = doc.RootElement;
            var points = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
            // The report lists objects back to front: the last of a name is the one on top.
            foreach (var o in r.GetProperty("objects").EnumerateArray())
            {
                var p = o.GetProperty("point");
                points[o.GetProperty("name").GetString()!] = ((int)Math.Floor(p[0].GetDouble()), (int)Math.Floor(p[1].GetDouble()));
            }
            // Frame, screen, taps and objects must be present, or the result is null. A report
            // without the others gets an empty stage, no slots and -1 for the selection.
            return new Layout(r.GetProperty("frame").GetInt64(), r.GetProperty("screen").GetString() ?? "",
                r.TryGetProperty("stage", out var s) ? s.GetString() ?? "" : "",
                r.TryGetProperty("positions", out var pos) ? pos.EnumerateArray().Select(e => e.GetInt32()).ToArray() : Array.Empty<int>(),
                r.TryGetProperty("selected", out var sel) ? sel.GetInt32() : -1,
                r.GetProperty("taps").GetInt64(), points);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }
}
