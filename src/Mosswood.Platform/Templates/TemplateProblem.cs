namespace Mosswood.Platform;

public enum TemplateProblemKind
{
    /// <summary>The template cannot be used and counts as missing.</summary>
    Error,
    /// <summary>A picture file is missing; the template loads without it.</summary>
    MissingPicture,
    /// <summary>A sound file is missing; the template loads without it.</summary>
    MissingSound,
    /// <summary>A template it uses is missing or does not load; it loads without that template's objects.</summary>
    MissingPart,
    /// <summary>A text longer than a label holds; the template loads with the text cut.</summary>
    CutText,
}

/// <summary>One problem of a template file, read as "file:line: text" (line 0: the file as a whole).</summary>
/// <param name="Asset">The resource path of a missing picture or sound, so it can be reported once.</param>
public sealed record TemplateProblem(string File, int Line, TemplateProblemKind Kind, string Text, string? Asset = null)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Text}" : $"{File}: {Text}";
}
