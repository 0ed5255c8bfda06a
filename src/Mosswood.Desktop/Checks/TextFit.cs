using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop;

/// <summary>
/// Whether texts fit their labels as the renderer lays them out: wrapped to the box and shrunk from the
/// label's own size where it may shrink. A text that spills out, that fits only below
/// <see cref="MinReadableSize"/> (or below its own size when that is smaller), or whose paragraph ends on a line
/// of one or two letters the layout could not avoid, or whose Japanese breaks a line inside a phrase, is a problem,
/// reported with the template file and line of its label. Every text is checked at each of the player's text sizes.
/// </summary>
public sealed class TextFit : IDisposable
{
    public const float MinReadableSize = 20;
    public const int MaxLabelLength = LabelSpec.MaxLength;

    private readonly ContentStore content;
    private readonly TextFitter renderer;
    private readonly Engine loader;

    public TextFit(ContentStore content)
    {
        this.content = content;
        loader = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, ContentRoot = content.Root }).Engine;
        renderer = new TextFitter(content, null);
    }

    /// <summary>The player's text sizes, each with its name for the problems found at it.</summary>
    public static readonly IReadOnlyList<(float Scale, string Name)> Sizes =
        GameFacade.TextScales.Select((s, i) => (s, i == 0 ? "" : $" at text size {GameFacade.TextSizeNames[i]}")).ToList();

    /// <summary>The problem with this text in this box at any text size, or null when it reads well at all.</summary>
    public string? CheckAllSizes(string text, float fontSize, bool bold, float lineSpacing, bool shrink, float width, float height)
    {
        foreach (var (scale, name) in Sizes)
            if (Check(text, fontSize, bold, lineSpacing, shrink, width, height, scale) is { } p) return p + name;
        return null;
    }

    /// <summary>The problem with this text in this box, or null when it reads well.</summary>
    public string? Check(string text, float fontSize, bool bold, float lineSpacing, bool shrink, float width, float height, float scale = 1)
    {
        if (string.IsNullOrWhiteSpace(text) || width <= 0 || height <= 0) return null;
        // Measuring grows faster than the text; no label of the game comes near this.
        if (text.Length > MaxLabelLength) return LabelSpec.TooLong(text.Length);
        var layout = renderer.Layout(text, fontSize, bold, lineSpacing, shrink, width, height, scale);
        var widest = renderer.WidestLine(layout, bold);
        if (layout.Height > height + 0.5f || widest > width + 0.5f)
            return $"does not fit its {width:0}x{height:0} box ({layout.Lines.Count} line(s), {widest:0} px wide, {layout.Height:0} px high at {layout.FontSize:0.#} px)";
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (paragraph.Length == 0) continue;
            var lines = renderer.Layout(paragraph, layout.FontSize, bold, lineSpacing, false, width, float.MaxValue).Lines;
            var letters = lines.Count > 1 ? lines[^1].Count(char.IsLetterOrDigit) : 0;
            if (letters is 1 or 2)
                return $"leaves a last line of {letters} letter(s), \"{lines[^1]}\", in its {width:0} px wide box at {layout.FontSize:0.#} px";
            if (TextLayout.BreakInsidePhrase(paragraph, lines) is { } at)
                return $"breaks a line inside a phrase, \"{paragraph[Math.Max(0, at - 5)..at]}|{paragraph[at..Math.Min(paragraph.Length, at + 5)]}\", in its {width:0} px wide box at {layout.FontSize:0.#} px";
        }
        var least = Math.Min(MinReadableSize, fontSize);
        if (layout.FontSize < least - 0.01f)
            return $"fits its {width:0}x{height:0} box only at {layout.FontSize:0.#} px (set {fontSize:0.#} px, at least {least:0.#} px wanted)";
        return null;
    }

    /// <summary>Every text written in the templates, in each of the languages (every written one by default), in its own box.</summary>
    public IEnumerable<string> CheckTemplates(IReadOnlyCollection<string>? languages = null)
    {
        var table = content.Languages;
        languages ??= table.Written.Select(l => l.Code).ToList();
        foreach (var path in content.AllTemplatePaths())
        {
            var t = TemplateAt(path);
            if (t == null) continue;
            foreach (var node in t.OwnNodes())
            {
                if (node.Visual is not LabelSpec l) continue;
                var w = node.W * node.Scale;
                var h = node.H * node.Scale;
                var texts = l.Texts == null ? new[] { ("", l.Text) } : languages.Select(code => (code, table.Pick(l.Texts, code)));
                foreach (var (lang, text) in texts)
                    if (CheckAllSizes(l.Whole ? TextFitter.Whole(text) : text, l.Size, l.Bold, l.LineSpacing, l.Shrink, w, h) is { } p)
                        yield return $"{content.Relative(t.File)}:{node.Line}: {node.Name}{(lang.Length > 0 ? " (" + lang + ")" : "")}: \"{Short(text)}\" {p}";
            }
        }
    }

    /// <summary>Every text the game has (its text tables, every label of the templates, every name under the
    /// pointer) as the reading view shows it, at each of its sizes: each page within the panel, and no Japanese
    /// line broken inside a phrase.</summary>
    public IEnumerable<string> CheckReading(IReadOnlyCollection<string>? languages = null)
    {
        var table = content.Languages;
        languages ??= table.Written.Select(l => l.Code).ToList();
        var panel = TemplateAt(ReadingView.Template)?.AllNodes().FirstOrDefault(n => n.Name == "reading_text");
        if (panel == null) { yield return $"{ReadingView.Template}: the reading view has no 'reading_text'"; yield break; }
        var (w, h) = (panel.W, panel.H);
        var texts = new List<(string Where, string Text)>();
        foreach (var lang in languages)
        {
            foreach (var (key, text) in content.Texts.Of(lang)) texts.Add(($"texts/{lang}.yaml: {key}", text));
            foreach (var path in content.AllTemplatePaths())
                if (TemplateAt(path) is { } t)
                    foreach (var node in t.AllNodes())
                        if (node.Visual is LabelSpec l && (l.Texts == null ? l.Text : table.Pick(l.Texts, lang)) is { Length: > 0 } text && text.Count(char.IsLetter) >= 2)
                            texts.Add(($"{content.Relative(t.File)}:{node.Line}: {node.Name} ({lang})", text));
            foreach (var (section, key, name, _) in loader.Names.Entries)
                if (name?.Texts.GetValueOrDefault(lang) is { Length: > 0 } text) texts.Add(($"{ObjectNames.FileName}: {section}: {key} ({lang})", text));
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (where, text) in texts)
        {
            if (!seen.Add(text) || text.Length > MaxLabelLength) continue;
            foreach (var scale in ReadingView.Scales)
                if (CheckReadingPages(text, ReadingView.BaseSize * scale, w, h) is { } p)
                {
                    yield return $"{where}: \"{Short(text)}\" in the reading view at {scale * 100:0} % {p}";
                    break;
                }
        }
    }

    /// <summary>The problem with a text's pages in the reading view at a letter size, or null.</summary>
    public string? CheckReadingPages(string text, float size, float width, float height)
    {
        var pages = ReadingView.Paginate(renderer, text.Trim(), size, width, height);
        foreach (var page in pages)
        {
            var layout = renderer.Layout(page, size, false, ReadingView.LineSpacing, false, width, height);
            if (layout.Height > height + 0.5f || renderer.WidestLine(layout, false) > width + 0.5f)
                return $"spills out of its page ({layout.Lines.Count} lines, {layout.Height:0} px high in {height:0})";
        }
        foreach (var paragraph in text.Trim().Replace("\r\n", "\n").Split('\n'))
        {
            if (paragraph.Length == 0) continue;
            var lines = renderer.Layout(paragraph, size, false, ReadingView.LineSpacing, false, width, float.MaxValue).Lines;
            if (TextLayout.BreakInsidePhrase(paragraph, lines) is { } at)
                return $"breaks a line inside a phrase, \"{paragraph[Math.Max(0, at - 5)..at]}|{paragraph[at..Math.Min(paragraph.Length, at + 5)]}\"";
        }
        return null;
    }

    /// <summary>Every line the game says under the bar, in each language, in the strip's text box.</summary>
    public IEnumerable<string> CheckLines(IReadOnlyCollection<string>? languages = null)
    {
        languages ??= content.Languages.Written.Select(l => l.Code).ToList();
        var t = TemplateAt(Remark.Template);
        var node = t?.AllNodes().FirstOrDefault(n => n.Name == Remark.LabelName && n.Visual is LabelSpec);
        if (t == null || node?.Visual is not LabelSpec l)
        {
            yield return $"{Remark.Template}: no template with a label '{Remark.LabelName}' for the game's lines";
            yield break;
        }
        foreach (var key in GameFacade.LineKeys)
            foreach (var code in languages)
                if (content.Texts.Find(key, code) is { } text && CheckAllSizes(text, l.Size, l.Bold, l.LineSpacing, l.Shrink, node.W * node.Scale, node.H * node.Scale) is { } p)
                    yield return $"{content.Relative(TextTable.FileOf(content, code))}: {key} ({code}): \"{Short(text)}\" {p} (the strip of {Remark.Template})";
    }

    /// <summary>Every label of the templates whose lines, where the template puts them on the window, run past its
    /// edge at some text size, in each language ({0} read as a digit).</summary>
    public IEnumerable<string> CheckEdges(IReadOnlyCollection<string>? languages = null)
    {
        var table = content.Languages;
        languages ??= table.Written.Select(l => l.Code).ToList();
        foreach (var path in content.AllTemplatePaths())
        {
            if (TemplateAt(path) is not { } t) continue;
            var placed = new List<(TemplateNode Node, RectF Box)>();
            void Walk(TemplateNode n, float x, float y, float scale)
            {
                var box = new RectF(x + n.X * scale, y + n.Y * scale, n.W * n.Scale * scale, n.H * n.Scale * scale);
                placed.Add((n, box));
                foreach (var c in n.Children) Walk(c, box.X, box.Y, scale * n.Scale);
            }
            foreach (var root in t.Objects) Walk(root, 0, 0, 1);
            foreach (var (node, box) in placed)
            {
                if (node.Visual is not LabelSpec l) continue;
                foreach (var lang in l.Texts == null ? new[] { "" } : languages)
                {
                    var text = (l.Texts == null ? l.Text : table.Pick(l.Texts, lang)).Replace("{0}", "4", StringComparison.Ordinal);
                    if (string.IsNullOrWhiteSpace(text)) continue;
                    var label = new Label { Text = text, FontSize = l.Size, Bold = l.Bold, LineSpacing = l.LineSpacing, ShrinkToFit = l.Shrink, Align = l.Align };
                    if (OffCanvas(label, box) is { } off)
                        yield return $"{content.Relative(t.File)}:{node.Line}: {node.Name}{(lang.Length > 0 ? " (" + lang + ")" : "")}: \"{Short(text)}\" {off}";
                }
            }
        }
    }

    /// <summary>Every label on screen now, with the text it shows (what a controller set, or the template's).</summary>
    public IEnumerable<string> CheckVisible(Engine engine)
    {
        foreach (var o in engine.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.Visual is not Label label) continue;
            var r = o.WorldRect;
            if (CheckAllSizes(label.Whole ? TextFitter.Whole(label.Text) : label.Text, label.FontSize, label.Bold, label.LineSpacing, label.ShrinkToFit, r.Width, r.Height) is { } p)
                yield return $"{Where(engine, o)}: {o.Name} ({engine.Language()}): \"{Short(label.Text)}\" {p}";
            else if (!string.IsNullOrWhiteSpace(label.Text) && OffCanvas(label, r) is { } off)
                yield return $"{Where(engine, o)}: {o.Name} ({engine.Language()}): \"{Short(label.Text)}\" {off}";
        }
    }

    // Where a label's drawn lines run past the window's edge at any text size (its box may lie partly outside).
    private string? OffCanvas(Label label, RectF r)
    {
        foreach (var (scale, name) in Sizes)
        {
            var layout = renderer.Layout(label.Text, label.FontSize, label.Bold, label.LineSpacing, label.ShrinkToFit, r.Width, r.Height, scale);
            var w = renderer.WidestLine(layout, label.Bold);
            var x = label.Align switch { TextAlign.Left => r.X, TextAlign.Right => r.Right - w, _ => r.X + (r.Width - w) / 2 };
            if (x < -0.5f || x + w > Engine.CanvasWidth + 0.5f)
                return $"runs past the window's edge (from x {x:0} to {x + w:0}){name}";
        }
        return null;
    }

    /// <summary>The template file and line of an object's node: the nearest ancestor that is a stage, a view or the screen.</summary>
    public string Where(Engine engine, SceneObject o)
    {
        var candidates = new List<string>();
        for (var a = o; a != null; a = a.Parent)
            foreach (var folder in new[] { "gameScenes/", "about/", "ads/" })
                candidates.Add(folder + a.Name);
        candidates.Add("screens/" + engine.ActiveScreenName);
        foreach (var path in candidates)
        {
            var t = content.TemplateFile(path) != null ? TemplateAt(path) : null;
            var node = t?.AllNodes().FirstOrDefault(n => n.Name == o.Name && n.Visual is LabelSpec);
            if (node != null) return node.Where;
        }
        return o.PathName;
    }

    private Template? TemplateAt(string path) => loader.LoadTemplate(path);

    private static string Short(string text)
    {
        var one = text.Replace("\n", " ");
        return one.Length > 40 ? one[..40] + "…" : one;
    }

    public void Dispose()
    {
        renderer.Dispose();
    }
}
