using System.Diagnostics;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// The game in a window. Frames run at the game's target rate with their real duration; between frames the
/// host sleeps in SDL's event wait, so a still screen costs next to nothing, and it draws only when something
/// changed. Every mouse press and release is handed to the engine the moment it is read from SDL's queue, so
/// no click is lost however short. Split by concern: window, input, services.
/// </summary>
public sealed unsafe partial class DesktopHost : IDisposable
{
    /// <summary>A frame after a stall (a dragged window, a slow disk) counts as this long at most.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private readonly GameOptions options;
    private readonly Func<IPlatformServices, ILogSink, IAdsClient> adsFactory;
    private readonly long startTimestamp = Stopwatch.GetTimestamp();
    private Engine engine = null!;
    private volatile bool running = true;

    public DesktopHost(GameOptions options, Func<IPlatformServices, ILogSink, IAdsClient>? adsFactory = null)
    {
        this.options = options;
        // The game's own house adverts unless a caller brings another client.
        this.adsFactory = adsFactory ?? ((_, _) => new HouseAdsClient());
    }

    public static int Run(GameOptions options)
    {
        using var host = new DesktopHost(options);
        return host.Run();
    }

    /// <summary>The content folder shipped beside the program, or the repository's when run from a build.</summary>
    public static string DefaultContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(Path.Combine(beside, "screens")) ? beside : HeadlessHost.FindContentRoot();
    }

    public int Run()
    {
        if (!OpenServicesBeforeWindow()) return 1;
        Mark("log open");
        var prepared = PrepareGame(options.Language ?? DesktopPlatform.PreferredLanguage());
        var windowOpen = OpenWindow();
        Mark("window open");
        if (!prepared.Result || !windowOpen) return 1;
        Mark("game ready");
        engine.MakeCurrent();
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledElsewhere;
        // A session ending (logout, shutdown, kill) closes the game as its window's close button does.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            running = false;
        });
        try
        {
            Loop();
            Close();
            return 0;
        }
        catch (Exception e)
        {
            OnCrash(e, saveGame: true);
            return 2;
        }
        finally { AppDomain.CurrentDomain.UnhandledException -= OnUnhandledElsewhere; }
    }

    /// <summary>An error that escaped the frame loop: logged with its stack, the game saved, the player told.</summary>
    private void OnCrash(Exception e, bool saveGame)
    {
        CrashReport.Handle(e, log, log.Path, () =>
        {
            if (saveGame && engine != null)
            {
                Mosswood.Game.GameFacade.SaveNow(engine, "save after an error");
            }
            store?.Save();
            SaveWindowSettings();
        }, message => SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, "Mosswood", message, window));
    }

    /// <summary>An error on another thread ends the process; the main thread's game is not touched from here,
    /// only the store's last saved state is written.</summary>
    private void OnUnhandledElsewhere(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e) OnCrash(e, saveGame: false);
    }

    private double FramePeriodSeconds => 1.0 / Math.Clamp(engine.Clock.TargetFrameRate <= 0 ? 60 : engine.Clock.TargetFrameRate, 1, 240);

    private void Loop()
    {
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
                CheckPlacement();
                if (!firstPresented) Mark("first frame run");
                if (options.Tour && !TourStep()) break;
                var period = (ulong)(FramePeriodSeconds * 1e9);
                nextFrame += period;
                // After a stall, start counting again from now instead of racing to catch up.
                if (nextFrame <= now) nextFrame = now + period;
                if (engine.Dirty || windowChanged)
                {
                    SafeDraw();
                    lastDrawn = now;
                    tidyPending = true;
                    if (!firstPresented)
                    {
                        firstPresented = true;
                        OnFirstPresent();
                        if (options.ExitAfterFirstFrame) break;
                        OpenAudio();
                        NativeMemory.ReturnFreedToSystem();
                    }
                }
                else if (reportPending) WriteLayoutReport();
                // A second after the screen last changed, while the player looks, what the change left is given back.
                if (tidyPending && now - lastDrawn > 1_000_000_000UL) Tidy();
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

    private List<(string What, Action<Engine> Show)>? tour;
    private int tourIndex = -1;
    private long tourNextFrame;

    /// <summary>Moves the tour on every second and a half; false when it has shown everything.</summary>
    private bool TourStep()
    {
        tour ??= GameStart.Tour(engine.Content);
        if (engine.Clock.Frame < tourNextFrame) return true;
        tourIndex++;
        if (tourIndex >= tour.Count)
        {
            log.Log($"Tour done: {tour.Count} screens and stages; memory now {Environment.WorkingSet / 1048576} MB, GC heap {GC.GetTotalMemory(false) / 1048576} MB, " +
                $"{sceneRenderer?.Pictures.SourceCount} pictures read ({sceneRenderer?.Pictures.SourceBytes / 1048576} MB), {sceneRenderer?.Pictures.RasterCount} rasters ({sceneRenderer?.Pictures.RasterBytes / 1048576} MB), " +
                $"Skia caches {SkiaSharp.SKGraphics.GetResourceCacheTotalBytesUsed() / 1048576} MB + fonts {SkiaSharp.SKGraphics.GetFontCacheUsed() / 1048576} MB.");
            return false;
        }
        var (what, show) = tour[tourIndex];
        log.Log("Tour: " + what);
        engine.RunOperation("tour " + what, () => show(engine));
        tourNextFrame = engine.Clock.Frame + 15;
        return true;
    }

    private string? lastDrawError;
    private bool tidyPending;
    private ulong lastDrawn;

    private void Tidy()
    {
        tidyPending = false;
        var started = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeMemory.ReturnFreedToSystem();
        if (options.Tour) log.Log($"Tidied up in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms; memory now {Environment.WorkingSet / 1048576} MB.");
    }

    /// <summary>A frame that cannot be drawn is logged (once per kind of fault) and the game plays on.</summary>
    private void SafeDraw()
    {
        try { Draw(); }
        catch (Exception e)
        {
            engine.Dirty = false;
            windowChanged = false;
            var what = e.GetType().Name + ": " + e.Message;
            if (what != lastDrawError) log.Error($"Could not draw the frame: {e}");
            lastDrawError = what;
        }
    }

    private void OnFirstPresent()
    {
        var sinceMain = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
        double sinceProcess;
        using (var p = Process.GetCurrentProcess()) sinceProcess = (DateTime.Now - p.StartTime).TotalMilliseconds;
        var line = $"First frame presented {sinceProcess:F0} ms after the process started ({sinceMain:F0} ms after the host began).";
        log.Log(line);
        if (options.ExitAfterFirstFrame)
            lock (startup) log.Log("Start-up: " + string.Join(", ", startup.OrderBy(m => m.Ms).Select(m => $"{m.What} {m.Ms:F0} ms")) + $", presented {sinceMain:F0} ms.");
    }

    private readonly List<(string What, double Ms)> startup = new();

    private void Mark(string what)
    {
        lock (startup) startup.Add((what, Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds));
    }

    private void Close()
    {
        if (engine == null) return;
        // A clean exit keeps the game as it is now, whatever the game saved last.
        store.Save();
        SaveWindowSettings();
        log.Log("Mosswood closed.");
    }

    public void Dispose()
    {
        audio?.Dispose();
        platform?.Dispose();
        CloseWindow();
        SDL_Quit();
        log?.Dispose();
    }
}
