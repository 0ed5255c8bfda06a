using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using static SDL.SDL3;

namespace Mosswood.Desktop;

/// <summary>
/// The game in a window. The host wires the parts together: services and the game built on a worker thread
/// while the window opens (Services), the frame loop (Loop), the window's events (Input), and the last-resort
/// error path (Crash). The window itself, its placement, the tour and the memory tidy are classes of their own.
/// </summary>
public sealed unsafe partial class DesktopHost : IDisposable
{
    private readonly GameOptions options;
    private readonly Func<IPlatformServices, ILogSink, IAdsClient> adsFactory;
    private readonly StartupTimes startup = new();
    private Engine engine = null!;
    private GameWindow gameWindow = null!;
    private SceneRenderer? sceneRenderer;
    private LayoutReport? layoutReport;
    private volatile bool running = true;
    // From the end of the frame loop on, an error is logged, never put in a box that would hold the exit.
    private volatile bool closing;
    private WindowIcon? windowIcon;
    private string startLanguage = "en";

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
        if (Directory.Exists(Path.Combine(beside, "screens"))) return beside;
        // A macOS app bundle keeps it in Contents/Resources, beside Contents/MacOS where the program is.
        var bundled = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", "content"));
        return Directory.Exists(Path.Combine(bundled, "screens")) ? bundled : HeadlessHost.FindContentRoot();
    }

    public int Run()
    {
        if (!OpenServicesBeforeWindow()) return 1;
        startup.Mark("log open");
        // SDL's video starts on this thread before the worker's first SDL calls (it decodes the sounds with SDL):
        // SDL's start is not safe against another thread's calls, and the two racing (an ahead-of-time build gets
        // there within milliseconds) now and then found "no available video device". GameWindow.Open reports a failure.
        GameWindow.SetVideoHints();
        using (ComposeTable.SkippedWhileVideoStarts()) SDL_Init(SDL.SDL_InitFlags.SDL_INIT_VIDEO);
        // The player's settings are kept with the real save, also for a development start on its copy.
        // Without a data folder they last for this run, as the game does.
        settings = dataDir == null ? new MemoryKeyValueStore() : new PlayerSettingsFile(Path.Combine(dataDir, PlayerSettingsFile.FileName), log, Mosswood.Game.GameFacade.SettingsProblem);
        var languages = new ContentStore(ContentRoot).Languages;
        startLanguage = Mosswood.Game.GameFacade.StartLanguage(options.Language, settings, DesktopPlatform.PreferredLanguage(), languages);
        var prepared = PrepareGame(startLanguage);
        gameWindow = new GameWindow(log);
        var windowOpen = gameWindow.Open(options, WindowSettingsPath);
        startup.Mark("window open");
        if (!prepared.Result || !windowOpen) return 1;
        startup.Mark("game ready");
        platform.Window = gameWindow;
        engine.MakeCurrent();
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledElsewhere;
        // A session ending (logout, shutdown, kill), its terminal closing, or Ctrl+\ in it closes the game as its
        // window's close button does.
        using var term = CloseOn(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        using var hup = CloseOn(System.Runtime.InteropServices.PosixSignal.SIGHUP);
        using var quit = CloseOn(System.Runtime.InteropServices.PosixSignal.SIGQUIT);
        using var interrupt = CloseOn(System.Runtime.InteropServices.PosixSignal.SIGINT);
        DisplayLoss.Watch(OnDisplayLost);
        try
        {
            Loop();
            closing = true;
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

    private string? WindowSettingsPath => dataDir == null ? null : Path.Combine(dataDir, WindowSettings.FileName);

    private System.Runtime.InteropServices.PosixSignalRegistration CloseOn(System.Runtime.InteropServices.PosixSignal signal) =>
        System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, c =>
        {
            c.Cancel = true;
            if (running) closeReason = signal switch
            {
                System.Runtime.InteropServices.PosixSignal.SIGHUP => "its terminal closed (SIGHUP)",
                System.Runtime.InteropServices.PosixSignal.SIGQUIT => "it was asked to quit (SIGQUIT)",
                System.Runtime.InteropServices.PosixSignal.SIGINT => "it was interrupted from its terminal (SIGINT)",
                _ => "the session asked it to (SIGTERM)",
            };
            running = false;
            WakeLoop();
        });

    private volatile string? closeReason;

    /// <summary>The display went away under the game: nothing can be drawn or asked of the window any more, so
    /// the game and the last known window place are saved, the log says why, and the process ends cleanly.</summary>
    private void OnDisplayLost()
    {
        closing = true;
        // One line: what happened and what the game did about it.
        const string lost = "The display went away (the X server closed or its connection broke)";
        try
        {
            var saved = engine != null && PlayedThisRun;
            if (saved) store.Save();
            gameWindow?.Placement?.SaveRemembered();
            log.Error($"{lost}; {(saved ? "the game was saved and " : "")}Mosswood closed.");
        }
        catch (Exception e) { log.Error($"{lost}; it could not be saved before closing: {e.Message}"); }
        log.Dispose();
        folder?.Dispose();
    }

    private void Close()
    {
        if (engine == null) return;
        // A clean exit keeps the game as it is now, whatever the game saved last.
        store.Save();
        settings?.Save();
        gameWindow.SaveSettings();
        log.Log(closeReason != null ? $"Mosswood closed: {closeReason}." : "Mosswood closed.");
    }

    public void Dispose()
    {
        CloseGamepads();
        audio?.Dispose();
        // The worker plays the cache's pictures back: it stops first.
        rasteriser?.Dispose();
        sceneRenderer?.Dispose();
        sceneRenderer = null;
        gameWindow?.Dispose();
        SDL_Quit();
        log?.Dispose();
        // Last of all: the folder is this copy's until everything in it is written.
        folder?.Dispose();
    }
}
