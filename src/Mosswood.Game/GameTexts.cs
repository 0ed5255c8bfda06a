namespace Mosswood.Game;

/// <summary>The keys of content/texts that the game's code shows; the lint checks each is written in every language.</summary>
public static class GameTexts
{
    public const string OpeningStory = "opening.story";
    public const string AppetizerNote = "note.appetizer";
    public const string MainDishNote = "note.main_dish";

    public static readonly IReadOnlyList<string> All = new[] { OpeningStory, AppetizerNote, MainDishNote };
}
