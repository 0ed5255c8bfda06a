using Mosswood.Platform.Rendering;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

// The frame loop: frames run at the game's target rate with their real duration; between frames the host sleeps
// in SDL's event wait, so a still screen costs next to nothing, and it draws only when something changed.
public sealed unsafe partial class DesktopHost
{
    /// <summary>A frame after a stall (a dragged window, a slow disk) counts as this long at most.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private HostTour? tour;
    private MemoryTidy? tidy;
    private string? lastDrawError;
    private bool firstDrawn;

    private double FramePeriodSeconds => 1.0 / Math.Clamp(engine.Clock.TargetFrameRate <= 0 ? 60 : engine.Clock.TargetFrameRate, 1, 240);

    private void Loop()
    {
        tidy = new MemoryTidy(log, verbose: options.Tour);
        if (options.Tour) tour = new HostTour(log);
        var lastFrame = SDL_GetTicksNS();
        var nextFrame = lastFrame;
        var firstPresented = false;
        SDL_Event e;
        while (running)
        {
            // The hotspot outlines pulse: frames are drawn while they show, none once they are gone.
            if (engine.ShowHotspots) engine.MarkDirty();
            var now = SDL_GetTicksNS();
            if (now >= nextFrame)
            {
                var dt = (float)Math.Min((now - lastFrame) / 1e9, MaxFrameSeconds);
                lastFrame = now;
                engine.Step(dt);
                gameWindow.Placement?.CheckPlacement();
                if (!firstPresented) startup.Mark("first frame run");
                if (tour != null && !tour.Step(engine, sceneRenderer)) break;
                var period = (ulong)(FramePeriodSeconds * 1e9);
                nextFrame += period;
                // After a stall, start counting again from now instead of racing to catch up.
                if (nextFrame <= now) nextFrame = now + period;
                if (engine.Dirty || gameWindow.Changed)
                {
                    SafeDraw();
                    tidy.OnDrawn(now);
                    if (!firstPresented)
                    {
                        firstPresented = true;
                        startup.OnFirstPresent(log, detailed: options.ExitAfterFirstFrame);
                        if (options.ExitAfterFirstFrame) break;
                        OpenAudio();
                        NativeMemory.ReturnFreedToSystem();
                    }
                }
                else if (reportPending) WriteLayoutReport();
                tidy.OnFrame(now);
                if (platform.QuitRequested) break;
            }
            now = SDL_GetTicksNS();
            var waitMs = nextFrame > now ? (int)Math.Ceiling((nextFrame - now) / 1e6) : 0;
            if (SDL_WaitEventTimeout(&e, waitMs))
            {
                Handle(ref e);
                while (running && SDL_PollEvent(&e)) Handle(ref e);
            }
        }
    }

    private void EnsureRenderer()
    {
        if (sceneRenderer != null) return;
        sceneRenderer = new SceneRenderer(engine.Content, log);
        if (options.ReportLayout != null) layoutReport = new LayoutReport(options.ReportLayout, log);
    }

    /// <summary>A frame that cannot be drawn is logged (once per kind of fault) and the game plays on.</summary>
    private void SafeDraw()
    {
        try { Draw(); }
        catch (Exception e)
        {
            engine.Dirty = false;
            gameWindow.Changed = false;
            var what = e.GetType().Name + ": " + e.Message;
            if (what != lastDrawError) log.Error($"Could not draw the frame: {e}");
            lastDrawError = what;
        }
    }

    private void Draw()
    {
        EnsureRenderer();
        if (!gameWindow.Present((canvas, w, h) => sceneRenderer!.Render(engine, canvas, w, h))) return;
        if (!firstDrawn) { firstDrawn = true; startup.Mark("first frame drawn"); }
        engine.Dirty = false;
        UpdateCursor();
        WriteLayoutReport();
    }

    private void WriteLayoutReport()
    {
        reportPending = false;
        layoutReport?.Write(engine, gameWindow.LogicalToWindow, gameWindow.Size, taps);
    }

    /// <summary>F12: the frame as it is now, at the window's resolution, into the player's pictures folder.</summary>
    private void SaveScreenshot()
    {
        if (sceneRenderer == null) return;
        var folder = ScreenshotFolder.Resolve(dataDir);
        var path = ScreenshotFolder.NewFile(folder, DateTime.Now);
        var (w, h) = gameWindow.FrameSize;
        if (sceneRenderer.RenderToPngWith(engine, path, w, h)) log.Log($"Screenshot saved to {path}");
    }
}
