using SkiaSharp;

namespace Mosswood.Platform.Rendering;

/// <summary>
/// Rasterises pictures a screen will soon need on a thread of its own, so that the frames go on meanwhile (a
/// fade, an animation) and a 4K background does not stall one. Only the recorded drawing commands cross over:
/// the worker plays them back into a surface of its own, exactly as the drawing thread would, and hands the
/// raster back; the drawing thread inserts it into the cache under the cache's rules (<see cref="Collect"/>).
/// At most <see cref="MaxInFlight"/> rasters are asked for or made at a time, their bytes counted against the
/// budget before they are made. Work asked for a place the screen has left is dropped; a raster the drawing
/// thread needs while the worker makes it is waited for instead of made twice. The worker stops, its work
/// finished or dropped, before the cache lets go of its pictures.
/// </summary>
public sealed class AheadRasteriser : IDisposable
{
    /// <summary>Rasters asked for or made at once: one made while the next waits.</summary>
    public const int MaxInFlight = 2;

    private sealed class Job
    {
        public required string Path;
        public required int W, H;
        public required byte[] Vector;
        public required SKRect Bounds;
        public required int Place;
        public required int Epoch;
        public SKImage? Image;
        public bool Done, Taken;
    }

    private readonly PictureCache cache;
    private readonly ILogSink? log;
    private readonly Action? wake;
    private readonly object gate = new();
    private readonly List<Job> jobs = new();
    private readonly Thread thread;
    private bool stopping, disposed, failureLogged;
    private int place;

    /// <param name="wake">Called on the worker when a raster is ready, to wake the drawing thread's loop.</param>
    public AheadRasteriser(PictureCache cache, ILogSink? log, Action? wake = null)
    {
        this.cache = cache;
        this.log = log;
        this.wake = wake;
        cache.InFlight = Take;
        cache.Disposing += Dispose;
        thread = new Thread(Work) { IsBackground = true, Name = "Rasterise ahead", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Rasterised here and inserted, since the start.</summary>
    public long Made { get; private set; }

    /// <summary>Made here but not inserted: for a place left, or no room by then.</summary>
    public long Dropped { get; private set; }

    /// <summary>Whether another raster may be asked for now.</summary>
    public bool HasRoom
    {
        get { lock (gate) return jobs.Count < MaxInFlight; }
    }

    /// <summary>Whether any raster is asked for or made and not yet collected.</summary>
    public bool Busy
    {
        get { lock (gate) return jobs.Count > 0; }
    }

    /// <summary>Whether this raster is asked for or being made.</summary>
    public bool IsInFlight(string path, int pixelWidth, int pixelHeight)
    {
        lock (gate) return jobs.Exists(j => !j.Taken && j.Path == path && j.W == pixelWidth && j.H == pixelHeight);
    }

    /// <summary>The screen has moved on to another place: what was asked for the last one and not yet begun is
    /// dropped, and what is being made for it is not inserted (unless the new place draws it first).</summary>
    public void NewPlace()
    {
        lock (gate)
        {
            place++;
            jobs.RemoveAll(j => !j.Done && !ReferenceEquals(j, running));
        }
    }

    /// <summary>Asks for a raster of the picture (from the drawing thread), when the budget has room for it
    /// beside what is kept and in flight; true when asked.</summary>
    public bool Offer(ContentStore content, Picture picture, int pixelWidth, int pixelHeight)
    {
        if (disposed || !HasRoom || IsInFlight(picture.Path, pixelWidth, pixelHeight)) return false;
        if (cache.HasRaster(picture.Path, pixelWidth, pixelHeight)) return false;
        if (cache.VectorFor(content, picture) is not { } v) return false;
        long reserved;
        lock (gate) reserved = jobs.Sum(j => (long)j.W * j.H * 4);
        if (!cache.MakeRoomAhead(pixelWidth, pixelHeight, reserved)) return false;
        lock (gate)
        {
            jobs.Add(new Job { Path = picture.Path, W = pixelWidth, H = pixelHeight, Vector = v.Vector, Bounds = v.Bounds, Place = place, Epoch = cache.RasterEpoch });
            Monitor.PulseAll(gate);
        }
        return true;
    }

    /// <summary>Inserts what the worker finished (on the drawing thread): a raster for the place shown, at the
    /// cache's present size, under its rules; the rest is dropped. How many were inserted.</summary>
    public int Collect()
    {
        List<Job> done;
        lock (gate)
        {
            done = jobs.FindAll(j => j.Done);
            jobs.RemoveAll(j => j.Done);
        }
        var inserted = 0;
        foreach (var j in done)
        {
            if (j.Image == null) continue;
            if (j.Place == place && j.Epoch == cache.RasterEpoch && cache.InsertAhead(j.Path, j.W, j.H, j.Image))
            {
                inserted++;
                Made++;
            }
            else
            {
                j.Image.Dispose();
                Dropped++;
            }
        }
        return inserted;
    }

    private Job? running;

    // The cache asks for a raster it is about to make: one not yet begun is left to the cache, one being made is
    // waited for, one made is handed over.
    private SKImage? Take(string path, int w, int h)
    {
        lock (gate)
        {
            var j = jobs.Find(x => !x.Taken && x.Path == path && x.W == w && x.H == h);
            if (j == null) return null;
            if (!j.Done && !ReferenceEquals(j, running))
            {
                jobs.Remove(j);
                return null;
            }
            while (!j.Done) Monitor.Wait(gate);
            jobs.Remove(j);
            j.Taken = true;
            if (j.Epoch != cache.RasterEpoch) { j.Image?.Dispose(); return null; }
            return j.Image;
        }
    }

    private void Work()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                Job? next;
                while ((next = jobs.Find(j => !j.Done)) == null && !stopping) Monitor.Wait(gate);
                if (stopping) return;
                job = next!;
                running = job;
            }
            SKImage? image = null;
            try
            {
                image = PictureCache.RasteriseVector(job.Vector, job.Bounds, job.W, job.H);
            }
            catch (Exception e)
            {
                // Only a head start is lost: the picture is rasterised when it is shown, as before.
                if (!failureLogged) log?.Error($"Could not rasterise {job.Path} ahead: {e.Message}");
                failureLogged = true;
            }
            lock (gate)
            {
                job.Image = image;
                job.Done = true;
                running = null;
                Monitor.PulseAll(gate);
            }
            wake?.Invoke();
        }
    }

    /// <summary>Waits until every raster asked for is made (for tests and the tour); false when the time ran out.</summary>
    public bool WaitForAll(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
            while (jobs.Exists(j => !j.Done))
                if (until <= DateTime.UtcNow || !Monitor.Wait(gate, until - DateTime.UtcNow)) return !jobs.Exists(j => !j.Done);
        return true;
    }

    /// <summary>Stops the worker once the raster it makes is done, and lets go of what was not collected.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join();
        cache.Disposing -= Dispose;
        if (cache.InFlight == Take) cache.InFlight = null;
        lock (gate)
        {
            foreach (var j in jobs) if (!j.Taken) j.Image?.Dispose();
            jobs.Clear();
        }
    }
}
