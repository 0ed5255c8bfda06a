using System.Globalization;
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>
/// A play-through kept as data (tests/walkthrough.txt), one step a line, so that the headless tests and a
/// real-window replay with xdotool follow the very same taps:
///   tap NAME          tap the visible object of that name
///   select N          tap the inventory slot that shows item N (its slot is in the saved game's positions)
///   view N            tap that slot twice: selected, then its close-up view opens
///   close-view        tap close_view if an item close-up is open (a player closes what pops up)
///   wait SECONDS      let frames of 0.1 s run (animations, the splash)
///   expect STAGE      the stage shown now
///   expect-screen S   the screen shown now
///   section NAME      starts a named part of the play-through
///   # ...             a comment
/// </summary>
public sealed class Walkthrough
{
    public sealed record Step(int Line, string Verb, string Arg, string Section)
    {
        public override string ToString() => $"walkthrough.txt:{Line}: {Verb} {Arg}".TrimEnd();
    }

    public Walkthrough(IReadOnlyList<Step> steps) => Steps = steps;

    public IReadOnlyList<Step> Steps { get; }

    public IEnumerable<string> Sections => Steps.Select(s => s.Section).Distinct();

    public IReadOnlyList<Step> Section(string name) => Steps.Where(s => s.Section == name).ToArray();

    /// <summary>The script in the repository's tests folder.</summary>
    public static string DefaultPath => Path.Combine(Path.GetDirectoryName(HeadlessHost.FindContentRoot())!, "tests", "walkthrough.txt");

    public static Walkthrough Load(string? path = null) => Parse(File.ReadAllLines(path ?? DefaultPath));

    public static Walkthrough Parse(IEnumerable<string> lines) =>
        new(Mosswood.Scripts.WalkthroughScript.Parse(lines).Select(l => new Step(l.Number, l.Verb, l.Arg, l.Section)).ToArray());

    /// <summary>Plays the steps on the host as a player would; a step that a player could not take fails with its line.</summary>
    public static void Play(HeadlessHost host, IEnumerable<Step> steps)
    {
        foreach (var step in steps)
        {
            try
            {
                PlayOne(host, step);
            }
            catch (Exception e) when (e is HeadlessException or WalkthroughException)
            {
                throw new WalkthroughException($"{step} (stage {host.Present()}, screen {host.Engine.ActiveScreenName}): {e.Message}");
            }
            if (host.Engine.Exceptions.Count > 0)
                throw new WalkthroughException($"{step}: the game threw {host.Engine.Exceptions[0]}");
        }
    }

    private static void PlayOne(HeadlessHost host, Step step)
    {
        host.Engine.MakeCurrent();
        switch (step.Verb)
        {
            case "tap":
                host.Tap(step.Arg);
                break;
            case "select":
            case "view":
                var item = int.Parse(step.Arg);
                var slot = Array.IndexOf(Global.instance!.positions, item);
                if (slot < 0) throw new WalkthroughException($"item {item} is in no slot");
                if (host.Inventory().selected == item) throw new WalkthroughException($"item {item} is already selected (a second tap would open its view)");
                host.Tap("icon" + slot);
                if (step.Verb == "view") host.Tap("icon" + slot);
                break;
            case "close-view":
                host.CloseViews();
                break;
            case "wait":
                host.StepSeconds(float.Parse(step.Arg, CultureInfo.InvariantCulture));
                break;
            case "expect":
                if (host.Present() != step.Arg) throw new WalkthroughException($"expected stage {step.Arg}");
                break;
            case "expect-screen":
                if (host.Engine.ActiveScreenName != step.Arg) throw new WalkthroughException($"expected screen {step.Arg}");
                break;
        }
        // One frame after every step, as the window would run at least one between two clicks.
        if (step.Verb is "tap" or "select" or "view" or "close-view") host.Step();
    }
}

public sealed class WalkthroughException : Exception
{
    public WalkthroughException(string message) : base(message) { }
}
