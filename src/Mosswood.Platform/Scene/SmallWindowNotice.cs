namespace Mosswood.Platform;

/// <summary>
/// Said once a run when the window is so small that the game's smallest usual text would be under
/// <see cref="LeastPixels"/> pixels high on screen: a card at the top that offers fullscreen, and goes with
/// either of its buttons. It changes nothing of the game.
/// </summary>
public sealed class SmallWindowNotice : Component
{
    public const string Template = "ui/SmallWindow";

    /// <summary>The height under which text is too small to read comfortably, in screen pixels.</summary>
    public const float LeastPixels = 12;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, object> Told = new();

    /// <summary>Whether a canvas drawn at this many screen pixels per canvas pixel leaves text of this canvas
    /// size (the smallest the game uses at its usual size) under <see cref="LeastPixels"/>.</summary>
    public static bool TooSmall(float scale, float smallestText) => scale * smallestText < LeastPixels - 0.01f;

    /// <summary>The host tells the size the canvas is drawn at; the card shows the first time it is too small
    /// (never in fullscreen).</summary>
    public static void Check(Engine engine, float scale, float smallestText)
    {
        if (!TooSmall(scale, smallestText) || engine.Services.Platform.Fullscreen || Told.TryGetValue(engine, out _)) return;
        Told.Add(engine, new object());
        var t = engine.LoadTemplate(Template);
        if (t == null) return;
        engine.Instantiate(t, engine.Overlay);
        engine.MarkDirty();
    }

    public void Fullscreen()
    {
        Engine.Services.Platform.Fullscreen = true;
        Close();
    }

    public void Close()
    {
        Owner.Destroy();
        Engine.MarkDirty();
    }
}
