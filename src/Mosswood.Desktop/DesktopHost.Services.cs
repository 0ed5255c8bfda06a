using Mosswood.Game;
using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

// The services the game reaches through the engine (data folder, log, store, language, network, sound, adverts),
// and the game itself, built on a worker thread while the window opens.
public sealed unsafe partial class DesktopHost
{
    public const string SaveFileName = "save.json";

    public const string LockFileName = DataFolderSession.LockFileName;

    // Null when there is no data folder: the game plays on without saving.
    private string? dataDir;
    private FileLog log = null!;
    private IKeyValueStore store = null!;
    private DesktopPlatform platform = null!;
    private SdlAudio? audio;
    private IKeyValueStore? settings;
    private DataFolderSession? folder;

    /// <summary>Where the save and the logs live: --data-dir, else the desktop's folder for this game's data
    /// (see <see cref="DataFolder"/>); null with the reason when there is none.</summary>
    public static string? ResolveDataDir(string? overrideDir, out string problem) =>
        DataFolder.Resolve(overrideDir, Environment.GetEnvironmentVariable, () => SDL_GetPrefPath("", DataFolder.AppName), out problem);

    private string ContentRoot => options.ContentDir != null ? Path.GetFullPath(options.ContentDir) : DefaultContentRoot();

    /// <summary>The data folder, made if need be and locked to this copy; false when another copy plays on it,
    /// after telling the player so (nothing is written then, not even the log).</summary>
    private bool OpenServicesBeforeWindow()
    {
        SDL_SetAppMetadata("Mosswood", GameVersion.Text, "org.mosswood.Mosswood");
        folder = DataFolderSession.Open(() => (ResolveDataDir(options.DataDir, out var problem), problem), out var busy);
        if (folder == null)
        {
            var language = Mosswood.Game.GameFacade.LanguageNow(null, options.Language ?? DesktopPlatform.PreferredLanguage());
            Console.Error.WriteLine($"ERROR Mosswood is already running on the data folder {busy}; this copy closes without touching it.");
            CrashBox.Tell(AlreadyRunningMessage(language, busy!), null, closing: false, information: true);
            return false;
        }
        var dir = folder.Dir;
        dataDir = dir;
        log = new FileLog(dir);
        if (TimeZoneGuard.Note is { } tz) log.Log(tz);
        if (folder.NoLock != null) log.Log(folder.NoLock);
        if (dir == null) log.Error($"No folder for the game's data: {folder.NoFolder}. The game plays on without saving; set XDG_DATA_HOME or HOME, or start it with --data-dir.");
        return true;
    }

    /// <summary>What the player is told when the game is already running on the same data folder.</summary>
    public static string AlreadyRunningMessage(string language, string dir) =>
        HostTexts.Fill(HostTexts.In(language)(HostTexts.AlreadyRunning), dir);

    /// <summary>The save this run plays on: the player's own, or for a development start on a screen, a stage or
    /// the tour, a copy of it in dev/ beside it, so looking at a room never overwrites the game in progress.</summary>
    public static string SaveFileFor(GameOptions options, string dataDir, ILogSink log)
    {
        var real = Path.Combine(dataDir, SaveFileName);
        if (options.Stage == null && options.Screen == null && !options.Tour) return real;
        // Looking at a stage or a screen plays on a copy: the player's own game stays as it was.
        var copy = Path.Combine(dataDir, "dev", SaveFileName);
        try
        {
            if (SafeFile.TryRead(real, FileKeyValueStore.MaxFileBytes, out var bytes, out _)) SafeFile.WriteAtomically(copy, bytes);
            else if (File.Exists(copy)) File.Delete(copy);
            log.Log($"Development start: playing on a copy of the saved game, {copy}; {real} stays as it was.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not copy the saved game to {copy} ({e.Message}); this development run plays on it anyway and {real} stays as it was.");
        }
        return copy;
    }

    /// <summary>Builds the game on a worker thread while the main thread opens the window: content, sound clips,
    /// store, engine, the first screen, and its pictures rasterised and texts laid out for the window's size. The
    /// engine is handed to the main thread when this is done and used only there afterwards.</summary>
    private Task<bool> PrepareGame(string language)
    {
        // The start is logged before the worker and the window go their own ways, so the log reads in the order
        // things happened: what starts, then whatever the window or the game meets.
        ContentStore content;
        string screen;
        try
        {
            content = new ContentStore(ContentRoot);
            log.Log($"Language {language}; content {content.Root}.");
            if (!Directory.Exists(content.Root)) log.Error($"The content folder {content.Root} is missing; the game has nothing to show.");
            screen = options.Screen ?? GameFacade.FirstScreen(content);
            log.Log($"Mosswood starts on {(options.Stage != null ? "stage " + options.Stage : "screen " + screen)}; data in {dataDir ?? "no folder (nothing is saved)"}.");
        }
        catch (Exception e)
        {
            log.Error($"The game could not be set up: {e}");
            return Task.FromResult(false);
        }
        return Task.Run(() => PrepareGame(language, content, screen));
    }

    private bool PrepareGame(string language, ContentStore content, string screen)
    {
        try
        {
            // Each effect is checked now and kept only once played: 0.9 MB the title does not need.
            audio = new SdlAudio(content, log, SdlAudio.ClipDecoding.WhenPlayed);
            platform = new DesktopPlatform(language, log);
            store = dataDir == null ? new UnsavedStore()
                : new FileKeyValueStore(SaveFileFor(options, dataDir, log), log, holdsGame: Mosswood.Game.GameFacade.HoldsSavedGame);
            var ads = adsFactory(platform, log);
            var services = new EngineServices { Store = store, Audio = audio, Ads = ads, Platform = platform, Log = log, Settings = settings! };
            engine = new Engine(services, content, GameFacade.Components);
            GameFacade.Open(engine, screen, options.Stage, 1f / 10);
            startup.Mark("screen loaded");

            EnsureRenderer();
            try
            {
                // Ahead of knowing the display: a size no display has is drawn at one a display could have.
                var (w, h) = (Math.Min(options.Window.Width, 3840), Math.Min(options.Window.Height, 2160));
                // A canvas that keeps no pixels: the pictures are rasterised and the texts laid out, and the first
                // frame is then drawn once, straight into the window's image.
                using var canvas = new SkiaSharp.SKNoDrawCanvas(w, h);
                sceneRenderer!.Render(engine, canvas, w, h);
                startup.Mark("pictures ready");
            }
            catch (Exception e) { log.Error($"Could not draw the first screen ahead: {e.Message}"); }
            return true;
        }
        catch (Exception e)
        {
            log.Error($"The game could not be set up: {e}");
            return false;
        }
    }

    /// <summary>Sound comes after the first frame: the window need not wait for the audio device.</summary>
    private void OpenAudio()
    {
        var ready = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        if (!ready) log.Log($"No sound ({SDL_GetError()}); the game plays silently.");
        audio?.OpenDevice(ready);
        // The window may have gone to the background before the sound came.
        UpdatePause();
    }
}
