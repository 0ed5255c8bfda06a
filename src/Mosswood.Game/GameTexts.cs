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
    /// <summary>The owner's signature under the notes (the design's Japanese notes carry it already).</summary>
    public const string NoteSignature = "note.signature";

    /// <summary>A note as the owner left it: signed, once.</summary>
    public static string Signed(string note, string signature) =>
        signature.Length == 0 || note.TrimEnd().EndsWith(signature, StringComparison.Ordinal) ? note : note.TrimEnd() + "\n\n" + signature;

    /// <summary>The text of hint <paramref name="number"/>, 1 to <see cref="HintManager.HintCount"/>.</summary>
    public static string Hint(int number) => $"hint.{number}";

    public static readonly IReadOnlyList<string> All = new[] { OpeningStory, AppetizerNote, MainDishNote, HintIntro, MenuMeat, MenuFish, MenuChoose, HowToPlay, HowToCombine, SettingsVersion, NoteSignature }
        .Concat(Enumerable.Range(1, HintManager.HintCount).Select(Hint))
        .Concat(NotebookPages.All.Select(p => p.PlaceKey)).ToArray();
}
