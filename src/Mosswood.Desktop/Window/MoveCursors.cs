using SkiaSharp;

namespace Mosswood.Desktop;

/// <summary>The game's own pointers for the moves: a cream arrow on a dark outline, pointing left, right, or
/// down for stepping back. System cursors have no such arrows.</summary>
public static class MoveCursors
{
    private static readonly SKColor Fill = new(0xf3, 0xe6, 0xcf);
    private static readonly SKColor Edge = new(0x3b, 0x2a, 0x20);

    // A right-pointing arrow in a unit square; the others are this turned.
    private static readonly SKPoint[] Shape =
    {
        new(0.10f, 0.38f), new(0.50f, 0.38f), new(0.50f, 0.14f), new(0.90f, 0.50f),
        new(0.50f, 0.86f), new(0.50f, 0.62f), new(0.10f, 0.62f),
    };

    /// <summary>The arrow's tip, where it points.</summary>
    public static (int X, int Y) HotSpot(CursorKind kind, int size)
    {
        var tip = Turn(kind, new SKPoint(0.90f, 0.50f));
        return ((int)Math.Clamp(MathF.Round(tip.X * size), 0, size - 1), (int)Math.Clamp(MathF.Round(tip.Y * size), 0, size - 1));
    }

    private static SKPoint Turn(CursorKind kind, SKPoint p) => kind switch
    {
        CursorKind.Left => new SKPoint(1 - p.X, p.Y),
        CursorKind.Back => new SKPoint(1 - p.Y, p.X),
        _ => p,
    };

    /// <summary>The cursor's picture, size × size, BGRA with straight alpha as SDL wants it.</summary>
    public static SKBitmap Draw(CursorKind kind, int size)
    {
        using var drawn = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(drawn))
        {
            canvas.Clear(SKColors.Transparent);
            var pts = Shape.Select(p => Turn(kind, p)).Select(p => new SKPoint(p.X * size, p.Y * size)).ToArray();
            using var path = SKPath.ParseSvgPathData("M" + string.Join(" L", pts.Select(p => FormattableString.Invariant($"{p.X} {p.Y}"))) + " Z");
            using var paint = new SKPaint { IsAntialias = true, StrokeJoin = SKStrokeJoin.Round };
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = Math.Max(2, size / 10f);
            paint.Color = Edge;
            canvas.DrawPath(path, paint);
            paint.Style = SKPaintStyle.Fill;
            paint.Color = Fill;
            canvas.DrawPath(path, paint);
        }
        var straight = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        using var pixmap = drawn.PeekPixels();
        pixmap.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes);
        return straight;
    }
}
