namespace Mosswood.Platform;

/// <summary>
/// A controller that knows when a tap on one of its bound operations can never again do anything in the present
/// state of the game (its guard can no longer pass, whatever the player holds or does). The hotspot key leaves
/// such objects out, so that what it outlines answers a tap. The answer only reads state; it never changes it.
/// </summary>
public interface ITapSpent
{
    /// <summary>True when a tap calling <paramref name="operation"/> (with its bound argument) is spent for good.</summary>
    bool IsSpent(string operation, object? argument);
}

public static class SpentTaps
{
    /// <summary>The operation an object's event calls, as "Component.Operation", or null.</summary>
    public static string? OperationOf(SceneObject o, string evt = "tap") =>
        o.bindings.TryGetValue(evt, out var b) ? b.Spec.ComponentType.Name + "." + b.Spec.Method.Name : null;

    /// <summary>Whether the object's tap goes to an operation its controller calls spent.</summary>
    public static bool IsSpent(Engine engine, SceneObject o)
    {
        if (!o.bindings.TryGetValue("tap", out var b)) return false;
        var target = b.Target is { IsDestroyed: false } t ? t : engine.FindComponent(b.Spec.ComponentType);
        if (target is not ITapSpent spent) return false;
        try { return spent.IsSpent(b.Spec.Method.Name, b.Arg); }
        catch (Exception e)
        {
            // A question about outlines must never take the frame down with it.
            engine.LogError($"{target.GetType().Name}.IsSpent failed for '{o.Name}': {e.Message}");
            return false;
        }
    }
}
