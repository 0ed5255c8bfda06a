using System.Numerics;

namespace Mosswood.Platform;

public enum FocusMove { Next, Previous, Left, Right, Up, Down }

/// <summary>
/// The keyboard's way to everything a click can reach. The candidates are what a click reaches now (visible,
/// tappable, not covered), within the top layer while a card or panel is open over the view, so a panel that
/// opens takes the focus by itself and a new panel needs nothing of its own. Tab walks them in reading order, the
/// arrow keys go to the nearest one that way, a press gives the focused one exactly what a click does, and a
/// focused slider moves with ← →. The ring shows only once the keyboard (or a pad) is used, and hides again when
/// the mouse is. Hosts drive it with <see cref="Move"/>, <see cref="Press"/>, <see cref="StepSlider"/> and
/// <see cref="Hide"/>; the Esc close is the engine's <c>TapTopmostWithTag("close")</c>.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>One press of ← or → moves a slider this share of its range.</summary>
    public const float SliderStep = 0.05f;

    private readonly Engine engine;
    private SceneObject? current;
    private bool visible;
    // A host put the ring outside the layer on top on purpose (a pad's shoulder on a bar slot beside an item's
    // view): it stays there until another layer opens or closes.
    private bool pinned;
    private SceneObject? pinnedLayer;
    // The last press from the keys or a pad, until the ring is moved or the view replaced: what took its place
    // keeps the ring.
    private Pressed? lastPress;

    private sealed record Pressed(SceneObject Object, RectF Rect, string? Binding, SceneObject? Layer);

    /// <summary>How many keys labelled with one letter or digit make a keypad.</summary>
    public const int KeypadSize = 9;

    internal KeyboardFocus(Engine engine) => this.engine = engine;

    /// <summary>The tag of a button that leaves the game (a store page): the ring never starts on it.</summary>
    public const string ExternalTag = "external";

    /// <summary>The tag of a screen's own button that sits on the stage (the notebook's): the ring starts on the
    /// view's own things before it.</summary>
    public const string ToolbarTag = "toolbar";

    /// <summary>The focused object, while a click still reaches it in the layer on top.</summary>
    public SceneObject? Current
    {
        get
        {
            if (current is not { IsDestroyed: false } c || !engine.IsReachable(c)) return null;
            var layer = TopLayer();
            return InLayer(c, layer) || (pinned && ReferenceEquals(layer, pinnedLayer)) ? c : null;
        }
    }

    /// <summary>The ring is drawn.</summary>
    public bool Visible => visible && Current != null;

    /// <summary>What the keyboard can reach now, in reading order: rows from the top, left to right in a row.
    /// A corner close button comes last, so a panel's own controls come first.</summary>
    public List<SceneObject> Candidates()
    {
        var layer = TopLayer();
        var all = new List<SceneObject>();
        foreach (var o in engine.AllObjects())
            if (o.IsTappable && o.ActiveInHierarchy && InLayer(o, layer) && engine.IsReachable(o)) all.Add(o);
        var corner = all.Where(IsCornerClose).ToHashSet();
        var rest = all.Where(o => !corner.Contains(o)).ToList();
        var ordered = ReadingOrder(rest);
        ordered.AddRange(ReadingOrder(corner.ToList()));
        return ordered;
    }

    /// <summary>Where the focus starts in a view: its worded safe answer (a "No" tagged as the panel's close)
    /// when it has one, else the first candidate that stays in the game, so a reflex Enter opens no browser, and
    /// one of the view's own before a toolbar button.</summary>
    public static SceneObject? Initial(List<SceneObject> candidates) =>
        candidates.FirstOrDefault(o => o.Tag == "close" && !IsCornerClose(o))
        ?? candidates.FirstOrDefault(o => o.Tag is not (ExternalTag or ToolbarTag))
        ?? candidates.FirstOrDefault(o => o.Tag != ExternalTag)
        ?? candidates.FirstOrDefault();

    /// <summary>The view was replaced (a move to another stage): the ring starts on the new view's first
    /// candidate, not on a button that outlived the old one (the toolbar's).</summary>
    public void Restart()
    {
        current = null;
        pinned = false;
        lastPress = null;
        engine.MarkDirty();
    }

    /// <summary>A card, panel or item view is open over the view, and the ring stays inside it.</summary>
    public bool LayerOpen => TopLayer() != null;

    // The card or panel on top: the last-drawn visible blocking box at least as large as the stage, when something
    // in it can be reached. Null when none is open: the whole view is the layer.
    private SceneObject? TopLayer()
    {
        SceneObject? top = null;
        foreach (var o in engine.AllObjects())
            if (o.Blocks && o.ActiveInHierarchy && !o.IsDestroyed && engine.CoversStage(o.WorldRect.Width, o.WorldRect.Height)) top = o;
        if (top == null) return null;
        foreach (var o in top.SelfAndDescendants())
            if (o.IsTappable && o.ActiveInHierarchy && engine.IsReachable(o)) return top;
        return null;
    }

    private static bool InLayer(SceneObject o, SceneObject? layer)
    {
        if (layer == null) return true;
        for (var a = o; a != null; a = a.Parent)
            if (ReferenceEquals(a, layer)) return true;
        return false;
    }

    /// <summary>The mouse was used: the ring goes, the focus stays where it was.</summary>
    public void Hide()
    {
        if (!visible) return;
        visible = false;
        engine.MarkDirty();
    }

    /// <summary>Shows the ring; on a view that has just changed, on its starting candidate.</summary>
    public void Show()
    {
        if (Current == null) Set(Initial(Candidates()));
        visible = true;
        engine.MarkDirty();
    }

    /// <summary>Keeps the ring on a candidate while it shows: a panel that opened or closed moves it to its start.</summary>
    public void Sync()
    {
        if (!visible || Current != null) return;
        Set(Successor() ?? Initial(Candidates()));
    }

    /// <summary>Moves the focus; the first key only shows the ring where the focus is. False when nothing can take it.</summary>
    public bool Move(FocusMove move)
    {
        var candidates = Candidates();
        if (candidates.Count == 0) return false;
        var from = Current;
        lastPress = null;
        if (from == null || !visible)
        {
            Set(from ?? Initial(candidates));
            visible = true;
            engine.MarkDirty();
            return true;
        }
        var next = move switch
        {
            // From a slot the ring was put on beside the layer, Tab goes into the layer.
            FocusMove.Next => candidates[(candidates.IndexOf(from) + 1) % candidates.Count],
            FocusMove.Previous => candidates.Contains(from) ? candidates[(candidates.IndexOf(from) - 1 + candidates.Count) % candidates.Count] : candidates[^1],
            _ => Nearest(from, candidates, move),
        };
        if (next != null) Set(next);
        return true;
    }

    /// <summary>Enter (or a pad's press): the focused object gets the press, release and tap a click gives it.
    /// With the ring hidden the key only shows it, so a stray key never presses something unseen.</summary>
    public bool Press()
    {
        var o = Current;
        if (o == null || !visible)
        {
            if (Candidates().Count == 0) return false;
            Show();
            return true;
        }
        if (o.Slider == null) PressAndFollow(o);
        return true;
    }

    /// <summary>A letter or digit key while a keypad is open in the layer on top: the keypad's key of that letter or
    /// digit is pressed (the ring goes to it). False when no keypad is open, or when the keypad has no such key
    /// and is of the other kind (a digit keypad leaves the letters to their shortcuts), so the key means what it
    /// means elsewhere.</summary>
    public bool Type(char c)
    {
        var keys = KeypadKeys();
        if (keys.Count < KeypadSize) return false;
        var key = keys.FirstOrDefault(k => char.ToLowerInvariant(k.Char) == char.ToLowerInvariant(c)).Object;
        if (key == null) return char.IsDigit(c) == keys.Count(k => char.IsDigit(k.Char)) * 2 > keys.Count;
        Set(key);
        PressAndFollow(key);
        return true;
    }

    /// <summary>The keys of a keypad in the layer on top: what a click reaches that is labelled with one letter or
    /// digit (its own text, or the one text inside it).</summary>
    public List<(SceneObject Object, char Char)> KeypadKeys()
    {
        var keys = new List<(SceneObject, char)>();
        foreach (var o in Candidates())
        {
            var texts = o.SelfAndDescendants()
                .Where(d => d.ActiveInHierarchy && (ReferenceEquals(d, o) || !d.IsTappable) && d.Visual is Label { Text.Length: > 0 })
                .Select(d => ((Label)d.Visual!).Text.Trim()).ToList();
            if (texts.Count == 1 && texts[0].Length == 1 && char.IsAsciiLetterOrDigit(texts[0][0])) keys.Add((o, texts[0][0]));
        }
        return keys;
    }

    // The press of a key or button: what a click gives, then the ring stays with what was pressed, or with what
    // took its place.
    private void PressAndFollow(SceneObject o)
    {
        lastPress = new Pressed(o, o.WorldRect, BindingOf(o), TopLayer());
        var restarts = lastPress;
        Click(o);
        if (!ReferenceEquals(lastPress, restarts)) return;
        if (Current == null && Successor() is { } next) Set(next);
    }

    // What now stands for the object last pressed: the object bound to the same operation (the key of a keypad
    // that zoomed in), else, in the same layer, the one that covers most of the place it stood on (a dial's next
    // position drawn where the last one was).
    private SceneObject? Successor()
    {
        if (lastPress is not { } p) return null;
        var candidates = Candidates();
        if (p.Binding != null && candidates.FirstOrDefault(c => BindingOf(c) == p.Binding) is { } same) return same;
        if (!ReferenceEquals(TopLayer(), p.Layer)) return null;
        SceneObject? best = null;
        var bestShare = 0.5f;
        foreach (var c in candidates)
        {
            var r = c.WorldRect;
            var w = MathF.Min(r.X + r.Width, p.Rect.X + p.Rect.Width) - MathF.Max(r.X, p.Rect.X);
            var h = MathF.Min(r.Y + r.Height, p.Rect.Y + p.Rect.Height) - MathF.Max(r.Y, p.Rect.Y);
            if (w <= 0 || h <= 0) continue;
            var share = w * h / MathF.Min(r.Width * r.Height, p.Rect.Width * p.Rect.Height);
            if (share > bestShare) (best, bestShare) = (c, share);
        }
        return best;
    }

    private static string? BindingOf(SceneObject o) =>
        o.bindings.TryGetValue("tap", out var b) ? $"{b.Spec.ComponentType.FullName}.{b.Spec.Method.Name}({b.Arg})" : null;

    /// <summary>What a click gives an object, from the keyboard: its press, its release and its tap, each an
    /// operation of its own as they are for the mouse. False when it has no tap.</summary>
    public bool Click(SceneObject o)
    {
        engine.Fire(o, "down");
        if (!o.IsDestroyed) engine.Fire(o, "up");
        return !o.IsDestroyed && o.ActiveInHierarchy && engine.Fire(o, "tap");
    }

    /// <summary>← or → on a focused slider: one step, as a drag would set it. False when no slider has the focus.</summary>
    public bool StepSlider(int direction)
    {
        if (!visible || Current is not { Slider: { } s } o) return false;
        var v = Math.Clamp(s.Value + direction * SliderStep * (s.Max - s.Min), Math.Min(s.Min, s.Max), Math.Max(s.Min, s.Max));
        if (Math.Abs(v - s.Value) > 1e-6f)
        {
            s.Value = v;
            engine.Fire(o, "change");
        }
        return true;
    }

    /// <summary>Shows the ring on this object (a gamepad's shoulder puts it on the slot it selected), also beside
    /// the layer on top; false when the object is not one a click can reach.</summary>
    public bool FocusOn(SceneObject o)
    {
        if (o.IsDestroyed || !o.IsTappable || !o.ActiveInHierarchy || !engine.IsReachable(o)) return false;
        Set(o);
        lastPress = null;
        pinned = true;
        pinnedLayer = TopLayer();
        visible = true;
        engine.MarkDirty();
        return true;
    }

    private void Set(SceneObject? o)
    {
        pinned = false;
        if (ReferenceEquals(o, current)) return;
        current = o;
        engine.MarkDirty();
    }

    /// <summary>A picture-only close button (the "×" in a corner), as against a worded "No".</summary>
    private static bool IsCornerClose(SceneObject o) =>
        o.Tag == "close" && !o.SelfAndDescendants().Any(d => d.Visual is Label { Text.Length: > 0 });

    private static Vector2 Centre(SceneObject o)
    {
        var r = o.WorldRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static List<SceneObject> ReadingOrder(List<SceneObject> list)
    {
        var byTop = list.OrderBy(o => Centre(o).Y).ThenBy(o => Centre(o).X).ToList();
        var result = new List<SceneObject>();
        var row = new List<SceneObject>();
        var rowY = 0f;
        var rowHalf = 0f;
        foreach (var o in byTop)
        {
            var c = Centre(o);
            if (row.Count > 0 && c.Y - rowY > rowHalf)
            {
                result.AddRange(row.OrderBy(x => Centre(x).X));
                row.Clear();
            }
            if (row.Count == 0)
            {
                rowY = c.Y;
                rowHalf = Math.Max(8, o.WorldRect.Height / 2);
            }
            row.Add(o);
        }
        result.AddRange(row.OrderBy(x => Centre(x).X));
        return result;
    }

    /// <summary>The candidate nearest that way, looked for first within 45° of the way, then anywhere that way:
    /// distance along the way, and sideways counting double.</summary>
    private static SceneObject? Nearest(SceneObject from, List<SceneObject> candidates, FocusMove move)
    {
        var dir = move switch
        {
            FocusMove.Left => new Vector2(-1, 0),
            FocusMove.Right => new Vector2(1, 0),
            FocusMove.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        var c = Centre(from);
        foreach (var inCone in new[] { true, false })
        {
            SceneObject? best = null;
            var bestScore = float.MaxValue;
            foreach (var o in candidates)
            {
                if (ReferenceEquals(o, from)) continue;
                var d = Centre(o) - c;
                var along = Vector2.Dot(d, dir);
                var aside = MathF.Abs(dir.X != 0 ? d.Y : d.X);
                if (along <= 1 || (inCone && aside > along)) continue;
                var score = along + 2 * aside;
                if (score < bestScore) (best, bestScore) = (o, score);
            }
            if (best != null) return best;
        }
        return null;
    }
}
