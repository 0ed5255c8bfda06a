using Mosswood.Platform.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Mosswood.Platform;

/// <summary>The game's icon SVG as a square bitmap of a given size: for the window icon and the packages' icons.</summary>
public static class IconRaster
{
    /// <summary>Straight (not premultiplied) RGBA, as SDL surfaces and icon files want it; null when the file cannot be read.</summary>
    public static SKBitmap? Render(string svgFile, int size)
    {
        // Read as every picture of the game is: only a plain file, and nothing outside the icon's own folder.
        var safe = SvgSanitizer.Sanitize(svgFile, Path.GetDirectoryName(Path.GetFullPath(svgFile))!, Path.GetFileName(svgFile));
        if (safe.Svg == null) return null;
        using var svg = new SKSvg();
        var picture = svg.FromSvg(safe.Svg);
        if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0) return null;
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var r = picture.CullRect;
        var scale = Math.Min(size / r.Width, size / r.Height);
        canvas.Translate((size - r.Width * scale) / 2, (size - r.Height * scale) / 2);
        canvas.Scale(scale);
        canvas.Translate(-r.Left, -r.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    public static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
