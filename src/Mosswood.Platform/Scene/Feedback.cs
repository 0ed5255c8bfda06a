using System.Numerics;

namespace Mosswood.Platform;

/// <summary>
/// Looks that answer a touch and change nothing else: the pressed look of the object under a held button, the
/// shake of a lock panel that was given a wrong answer and the red mark on its display, the small rattle of
/// something locked. The renderer draws
/// them; no state, save or sound depends on them, so the headless runs play exactly as the window does.
/// Motions run on the frame clock and start at the first frame drawn after the request. One per engine
/// (<see cref="Engine.Feedback"/>).
/// </summary>
public sealed class Feedback
{
    public const float ShakeSeconds = 0.3f;
    public const float ShakeAmplitude = 14f;
    public const float RattleSeconds = 0.3f;
    public const float RattleAmplitude = 5f;
    public const float WrongSeconds = 1.5f;

    private readonly Engine engine;
    private readonly Dictionary<SceneObject, Motion> motions = new(ReferenceEqualityComparer.Instance);
    private SceneObject? pressed;
    private bool released;

    internal Feedback(Engine engine) => this.engine = engine;

    private sealed class Motion
    {
        public Motion(float seconds, float amplitude, float turns) { Seconds = seconds; Amplitude = amplitude; Turns = turns; }
        public float Seconds { get; }
        public float Amplitude { get; }
        public float Turns { get; }
        public double? Start;
    }

    // ---- motions ----

    /// <summary>A wrong answer: the panel swings side to side and comes to rest.</summary>
    public void Shake(SceneObject? o) => Begin(o, new Motion(ShakeSeconds, ShakeAmplitude, 3));

    /// <summary>Something locked was tried: a short, small rattle.</summary>
    public void Rattle(SceneObject? o) => Begin(o, new Motion(RattleSeconds, RattleAmplitude, 6));

    private void Begin(SceneObject? o, Motion m)
    {
        if (o == null || o.IsDestroyed) return;
        motions[o] = m;
        engine.MarkDirty();
    }

    /// <summary>Something runs on the frame clock: a motion, a wrong mark, a press to draw up, a frame wanted.</summary>
    public bool Busy => motions.Count > 0 || marks.Count > 0 || released || wantsFrame;

    /// <summary>True while a shake or rattle has frames left to draw.</summary>
    public bool Moving => motions.Count > 0;

    /// <summary>Whether the object is shaking or rattling now.</summary>
    public bool IsMoving(SceneObject o) => motions.ContainsKey(o);

    /// <summary>How far the object (with everything in it) is drawn from its place at this moment.</summary>
    public Vector2 OffsetOf(SceneObject o)
    {
        if (motions.Count == 0 || !motions.TryGetValue(o, out var m)) return Vector2.Zero;
        var now = engine.Clock.Time;
        m.Start ??= now;
        var p = (float)((now - m.Start.Value) / m.Seconds);
        if (p >= 1) return Vector2.Zero;
        // Full swing at the first frame, dying away; whole half-turns land on alternate sides at 10 frames a second.
        return new Vector2(m.Amplitude * (1 - p) * MathF.Cos(p * m.Turns * MathF.PI), 0);
    }

    // ---- the wrong mark ----

    /// <param name="Panel">Where the lock lies: a press on anything in it goes on at the lock and clears the mark.</param>
    private sealed record Mark(SceneObject[] Parts, SceneObject Panel, double Until);

    private readonly List<Mark> marks = new();

    /// <summary>A wrong answer on a lock's display: its parts are drawn red, framed in red with one red cross on
    /// the middle of the frame's top edge, for <see cref="WrongSeconds"/> of frame time from now (a clock that stands still in
    /// the background keeps it), or until the next press in the lock's panel (the player goes on at the lock).
    /// A part as large as the stage counts by what it holds.</summary>
    public void MarkWrong(params SceneObject?[] parts)
    {
        var live = parts.Where(p => p is { IsDestroyed: false }).Select(p => p!).ToArray();
        if (live.Length == 0) return;
        marks.RemoveAll(m => m.Parts.Any(live.Contains));
        marks.Add(new Mark(live, PanelOf(live[0]), engine.Clock.Time + WrongSeconds));
        engine.MarkDirty();
    }

    // The panel a lock lies in: its nearest ancestor that catches taps (a close-up, a view), else the whole of
    // what it is shown in (a stage without a panel of its own).
    private static SceneObject PanelOf(SceneObject o)
    {
        for (var a = o; a != null; a = a.Parent)
            if (a.Blocks) return a;
        var top = o;
        while (top.Parent is { Parent: not null } up) top = up;
        return top;
    }

    /// <summary>A press (a click, Enter, a pad button) on an object: the marks of the panel it lies in go at once,
    /// before what the press does, which may mark the lock anew.</summary>
    internal void Pressing(SceneObject o)
    {
        if (marks.Count > 0 && marks.RemoveAll(m => IsWithin(o, m.Panel)) > 0) engine.MarkDirty();
    }

    private static bool IsWithin(SceneObject o, SceneObject panel)
    {
        for (var a = o; a != null; a = a.Parent)
            if (ReferenceEquals(a, panel)) return true;
        return false;
    }

    /// <summary>Whether the object is drawn with the wrong mark now.</summary>
    public bool IsMarkedWrong(SceneObject o)
    {
        if (marks.Count == 0) return false;
        var now = engine.Clock.Time;
        foreach (var m in marks)
            if (now < m.Until && Array.IndexOf(m.Parts, o) >= 0) return !o.IsDestroyed;
        return false;
    }

    /// <summary>Whether anything visible is drawn with the wrong mark now.</summary>
    public bool AnyMarkedWrong => WrongCrosses().Any();

    /// <summary>Where the crosses of the marks in force go: the canvas rectangle each mark's visible parts cover.</summary>
    public IEnumerable<RectF> WrongCrosses()
    {
        var now = engine.Clock.Time;
        foreach (var m in marks)
        {
            if (now >= m.Until) continue;
            RectF? cover = null;
            foreach (var part in m.Parts)
                foreach (var r in Covered(part))
                    cover = cover is { } c ? Union(c, r) : r;
            if (cover is { } found) yield return found;
        }
    }

    private static IEnumerable<RectF> Covered(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) yield break;
        var r = o.WorldRect;
        if (!o.Engine.CoversStage(r.Width, r.Height))
        {
            if (r.Width > 0 && r.Height > 0) yield return r;
            yield break;
        }
        foreach (var child in o.Children)
            foreach (var c in Covered(child))
                yield return c;
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new RectF(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }

    // ---- the pressed look ----

    internal void Press(SceneObject? o)
    {
        pressed = o != null && Presses(o) ? o : null;
        released = false;
        engine.MarkDirty();
    }

    internal void Release()
    {
        if (pressed == null) return;
        // A click shorter than a frame still shows its press once.
        released = true;
        engine.MarkDirty();
    }

    /// <summary>The object drawn pressed now, or null.</summary>
    public SceneObject? PressedObject => pressed is { IsDestroyed: false, ActiveInHierarchy: true } p ? p : null;

    /// <summary>Objects that take a press: tappable ones, except boxes as large as the stage (a backdrop that
    /// closes its panel, an animation's skip area), which would darken the whole view.</summary>
    public static bool Presses(SceneObject o)
    {
        if (!o.IsTappable || o.Slider != null) return false;
        var r = o.WorldRect;
        return !o.Engine.CoversStage(r);
    }

    private bool wantsFrame;

    /// <summary>Called by the renderer once a frame is drawn: a released press ends, finished motions go, and
    /// another frame is wanted while anything still moves (or to draw the rest that follows).</summary>
    public void FrameDrawn()
    {
        if (released)
        {
            pressed = null;
            released = false;
            wantsFrame = true;
        }
        if (motions.Count == 0) return;
        var now = engine.Clock.Time;
        foreach (var (o, m) in motions.ToArray())
        {
            // A motion of something not drawn (hidden meanwhile) runs out all the same.
            m.Start ??= now;
            if (o.IsDestroyed || now - m.Start.Value >= m.Seconds) motions.Remove(o);
        }
        // One more frame draws the rest position of what just stopped.
        wantsFrame = true;
    }

    /// <summary>Each frame of the engine: a host that drew the last frame and cleared its dirty mark draws again
    /// while the feedback still has something to show.</summary>
    internal void OnFrame()
    {
        // A mark that runs out is drawn away at once.
        if (marks.Count > 0 && marks.RemoveAll(m => engine.Clock.Time >= m.Until || m.Parts.All(p => p.IsDestroyed)) > 0)
            engine.MarkDirty();
        if (!wantsFrame) return;
        wantsFrame = false;
        engine.MarkDirty();
    }
}

/// <summary>The feedback calls as controllers write them: <c>panel.Shake()</c>, <c>padlock.Rattle()</c>.</summary>
public static class FeedbackExtensions
{
    public static void Shake(this SceneObject? o)
    {
        if (o != null) o.Engine.Feedback.Shake(o);
    }

    public static void Rattle(this SceneObject? o)
    {
        if (o != null) o.Engine.Feedback.Rattle(o);
    }
}
