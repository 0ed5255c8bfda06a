using System.Numerics;
using System.Reflection;

namespace Mosswood.Platform;

public sealed class HeadlessOptions
{
    /// <summary>The content folder: the real content/ by default, or a test fixture folder.</summary>
    public string? ContentRoot { get; set; }
    /// <summary>The component classes templates may name (the engine's own are always there).</summary>
    public IEnumerable<ComponentType> Components { get; set; } = Array.Empty<ComponentType>();
    public string Language { get; set; } = "en";
    public IKeyValueStore? Store { get; set; }
    /// <summary>The player's settings; a fresh store in memory when not given.</summary>
    public IKeyValueStore? Settings { get; set; }
    public IAdsClient? Ads { get; set; }
    public bool NetworkReachable { get; set; } = true;
}

/// <summary>A test failure of the headless host: the player could not have done what the test asked.</summary>
public sealed class HeadlessException : Exception
{
    public HeadlessException(string message) : base(message) { }
}

/// <summary>
/// The engine without a window: headless services, frames stepped by hand with a chosen duration, and taps on
/// objects by name that go through hit-testing and the template's bindings, as a click in the window would.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Log = new CapturingLog();
        Audio = new HeadlessAudio();
        Platform = new HeadlessPlatform { SystemLanguage = options.Language, IsNetworkReachable = options.NetworkReachable };
        Store = options.Store ?? new MemoryKeyValueStore();
        Ads = options.Ads ?? new ScriptedAds();
        Settings = options.Settings ?? new MemoryKeyValueStore();
        var services = new EngineServices { Store = Store, Audio = Audio, Ads = Ads, Platform = Platform, Log = Log, Settings = Settings };
        Engine = new Engine(services, new ContentStore(options.ContentRoot ?? FindContentRoot()), options.Components);
    }

    public Engine Engine { get; }
    public CapturingLog Log { get; }
    public HeadlessAudio Audio { get; }
    public HeadlessPlatform Platform { get; }
    public IKeyValueStore Store { get; }
    public IKeyValueStore Settings { get; }
    public IAdsClient Ads { get; }

    /// <summary>The repository's content/ folder, found upwards from the running program.</summary>
    public static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "screens")) || File.Exists(Path.Combine(dir.FullName, "Mosswood.slnx")))
                return c;
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "content");
    }

    public void LoadScreen(string name) => Engine.LoadScreen(name);

    public void Step(float dt = 0.1f) => Engine.Step(dt);

    public void StepFrames(int frames, float dt = 0.1f)
    {
        for (var i = 0; i < frames; i++) Engine.Step(dt);
    }

    public void StepSeconds(float seconds, float dt = 0.1f) => StepFrames((int)Math.Round(seconds / dt), dt);

    /// <summary>The visible object of that name (the topmost when several share it), or null.</summary>
    public SceneObject? Find(string name) =>
        Engine.AllObjects().Where(o => o.Name == name && o.ActiveInHierarchy).LastOrDefault();

    public bool IsVisible(string name) => Find(name) != null;

    /// <summary>Whether any object of that name still exists (visible or not).</summary>
    public bool Exists(string name) => Engine.AllObjects().Any(o => o.Name == name && !o.IsDestroyed);

    /// <summary>Taps an object by name: press and release at a point where it is the topmost thing that catches
    /// the pointer. A hidden, destroyed, covered or untappable object is refused with a test failure.</summary>
    public void Tap(string name)
    {
        var p = PointFor(name, "tap");
        Engine.PointerDown(p);
        Engine.PointerUp(p);
    }

    public void Down(string name) => Engine.PointerDown(PointFor(name, "down"));

    public void Up(string name)
    {
        var p = PointFor(name, "up");
        Engine.PointerUp(p);
    }

    public void TapAt(Vector2 p)
    {
        Engine.PointerDown(p);
        Engine.PointerUp(p);
    }

    /// <summary>Drags a slider to a value and lets go.</summary>
    public void SetSlider(string name, float value)
    {
        var o = Find(name) ?? throw new HeadlessException($"No visible slider '{name}'.");
        var s = o.Slider ?? throw new HeadlessException($"'{name}' is not a slider.");
        var r = o.WorldRect;
        var start = ClickablePoint(o) ?? throw new HeadlessException($"Slider '{name}' cannot be reached.");
        var x = r.X + (s.Max == s.Min ? 0 : (value - s.Min) / (s.Max - s.Min)) * r.Width;
        Engine.PointerDown(start);
        Engine.PointerMove(new Vector2(Math.Clamp(x, r.X, r.Right - 0.01f), start.Y));
        Engine.PointerUp(start);
    }

    public void KeyDown(Key key) => Engine.Input.KeyDown(key);
    public void KeyUp(Key key) => Engine.Input.KeyUp(key);

    /// <summary>Presses and releases a key around one frame.</summary>
    public void PressKey(Key key, float dt = 0.1f)
    {
        Engine.Input.KeyDown(key);
        Engine.Step(dt);
        Engine.Input.KeyUp(key);
    }

    private Vector2 PointFor(string name, string evt)
    {
        Engine.MakeCurrent();
        var all = Engine.AllObjects().Where(o => o.Name == name).ToArray();
        if (all.Length == 0) throw new HeadlessException($"There is no object '{name}' on screen '{Engine.ActiveScreenName}'.");
        var visible = all.Where(o => o.ActiveInHierarchy).ToArray();
        if (visible.Length == 0)
            throw new HeadlessException(all.All(o => o.IsDestroyed) ? $"'{name}' has been destroyed." : $"'{name}' is hidden.");
        var bound = visible.Where(o => o.HasBinding(evt) || (evt == "tap" && o.Slider != null)).ToArray();
        if (bound.Length == 0) throw new HeadlessException($"'{name}' has no '{evt}' binding: it cannot be tapped.");
        foreach (var o in bound.Reverse())
            if (ClickablePoint(o) is { } p) return p;
        var r = bound[^1].WorldRect;
        var cover = Engine.HitTest(r.Center);
        throw new HeadlessException($"'{name}' is covered by '{cover?.PathName ?? "nothing"}' (or lies off the canvas): a player could not tap it.");
    }

    /// <summary>A point inside the object, on the canvas, where it is the topmost object catching the pointer.</summary>
    public Vector2? ClickablePoint(SceneObject o)
    {
        var r = o.WorldRect;
        if (r.Width <= 0 || r.Height <= 0) return null;
        var points = new List<Vector2> { r.Center };
        for (var i = 1; i <= 5; i++)
            for (var j = 1; j <= 5; j++)
                points.Add(new Vector2(r.X + r.Width * (i - 0.5f) / 5, r.Y + r.Height * (j - 0.5f) / 5));
        foreach (var p in points)
        {
            if (p.X < 0 || p.Y < 0 || p.X >= Engine.CanvasWidth || p.Y >= Engine.CanvasHeight) continue;
            if (ReferenceEquals(Engine.HitTest(p), o)) return p;
        }
        return null;
    }

    /// <summary>Every visible object a player could tap now, with a point to tap it at.</summary>
    public IReadOnlyList<(SceneObject Object, Vector2 Point)> TappableObjects()
    {
        var list = new List<(SceneObject, Vector2)>();
        foreach (var o in Engine.AllObjects())
            if (o.ActiveInHierarchy && o.IsTappable && ClickablePoint(o) is { } p) list.Add((o, p));
        return list;
    }

    /// <summary>Effect clips played since the last clear.</summary>
    public IReadOnlyList<string> PlayedEffects => Audio.PlayedEffects;
}
