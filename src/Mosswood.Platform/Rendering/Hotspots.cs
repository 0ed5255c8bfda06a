namespace Mosswood.Platform.Rendering;

/// <summary>The objects a player can tap in the view as it is now: visible, tappable, and not covered by a
/// panel or view above them. Boxes that fill nearly the whole stage (a panel that closes on a tap anywhere, an
/// animation's skip area) are backgrounds, not places to look for; nor is anything whose controller says its tap
/// is spent for good (<see cref="ITapSpent"/>).</summary>
public static class Hotspots
{
    public static List<SceneObject> Of(Engine engine)
    {
        var list = new List<SceneObject>();
        foreach (var o in engine.AllObjects())
        {
            if (!o.IsTappable || !o.ActiveInHierarchy) continue;
            var r = o.WorldRect;
            if (engine.CoversStage(r)) continue;
            if (SpentTaps.IsSpent(engine, o)) continue;
            if (engine.IsReachable(o)) list.Add(o);
        }
        return list;
    }

    /// <summary>The outline's strength at a time: a slow, soft pulse between a little over a half and full.</summary>
    public static float Pulse(double seconds) => 0.78f + 0.22f * MathF.Sin((float)(seconds % 1.4 / 1.4 * 2 * Math.PI));
}
