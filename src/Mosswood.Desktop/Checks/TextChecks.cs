/*
 * Yields its problems lazily, as the caller enumerates: errors in the language list, then each
 * written language's keys held against the code's and the fallback's, then what the text table
 * itself recorded.
 */
using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>The lint's checks of the text tables: each written language has its file, the same keys as the
/// fallback language, and every key the game's code shows; the languages file itself reads.</summary>
public static class TextChecks
{
    public static IEnumerable<string> All(ContentStore content)
    {
        foreach (var e in content.LanguageErrors) yield return e;
        var table = content.Texts;
        var fallback = content.Languages.Fallback;
        var reference = table.Of(fallback.Code);
        foreach (var language in content.Languages.Written)
        {
            var file = TextTable.FileOf(content, language.Code);
            var texts = table.Of(language.Code);
            // One problem stands for the whole file; without the skip, its keys could each be
            // reported too.
            if (!File.Exists(file)) { yield return $"{content.Relative(file)}: the texts of '{language.Code}' are missing"; continue; }
            foreach (var key in GameFacade.TextKeys.Concat(HostTexts.Keys).Where(k => !texts.ContainsKey(k)))
                yield return $"{content.Relative(file)}: no text '{key}', which the game shows";
            // Keys the code shows are left out here because the loop above has already reported
            // them.
            foreach (var key in reference.Keys.Where(k => !texts.ContainsKey(k) && !GameFacade.TextKeys.Contains(k) && !HostTexts.Keys.Contains(k)))
                yield return $"{content.Relative(file)}: no text '{key}', which {fallback.Code} has";
            foreach (var key in texts.Keys.Where(k => !reference.ContainsKey(k)))
                yield return $"{content.Relative(file)}:{LineOf(file, key)}: text '{key}' is in no other language's table";
        }
        foreach (var p in table.Problems) yield return p;
    }

    private static int LineOf(string file, string key)
    {
        if (!SafeFile.TryReadText(file, SafeYaml.MaxFileBytes, out var all, out _)) return 1;
        var i = Array.FindIndex(all.Split('\n'), l => l.StartsWith(key + ":", StringComparison.Ordinal));
        return i < 0 ? 1 : i + 1;
    }
}
