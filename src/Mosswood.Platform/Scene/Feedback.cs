using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mosswood.Platform;

/// <summary>
/// Looks that answer a touch and change nothing else: the pressed look of the object under a held button, the
/// shake of a lock panel that was given a wrong answer, the small rattle of something locked. The renderer draws
/// them; no state, save or sound depends on them, so the headless runs play exactly as the window does.
/// Motions run on the frame clock and start at the first frame drawn after the request.
/// </summary>
public sealed class Feedback
{
    private static readonly ConditionalWeakTable<Engine, Feedback> all = new();

    public const float ShakeSeconds = 0.3f;
    public const float ShakeAmplitude = 14f;
    public const float RattleSeconds = 0.3f;
    public const float RattleAmplitude = 5f;

    private readonly Engine engine;
    private readonly Dictionary<SceneObject, Motion> motions = new(ReferenceEqualityComparer.Instance);
    private SceneObject? pressed;
    private bool released;

    private Feedback(Engine engine) => this.engine = engine;

    public static Feedback Of(Engine engine) => all.GetValue(engine, e => new Feedback(e));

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
        if (o != null) Feedback.Of(o.Engine).Shake(o);
    }

    public static void Rattle(this SceneObject? o)
    {
        if (o != null) Feedback.Of(o.Engine).Rattle(o);
    }
}
