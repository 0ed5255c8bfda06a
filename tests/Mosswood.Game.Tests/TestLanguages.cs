using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>The languages of the real content (content/languages.yaml), for tests that run in each: a language
/// added there is tested everywhere without a line of test code.</summary>
public static class TestLanguages
{
    public static LanguageTable Table { get; } = Read();

    /// <summary>The codes of the written languages, in the table's order.</summary>
    public static IReadOnlyList<string> Written { get; } = Table.Written.Select(l => l.Code).ToArray();

    /// <summary>Every written language, one row each.</summary>
    public static TheoryData<string> Each()
    {
        var data = new TheoryData<string>();
        foreach (var code in Written) data.Add(code);
        return data;
    }

    private static LanguageTable Read()
    {
        var content = new ContentStore(HeadlessHost.FindContentRoot());
        if (!File.Exists(Path.Combine(content.Root, LanguageTable.FileName))) throw new FileNotFoundException("the content has no " + LanguageTable.FileName);
        var table = LanguageTable.Read(content, out var errors);
        if (errors.Count > 0) throw new InvalidOperationException("content/languages.yaml: " + string.Join("; ", errors));
        return table;
    }
}
