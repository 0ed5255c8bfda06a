namespace Mosswood.Platform;

/// <summary>Keyboard state as the game reads it: keys held, and keys that went down in this frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();

    /// <summary>The last device the player used was a gamepad (not the keyboard or the mouse): what the
    /// controls' explanations show.</summary>
    public bool PadInUse { get; set; }

    /// <summary>What the pad last used prints on its buttons, for the explanations of the controls.</summary>
    public PadNames PadNames { get; set; } = PadNames.Xbox;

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

/// <summary>The names a pad prints on the buttons the game uses: press, step back, hint, settings, the shoulders
/// that walk the bar, the trigger that shows the hotspots, how-to-play and the notebook.</summary>
public sealed record PadNames(string Press, string Back, string Hint, string Settings, string PreviousSlot, string NextSlot,
    string Hotspots, string HowToPlay, string Notebook = "View")
{
    public static readonly PadNames Xbox = new("A", "B", "X", "Y", "LB", "RB", "LT", "Start");

    /// <summary>A text with {press}, {back}, {hint}, {settings}, {previous}, {next}, {hotspots}, {howto} and {notebook} put in.</summary>
    public string Fill(string text) => text
        .Replace("{press}", Press, StringComparison.Ordinal).Replace("{back}", Back, StringComparison.Ordinal)
        .Replace("{hint}", Hint, StringComparison.Ordinal).Replace("{settings}", Settings, StringComparison.Ordinal)
        .Replace("{previous}", PreviousSlot, StringComparison.Ordinal).Replace("{next}", NextSlot, StringComparison.Ordinal)
        .Replace("{hotspots}", Hotspots, StringComparison.Ordinal).Replace("{howto}", HowToPlay, StringComparison.Ordinal)
        .Replace("{notebook}", Notebook, StringComparison.Ordinal);
}
