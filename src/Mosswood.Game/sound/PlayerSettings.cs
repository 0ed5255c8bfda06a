using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>
/// The player's own choices in the settings window that outlast the run, kept in the engine's settings store
/// (beside the save, never in it). The effects and music switches stay where they always were, as "se" and
/// "bgm" in the save; the volumes here are percentages.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The code of the language last chosen; the host starts in it unless told otherwise.</summary>
    public const string Language = "language";
    public const string MusicVolume = "music_volume";
    public const string EffectsVolume = "effects_volume";
    /// <summary>1: the game plays on while its window is in the background.</summary>
    public const string KeepPlaying = "keep_playing_in_background";
    /// <summary>0: no names under the pointer.</summary>
    public const string ThingNames = "names_under_pointer";

    /// <summary>1: a game was played to its ending once; the title shows it.</summary>
    public const string Cleared = "game_cleared";

    public static bool WasCleared(IKeyValueStore settings) => settings.GetInt(Cleared, 0) == 1;

    /// <summary>0, 1 or 2: the text size, normal, large or larger.</summary>
    public const string TextSize = "text_size";

    /// <summary>How much larger every text is at each text size.</summary>
    public static readonly float[] TextScales = { 1f, 1.15f, 1.3f };
    public static readonly string[] TextSizeNames = { "normal", "large", "larger" };

    /// <summary>The stored text size, normal when there is none or it is none of the three.</summary>
    public static int StoredTextSize(IKeyValueStore settings)
    {
        var v = settings.GetInt(TextSize, 0);
        return v >= 0 && v < TextScales.Length ? v : 0;
    }

    /// <summary>A stored percentage as a volume, or null when there is none or it is no percentage.</summary>
    public static float? ReadVolume(IKeyValueStore settings, string key)
    {
        var v = settings.GetInt(key, -1);
        return v is >= 0 and <= 100 ? v / 100f : null;
    }

    public static void WriteVolume(IKeyValueStore settings, string key, float volume) =>
        settings.SetInt(key, (int)Math.Round(Math.Clamp(float.IsFinite(volume) ? volume : 1, 0, 1) * 100));

    public static bool KeepsPlaying(IKeyValueStore settings) => settings.GetInt(KeepPlaying, 0) == 1;

    public static bool ShowsNames(IKeyValueStore settings) => settings.GetInt(ThingNames, 1) != 0;

    /// <summary>Why a stored value is none the game writes under its key (the words after the key's name), or null
    /// when it is one, or the key is none of the settings. Values of another kind than a number or a text are the
    /// store's to name.</summary>
    public static string? Problem(string key, object value) => key switch
    {
        Language => value is string ? null : $"is {value}, where a language code such as \"en\" belongs",
        MusicVolume or EffectsVolume => value is int v and >= 0 and <= 100 ? null : $"is {Shown(value)}, where a percentage from 0 to 100 belongs",
        KeepPlaying or ThingNames => value is 0 or 1 ? null : $"is {Shown(value)}, where 0 (off) or 1 (on) belongs",
        TextSize => value is int t && t >= 0 && t < TextScales.Length ? null : $"is {Shown(value)}, where 0, 1 or 2 belongs (normal, large, larger)",
        _ => null,
    };

    private static string Shown(object value) => value is string s ? $"\"{(s.Length > 40 ? s[..40] + "…" : s)}\"" : value.ToString() ?? "";

    /// <summary>The stored language choice, or null when the player never chose one.</summary>
    public static string? StoredLanguage(IKeyValueStore settings) =>
        settings.GetString(Language, "") is { Length: > 0 } code ? code : null;

    /// <summary>The language a run starts in: the command line's, else the player's last choice when the content
    /// still has that language, else the system's.</summary>
    public static string StartLanguage(string? commandLine, string? stored, string system, LanguageTable languages) =>
        !string.IsNullOrWhiteSpace(commandLine) ? commandLine
        : languages.Find(stored) is { IsPseudo: false } chosen ? chosen.Code
        : system;
}
