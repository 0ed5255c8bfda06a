using SkiaSharp;

namespace Mosswood.Platform.Rendering;

/// <summary>The game's typefaces: M+ 2 from content/fonts, regular and bold, for Japanese and English alike.</summary>
public sealed class Fonts : IDisposable
{
    public const string RegularFile = "Mplus2-Regular.otf";
    public const string BoldFile = "Mplus2-Bold.otf";
    public const long MaxFileBytes = 32 * 1024 * 1024;

    public Fonts(ContentStore content, ILogSink? log)
    {
        Regular = Load(content, RegularFile, log) ?? SKTypeface.Default;
        Bold = Load(content, BoldFile, log) ?? Regular;
    }

    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    /// <summary>The one way a text's font is made, for drawing and for measuring alike.</summary>
    public SKFont Make(bool bold, float size) => new(bold ? Bold : Regular, size)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.None,
    };

    private static SKTypeface? Load(ContentStore content, string name, ILogSink? log)
    {
        var file = content.FontFile(name);
        if (file == null)
        {
            log?.Error($"Font {name} is missing from {Path.Combine(content.Root, "fonts")}; texts use a fallback font.");
            return null;
        }
        var face = Read(file, out var problem);
        if (face == null) log?.Error($"Font {file} {problem}; texts use a fallback font.");
        return face;
    }

    /// <summary>A font file checked as every content file is (only a plain file, at most <see cref="MaxFileBytes"/>)
    /// and handed to Skia mapped into memory, so only the glyphs drawn are read in; null with what is wrong when
    /// it is no font Skia can use.</summary>
    public static unsafe SKTypeface? Read(string file, out string problem)
    {
        if (!SafeFile.TryMap(file, MaxFileBytes, out var view, out var why)) { problem = "cannot be read: " + why; return null; }
        byte* at = null;
        view!.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        var length = (int)view.Capacity;
        // Skia lets the mapping go with the last typeface made of it.
        var data = SKData.Create((IntPtr)(at + view.PointerOffset), length, (_, _) =>
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
        });
        if (data == null)
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
            problem = "cannot be read";
            return null;
        }
        using (data)
        {
            var face = SKTypeface.FromData(data);
            if (face == null || face.GlyphCount == 0) { face?.Dispose(); problem = "is not a font that can be read"; return null; }
            problem = "";
            return face;
        }
    }

    public void Dispose()
    {
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
        if (!ReferenceEquals(Regular, SKTypeface.Default)) Regular.Dispose();
    }
}
