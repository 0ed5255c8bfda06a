// Every controller reaches the game's state, its bar and its sounds by these short names.
global using static Mosswood.Game.GameParts;

using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>
/// The parts of the game that controllers use all the time, by one short name each instead of a copy per class:
/// the game state <see cref="G"/>, the inventory bar <see cref="Inventory"/> and <see cref="PlaySE"/>. They resolve
/// through the engine that is running the call (every call into an engine makes it current).
/// </summary>
public static class GameParts
{
    /// <summary>The game state of the running engine.</summary>
    public static Global G => Global.instance!;

    /// <summary>The inventory bar on the game screen, or null off it.</summary>
    public static Item? Inventory => Engine.Current?.Find("Item")?.GetComponent<Item>();

    /// <summary>Plays a sound effect when effects are on.</summary>
    // By number underneath: templates bind AudioManager.PlaySE with a number, so it keeps one overload.
    public static void PlaySE(SoundEffect effect) => AudioManager.instance?.PlaySE((int)effect);

    /// <summary>A lock given a wrong answer: its display turns red with a cross for a moment, the "wrong" sound
    /// plays and the line says so. Nothing of the game changes.</summary>
    public static void ShowWrong(params SceneObject?[] display)
    {
        if (display.FirstOrDefault(d => d != null) is { } first) first.Engine.Feedback.MarkWrong(display);
        PlaySE(SoundEffect.Wrong);
        // The red mark is gone in a moment; the line says it was wrong, and that the answer is to be found.
        Say(Lines.WrongAnswer);
    }

    /// <summary>Something locked tried without what opens it: it rattles, with the "locked" sound, and the line
    /// says why (with an item in hand: that it does not go there).</summary>
    public static void ShowLocked(SceneObject? thing, string line = Lines.Locked)
    {
        thing.Rattle();
        PlaySE(SoundEffect.Locked);
        Say(Inventory is { selected: >= 0 } ? Lines.WrongItem : line);
    }

    /// <summary>Shows one of the game's lines (<see cref="Lines"/>) in the strip under the bar, in the language of
    /// the moment, until the next click or for a few seconds.</summary>
    public static void Say(string key)
    {
        if (Engine.Current is { } engine) Remark.Of(engine).Say(engine.Text(key));
    }
}
