using Mosswood.Platform;
using SDL;
using static SDL.SDL3;

namespace Mosswood.Desktop;

// The services the game reaches through the engine (data folder, log, store, language, network, sound, adverts),
// and the game itself, built on a worker thread while the window opens.
public sealed unsafe partial class DesktopHost
{
    public const string SaveFileName = "save.json";

    private string dataDir = "";
    private FileLog log = null!;
    private FileKeyValueStore store = null!;
    private DesktopPlatform platform = null!;
    private SdlAudio? audio;
    private PlayerSettingsFile? settings;

    /// <summary>Where the save and the logs live: --data-dir, else SDL's folder for this game's data
    /// (~/.local/share/Mosswood on Linux, %APPDATA%\Mosswood on Windows, ~/Library/Application Support/Mosswood
    /// on macOS).</summary>
    public static string? ResolveDataDir(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var pref = SDL_GetPrefPath("", "Mosswood");
        return string.IsNullOrEmpty(pref) ? null : Path.GetFullPath(pref);
    }

    private string ContentRoot => options.ContentDir != null ? Path.GetFullPath(options.ContentDir) : DefaultContentRoot();

    private bool OpenServicesBeforeWindow()
    {
        SDL_SetAppMetadata("Mosswood", GameVersion.Text, "org.mosswood.Mosswood");
        var dir = ResolveDataDir(options.DataDir);
        if (dir == null)
        {
            // Without a data folder the game still plays; it saves into the working folder.
            dir = Path.GetFullPath("mosswood-data");
            Console.Error.WriteLine($"ERROR No folder for game data ({SDL_GetError()}); using {dir}.");
        }
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ERROR Could not create the data folder {dir}: {e.Message}; the game will not be saved.");
        }
        dataDir = dir;
        log = new FileLog(dir);
        return true;
    }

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
    /// store, engine, the first screen, and one frame drawn off screen so its pictures and fonts are ready. The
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
            screen = options.Screen ?? GameStart.FirstScreen(content);
            log.Log($"Mosswood starts on {(options.Stage != null ? "stage " + options.Stage : "screen " + screen)}; data in {dataDir}.");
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
            audio = new SdlAudio(content, log);
            platform = new DesktopPlatform(language, log);
            store = new FileKeyValueStore(SaveFileFor(options, dataDir, log), log);
            var ads = adsFactory(platform, log);
            var services = new EngineServices { Store = store, Audio = audio, Ads = ads, Platform = platform, Log = log, Settings = settings! };
            engine = new Engine(services, content, GameStart.Components);
            GameStart.Open(engine, screen, options.Stage, 1f / 10);
            startup.Mark("screen loaded");

            EnsureRenderer();
            try
            {
                // Ahead of knowing the display: a size no display has is drawn at one a display could have.
                var (w, h) = (Math.Min(options.Window.Width, 3840), Math.Min(options.Window.Height, 2160));
                using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(w, h));
                if (surface != null) sceneRenderer!.Render(engine, surface.Canvas, w, h);
                startup.Mark("drawn off screen");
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
