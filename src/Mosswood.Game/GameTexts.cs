namespace Mosswood.Game;

/// <summary>The keys of content/texts that the game's code shows; the lint checks each is written in every language.</summary>
public static class GameTexts
{
    public const string OpeningStory = "opening.story";
    public const string AppetizerNote = "note.appetizer";
    public const string MainDishNote = "note.main_dish";
    public const string HintIntro = "hint.intro";
    public const string MenuMeat = "menu.meat";
    public const string MenuFish = "menu.fish";
    public const string MenuChoose = "menu.choose";
    public const string HowToPlay = "howto.text";
    public const string HowToCombine = "howto.combine";
    public const string SettingsVersion = "settings.version";

    /// <summary>The text of hint <paramref name="number"/>, 1 to <see cref="HintManager.HintCount"/>.</summary>
    public static string Hint(int number) => $"hint.{number}";

    public static readonly IReadOnlyList<string> All = new[] { OpeningStory, AppetizerNote, MainDishNote, HintIntro, MenuMeat, MenuFish, MenuChoose, HowToPlay, HowToCombine, SettingsVersion }
        .Concat(Enumerable.Range(1, HintManager.HintCount).Select(Hint)).ToArray();
}
