using System.Numerics;

namespace Mosswood.Platform;

/// <summary>
/// The pointer side of an engine: hit-testing, press/release/cancel becoming down, up and tap bindings,
/// dragging sliders, the Esc close (a tap on the top panel's tagged object) and which objects a tap can reach.
/// Every binding it fires runs as one operation of its engine.
/// </summary>
internal sealed class PointerInput
{
    private readonly Engine engine;
    private SceneObject? pressed;
    private bool draggingSlider;

    public PointerInput(Engine engine) => this.engine = engine;

    public SceneObject? Pressed => pressed;

    /// <summary>The object left the tree: a press on it no longer counts.</summary>
    public void Forget(SceneObject obj)
    {
        // This ends a slider drag too, because Move needs a pressed object as well as the flag.
        if (ReferenceEquals(obj, pressed)) pressed = null;
    }

    /// <summary>A new screen: nothing is pressed or dragged any more.</summary>
    public void Reset()
    {
        pressed = null;
        draggingSlider = false;
    }

    public SceneObject? HitTest(Vector2 p) => HitTree(engine.Overlay, p) ?? HitTree(engine.Root, p);

    /// <summary>
    /// Children are tried last to first, so what is drawn on top wins, and before their parent, so
    /// a child outside its parent's box can still be hit. An inactive object hides its whole
    /// subtree, and a tree's root is never a hit itself.
    /// </summary>
    private static SceneObject? HitTree(SceneObject o, Vector2 p)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        for (var i = o.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(o.Children[i], p);
            if (hit != null) return hit;
        }
        if ((o.IsTappable || o.Blocks) && o.Parent != null && o.WorldRect.Contains(p)) return o;
        return null;
    }

    // The text to read under the point, topmost first (a lone letter or digit is none): in this panel, or on
    // the screen where nothing catches the pointer.
    private SceneObject? TextAt(SceneObject? panel, Vector2 p)
    {
        var within = panel != null ? panel.SelfAndDescendants() : engine.Root.SelfAndDescendants().Concat(engine.Overlay.SelfAndDescendants());
        return within.LastOrDefault(o => o.Visual is Label l && o.ActiveInHierarchy && o.Alpha > 0.01f && l.Text.Count(char.IsLetter) >= 2 && o.WorldRect.Contains(p));
    }

    public void Down(Vector2 p)
    {
        var hit = HitTest(p);
        pressed = hit;
        engine.Feedback.Press(hit);
        // The line of the last click stays until the next one.
        Remark.Of(engine).Dismiss();
        draggingSlider = false;
        // A press on the text of a note, a card or a page opens it in the reading view (a panel's texts all
        // together); one on a view's or close-up's backdrop answers by pointing at the way out.
        if ((hit == null || (hit.Blocks && !hit.IsTappable)) && hit?.GetComponent<ReadingView>() == null && TextAt(hit, p) is { } label)
        {
            var text = hit != null ? ReadingView.TextsOf(hit) : label.Label!.Text;
            pressed = null;
            engine.RunOperation("ReadingView.Open", () => ReadingView.Open(engine, text));
            return;
        }
        if (hit == null) return;
        if (hit.Blocks && !hit.IsTappable) engine.Feedback.Rattle(CloseButtonOf(hit));
        if (hit.Slider != null)
        {
            draggingSlider = true;
            SetSliderFrom(hit, p);
        }
        Fire(hit, "down");
    }

    public void Move(Vector2 p)
    {
        if (draggingSlider && pressed is { IsDestroyed: false } s && s.Slider != null) SetSliderFrom(s, p);
    }

    public void Up(Vector2 p)
    {
        var was = pressed;
        pressed = null;
        engine.Feedback.Release();
        draggingSlider = false;
        if (was == null || was.IsDestroyed) return;
        Fire(was, "up");
        if (!was.IsDestroyed && was.ActiveInHierarchy && ReferenceEquals(HitTest(p), was)) Fire(was, "tap");
    }

    // The visible close button of a panel: the one Esc would tap for it.
    private static SceneObject? CloseButtonOf(SceneObject panel)
    {
        SceneObject? found = null;
        foreach (var o in panel.SelfAndDescendants())
            if (o.Tag == "close" && o.ActiveInHierarchy && o.HasBinding("tap")) found = o;
        return found;
    }

    public void Cancel()
    {
        if (pressed is { IsDestroyed: false } p) Fire(p, "up");
        pressed = null;
        engine.Feedback.Release();
        draggingSlider = false;
    }

    private void SetSliderFrom(SceneObject obj, Vector2 p)
    {
        var s = obj.Slider!;
        var v = s.ValueAt(p.X, obj.WorldRect);
        if (Math.Abs(v - s.Value) < 1e-6f) return;
        // Stored before firing, so the "change" binding reads the new value.
        s.Value = v;
        Fire(obj, "change");
    }

    public bool TapTopmostWithTag(string tag)
    {
        SceneObject? top = null;
        var topPanel = -1;
        var order = new Dictionary<SceneObject, int>();
        foreach (var o in engine.AllObjects()) order[o] = order.Count;
        foreach (var o in engine.AllObjects())
        {
            if (o.Tag != tag || !o.ActiveInHierarchy || !o.HasBinding("tap")) continue;
            var panel = o.Parent;
            while (panel != null && panel.Parent != null && !panel.Blocks) panel = panel.Parent;
            // The nearest blocking ancestor, or else the tree's root, sets the rank. With an outer
            // panel at 3, an inner one at 5 and their tagged objects at 8 and 6, the inner object
            // wins by 5 to 3 though it comes earlier. Equal ranks go to the later object.
            var rank = panel != null && order.TryGetValue(panel, out var i) ? i : -1;
            if (rank < topPanel) continue;
            top = o;
            topPanel = rank;
        }
        return top != null && Fire(top, "tap");
    }

    public bool IsReachable(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !o.IsTappable) return false;
        var r = o.WorldRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        for (var iy = 1; iy <= 4; iy++)
            for (var ix = 1; ix <= 4; ix++)
            {
                // Samples the centres of a 4 by 4 grid: a box 80 wide at X 0 is probed at 10, 30,
                // 50 and 70.
                var p = new Vector2(r.X + r.Width * (ix * 2 - 1) / 8f, r.Y + r.Height * (iy * 2 - 1) / 8f);
                if (ReferenceEquals(HitTest(p), o)) return true;
            }
        return false;
    }

    public bool Fire(SceneObject obj, string evt)
    {
        // Going on at a lock, whatever the press is bound to, takes its wrong mark away.
        if (evt == "down") engine.Feedback.Pressing(obj);
        if (!obj.bindings.TryGetValue(evt, out var b)) return false;
        var target = b.Target is { IsDestroyed: false } t ? t : engine.FindComponent(b.Spec.ComponentType);
        if (target == null)
        {
            engine.LogError($"{obj.Source}: no {b.Spec.ComponentType.Name} for '{b.Spec.Method.Name}' of '{obj.Name}'.");
            return false;
        }
        var args = b.Spec.HasArg ? new[] { b.Arg } : null;
        if (evt != "tap")
        {
            engine.RunOperation($"{b.Spec.ComponentType.Name}.{b.Spec.Method.Name}", () => b.Spec.Method.Invoke(target, args));
            return true;
        }
        var remark = Remark.Of(engine);
        var before = remark.BeforeTap(obj);
        var said = remark.Count;
        engine.RunOperation($"{b.Spec.ComponentType.Name}.{b.Spec.Method.Name}", () => b.Spec.Method.Invoke(target, args));
        remark.AfterTap(obj, before, said);
        return true;
    }
}

internal sealed class Binding
{
    public Binding(BindingSpec spec, Component? target, object? arg) { Spec = spec; Target = target; Arg = arg; }
    public BindingSpec Spec { get; }
    public Component? Target { get; }
    public object? Arg { get; }
}
