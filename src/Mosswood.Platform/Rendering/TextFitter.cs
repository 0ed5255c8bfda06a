using SkiaSharp;

namespace Mosswood.Platform.Rendering;

/// <summary>The font size and lines a label is drawn with.</summary>
public sealed record LabelLayout(float FontSize, IReadOnlyList<string> Lines, float LineHeight, float Ascent, float Descent)
{
    public float Height => Lines.Count == 0 ? 0 : (Lines.Count - 1) * LineHeight + Ascent + Descent;
}

/// <summary>
/// How texts fit their boxes: measured with the game's fonts (and the system's for letters they lack), wrapped
/// by <see cref="TextLayout"/>, shrunk where a label may shrink and grown at the player's larger text sizes. The
/// renderer draws with it, and the lint checks every text with the same measure.
/// </summary>
public sealed class TextFitter : IDisposable
{
    private readonly Fonts fonts;
    private readonly Dictionary<(string Text, float Size, bool Bold, float W, float H, float Spacing, bool Shrink), LabelLayout> layouts = new();

    public TextFitter(ContentStore content, ILogSink? log) => fonts = new Fonts(content, log);

    /// <summary>What the fitter holds, for the memory log.</summary>
    public string Stats => $"{layouts.Count + scaledLayouts.Count} text layouts, {fallbackFaces.Count}/{fallbackFonts.Count} fallback faces/fonts";

    /// <summary>The game's font at a size; the caller disposes it.</summary>
    public SKFont MakeFont(bool bold, float size) => fonts.Make(bold, size);

    /// <summary>The width of the widest line of a layout, measured as it is drawn (fallback fonts included).</summary>
    public float WidestLine(LabelLayout layout, bool bold)
    {
        if (layout.Lines.Count == 0) return 0;
        using var font = MakeFont(bold, layout.FontSize);
        return layout.Lines.Max(l => MeasureLine(font, l));
    }


    /// <summary>A label at a larger text size: its letters that much larger where its box has room, wrapping to
    /// more lines; where the box is full, the largest size that fits, but never smaller than at the usual size.
    /// The box itself stays, so no text grows over the pictures beside it.</summary>
    public const float GrowMargin = 12;

    public LabelLayout Layout(string text, float fontSize, bool bold, float lineSpacing, bool shrink, float width, float height, float scale)
    {
        text = LabelSpec.Cut(text);
        var usual = Layout(text, fontSize, bold, lineSpacing, shrink, width, height);
        if (scale <= 1.001f) return usual;
        var key = (text, fontSize * scale, bold, width, height, lineSpacing, shrink);
        if (scaledLayouts.TryGetValue(key, out var cached)) return cached;
        var size = fontSize * scale;
        // Grown letters keep a little room at the box's sides, so a caption does not come to fill its button.
        var inner = width - 2 * Math.Min(GrowMargin, width * 0.05f);
        LabelLayout result;
        while (true)
        {
            result = LayoutAt(text, size, bold, lineSpacing, inner);
            // A size whose lines break worse (a last line of a letter or two, a Japanese line broken inside a phrase)
            // reads worse than a smaller one.
            if (Fits(result, inner, height, bold) && PoorBreaks(text, size, bold, lineSpacing, inner) <= PoorBreaks(text, usual.FontSize, bold, lineSpacing, width)) break;
            size -= Math.Max(1, size * 0.04f);
            if (size <= usual.FontSize) { result = usual; break; }
        }
        if (scaledLayouts.Count > 2000) scaledLayouts.Clear();
        scaledLayouts[key] = result;
        return result;
    }

    private readonly Dictionary<(string Text, float Size, bool Bold, float W, float H, float Spacing, bool Shrink), LabelLayout> scaledLayouts = new();

    private int PoorBreaks(string text, float size, bool bold, float lineSpacing, float width)
    {
        var poor = 0;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (paragraph.Length == 0) continue;
            var lines = LayoutAt(paragraph, size, bold, lineSpacing, width).Lines;
            if (lines.Count > 1 && lines[^1].Count(char.IsLetterOrDigit) is 1 or 2) poor++;
            if (TextLayout.BreakInsidePhrase(paragraph, lines) != null) poor++;
        }
        return poor;
    }

    public LabelLayout Layout(string text, float fontSize, bool bold, float lineSpacing, bool shrink, float width, float height)
    {
        // What the game reads is cut where it is read; a text put together in code is held to the same length here.
        text = LabelSpec.Cut(text);
        var key = (text, fontSize, bold, width, height, lineSpacing, shrink);
        if (layouts.TryGetValue(key, out var cached)) return cached;
        var size = Math.Max(1, fontSize);
        const float minSize = 6;
        LabelLayout result;
        while (true)
        {
            result = LayoutAt(text, size, bold, lineSpacing, width);
            if (!shrink || size <= minSize || Fits(result, width, height, bold)) break;
            size = Math.Max(minSize, size - Math.Max(1, size * 0.04f));
        }
        if (layouts.Count > 2000) layouts.Clear();
        layouts[key] = result;
        return result;
    }

    private bool Fits(LabelLayout l, float width, float height, bool bold)
    {
        if (l.Height > height + 0.5f) return false;
        using var font = MakeFont(bold, l.FontSize);
        return l.Lines.All(line => MeasureLine(font, line) <= width + 0.5f);
    }

    /// <summary>Marks a text as one name that Japanese never breaks (an item's name): it shrinks to one line
    /// instead; English still wraps at its spaces.</summary>
    public static string Whole(string text) => text.Length == 0 || text[0] == WholeMark ? text : WholeMark + text;

    public const char WholeMark = '\uE000';

    private LabelLayout LayoutAt(string text, float size, bool bold, float lineSpacing, float width)
    {
        using var font = MakeFont(bold, size);
        var metrics = font.Metrics;
        List<string> lines;
        if (text.Length > 0 && text[0] == WholeMark)
        {
            lines = new List<string>();
            foreach (var paragraph in text[1..].Replace("\r\n", "\n").Split('\n'))
                lines.AddRange(paragraph.Any(TextLayout.IsCjk) ? new List<string> { paragraph } : TextLayout.Wrap(paragraph, Math.Max(1, width), s => MeasureLine(font, s)));
        }
        else lines = TextLayout.Wrap(text, Math.Max(1, width), s => MeasureLine(font, s));
        return new LabelLayout(size, lines, size * Math.Max(0.5f, lineSpacing), -metrics.Ascent, metrics.Descent);
    }

    // The game's font lacks a few signs its texts use (the how-to-play's 〇 marks, a PlayStation pad's ○ △ □ ✕):
    // those are drawn as shapes, anything else missing in a font the system has, so that no text shows empty boxes.
    internal static bool IsRing(int c) => c is 0x3007 or 0x25CB or 0x25EF;
    internal static bool IsDrawnSign(int c) => IsRing(c) || c is 0x25B3 or 0x25A1 or 0x2715;

    /// <summary>A line's width as it is drawn, the fallback fonts' letters and the drawn rings included.</summary>
    public float MeasureLine(SKFont font, string line)
    {
        if (font.ContainsGlyphs(line)) return font.MeasureText(line);
        float w = 0;
        foreach (var (run, missing) in Runs(font, line))
            w += missing && IsDrawnSign(char.ConvertToUtf32(run, 0)) ? font.Size : FontFor(font, run, missing).MeasureText(run);
        return w;
    }

    // Fallback typefaces by character; only the fitter's own fonts are kept, never the caller's.
    private readonly Dictionary<int, SKTypeface?> fallbackFaces = new();
    private readonly Dictionary<(int, float), SKFont> fallbackFonts = new();

    internal SKFont FontFor(SKFont font, string run, bool missing)
    {
        if (!missing) return font;
        var c = char.ConvertToUtf32(run, 0);
        if (!fallbackFaces.TryGetValue(c, out var face))
        {
            face = SKFontManager.Default.MatchCharacter(c);
            if (fallbackFaces.Count < 512) fallbackFaces[c] = face;
        }
        if (face == null) return font;
        var key = (c, font.Size);
        if (fallbackFonts.TryGetValue(key, out var f)) return f;
        if (fallbackFonts.Count > 256)
        {
            foreach (var old in fallbackFonts.Values) old.Dispose();
            fallbackFonts.Clear();
        }
        f = new SKFont(face, font.Size) { Edging = font.Edging, Subpixel = font.Subpixel };
        fallbackFonts[key] = f;
        return f;
    }

    // Splits a line into runs the font can draw and single characters it cannot.
    internal static IEnumerable<(string Run, bool Missing)> Runs(SKFont font, string line)
    {
        var start = 0;
        for (var i = 0; i < line.Length;)
        {
            var len = char.IsSurrogatePair(line, i) ? 2 : 1;
            var c = char.ConvertToUtf32(line, i);
            if (!font.ContainsGlyph(c))
            {
                if (i > start) yield return (line[start..i], false);
                yield return (line.Substring(i, len), true);
                start = i + len;
            }
            i += len;
        }
        if (start < line.Length) yield return (line[start..], false);
    }


    public void Dispose()
    {
        foreach (var f in fallbackFonts.Values) f.Dispose();
        fallbackFonts.Clear();
        fonts.Dispose();
    }
}
