using SkiaSharp;
using Svg.Skia;

namespace Mosswood.Platform.Rendering;

/// <summary>
/// Pictures ready to draw. An SVG is parsed once and rasterised once for each pixel size it is drawn at, so a
/// still screen or a stage seen before costs a bitmap copy; PNGs are decoded once. Rasters are kept within a
/// memory budget, least recently drawn first out. A missing or broken file is logged once and draws nothing.
/// </summary>
public sealed partial class PictureCache : IDisposable
{
    private sealed class Source : IDisposable
    {
        // An SVG is kept as its recorded drawing commands, serialised: one block in the managed heap, where a
        // live recording is thousands of small native ones (9 MB of the C heap once every picture was shown).
        // It is read back for each rasterisation, which costs a small part of the rasterising.
        public byte[]? Vector;
        public SKImage? Bitmap;
        public SKRect Bounds;
        public string File = "";
        public bool Unreadable;
        public void Dispose() => Bitmap?.Dispose();
    }

    private readonly Dictionary<string, Source?> sources = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, int W, int H), LinkedListNode<Raster>> rasters = new();
    private readonly LinkedList<Raster> recent = new();
    private readonly ILogSink? log;
    private long rasterBytes;

    // The rasters the last frame drew, and those made ahead since: what a raster made ahead may not push out.
    private readonly HashSet<(string Path, int W, int H)> shown = new();
    private readonly HashSet<(string Path, int W, int H)> shownBefore = new();
    // The rasters made while drawing this frame, and the last.
    private readonly HashSet<(string Path, int W, int H)> made = new();
    private readonly HashSet<(string Path, int W, int H)> madeBefore = new();
    private readonly HashSet<(string Path, int W, int H)> madeAhead = new();
    private bool frameBegun;

    /// <summary>A frame starts drawing: what it draws is what the screen shows now.</summary>
    public void BeginFrame() => frameBegun = true;

    private void NewFrameSets()
    {
        frameBegun = false;
        shownBefore.Clear();
        shownBefore.UnionWith(shown);
        shown.Clear();
        madeBefore.Clear();
        madeBefore.UnionWith(made);
        made.Clear();
        madeAhead.Clear();
    }

    // A picture whose size changes from frame to frame (a cloud of dust growing) is rasterised anew at each size,
    // exactly as before, but only its latest size is kept: a size the last frame made and drew and this one does
    // not draw is let go, so an animation does not fill the budget with sizes never drawn again. A size kept for
    // longer (a button's at rest, while it is drawn pressed) stays.
    private void DropSizeGoneBy(string path, int w, int h)
    {
        for (var n = recent.First; n != null;)
        {
            var next = n.Next;
            var k = n.Value.Key;
            if (k.Path == path && (k.W, k.H) != (w, h) && madeBefore.Contains(k) && shownBefore.Contains(k) && !shown.Contains(k) && !madeAhead.Contains(k)) Drop(n);
            n = next;
        }
    }

    // Pictures a worker parses ahead of their first use; each is parsed once, by whichever thread asks first.
    private readonly Dictionary<string, Lazy<Source?>> ahead = new(StringComparer.Ordinal);
    private Task? preparing;
    private volatile bool stopPreparing;

    public PictureCache(ILogSink? log = null, long budgetBytes = 12L * 1024 * 1024)
    {
        this.log = log;
        BudgetBytes = minimumBudget = budgetBytes;
    }

    private readonly long minimumBudget;

    /// <summary>Rasters grow with the screen: the budget is three and a half frames of this size (the pictures
    /// of the stage shown and of the stages one move from it, made ahead), never less than the budget the cache
    /// was made with.</summary>
    public void FitBudgetTo(int pixelWidth, int pixelHeight)
    {
        BudgetBytes = Math.Max(minimumBudget, 7L * pixelWidth * pixelHeight * 4 / 2);
        Trim();
    }

    // Touches the parts of the SVG reader that a first picture needs; their first use costs a quarter second.
    private const string WarmUpSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\" viewBox=\"0 0 4 4\"><defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">" +
        "<stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient><radialGradient id=\"r\"><stop offset=\"0\" stop-color=\"#f00\"/></radialGradient></defs>" +
        "<rect width=\"4\" height=\"4\" rx=\"1\" fill=\"url(#g)\" stroke=\"#000\" stroke-width=\"0.5\"/><path d=\"M0 0 L4 4 Q2 3 1 1 Z\" stroke=\"#000\" opacity=\"0.5\"/>" +
        "<circle cx=\"2\" cy=\"2\" r=\"1\" fill=\"url(#r)\"/><g transform=\"translate(1,1) rotate(10)\"><ellipse cx=\"1\" cy=\"1\" rx=\"1\" ry=\"0.5\"/><polygon points=\"0,0 1,0 1,1\"/><line x1=\"0\" y1=\"0\" x2=\"1\" y2=\"1\" stroke=\"#000\"/></g></svg>";

    /// <summary>Warms the SVG reader up on a worker thread, so the first screen does not wait for it.</summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        try
        {
            using var svg = new SKSvg();
            var picture = svg.FromSvg(WarmUpSvg);
            using var surface = SKSurface.Create(new SKImageInfo(4, 4));
            if (picture != null) surface?.Canvas.DrawPicture(picture);
        }
        catch (Exception) { /* the real pictures will report their own problems */ }
    });

    public long BudgetBytes { get; private set; }
    public long RasterBytes => rasterBytes;
    public int RasterCount => rasters.Count;
    public int SourceCount => sources.Count;
    /// <summary>What the parsed pictures take, as Skia estimates it.</summary>
    public long SourceBytes => sources.Values.Sum(s => s == null ? 0 : (s.Vector?.Length ?? 0) + (s.Bitmap == null ? 0 : (long)s.Bitmap.Width * s.Bitmap.Height * 4));
    /// <summary>How many SVG rasterisations were made; a warm screen makes none.</summary>
    public long Rasterisations { get; private set; }

    /// <summary>How many picture files were read and parsed, by any thread; each at most once.</summary>
    public long Parses => Interlocked.Read(ref parses);

    private long parses;

    /// <summary>The picture's own size in its units (the SVG's view box, the PNG's pixels), or null when it cannot be read.</summary>
    public SKSize? NaturalSize(ContentStore content, Picture picture)
    {
        var s = Get(content, picture.Path);
        return s == null ? null : new SKSize(s.Bounds.Width, s.Bounds.Height);
    }

    /// <summary>The picture as a bitmap for a destination of this many device pixels (SVGs are rasterised to
    /// exactly that size; PNGs come as they are and are scaled when drawn).</summary>
    public SKImage? Image(ContentStore content, Picture picture, int pixelWidth, int pixelHeight)
    {
        var s = Get(content, picture.Path);
        if (s == null) return null;
        if (s.Bitmap != null) return s.Bitmap;
        if (s.Vector == null || pixelWidth <= 0 || pixelHeight <= 0) return null;
        // Huge boxes (a scale animation gone wild) are drawn from a smaller raster rather than eating memory.
        pixelWidth = Math.Min(pixelWidth, 4096);
        pixelHeight = Math.Min(pixelHeight, 4096);
        var key = (picture.Path, pixelWidth, pixelHeight);
        if (frameBegun) NewFrameSets();
        shown.Add(key);
        if (rasters.TryGetValue(key, out var node))
        {
            recent.Remove(node);
            recent.AddFirst(node);
            if (node.Value.Image is { } kept) return kept;
            // Drawn elsewhere than into the window's image that holds part of it: made anew, whole.
            var again = Rasterise(s, pixelWidth, pixelHeight);
            if (again == null) { Drop(node); return null; }
            rasterBytes += node.Value.Whole(again);
            Trim();
            return again;
        }
        // Room first, from screens gone by: the new raster's pixels and the old ones never both count at once.
        DropSizeGoneBy(picture.Path, pixelWidth, pixelHeight);
        FreeGoneBy((long)pixelWidth * pixelHeight * 4);
        var image = InFlight?.Invoke(picture.Path, pixelWidth, pixelHeight) ?? Rasterise(s, pixelWidth, pixelHeight);
        if (image == null) return null;
        made.Add(key);
        rasterBytes += (long)pixelWidth * pixelHeight * 4;
        rasters[key] = recent.AddFirst(new Raster(picture.Path, pixelWidth, pixelHeight, image));
        Trim();
        return image;
    }

    /// <summary>Whether a raster of the picture at this size is kept now.</summary>
    public bool HasRaster(string path, int pixelWidth, int pixelHeight) =>
        rasters.ContainsKey((path, Math.Min(pixelWidth, 4096), Math.Min(pixelHeight, 4096)));

    /// <summary>
    /// Rasterises a picture a screen may soon need (a stage one move away), if it fits the budget beside what is
    /// kept: it pushes out only rasters of screens gone by, never one the last frame drew. It is kept as the
    /// least recently drawn, so it is the first to go; drawn, it becomes a raster like any other. True when one
    /// was made.
    /// </summary>
    public bool RasteriseAhead(ContentStore content, Picture picture, int pixelWidth, int pixelHeight)
    {
        pixelWidth = Math.Min(pixelWidth, 4096);
        pixelHeight = Math.Min(pixelHeight, 4096);
        if (HasRaster(picture.Path, pixelWidth, pixelHeight) || !MakeRoomAhead(pixelWidth, pixelHeight, 0)) return false;
        if (Get(content, picture.Path) is not { Vector: not null } s || Rasterise(s, pixelWidth, pixelHeight) is not { } image) return false;
        return InsertAhead(picture.Path, pixelWidth, pixelHeight, image);
    }

    /// <summary>A raster a screen may soon need is kept: a raster made ahead does not push it out.</summary>
    public void KeepAhead(string path, int pixelWidth, int pixelHeight)
    {
        var key = (path, Math.Min(pixelWidth, 4096), Math.Min(pixelHeight, 4096));
        if (rasters.ContainsKey(key)) madeAhead.Add(key);
    }

    /// <summary>How many of the rasterisations were made ahead of need.</summary>
    public long RasterisedAhead { get; private set; }

    private SKImage? Rasterise(Source s, int w, int h)
    {
        var image = RasteriseVector(s.Vector!, s.Bounds, w, h);
        if (image != null) Rasterisations++;
        else if (!s.Unreadable)
        {
            s.Unreadable = true;
            log?.Error($"Picture {s.File} could not be rasterised at {w}x{h} (its recording did not read back, or no memory for the pixels); it is not drawn.");
        }
        return image;
    }

    /// <summary>Plays a picture's recorded drawing commands (serialised) back into a raster of their own; safe on
    /// any thread. Null when they do not read back or the pixels cannot be had.</summary>
    public static SKImage? RasteriseVector(byte[] recording, SKRect bounds, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        if (surface == null) return null;
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        if (bounds.Width > 0 && bounds.Height > 0)
            canvas.Scale(w / bounds.Width, h / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        using var picture = SKPicture.Deserialize(recording);
        if (picture == null) return null;
        canvas.DrawPicture(picture);
        return surface.Snapshot();
    }

    // ---- rasters made elsewhere (AheadRasteriser) ----

    /// <summary>A raster being made elsewhere, asked for before this cache makes it: waited for and taken, or null.</summary>
    public Func<string, int, int, SKImage?>? InFlight { get; set; }

    /// <summary>Raised first when the cache is disposed: whatever plays its pictures back elsewhere stops.</summary>
    public event Action? Disposing;

    /// <summary>Counts the times every raster was dropped for a new size: a raster made for an older size is not wanted.</summary>
    public int RasterEpoch { get; private set; }

    /// <summary>The recorded drawing commands of an SVG picture, for playing back elsewhere; null for a PNG or a broken file.</summary>
    public (byte[] Vector, SKRect Bounds)? VectorFor(ContentStore content, Picture picture) =>
        Get(content, picture.Path) is { Vector: { } v } s ? (v, s.Bounds) : null;

    /// <summary>Makes room for a raster made ahead of this size beside <paramref name="reservedBytes"/> being made,
    /// from the rasters of screens gone by only, as <see cref="RasteriseAhead"/> does; true when it fits.</summary>
    public bool MakeRoomAhead(int pixelWidth, int pixelHeight, long reservedBytes)
    {
        var bytes = (long)pixelWidth * pixelHeight * 4 + reservedBytes;
        if (pixelWidth <= 0 || pixelHeight <= 0 || pixelWidth > 4096 || pixelHeight > 4096 || bytes > BudgetBytes) return false;
        FreeGoneBy(bytes);
        return rasterBytes + bytes <= BudgetBytes;
    }

    /// <summary>Keeps a raster made elsewhere as <see cref="RasteriseAhead"/> keeps its own, if it still fits;
    /// the cache owns it either way (one that does not fit, or is kept already, is disposed). True when kept.</summary>
    public bool InsertAhead(string path, int pixelWidth, int pixelHeight, SKImage image)
    {
        var key = (path, pixelWidth, pixelHeight);
        var bytes = (long)pixelWidth * pixelHeight * 4;
        if (rasters.ContainsKey(key) || image.Width != pixelWidth || image.Height != pixelHeight || !MakeRoomAhead(pixelWidth, pixelHeight, 0))
        {
            image.Dispose();
            return false;
        }
        rasterBytes += bytes;
        RasterisedAhead++;
        madeAhead.Add(key);
        rasters[key] = recent.AddLast(new Raster(path, pixelWidth, pixelHeight, image));
        return true;
    }

    /// <summary>What the rasters the last frame drew take.</summary>
    public long ShownBytes => shown.Sum(k => rasters.TryGetValue(k, out var n) ? n.Value.Bytes : 0);

    /// <summary>The screen shows this raster now, though nothing drew it (it lies under a cover): it is not pushed out.</summary>
    public void MarkShown(string path, int pixelWidth, int pixelHeight)
    {
        if (frameBegun) NewFrameSets();
        shown.Add((path, Math.Min(pixelWidth, 4096), Math.Min(pixelHeight, 4096)));
    }

    private void FreeGoneBy(long bytes)
    {
        for (var n = recent.Last; n != null && rasterBytes + bytes > BudgetBytes;)
        {
            var before = n.Previous;
            if (!shown.Contains(n.Value.Key) && !madeAhead.Contains(n.Value.Key)) Drop(n);
            n = before;
        }
    }

    private void Trim()
    {
        // Keep at least the raster just made, however large.
        while (rasterBytes > BudgetBytes && recent.Count > 1) Drop(recent.Last!);
    }

    private void Drop(LinkedListNode<Raster> node)
    {
        recent.Remove(node);
        rasters.Remove(node.Value.Key);
        rasterBytes -= node.Value.Bytes;
        node.Value.Dispose();
    }

    /// <summary>Lets go the rasters of screens gone by: every one the last frame did not draw and none was made
    /// or kept ahead for.</summary>
    public void DropUnshown()
    {
        for (var n = recent.Last; n != null;)
        {
            var before = n.Previous;
            if (!shown.Contains(n.Value.Key) && !madeAhead.Contains(n.Value.Key)) Drop(n);
            n = before;
        }
    }

    /// <summary>Drops every raster (the window's scale changed); parsed pictures stay.</summary>
    public void ClearRasters()
    {
        RasterEpoch++;
        shown.Clear();
        shownBefore.Clear();
        made.Clear();
        madeBefore.Clear();
        madeAhead.Clear();
        foreach (var r in recent) r.Dispose();
        recent.Clear();
        rasters.Clear();
        rasterBytes = 0;
    }

    private Source? Get(ContentStore content, string path)
    {
        if (sources.TryGetValue(path, out var cached)) return cached;
        Source? s = null;
        if (ahead.Remove(path, out var parsed)) s = parsed.Value;
        else if (content.PictureFile(path) is { } file) s = Load(path, file, content);
        else log?.Error($"Picture '{path}' is missing from {content.Root}; it is not drawn.");
        sources[path] = s;
        return s;
    }

    /// <summary>
    /// Parses every SVG of the content on a worker thread, so that a first visit only rasterises: a stage's
    /// background takes 15–25 ms to parse. What is kept is the recorded drawing commands, under a megabyte for
    /// all of the game's pictures. A picture asked for before the worker reaches it is parsed by the asker (or
    /// waited for, if the worker is at it); either way once, with its problems logged once. Call once, from the
    /// thread that draws. The task ends when the worker is done.
    /// </summary>
    public Task PrepareAll(ContentStore content)
    {
        if (preparing != null) return preparing;
        var folder = Path.Combine(content.Root, "pictures");
        if (!Directory.Exists(folder)) return Task.CompletedTask;
        var work = new List<Lazy<Source?>>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories))
            {
                var path = Path.ChangeExtension(Path.GetRelativePath(content.Root, file), null).Replace('\\', '/');
                // Only what a picture reference would find: not an SVG shadowed by another or out of bounds.
                if (sources.ContainsKey(path) || ahead.ContainsKey(path)) continue;
                if (content.PictureFile(path) is not { } found || Path.GetFullPath(found) != Path.GetFullPath(file)) continue;
                var parse = new Lazy<Source?>(() => Load(path, file, content), LazyThreadSafetyMode.ExecutionAndPublication);
                ahead[path] = parse;
                work.Add(parse);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The pictures in {folder} could not be listed ahead of use ({e.Message}); each is read when first shown.");
        }
        preparing = Task.Run(() =>
        {
            // Each picture's parsed document is garbage once recorded; left to the collector's own pace, some
            // 20 MB of it piled up before the first collection, the start-up's highest footprint. A young
            // collection every few pictures costs well under a millisecond each.
            var parsed = 0;
            foreach (var parse in work)
            {
                if (stopPreparing) return;
                _ = parse.Value;
                if (++parsed % 8 == 0) GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
        });
        return preparing;
    }

    private Source? Load(string path, string file, ContentStore content)
    {
        Interlocked.Increment(ref parses);
        try
        {
            if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                var image = DecodePng(file);
                if (image == null) { log?.Error($"Picture {file} is not a readable PNG; it is not drawn."); return null; }
                return new Source { Bitmap = image, Bounds = new SKRect(0, 0, image.Width, image.Height) };
            }
            // The SVG reader would open file and web addresses a picture names; it is handed the picture alone.
            var safe = SvgSanitizer.Sanitize(file, content.Root, content.Relative(file));
            foreach (var p in safe.Problems) log?.Error(p);
            if (safe.Svg == null) return null;
            using var svg = new SKSvg();
            var picture = svg.FromSvg(safe.Svg);
            if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                log?.Error($"Picture {file} is not a readable SVG; it is not drawn.");
                return null;
            }
            // Only the drawing commands are kept; the parsed document and its model go with the reader.
            var bounds = picture.CullRect;
            using var recorder = new SKPictureRecorder();
            recorder.BeginRecording(bounds).DrawPicture(picture);
            using var recording = recorder.EndRecording();
            using var data = recording.Serialize();
            return new Source { Vector = data.ToArray(), Bounds = bounds, File = file };
        }
        catch (Exception e)
        {
            log?.Error($"Picture {file} could not be read ({e.Message}); it is not drawn.");
            return null;
        }
    }

    /// <summary>Decoded straight into the window's pixel format, so drawing it needs no conversion.</summary>
    private static SKImage? DecodePng(string file)
    {
        if (!SafeFile.TryRead(file, 64 * 1024 * 1024, out var bytes, out _)) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        var info = codec.Info.WithColorType(SKColorType.Bgra8888).WithAlphaType(SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap)?.ToRasterImage();
    }

    public void Dispose()
    {
        Disposing?.Invoke();
        stopPreparing = true;
        preparing?.Wait(TimeSpan.FromSeconds(2));
        ClearRasters();
        foreach (var s in sources.Values) s?.Dispose();
        sources.Clear();
        foreach (var parse in ahead.Values)
            if (parse.IsValueCreated) parse.Value?.Dispose();
        ahead.Clear();
    }
}
