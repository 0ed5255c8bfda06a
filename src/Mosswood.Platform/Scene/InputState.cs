namespace Mosswood.Platform;

/// <summary>Keyboard state as the game reads it: keys held, and keys that went down in this frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();

    /// <summary>The last device the player used was a gamepad (not the keyboard or the mouse): what the
    /// controls' explanations show.</summary>
    public bool PadInUse { get; set; }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => down.Contains(key);

    public void KeyDown(Key key)
    {
        if (held.Add(key)) down.Add(key);
    }

    public void KeyUp(Key key) => held.Remove(key);
    public void ReleaseAll() { held.Clear(); down.Clear(); }
    internal void EndFrame() => down.Clear();
}
