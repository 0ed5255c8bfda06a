using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mosswood.Platform;

/// <summary>
/// One click answers once, however quickly the next one follows. A quick second click on the spot of a click
/// that closed a view or a close-up would land on the layer below: when that is a backdrop that closes on a tap
/// anywhere, the one click would close two layers. A quick third click on an inventory slot whose second click
/// opened the item's view would select the item again under its own view. Such a bounce (a press within
/// <see cref="Seconds"/> of frame time and <see cref="Radius"/> pixels of a tap that opened or closed a layer)
/// is not passed on. Nothing else is held back: a new spot, a slower click or another button answers as always.
/// </summary>
internal sealed class TapBounce
{
    public const double Seconds = 0.3;
    public const float Radius = 8;

    private static readonly ConditionalWeakTable<Engine, TapBounce> all = new();

    private SceneObject? topBefore;
    private SceneObject? topAfter;
    private SceneObject? tapped;
    private Vector2 point;
    private double time;
    private bool closed;
    private bool armed;

    public static TapBounce Of(Engine engine) => all.GetValue(engine, _ => new TapBounce());

    /// <summary>Whether a press here is the bounce of the last tap and goes nowhere.</summary>
    public bool Swallows(Engine engine, SceneObject? hit, Vector2 p)
    {
        if (!armed || hit == null) return false;
        if (engine.Clock.Time - time > Seconds + 1e-6 || Vector2.Distance(p, point) > Radius)
        {
            armed = false;
            return false;
        }
        // Only while the view stands as that tap left it: a layer opened or closed since ends the bounce.
        if (!ReferenceEquals(TopPanel(engine), topAfter))
        {
            armed = false;
            return false;
        }
        return closed ? IsBackdrop(hit) && !ReferenceEquals(hit, tapped) : ReferenceEquals(hit, tapped);
    }

    public void BeforeTap(Engine engine) => topBefore = TopPanel(engine);

    public void AfterTap(Engine engine, SceneObject o, Vector2 p)
    {
        closed = o.IsDestroyed || !o.ActiveInHierarchy;
        var top = TopPanel(engine);
        armed = closed || (top != null && !ReferenceEquals(top, topBefore));
        topAfter = top;
        tapped = o;
        point = p;
        time = engine.Clock.Time;
        topBefore = null;
    }

    private static bool StageSized(SceneObject o)
    {
        var r = o.WorldRect;
        return o.Engine.CoversStage(r);
    }

    // A tappable box as large as the stage: a panel that closes on a tap anywhere.
    private static bool IsBackdrop(SceneObject o) => o.IsTappable && StageSized(o);

    // The view or close-up drawn last, if any: the stage-sized blocking box on top.
    private static SceneObject? TopPanel(Engine engine)
    {
        SceneObject? top = null;
        foreach (var o in engine.AllObjects())
            if (o.Blocks && o.ActiveInHierarchy && !o.IsDestroyed && StageSized(o)) top = o;
        return top;
    }
}
