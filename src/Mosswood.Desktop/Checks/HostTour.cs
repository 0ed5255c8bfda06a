using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop;

/// <summary>--tour: shows every screen and stage in turn, a second and a half each, then reports memory.</summary>
internal sealed class HostTour
{
    private const int FramesPerShow = 15;
    private readonly ILogSink log;
    private List<(string What, Action<Engine> Show)>? tour;
    private int index = -1;
    private long nextFrame;

    public HostTour(ILogSink log) => this.log = log;

    /// <summary>Moves the tour on when its time comes; false when it has shown everything.</summary>
    public bool Step(Engine engine, SceneRenderer? renderer)
    {
        tour ??= GameTour.Steps(engine.Content);
        if (engine.Clock.Frame < nextFrame) return true;
        index++;
        if (index >= tour.Count)
        {
            log.Log($"Tour done: {tour.Count} screens and stages; memory now {Environment.WorkingSet / 1048576} MB, GC heap {GC.GetTotalMemory(false) / 1048576} MB, " +
                $"{renderer?.Pictures.SourceCount} pictures read ({renderer?.Pictures.SourceBytes / 1048576} MB), {renderer?.Pictures.RasterCount} rasters ({renderer?.Pictures.RasterBytes / 1048576} MB), " +
                $"Skia caches {SkiaSharp.SKGraphics.GetResourceCacheTotalBytesUsed() / 1048576} MB + fonts {SkiaSharp.SKGraphics.GetFontCacheUsed() / 1048576} MB.");
            return false;
        }
        var (what, show) = tour[index];
        log.Log("Tour: " + what);
        engine.RunOperation("tour " + what, () => show(engine));
        nextFrame = engine.Clock.Frame + FramesPerShow;
        return true;
    }
}
