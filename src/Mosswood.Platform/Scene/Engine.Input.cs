using System.Numerics;

namespace Mosswood.Platform;

// The entries hosts call with the player's input (the pointer, tags, firing a binding) and what answers it on
// screen: the touch feedback, the keyboard's focus, the names under the pointer, the outlines.
public sealed partial class Engine
{
    // ---- pointer (Scene/PointerInput.cs) ----

    /// <summary>The topmost visible object under a point that catches the pointer (tappable or blocking).</summary>
    public SceneObject? HitTest(Vector2 p) => pointer.HitTest(p);

    public SceneObject? Pressed => pointer.Pressed;

    public void PointerDown(Vector2 p)
    {
        using var entry = Enter();
        pointer.Down(p);
    }

    public void PointerMove(Vector2 p)
    {
        using var entry = Enter();
        pointer.Move(p);
    }

    public void PointerUp(Vector2 p)
    {
        using var entry = Enter();
        pointer.Up(p);
    }

    /// <summary>The pointer left the window or the host lost focus: a press in progress no longer becomes a tap.</summary>
    public void PointerCancel()
    {
        using var entry = Enter();
        pointer.Cancel();
    }

    /// <summary>Taps the visible object carrying the tag that belongs to the panel on top (e.g. its close
    /// button). An object's panel is its nearest blocking ancestor; the panel drawn last wins, so a close-up
    /// opened inside an item view closes before the view itself.</summary>
    public bool TapTopmostWithTag(string tag)
    {
        using var entry = Enter();
        return pointer.TapTopmostWithTag(tag);
    }

    /// <summary>A tap on the object's box would reach it: it catches the pointer at one of a few points of its box.</summary>
    public bool IsReachable(SceneObject o) => pointer.IsReachable(o);

    /// <summary>Calls the operation bound to an object's event, as one operation.</summary>
    public bool Fire(SceneObject obj, string evt) => pointer.Fire(obj, evt);

    /// <summary>The frame shows where the player can tap (the host sets this while its key is held).</summary>
    public bool ShowHotspots
    {
        get => showHotspots;
        set { if (showHotspots != value) { showHotspots = value; MarkDirty(); } }
    }

    private bool showHotspots;

    /// <summary>The looks that answer a touch: pressed, shaken, rattled, marked wrong (see Feedback).</summary>
    public Feedback Feedback => feedback ??= new Feedback(this);

    private Feedback? feedback;

    /// <summary>The keyboard's focus among what a click can reach (see KeyboardFocus).</summary>
    public KeyboardFocus Focus => focus ??= new KeyboardFocus(this);

    private KeyboardFocus? focus;

    /// <summary>The names of what can be clicked (content/names.yaml), read once; a fault of the file is logged
    /// and the names that could be read are shown.</summary>
    public ObjectNames Names
    {
        get
        {
            if (names != null) return names;
            names = ObjectNames.Load(Content);
            foreach (var p in names.Problems) Services.Log.Error(p.ToString());
            return names;
        }
    }

    private ObjectNames? names;

    /// <summary>Where the pointer rests and whether names show there.</summary>
    public PointerNames PointerNames => pointerNames ??= new PointerNames(this);

    private PointerNames? pointerNames;
}
