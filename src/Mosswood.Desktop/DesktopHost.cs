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
    private bool running = true;

    public DesktopHost(GameOptions options, Func<IPlatformServices, ILogSink, IAdsClient>? adsFactory = null)
    {
        this.options = options;
        // The house-advert player replaces this placeholder client.
        this.adsFactory = adsFactory ?? ((_, _) => new ScriptedAds());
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
        if (!OpenWindow()) return 1;
        OpenServicesAfterWindow();
        var content = engine.Content;
        var screen = options.Screen ?? GameStart.FirstScreen(content);
        log.Log($"Mosswood starts on {(options.Stage != null ? "stage " + options.Stage : "screen " + screen)}; data in {dataDir}.");
        GameStart.Open(engine, screen, options.Stage, 1f / 10);
        Loop();
        Close();
        return 0;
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
            var now = SDL_GetTicksNS();
            if (now >= nextFrame)
            {
                var dt = (float)Math.Min((now - lastFrame) / 1e9, MaxFrameSeconds);
                lastFrame = now;
                engine.Step(dt);
                var period = (ulong)(FramePeriodSeconds * 1e9);
                nextFrame += period;
                // After a stall, start counting again from now instead of racing to catch up.
                if (nextFrame <= now) nextFrame = now + period;
                if (engine.Dirty || windowChanged)
                {
                    Draw();
                    if (!firstPresented)
                    {
                        firstPresented = true;
                        OnFirstPresent();
                        if (options.ExitAfterFirstFrame) break;
                    }
                }
                else if (reportPending) WriteLayoutReport();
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

    private void OnFirstPresent()
    {
        var sinceMain = Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;
        double sinceProcess;
        using (var p = Process.GetCurrentProcess()) sinceProcess = (DateTime.Now - p.StartTime).TotalMilliseconds;
        var line = $"First frame presented {sinceProcess:F0} ms after the process started ({sinceMain:F0} ms after the host began).";
        log.Log(line);
    }

    private void Close()
    {
        // A clean exit keeps the game as it is now, whatever the game saved last.
        store.Save();
        log.Log("Mosswood closed; the game is saved.");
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
