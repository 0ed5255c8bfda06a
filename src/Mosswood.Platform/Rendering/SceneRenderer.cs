using System.Numerics;
using SkiaSharp;

namespace Mosswood.Platform.Rendering;

/// <summary>
/// Draws the engine's scene onto a Skia canvas: the screen's tree, then the overlay, in tree order (later
/// siblings on top), only what is visible; then the frame's immediate-mode GUI over everything. The 1280×720
/// logical canvas is scaled to fit the target and centred on black. Shared by the window and headless
/// screenshots, so both show the same picture.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly SKColor LetterboxColor = SKColors.Black;
    private static readonly SKColor OutlineColor = new(0x3b, 0x2a, 0x20);
    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    private readonly ContentStore content;
    private readonly SKPaint paint = new() { IsAntialias = true };
    private float lastScale = -1;

    public SceneRenderer(ContentStore content, ILogSink? log)
    {
        this.content = content;
        Text = new TextFitter(content, log);
        Pictures = new PictureCache(log);
    }

    public PictureCache Pictures { get; }

    /// <summary>The text measure and layout the renderer draws with.</summary>
    public TextFitter Text { get; }

    private SKFont MakeFont(bool bold, float size) => Text.MakeFont(bold, size);
    private float MeasureLine(SKFont font, string line) => Text.MeasureLine(font, line);

    /// <summary>A text in a box at a text size, as <see cref="TextFitter.Layout(string, float, bool, float, bool, float, float, float)"/> lays it out.</summary>
    public LabelLayout Layout(string text, float fontSize, bool bold, float lineSpacing, bool shrink, float width, float height, float scale = 1) =>
        Text.Layout(text, fontSize, bold, lineSpacing, shrink, width, height, scale);

    public float WidestLine(LabelLayout layout, bool bold) => Text.WidestLine(layout, bold);

    /// <summary>What the renderer holds, for the memory log.</summary>
    public string Stats =>
        $"pictures {Pictures.SourceCount} parsed ({Pictures.SourceBytes / 1048576.0:F1} MB), {Pictures.RasterCount} rasters ({Pictures.RasterBytes / 1048576.0:F1} MB, {Pictures.HeldCount} held in part by the window), " +
        Text.Stats;

    /// <summary>Logical canvas pixels per target pixel, and where the canvas lies in the target.</summary>
    public static (float Scale, float OffsetX, float OffsetY) Fit(int pixelWidth, int pixelHeight)
    {
        var scale = Math.Min(pixelWidth / Engine.CanvasWidth, pixelHeight / Engine.CanvasHeight);
        return (scale, (pixelWidth - Engine.CanvasWidth * scale) / 2, (pixelHeight - Engine.CanvasHeight * scale) / 2);
    }

    /// <summary>
    /// Draws the whole frame into the window's own image. <paramref name="lastFrame"/> is that image's pixels
    /// when it still shows the last frame drawn into it (null when it was made anew): the rasters it holds part
    /// of are taken back from it before anything is drawn. What the frame copies whole is noted for
    /// <see cref="LetWindowHold"/>.
    /// </summary>
    public void RenderWindow(Engine engine, SKCanvas canvas, int pixelWidth, int pixelHeight, SKPixmap? lastFrame)
    {
        Pictures.TakeBack(lastFrame);
        placed.Clear();
        notingPlaced = true;
        try { Render(engine, canvas, pixelWidth, pixelHeight); }
        finally { notingPlaced = false; }
    }

    /// <summary>Once the screen stands still: lets the window's image, as the last <see cref="RenderWindow"/>
    /// left it, hold what it shows of the rasters that frame copied.</summary>
    public void LetWindowHold(SKPixmap frame) => Pictures.LetWindowHold(frame, placed);

    // The rasters the last frame into the window copied whole, and where.
    private readonly List<(string Path, int W, int H, int X, int Y)> placed = new();
    private bool notingPlaced;

    /// <summary>Draws the whole frame into a target of this many pixels.</summary>
    public void Render(Engine engine, SKCanvas canvas, int pixelWidth, int pixelHeight)
    {
        var (scale, ox, oy) = Fit(pixelWidth, pixelHeight);
        lastFit = (scale, ox, oy);
        if (Math.Abs(scale - lastScale) > 1e-4f)
        {
            // Rasters of the old size would only be resampled copies: make them anew at the new size.
            if (lastScale > 0) Pictures.ClearRasters();
            Pictures.FitBudgetTo(pixelWidth, pixelHeight);
            lastScale = scale;
        }
        Pictures.BeginFrame();
        canvas.Save();
        canvas.ResetMatrix();
        canvas.Clear(LetterboxColor);
        canvas.Translate(ox, oy);
        canvas.Scale(scale);
        canvas.ClipRect(new SKRect(0, 0, Engine.CanvasWidth, Engine.CanvasHeight));
        feedback = engine.Feedback;
        TextScale = engine.TextScale;
        SizeGroups(engine);
        // Under an opaque cover (a fade's first frame) the tree shows nothing: its pictures are only noted, so
        // the frame is on screen at once and they can be rasterised elsewhere for the frames after.
        underCover.Clear();
        collecting = CoveredByGui(engine.LastGui);
        foreach (var top in engine.Root.Children.ToArray()) DrawTree(canvas, top, Vector2.Zero, 1, 1, 1);
        foreach (var top in engine.Overlay.Children.ToArray()) DrawTree(canvas, top, Vector2.Zero, 1, 1, 1);
        if (!collecting)
            foreach (var cover in feedback.WrongCrosses()) DrawWrongCross(canvas, cover);
        collecting = false;
        DrawGui(canvas, engine.LastGui);
        if (engine.ShowHotspots) DrawHotspots(canvas, engine);
        if (engine.Focus.Visible && engine.Focus.Current is { } focused) DrawFocusRing(canvas, focused);
        if (engine.PointerNames.Current() is { } named) DrawThingName(canvas, engine, named.Text, named.Box, named.Pointer);
        canvas.Restore();
        feedback.FrameDrawn();
        feedback = null;
    }

    private (float Scale, float OffsetX, float OffsetY)? lastFit;

    private bool collecting;
    private readonly List<(Picture Picture, int W, int H)> underCover = new();

    /// <summary>The pictures the last frame did not draw because an opaque cover hid them, and not rasterised at
    /// that size yet: the frames after the cover's first will draw them.</summary>
    public IReadOnlyList<(Picture Picture, int W, int H)> PicturesUnderCover => underCover;

    // A GUI draw of one opaque colour over the whole canvas hides every object drawn before it.
    private static bool CoveredByGui(Gui gui)
    {
        foreach (var d in gui.Draws)
            if (d.Texture.Width == 1 && d.Texture.Height == 1 && d.Rect.X <= 0 && d.Rect.Y <= 0 &&
                d.Rect.Right >= Engine.CanvasWidth && d.Rect.Bottom >= Engine.CanvasHeight &&
                To8(d.Texture.GetPixel(0, 0).A * d.Color.A) == 255)
                return true;
        return false;
    }

    /// <summary>
    /// The pictures a template would draw, placed at <paramref name="origin"/> with <paramref name="scale"/> on
    /// the canvas, with the pixel sizes they would be rasterised at in the last frame's target, and not rasterised
    /// at that size yet; those that are are kept from being pushed out by the ones made ahead. What its
    /// components change once it is shown is not seen: this is for drawing ahead. With <paramref name="keep"/>
    /// false, every picture, rasterised or not, and nothing is kept.
    /// </summary>
    public List<(Picture Picture, int W, int H)> PicturesAhead(Template template, Vector2 origin, float scale, bool keep = true)
    {
        var list = new List<(Picture, int, int)>();
        if (lastFit is not { } fit) return list;
        var m = SKMatrix.CreateScaleTranslation(fit.Scale, fit.Scale, fit.OffsetX, fit.OffsetY);
        void Walk(TemplateNode n, Vector2 parentPos, float parentScale, float parentAlpha)
        {
            var alpha = parentAlpha * n.Alpha;
            if (!n.Active || alpha <= 0.001f) return;
            var pos = parentPos + new Vector2(n.X, n.Y) * parentScale;
            var s = parentScale * n.Scale;
            if (n.Visual is ImageSpec { Picture: { } picture } image && n.W * s > 0 && n.H * s > 0)
            {
                var dest = SKRect.Create(pos.X, pos.Y, n.W * s, n.H * s);
                if (image.PreserveAspect && Pictures.NaturalSize(content, picture) is { Width: > 0, Height: > 0 } natural)
                {
                    var f = Math.Min(dest.Width / natural.Width, dest.Height / natural.Height);
                    dest = SKRect.Create(dest.Left + (dest.Width - natural.Width * f) / 2, dest.Top + (dest.Height - natural.Height * f) / 2, natural.Width * f, natural.Height * f);
                }
                var device = SKRectI.Round(m.MapRect(dest));
                if (device.Width <= 0 || device.Height <= 0) { }
                else if (keep && Pictures.HasRaster(picture.Path, device.Width, device.Height)) Pictures.KeepAhead(picture.Path, device.Width, device.Height);
                else list.Add((picture, device.Width, device.Height));
            }
            foreach (var c in n.Children) Walk(c, pos, s, alpha);
        }
        foreach (var n in template.Objects) Walk(n, origin, scale, 1);
        return list;
    }

    /// <summary>Rasterises one picture of <see cref="PicturesAhead"/>; true when one was made.</summary>
    public bool RasteriseAhead((Picture Picture, int W, int H) item) => Pictures.RasteriseAhead(content, item.Picture, item.W, item.H);

    // The pressed look: a little smaller about its centre and a little darker, everything in it alike.
    public const float PressedScale = 0.97f;
    public const float PressedShade = 0.82f;
    private static readonly SKColor PressedVeil = new(0x3b, 0x2a, 0x20, 0x38);
    private Feedback? feedback;

    private void DrawTree(SKCanvas canvas, SceneObject o, Vector2 parentPos, float parentScale, float parentAlpha, float parentShade)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var alpha = parentAlpha * o.Alpha;
        if (alpha <= 0.001f) return;
        var pos = parentPos + o.LocalPosition * parentScale;
        var scale = parentScale * o.LocalScale;
        var shade = parentShade;
        var pressedHere = false;
        var childPos = pos;
        if (feedback != null)
        {
            var offset = feedback.OffsetOf(o) * parentScale;
            childPos = pos + offset;
            // A panel's dimmed backdrop stays where it is; what lies on it shakes.
            if (!(o.Visual != null && o.Engine.CoversStage(o.Size.X * scale, o.Size.Y * scale))) pos = childPos;
            pressedHere = ReferenceEquals(feedback.PressedObject, o);
        }
        var box = new RectF(pos.X, pos.Y, o.Size.X * scale, o.Size.Y * scale);
        if (pressedHere)
        {
            // Scaled on the canvas, so its texts keep the layout they have at rest.
            canvas.Save();
            canvas.Scale(PressedScale, PressedScale, box.X + box.Width / 2, box.Y + box.Height / 2);
            shade *= PressedShade;
        }
        var wrong = !collecting && feedback != null && feedback.IsMarkedWrong(o);
        if (wrong) canvas.SaveLayer();
        switch (o.Visual)
        {
            case Image image: DrawImage(canvas, image, box, alpha, shade); break;
            case Label label when !collecting: DrawLabel(canvas, label, box, alpha, shade); break;
            case Slider slider when !collecting: DrawSlider(canvas, slider, box, alpha); break;
            case TapArea when pressedHere && !collecting: DrawVeil(canvas, box, alpha); break;
        }
        if (o.ClipsChildren)
        {
            canvas.Save();
            canvas.ClipRect(new SKRect(box.X, box.Y, box.X + box.Width, box.Y + box.Height));
        }
        foreach (var child in o.Children.ToArray()) DrawTree(canvas, child, childPos, scale, alpha, shade);
        if (o.ClipsChildren) canvas.Restore();
        if (wrong) TintWrong(canvas, alpha);
        if (pressedHere) canvas.Restore();
    }

    // The wrong mark: everything the marked objects draw turns red, and one cross sits at the corner of them all.
    private static readonly SKColor WrongRed = new(0xc0, 0x39, 0x2b);
    private static readonly SKColor Outline = new(0x3b, 0x2a, 0x20);
    private static readonly SKColor Cream = new(0xff, 0xfa, 0xf0);

    private void TintWrong(SKCanvas canvas, float alpha)
    {
        paint.Reset();
        paint.Color = WrongRed.WithAlpha(To8(0.6f * alpha));
        paint.BlendMode = SKBlendMode.SrcATop;
        canvas.DrawPaint(paint);
        paint.BlendMode = SKBlendMode.SrcOver;
        canvas.Restore();
    }

    // A red cross on a cream disc at the top left: unlike a close button (a white cross on red, top right).
    // A red frame round what was wrong and a cross on the middle of its top edge: no disc and no corner, so it
    // cannot be taken for a close button; a cream edge keeps the cross clear on any picture.
    private void DrawWrongCross(SKCanvas canvas, RectF box)
    {
        var frame = SKRect.Create(box.X - 6, box.Y - 6, box.Width + 12, box.Height + 12);
        paint.Reset();
        paint.IsAntialias = true;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 9;
        paint.Color = Cream;
        canvas.DrawRoundRect(frame, 12, 12, paint);
        paint.StrokeWidth = 5;
        paint.Color = WrongRed;
        canvas.DrawRoundRect(frame, 12, 12, paint);
        var d = 13f;
        var cx = frame.MidX;
        var cy = Math.Max(frame.Top, d + 8);
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeWidth = 15;
        paint.Color = Cream;
        canvas.DrawLine(cx - d, cy - d, cx + d, cy + d, paint);
        canvas.DrawLine(cx - d, cy + d, cx + d, cy - d, paint);
        paint.StrokeWidth = 8;
        paint.Color = WrongRed;
        canvas.DrawLine(cx - d, cy - d, cx + d, cy + d, paint);
        canvas.DrawLine(cx - d, cy + d, cx + d, cy - d, paint);
        paint.Style = SKPaintStyle.Fill;
    }

    // An invisible tap area has nothing to darken: a soft veil over its box shows the press instead.
    private void DrawVeil(SKCanvas canvas, RectF box, float alpha)
    {
        if (box.Width <= 0 || box.Height <= 0) return;
        paint.Reset();
        paint.IsAntialias = true;
        paint.Color = PressedVeil.WithAlpha(To8(PressedVeil.Alpha / 255f * alpha));
        var radius = Math.Min(14, Math.Min(box.Width, box.Height) / 4);
        canvas.DrawRoundRect(ToSk(box), radius, radius, paint);
    }

    private static Rgba Shaded(Rgba c, float shade) => shade >= 1 ? c : new Rgba(c.R * shade, c.G * shade, c.B * shade, c.A);

    private static SKRect ToSk(RectF r) => new(r.X, r.Y, r.Right, r.Bottom);

    private static SKColor ToSk(Rgba c, float alpha = 1) =>
        new(To8(c.R), To8(c.G), To8(c.B), To8(c.A * alpha));

    private static byte To8(float f) => (byte)MathF.Round(Math.Clamp(f, 0, 1) * 255);

    // ---- pictures ----

    private void DrawImage(SKCanvas canvas, Image image, RectF box, float alpha, float shade = 1)
    {
        if (box.Width <= 0 || box.Height <= 0) return;
        var color = Shaded(image.Color, shade);
        if (image.Picture == null)
        {
            if (color.A * alpha <= 0) return;
            paint.Reset();
            paint.IsAntialias = false;
            paint.Color = ToSk(color, alpha);
            canvas.DrawRect(ToSk(box), paint);
            return;
        }
        var dest = ToSk(box);
        if (image.PreserveAspect && Pictures.NaturalSize(content, image.Picture) is { Width: > 0, Height: > 0 } natural)
        {
            var fit = Math.Min(box.Width / natural.Width, box.Height / natural.Height);
            var w = natural.Width * fit;
            var h = natural.Height * fit;
            dest = SKRect.Create(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
        }
        // Snapped to whole device pixels: an SVG raster of exactly that size is then copied, not resampled.
        var m = canvas.TotalMatrix;
        var device = SKRectI.Round(m.MapRect(dest));
        if (device.Width <= 0 || device.Height <= 0) return;
        if (collecting)
        {
            if (!Pictures.HasRaster(image.Picture.Path, device.Width, device.Height)) underCover.Add((image.Picture, device.Width, device.Height));
            Pictures.MarkShown(image.Picture.Path, device.Width, device.Height);
            return;
        }
        var bitmap = Pictures.Image(content, image.Picture, device.Width, device.Height);
        if (bitmap == null) return;
        paint.Reset();
        paint.IsAntialias = false;
        var a = color.A * alpha;
        if (a <= 0) return;
        using var filter = color is { R: 1, G: 1, B: 1 } && a >= 1 ? null : TintFilter(color, a);
        paint.ColorFilter = filter;
        if (bitmap.Width == device.Width && bitmap.Height == device.Height)
        {
            canvas.Save();
            canvas.ResetMatrix();
            canvas.DrawImage(bitmap, device.Left, device.Top, SKSamplingOptions.Default, paint);
            canvas.Restore();
            if (notingPlaced && filter == null) placed.Add((image.Picture.Path, device.Width, device.Height, device.Left, device.Top));
        }
        else canvas.DrawImage(bitmap, dest, Smooth, paint);
        paint.ColorFilter = null;
    }

    /// <summary>Multiplies every pixel by the colour, and its alpha by the colour's alpha times the tree's.</summary>
    private static SKColorFilter TintFilter(Rgba c, float alpha) => SKColorFilter.CreateColorMatrix(new[]
    {
        c.R, 0, 0, 0, 0,
        0, c.G, 0, 0, 0,
        0, 0, c.B, 0, 0,
        0, 0, 0, Math.Clamp(alpha, 0, 1), 0,
    });

    // ---- text ----

    /// <summary>How a label lays out in its box: wrapped to the box width and, when it may shrink, at the
    /// largest size (down from its own) at which every line fits inside the box.</summary>
    public LabelLayout Layout(Label label, RectF box) => Layout(label.Whole ? TextFitter.Whole(label.Text) : label.Text, label.FontSize, label.Bold, label.LineSpacing, label.ShrinkToFit, box.Width, box.Height, TextScale);

    /// <summary>The player's text size as a factor on every label's letters (the engine's, taken at each frame).</summary>
    public float TextScale { get; set; } = 1;

    private readonly Dictionary<string, float> groupSizes = new(StringComparer.Ordinal);

    // The size each group of labels is drawn at: the smallest its visible members lay out at.
    private void SizeGroups(Engine engine)
    {
        groupSizes.Clear();
        foreach (var o in engine.AllObjects())
        {
            if (o.Visual is not Label { SizeGroup: { } g } l || !o.ActiveInHierarchy || string.IsNullOrEmpty(l.Text)) continue;
            var size = Layout(l, o.WorldRect).FontSize;
            groupSizes[g] = groupSizes.TryGetValue(g, out var had) ? Math.Min(had, size) : size;
        }
    }

    private void DrawLabel(SKCanvas canvas, Label label, RectF box, float alpha, float shade = 1)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.Color.A * alpha <= 0) return;
        var layout = Layout(label, box);
        if (label.SizeGroup is { } g && groupSizes.TryGetValue(g, out var size) && size < layout.FontSize - 0.01f)
            layout = Text.Layout(text, size, label.Bold, label.LineSpacing, false, box.Width, box.Height);
        using var font = MakeFont(label.Bold, layout.FontSize);
        paint.Reset();
        paint.IsAntialias = true;
        paint.Color = ToSk(Shaded(label.Color, shade), alpha);
        var top = label.VAlign switch
        {
            TextVAlign.Top => box.Y,
            TextVAlign.Bottom => box.Bottom - layout.Height,
            _ => box.Y + (box.Height - layout.Height) / 2,
        };
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var w = MeasureLine(font, line);
            var x = label.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.Right - w,
                _ => box.X + (box.Width - w) / 2,
            };
            DrawLine(canvas, line, x, top + layout.Ascent + i * layout.LineHeight, font, paint);
        }
    }


    private void DrawLine(SKCanvas canvas, string line, float x, float y, SKFont font, SKPaint paint)
    {
        if (font.ContainsGlyphs(line))
        {
            canvas.DrawText(line, x, y, SKTextAlign.Left, font, paint);
            return;
        }
        foreach (var (run, missing) in TextFitter.Runs(font, line))
        {
            if (missing && TextFitter.IsDrawnSign(char.ConvertToUtf32(run, 0)))
            {
                var c = char.ConvertToUtf32(run, 0);
                var r = font.Size * 0.36f;
                var (cx, cy) = (x + font.Size / 2, y - font.Size * 0.36f);
                var stroke = paint.Style;
                var width = paint.StrokeWidth;
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = Math.Max(1, font.Size * 0.08f);
                if (TextFitter.IsRing(c)) canvas.DrawCircle(cx, cy, r, paint);
                else if (c == 0x25A1) canvas.DrawRect(cx - r * 0.85f, cy - r * 0.85f, r * 1.7f, r * 1.7f, paint);
                else if (c == 0x25B3)
                {
                    using var path = new SKPath();
                    path.MoveTo(cx, cy - r);
                    path.LineTo(cx + r * 0.95f, cy + r * 0.7f);
                    path.LineTo(cx - r * 0.95f, cy + r * 0.7f);
                    path.Close();
                    canvas.DrawPath(path, paint);
                }
                else
                {
                    canvas.DrawLine(cx - r * 0.75f, cy - r * 0.75f, cx + r * 0.75f, cy + r * 0.75f, paint);
                    canvas.DrawLine(cx + r * 0.75f, cy - r * 0.75f, cx - r * 0.75f, cy + r * 0.75f, paint);
                }
                paint.Style = stroke;
                paint.StrokeWidth = width;
                x += font.Size;
                continue;
            }
            var f = Text.FontFor(font, run, missing);
            canvas.DrawText(run, x, y, SKTextAlign.Left, f, paint);
            x += f.MeasureText(run);
        }
    }

    // ---- sliders ----

    private void DrawSlider(SKCanvas canvas, Slider slider, RectF box, float alpha)
    {
        if (box.Width <= 0 || box.Height <= 0) return;
        var range = slider.Max - slider.Min;
        var t = range == 0 ? 0 : Math.Clamp((slider.Value - slider.Min) / range, 0, 1);
        var knobR = Math.Min(box.Height * 0.45f, 22);
        var trackH = Math.Max(6, box.Height * 0.28f);
        var left = box.X + knobR;
        var right = box.Right - knobR;
        var cy = box.Y + box.Height / 2;
        var knobX = left + (right - left) * t;
        var track = new SKRoundRect(new SKRect(left, cy - trackH / 2, right, cy + trackH / 2), trackH / 2);
        paint.Reset();
        paint.IsAntialias = true;
        paint.Color = ToSk(slider.TrackColor, alpha);
        canvas.DrawRoundRect(track, paint);
        if (knobX > left)
        {
            paint.Color = ToSk(slider.FillColor, alpha);
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(left, cy - trackH / 2, knobX, cy + trackH / 2), trackH / 2), paint);
        }
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 2;
        paint.Color = OutlineColor.WithAlpha(To8(alpha));
        canvas.DrawRoundRect(track, paint);
        paint.Style = SKPaintStyle.Fill;
        paint.Color = ToSk(slider.KnobColor, alpha);
        canvas.DrawCircle(knobX, cy, knobR, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 3;
        paint.Color = OutlineColor.WithAlpha(To8(alpha));
        canvas.DrawCircle(knobX, cy, knobR - 1.5f, paint);
        paint.Style = SKPaintStyle.Fill;
    }

    // ---- the immediate-mode GUI ----

    private void DrawGui(SKCanvas canvas, Gui gui)
    {
        foreach (var d in gui.Draws)
        {
            var rect = ToSk(d.Rect);
            paint.Reset();
            paint.IsAntialias = false;
            if (d.Texture.Width == 1 && d.Texture.Height == 1)
            {
                var p = d.Texture.GetPixel(0, 0);
                var c = new Rgba(p.R * d.Color.R, p.G * d.Color.G, p.B * d.Color.B, p.A * d.Color.A);
                if (c.A <= 0) continue;
                paint.Color = ToSk(c);
                canvas.DrawRect(rect, paint);
                continue;
            }
            using var bitmap = new SKBitmap(new SKImageInfo(d.Texture.Width, d.Texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            for (var y = 0; y < d.Texture.Height; y++)
                for (var x = 0; x < d.Texture.Width; x++)
                    bitmap.SetPixel(x, y, ToSk(d.Texture.GetPixel(x, y)));
            using var image = SKImage.FromBitmap(bitmap);
            using var filter = TintFilter(d.Color, d.Color.A);
            paint.ColorFilter = filter;
            canvas.DrawImage(image, rect, Smooth, paint);
            paint.ColorFilter = null;
        }
    }

    // ---- hotspots ----

    private static readonly SKColor HotspotColor = new(0xff, 0xf0, 0xa8);
    private static readonly SKColor HaloColor = new(0x1b, 0x12, 0x0c);

    /// <summary>Two tones round each tappable object, just outside its box: a dark halo under a light gold line,
    /// so one of the two always stands out, on pale walls and on dark woods alike. The line pulses softly; the
    /// halo holds. Captions inside the outlined objects are drawn again on top, so no line crosses them.</summary>
    private void DrawHotspots(SKCanvas canvas, Engine engine)
    {
        var pulse = Hotspots.Pulse(engine.Clock.Time);
        var spots = Hotspots.Of(engine);
        // Every halo first, then every line: a neighbour's halo never covers a line.
        for (var pass = 0; pass < 2; pass++)
            foreach (var o in spots)
            {
                var rect = Outside(o.WorldRect, HotspotGap);
                var radius = Math.Min(14, Math.Min(rect.Width, rect.Height) / 4);
                paint.Reset();
                paint.IsAntialias = true;
                if (pass == 0)
                {
                    paint.Color = HotspotColor.WithAlpha(To8(0.12f * pulse));
                    canvas.DrawRoundRect(rect, radius, radius, paint);
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = HaloWidth;
                    paint.Color = HaloColor.WithAlpha(220);
                }
                else
                {
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = LineWidth;
                    // The pulse only breathes: at its faintest the line must still stand clear of a mid-tone picture.
                    paint.Color = HotspotColor.WithAlpha(To8(0.9f + 0.1f * (pulse - 0.56f) / 0.44f));
                }
                canvas.DrawRoundRect(rect, radius, radius, paint);
                paint.Style = SKPaintStyle.Fill;
            }
        foreach (var o in spots) RedrawLabels(canvas, o);
    }

    /// <summary>The outline lies this far outside an object's box, its halo and its line this wide.</summary>
    public const float HotspotGap = 3, HaloWidth = 8, LineWidth = 3;

    /// <summary>The keyboard's focus: a white ring on a dark halo, wider and further out than a hotspot's
    /// outline, so the two can be told apart when both show.</summary>
    private void DrawFocusRing(SKCanvas canvas, SceneObject o)
    {
        var rect = Outside(o.WorldRect, FocusGap);
        // A box as large as the stage (an animation's skip) is ringed inside the canvas, where the ring shows.
        rect = SKRect.Intersect(rect, new SKRect(FocusGap, FocusGap, Engine.CanvasWidth - FocusGap, Engine.CanvasHeight - FocusGap));
        var radius = Math.Min(16, Math.Min(rect.Width, rect.Height) / 4);
        paint.Reset();
        paint.IsAntialias = true;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 10;
        paint.Color = HaloColor.WithAlpha(230);
        canvas.DrawRoundRect(rect, radius, radius, paint);
        paint.StrokeWidth = 4;
        paint.Color = SKColors.White;
        canvas.DrawRoundRect(rect, radius, radius, paint);
        paint.Style = SKPaintStyle.Fill;
        RedrawLabels(canvas, o);
    }

    public const float FocusGap = 7;

    /// <summary>The name of what is under the pointer or in the focus ring: one line, cream on the dark outline
    /// colour, beside the thing and over nothing else a click reaches (<see cref="TagPlacement"/>).</summary>
    private void DrawThingName(SKCanvas canvas, Engine engine, string text, RectF box, Vector2? pointer)
    {
        var size = ThingNameSize * TextScale;
        using var font = MakeFont(true, size);
        var r = ThingNameBox(engine, text, pointer is { } p ? engine.HitTest(p) : engine.Focus.Current, box, pointer, TextScale);
        paint.Reset();
        paint.IsAntialias = true;
        paint.Color = HaloColor.WithAlpha(235);
        canvas.DrawRoundRect(new SKRect(r.X, r.Y, r.Right, r.Bottom), 8, 8, paint);
        paint.Color = new SKColor(0xf3, 0xe6, 0xcf);
        var m = font.Metrics;
        DrawLine(canvas, text, r.X + ThingNamePadX, r.Y + (r.Height - (m.Descent - m.Ascent)) / 2 - m.Ascent, font, paint);
    }

    /// <summary>Where a name is drawn in the view as it is now, at a text size.</summary>
    public RectF ThingNameBox(Engine engine, string text, SceneObject? target, RectF box, Vector2? pointer, float scale) => TagPlacement.Place(ThingNameWidth(text, scale), ThingNameHeight(scale), box, pointer, TagPlacement.Clickable(engine, target), engine.CoversStage(box), TagPlacement.Captions(engine, target));

    public static float ThingNameHeight(float scale) => ThingNameSize * scale * 1.5f;

    /// <summary>The name's letter size and the room beside it; the lint checks every name fits <see cref="ThingNameMaxWidth"/>.</summary>
    public const float ThingNameSize = 22, ThingNamePadX = 12, ThingNameMaxWidth = 540;

    /// <summary>How wide a name is drawn under the pointer, its box's padding included.</summary>
    public float ThingNameWidth(string text, float scale = 1) => ThingNameWidth(Text, text, scale);

    public static float ThingNameWidth(TextFitter fit, string text, float scale = 1)
    {
        using var font = fit.MakeFont(true, ThingNameSize * scale);
        return fit.MeasureLine(font, text) + 2 * ThingNamePadX;
    }

    private static SKRect Outside(RectF r, float gap) => new(r.X - gap, r.Y - gap, r.Right + gap, r.Bottom + gap);

    /// <summary>Draws an object's own captions again, over a line drawn across them.</summary>
    private void RedrawLabels(SKCanvas canvas, SceneObject o)
    {
        foreach (var d in o.SelfAndDescendants())
        {
            if (d.Visual is not Label label || !d.ActiveInHierarchy) continue;
            var alpha = 1f;
            for (var a = d; a != null; a = a.Parent) alpha *= a.Alpha;
            if (alpha <= 0.001f) continue;
            DrawLabel(canvas, label, d.WorldRect, alpha);
        }
    }

    // ---- headless screenshots ----

    /// <summary>Renders the engine's present frame to a PNG file; false (with a log line) when it cannot be written.</summary>
    public static bool RenderToPng(Engine engine, string path, int width = 1280, int height = 720)
    {
        using var renderer = new SceneRenderer(engine.Content, engine.Services.Log);
        return renderer.RenderToPngWith(engine, path, width, height);
    }

    public bool RenderToPngWith(Engine engine, string path, int width = 1280, int height = 720)
    {
        try
        {
            using var surface = SKSurface.Create(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Bgra8888, SKAlphaType.Premul));
            if (surface == null) { engine.LogError($"Could not write the screenshot {path}: no {width}x{height} picture can be made."); return false; }
            Render(engine, surface.Canvas, width, height);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            if (data == null) { engine.LogError($"Could not write the screenshot {path}: the picture could not be encoded."); return false; }
            // Written whole or not at all, and never through a link left at that name.
            SafeFile.WriteAtomically(path, data.AsSpan());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.LogError($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        Pictures.Dispose();
        Text.Dispose();
        paint.Dispose();
    }
}
