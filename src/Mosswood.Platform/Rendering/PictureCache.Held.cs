using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Mosswood.Platform.Rendering;

// A still frame's pixels are in the window's own image already: where a raster the frame copied shows there
// untouched (a background where nothing lies over it), the raster need not keep those pixels as well. At rest
// the tiles the image shows byte for byte are let go, and the first frame into that image takes them back from
// it before it draws anything; a frame anywhere else makes the raster anew. At 3840×2160 a background is 33 MB.
public sealed partial class PictureCache
{
    /// <summary>The side of the square tiles a raster is let go in.</summary>
    public const int TileSize = 32;

    // Rasters smaller than this (a thing, a button) are kept whole: taking one back costs the first frame after
    // rest the time to fault in and copy its pages, for little. A background is worth it: 2 ms for a 1280×720
    // screen's (where a warm frame takes 1.5), 16 ms at 3840×2160.
    public long LeastHeldBytes { get; set; } = 2L * 1024 * 1024;

    private sealed class Raster : IDisposable
    {
        public readonly string Path;
        public readonly int W, H;
        public SKImage? Image;
        /// <summary>Set while the window's image holds part of the raster and <see cref="Image"/> is gone.</summary>
        public HeldPart? Held;

        public Raster(string path, int w, int h, SKImage image) => (Path, W, H, Image) = (path, w, h, image);

        public (string Path, int W, int H) Key => (Path, W, H);
        public long Bytes => Image != null ? (long)W * H * 4 : Held?.KeptBytes ?? 0;

        /// <summary>Whole again; the change in bytes held.</summary>
        public long Whole(SKImage image)
        {
            var before = Bytes;
            Held?.Dispose();
            Held = null;
            Image = image;
            return Bytes - before;
        }

        public void Dispose()
        {
            Image?.Dispose();
            Image = null;
            Held?.Dispose();
            Held = null;
        }
    }

    /// <summary>How many rasters the window's image holds part of now.</summary>
    public int HeldCount => recent.Count(r => r.Held != null);

    /// <summary>
    /// Lets the window's image hold the tiles it shows of the rasters its last frame copied whole at
    /// <paramref name="placed"/> (device pixels of <paramref name="frame"/>, the image as that frame left it):
    /// a tile is let go only where every pixel is the raster's own. The image must then be left alone until
    /// <see cref="TakeBack"/>.
    /// </summary>
    public void LetWindowHold(SKPixmap frame, IEnumerable<(string Path, int W, int H, int X, int Y)> placed)
    {
        if (frame.ColorType != SKColorType.Bgra8888 || frame.GetPixels() == IntPtr.Zero) return;
        foreach (var p in placed)
        {
            if (!rasters.TryGetValue((p.Path, p.W, p.H), out var node) || node.Value.Image is not { } image) continue;
            if ((long)p.W * p.H * 4 < LeastHeldBytes) continue;
            if (p.X < 0 || p.Y < 0 || p.X + p.W > frame.Width || p.Y + p.H > frame.Height) continue;
            using var pixels = image.PeekPixels();
            if (pixels == null || pixels.ColorType != SKColorType.Bgra8888 || pixels.Width != p.W || pixels.Height != p.H) continue;
            if (HeldPart.TryMake(pixels, frame, p.X, p.Y) is not { } held) continue;
            var raster = node.Value;
            rasterBytes -= raster.Bytes;
            raster.Image.Dispose();
            raster.Image = null;
            raster.Held = held;
            rasterBytes += raster.Bytes;
        }
    }

    /// <summary>
    /// Makes whole again every raster the window's image holds part of, from <paramref name="frame"/> (the
    /// image, before anything is drawn into it); with no frame, or one that no longer shows what was let go (the
    /// image made anew), those rasters are dropped and made again when next drawn.
    /// </summary>
    public void TakeBack(SKPixmap? frame)
    {
        for (var n = recent.First; n != null;)
        {
            var next = n.Next;
            if (n.Value.Held is { } held)
            {
                var image = frame == null ? null : held.Restore(frame, n.Value.W, n.Value.H);
                if (image == null) Drop(n);
                else rasterBytes += n.Value.Whole(image);
            }
            n = next;
        }
    }

    /// <summary>What the window's image holds of one raster: where, which tiles, and the rest of its pixels.</summary>
    private sealed unsafe class HeldPart : IDisposable
    {
        private readonly int x, y, frameW, frameH;
        // For each row of tiles, its runs: first pixel, length in bytes, and whether the image holds them.
        private readonly (int From, int Length, bool Let)[][] runs;
        private readonly ulong hash;
        private byte* kept;

        public long KeptBytes { get; }

        private HeldPart(int x, int y, SKPixmap frame, (int, int, bool)[][] runs, ulong hash, byte* kept, long keptBytes)
        {
            (this.x, this.y, frameW, frameH, this.runs, this.hash) = (x, y, frame.Width, frame.Height, runs, hash);
            this.kept = kept;
            KeptBytes = keptBytes;
        }

        public static HeldPart? TryMake(SKPixmap raster, SKPixmap frame, int x, int y)
        {
            int w = raster.Width, h = raster.Height;
            int cols = (w + TileSize - 1) / TileSize, rows = (h + TileSize - 1) / TileSize;
            var src = (byte*)raster.GetPixels();
            var srcStride = raster.RowBytes;
            var dst = (byte*)frame.GetPixels() + (long)y * frame.RowBytes + x * 4L;
            var dstStride = frame.RowBytes;
            var let = new bool[cols * rows];
            long letBytes = 0;
            var count = 0;
            for (var tr = 0; tr < rows; tr++)
                for (var tc = 0; tc < cols; tc++)
                {
                    int tx = tc * TileSize, ty = tr * TileSize;
                    int tw = Math.Min(TileSize, w - tx), th = Math.Min(TileSize, h - ty);
                    var same = true;
                    for (var r = ty; r < ty + th && same; r++)
                        same = new ReadOnlySpan<byte>(src + (long)r * srcStride + tx * 4, tw * 4)
                            .SequenceEqual(new ReadOnlySpan<byte>(dst + (long)r * dstStride + tx * 4, tw * 4));
                    if (!same) continue;
                    let[tr * cols + tc] = true;
                    letBytes += tw * th * 4L;
                    count++;
                }
            // Under a quarter let go: taking it back on the next frame would cost more than it gives.
            if (count * 4 < cols * rows) return null;
            var runs = new (int, int, bool)[rows][];
            for (var tr = 0; tr < rows; tr++) runs[tr] = Runs(let, tr, cols, w);
            var keptBytes = (long)w * h * 4 - letBytes;
            var kept = keptBytes > 0 ? (byte*)NativeMemory.Alloc((nuint)keptBytes) : null;
            var mix = new Mix();
            var k = kept;
            for (var r = 0; r < h; r++)
                foreach (var (from, length, isLet) in runs[r / TileSize])
                {
                    var row = src + (long)r * srcStride + from * 4;
                    if (isLet) mix.Add(row, length);
                    else
                    {
                        Buffer.MemoryCopy(row, k, length, length);
                        k += length;
                    }
                }
            return new HeldPart(x, y, frame, runs, mix.Value, kept, keptBytes);
        }

        /// <summary>The raster whole again, or null when the frame does not show what was let go.</summary>
        public SKImage? Restore(SKPixmap frame, int w, int h)
        {
            if (frame.ColorType != SKColorType.Bgra8888 || frame.Width != frameW || frame.Height != frameH || frame.GetPixels() == IntPtr.Zero) return null;
            var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
            var dst = (byte*)bitmap.GetPixels();
            if (dst == null) { bitmap.Dispose(); return null; }
            var dstStride = bitmap.RowBytes;
            var src = (byte*)frame.GetPixels() + (long)y * frame.RowBytes + x * 4L;
            var srcStride = frame.RowBytes;
            var mix = new Mix();
            var k = kept;
            for (var r = 0; r < h; r++)
                foreach (var (from, length, isLet) in runs[r / TileSize])
                {
                    var to = dst + (long)r * dstStride + from * 4;
                    if (isLet)
                    {
                        Buffer.MemoryCopy(src + (long)r * srcStride + from * 4, to, length, length);
                        mix.Add(to, length);
                    }
                    else
                    {
                        Buffer.MemoryCopy(k, to, length, length);
                        k += length;
                    }
                }
            if (mix.Value != hash) { bitmap.Dispose(); return null; }
            bitmap.SetImmutable();
            var image = SKImage.FromBitmap(bitmap);
            bitmap.Dispose();
            return image;
        }

        private static (int, int, bool)[] Runs(bool[] let, int tr, int cols, int w)
        {
            var list = new List<(int, int, bool)>();
            for (var c = 0; c < cols;)
            {
                var state = let[tr * cols + c];
                var end = c + 1;
                while (end < cols && let[tr * cols + end] == state) end++;
                list.Add((c * TileSize, (Math.Min(end * TileSize, w) - c * TileSize) * 4, state));
                c = end;
            }
            return list.ToArray();
        }

        public void Dispose()
        {
            if (kept != null) NativeMemory.Free(kept);
            kept = null;
        }
    }

    // A quick 64-bit fingerprint of the pixels let go, in four lanes so it keeps up with the copy.
    private unsafe struct Mix
    {
        private ulong a, b, c, d;

        public Mix() => (a, b, c, d) = (1, 2, 3, 4);

        private static ulong Step(ulong h, ulong v) => BitOperations.RotateLeft((h ^ v) * 0x9E3779B97F4A7C15UL, 29);

        public void Add(byte* p, int length)
        {
            var end = p + length;
            for (; p + 32 <= end; p += 32)
            {
                a = Step(a, Unsafe.ReadUnaligned<ulong>(p));
                b = Step(b, Unsafe.ReadUnaligned<ulong>(p + 8));
                c = Step(c, Unsafe.ReadUnaligned<ulong>(p + 16));
                d = Step(d, Unsafe.ReadUnaligned<ulong>(p + 24));
            }
            for (; p + 4 <= end; p += 4) a = Step(a, Unsafe.ReadUnaligned<uint>(p));
        }

        public readonly ulong Value => Step(Step(Step(Step(0, a), b), c), d);
    }
}
