namespace Mosswood.Platform;

/// <summary>
/// The game's one line of words: a short sentence in the strip under the bar that says what a click did, or why it
/// did nothing ("It's locked."). It shows for <see cref="Seconds"/> of frame time or until the next press, whichever
/// comes first, catches no taps, and changes nothing of the game: it is an answer, like a sound.
/// A watcher the game sets is asked around every tap, so a tap that changed nothing at all can still be answered.
/// </summary>
public sealed class Remark
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Remark> ByEngine = new();

    public const string Template = "ui/Remark";
    public const string LabelName = "remark_text";
    public const float Seconds = 2.5f;
    private const float FadeSeconds = 0.3f;

    private readonly Engine engine;
    private SceneObject? strip;
    private double until;
    private bool failed;

    private Remark(Engine engine) => this.engine = engine;

    public static Remark Of(Engine engine) => ByEngine.GetValue(engine, e => new Remark(e));

    /// <summary>The line shown now, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>Lines said since the engine started, in order (tests read what a tap said).</summary>
    public int Count { get; private set; }

    /// <summary>Asked before and after every tap; what it returns before is handed back after.</summary>
    public ITapWatcher? Watcher { get; set; }

    /// <summary>Shows the line, in place of any line shown now.</summary>
    public void Say(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        Text = text;
        Count++;
        until = engine.Clock.Time + Seconds;
        var s = Strip();
        if (s == null) return;
        if (s.FindInChildren(LabelName) is { Label: { } label }) label.Text = text;
        s.Alpha = 1;
        s.SetActive(true);
        engine.MarkDirty();
    }

    /// <summary>The line goes at once (the next press, another screen).</summary>
    public void Dismiss()
    {
        if (Text == null) return;
        Text = null;
        if (strip is { IsDestroyed: false } s) s.SetActive(false);
        engine.MarkDirty();
    }

    /// <summary>Whether the object is the strip or its text (left out where taps are compared for changes).</summary>
    public static bool IsPartOfStrip(SceneObject o) => o.Name is "remark" or LabelName;

    /// <summary>A line is still to be drawn or to run out.</summary>
    public bool Busy => Text != null;

    internal void OnFrame()
    {
        if (Text == null) return;
        var left = until - engine.Clock.Time;
        if (left <= 0) { Dismiss(); return; }
        if (strip is { IsDestroyed: false } s) s.Alpha = (float)Math.Clamp(left / FadeSeconds, 0, 1);
    }

    internal object? BeforeTap(SceneObject o)
    {
        Dismiss();
        if (Watcher == null) return null;
        try { return Watcher.BeforeTap(o); }
        catch (Exception e) { engine.LogError($"The tap watcher failed before '{o.Name}': {e.Message}"); return null; }
    }

    internal void AfterTap(SceneObject o, object? before, int saidBefore)
    {
        if (Watcher == null) return;
        try { Watcher.AfterTap(o, before, Count != saidBefore); }
        catch (Exception e) { engine.LogError($"The tap watcher failed after '{o.Name}': {e.Message}"); }
    }

    private SceneObject? Strip()
    {
        if (strip is { IsDestroyed: false }) return strip;
        if (failed) return null;
        var t = engine.LoadTemplate(Template);
        if (t == null) { failed = true; return null; }   // the loader has logged why
        strip = engine.Instantiate(t, engine.Overlay);
        return strip;
    }
}

/// <summary>The game's view of every tap: what it looked like before, and whether anything answered after.</summary>
public interface ITapWatcher
{
    object? BeforeTap(SceneObject tapped);

    /// <summary>The tap's operation has run and settled; <paramref name="said"/> is whether it said a line.</summary>
    void AfterTap(SceneObject tapped, object? before, bool said);
}
