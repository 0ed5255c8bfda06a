using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Mosswood.Platform;

/// <summary>
/// The scene tree and the lifecycle of its componentList.
///
/// One operation is one call from the engine into game code (a tap, one Update, an animation event, a delayed
/// call, one step of a routine, a screen load). After every operation the engine settles, in this order:
///   1. pending destroys are applied (objects and componentList);
///   2. a pending screen load replaces every object not kept across screens (new objects get Awake);
///   3. Start runs on the first component (in creation order) that was created, is alive and active, and has
///      not started; then the settle begins again at 1,
/// until nothing is pending; then Settled is raised once (its handlers may show objects, whose Starts run before
/// the settle ends). So creation work happens inside the operation that instantiates, first-run work
/// after it returns and before the next tap or frame, and a destroy takes effect once the operation is over.
/// </summary>
public sealed partial class Engine
{
    public const float CanvasWidth = 1280;
    public const float CanvasHeight = 720;

    [ThreadStatic] private static Engine? current;
    [ThreadStatic] private static Engine? entered;

    private readonly Dictionary<Type, Component> singletons = new();
    private readonly List<object> pendingDestroys = new();
    private readonly List<Component> pendingStarts = new();
    private readonly TemplateCache templates;
    private readonly Scheduler scheduler;
    private readonly PointerInput pointer;
    private string? pendingScreen;
    private int depth;
    private bool settling;
    private long creationCounter;

    public Engine(EngineServices services, ContentStore content, IEnumerable<ComponentType> componentList)
    {
        Services = services;
        Content = content;
        Types = new ComponentTypes(componentList);
        templates = new TemplateCache(this, Types);
        scheduler = new Scheduler(this);
        pointer = new PointerInput(this);
        Root = new SceneObject(this, "<scene>");
        Overlay = new SceneObject(this, "<overlay>");
        using var entry = Enter();
        Settings = new Dictionary<string, string>(content.ReadSettings(out var settingsErrors), StringComparer.Ordinal);
        foreach (var e in settingsErrors) LogError(e);
        StageHeight = ReadStageHeight();
        foreach (var e in content.LanguageErrors) LogError(e);
        // Services that draw or keep time (the house adverts) get to know the engine they serve.
        foreach (var s in new object[] { services.Store, services.Audio, services.Ads, services.Platform, services.Log })
            if (s is IEngineAttachable a) a.Attach(this);
        if (services.Store is ISaveHealth health) SaveNotice.Watch(this, health);
    }

    /// <summary>The engine of this thread that ran last; singletons are reached through it.</summary>
    public static Engine? Current => current;

    /// <summary>
    /// Makes this engine current for one call into it. The last engine entered stays current afterwards (tests
    /// read a host's singletons after its taps); an engine entered from inside another one's call (the lint's
    /// second engine) hands the thread back to that one when it returns.
    /// </summary>
    private Entry Enter()
    {
        var outer = entered;
        entered = this;
        current = this;
        return new Entry(outer);
    }

    private readonly struct Entry : IDisposable
    {
        private readonly Engine? outer;
        public Entry(Engine? outer) => this.outer = outer;

        public void Dispose()
        {
            entered = outer;
            if (outer != null) current = outer;
        }
    }

    public EngineServices Services { get; }
    public ContentStore Content { get; }
    public ComponentTypes Types { get; }
    public FrameClock Clock { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>The screen's objects and the survivors of earlier screens.</summary>
    public SceneObject Root { get; }

    /// <summary>Objects drawn and hit above every screen (the house adverts).</summary>
    public SceneObject Overlay { get; }

    public string ActiveScreenName { get; private set; } = "";

    /// <summary>Something visible changed since the host last drew.</summary>
    public bool Dirty { get; set; } = true;

    /// <summary>Exceptions that escaped game code; the engine logged them and went on.</summary>
    public List<Exception> Exceptions { get; } = new();

    /// <summary>The GUI drawn in the last frame.</summary>
    public Gui LastGui { get; private set; } = new();

    /// <summary>Called when the host should draw again even though nothing in the tree changed.</summary>
    public void MarkDirty() => Dirty = true;

    public void MakeCurrent() => current = this;

    public void Log(string message) => Services.Log.Log(message);
    public void LogError(string message) => Services.Log.Error(message);

    // ---- singletons ----

    public T? GetSingleton<T>() where T : Component =>
        singletons.TryGetValue(typeof(T), out var c) && !c.IsDestroyed ? (T)c : null;

    public void SetSingleton<T>(T? value) where T : Component
    {
        if (value == null) singletons.Remove(typeof(T));
        else singletons[typeof(T)] = value;
    }

    /// <summary>Keeps the object's top-level ancestor alive across changes of screen.</summary>
    public void KeepAcrossScreens(SceneObject obj)
    {
        var top = obj;
        while (top.Parent != null && !ReferenceEquals(top.Parent, Root) && !ReferenceEquals(top.Parent, Overlay)) top = top.Parent;
        top.KeepAcrossScreens = true;
    }

    // ---- operations and the settle ----

    /// <summary>Runs one operation of game code, then settles. Exceptions are logged, never passed on.</summary>
    public void RunOperation(string what, Action action)
    {
        using var entry = Enter();
        depth++;
        try { action(); }
        catch (Exception e) { Report(what, e); }
        finally { depth--; }
        if (depth == 0) Settle();
    }

    // A component's part of the frame, as one operation; its name is made only when it fails, so a still
    // screen's frames build no strings.
    private void RunPart(Component c, string part, Action action)
    {
        using var entry = Enter();
        depth++;
        try { action(); }
        catch (Exception e) { Report($"{c.GetType().Name}.{part}", e); }
        finally { depth--; }
        if (depth == 0) Settle();
    }

    internal void Report(string what, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        Exceptions.Add(e);
        LogError($"{what} failed: {e}");
    }

    /// <summary>Raised once at the end of every settle, so after every operation, when the objects it created have
    /// started. For things that only mirror the state (a picture shown while a flag holds).</summary>
    public event Action? Settled;

    /// <summary>Passes of one settle before it gives up on a tree that keeps creating work (tests lower it).</summary>
    internal int SettlePassLimit { get; set; } = 100000;

    private void Settle()
    {
        if (settling) return;
        using var entry = Enter();
        settling = true;
        var told = false;
        try
        {
            for (var pass = 0; pass < SettlePassLimit; pass++)
            {
                ApplyDestroys();
                if (pendingScreen != null)
                {
                    var name = pendingScreen;
                    pendingScreen = null;
                    Guarded("loading screen " + name, () => ReplaceScreen(name));
                    continue;
                }
                var next = NextStart();
                if (next == null)
                {
                    // At rest: the watchers look once at what the operation left; what they show may need starting.
                    if (told || Settled == null) return;
                    told = true;
                    Guarded("after the operation", () => Settled?.Invoke());
                    continue;
                }
                next.started = true;
                Guarded($"{next.GetType().Name}.Start", next.Start);
            }
            LogError("The settle did not come to rest; something keeps creating objects.");
        }
        finally { settling = false; }
    }

    private void Guarded(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(what, e); }
    }

    private Component? NextStart()
    {
        Component? best = null;
        for (var i = pendingStarts.Count - 1; i >= 0; i--)
        {
            var c = pendingStarts[i];
            if (c.IsDestroyed || c.destroyPending || c.started || c.Owner.IsDestroyed)
            {
                pendingStarts.RemoveAt(i);
                c.startQueued = false;
                continue;
            }
            if (!c.Owner.ActiveInHierarchy)
            {
                // Starts when its object is shown again.
                pendingStarts.RemoveAt(i);
                c.startQueued = false;
                continue;
            }
            if (best == null || c.creationOrder < best.creationOrder) best = c;
        }
        if (best != null)
        {
            pendingStarts.Remove(best);
            best.startQueued = false;
        }
        return best;
    }

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        pendingDestroys.Add(obj);
        if (depth == 0 && !settling) Settle();
    }

    internal void RequestDestroy(Component c)
    {
        if (c.IsDestroyed || c.destroyPending) return;
        c.destroyPending = true;
        pendingDestroys.Add(c);
        if (depth == 0 && !settling) Settle();
    }

    private void ApplyDestroys()
    {
        while (pendingDestroys.Count > 0)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var d in batch)
            {
                if (d is SceneObject o) DestroyNow(o);
                else if (d is Component c) DestroyNow(c);
            }
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var o in obj.SelfAndDescendants())
        {
            o.IsDestroyed = true;
            o.DestroyPending = false;
            foreach (var c in o.componentList) MarkDestroyed(c);
            pointer.Forget(o);
        }
        obj.DetachForDestroy();
        MarkDirty();
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        MarkDestroyed(c);
        c.Owner.componentList.Remove(c);
    }

    private void MarkDestroyed(Component c)
    {
        c.IsDestroyed = true;
        c.destroyPending = false;
        if (singletons.TryGetValue(c.GetType(), out var s) && ReferenceEquals(s, c)) singletons.Remove(c.GetType());
        if (c.awoken) Guarded($"{c.GetType().Name}.OnDestroy", c.OnDestroy);
    }

    // ---- creation ----

    internal void StampCreation(Component c) => c.creationOrder = ++creationCounter;

    internal void AttachComponent(SceneObject obj, Component c)
    {
        c.Owner = obj;
        c.creationOrder = ++creationCounter;
        obj.componentList.Add(c);
        if (obj.ActiveInHierarchy) AwakeComponent(c);
    }

    private void AwakeComponent(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        c.awoken = true;
        QueueStart(c);
        Guarded($"{c.GetType().Name}.Awake", c.Awake);
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        pendingStarts.Add(c);
    }

    /// <summary>An object became visible: its components that never ran get Awake now and Start at the settle.</summary>
    internal void OnActivated(SceneObject obj)
    {
        foreach (var o in obj.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.componentList.ToArray())
            {
                if (!c.awoken) AwakeComponent(c);
                else if (!c.started) QueueStart(c);
            }
        }
        if (depth == 0 && !settling) Settle();
    }

    /// <summary>The template at a resource path, or null (with its problems logged once) when it is missing or broken.</summary>
    public Template? LoadTemplate(string resourcePath) => templates.Load(resourcePath);

    /// <summary>The problems of a template, loading it if needed (for lint and tests).</summary>
    public IReadOnlyList<TemplateProblem> TemplateProblems(string resourcePath) => templates.Problems(resourcePath);

    /// <summary>The problems of a template as "file:line: what" lines.</summary>
    public IReadOnlyList<string> TemplateErrors(string resourcePath) =>
        templates.Problems(resourcePath).Select(p => p.ToString()).ToArray();

    /// <summary>Creates the objects of a one-object template under a parent; Awake runs inside this call.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent)
    {
        using var entry = Enter();
        var objs = TemplateInstantiator.Create(this, template);
        foreach (var o in objs) o.SetParentSilently(parent ?? Root);
        foreach (var o in objs) AwakeTree(o);
        return objs[0];
    }

    /// <summary>A look-only copy of the template's object of that name (found anywhere in its tree) under
    /// <paramref name="parent"/>: pictures and texts only, nothing tappable, every name prefixed (see
    /// <see cref="TemplateInstantiator.CreateLook"/>). Null when the template has no such object.</summary>
    public SceneObject? InstantiateLook(Template template, string objectName, SceneObject parent, string prefix, Func<TemplateNode, bool>? leaveOut = null)
    {
        using var entry = Enter();
        var node = template.AllNodes().FirstOrDefault(n => n.Name == objectName);
        if (node == null) return null;
        var o = TemplateInstantiator.CreateLook(this, template, node, prefix, leaveOut ?? (_ => false));
        o.SetParentSilently(parent);
        return o;
    }

    private void AwakeTree(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.componentList.ToArray()) AwakeComponent(c);
        }
    }

    // ---- screens ----

    /// <summary>Loads a screen by name at the settle after the current operation.</summary>
    public void LoadScreen(string name)
    {
        using var entry = Enter();
        pendingScreen = name;
        if (depth == 0 && !settling) Settle();
    }

    private void ReplaceScreen(string name)
    {
        var template = ContentStore.IsSafeResourcePath(name) ? LoadTemplate("screens/" + name) : null;
        if (template == null)
        {
            LogError($"Screen '{name}' has no template; staying on '{ActiveScreenName}'.");
            return;
        }
        foreach (var top in Root.Children.ToArray())
            if (!top.KeepAcrossScreens) DestroyNow(top);
        pointer.Reset();
        Remark.Of(this).Dismiss();
        ActiveScreenName = name;
        var objs = TemplateInstantiator.Create(this, template);
        foreach (var o in objs) o.SetParentSilently(Root);
        foreach (var o in objs) AwakeTree(o);
        MarkDirty();
    }

    // ---- finding ----

    /// <summary>The first visible object of that name, in tree order (screen objects, survivors, overlay).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in AllObjects())
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public IReadOnlyList<SceneObject> FindAllWithTag(string tag) =>
        AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToArray();

    public T? FindComponent<T>() where T : Component => (T?)FindComponent(typeof(T));

    public Component? FindComponent(Type type)
    {
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy)
                foreach (var c in o.componentList)
                    if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Every object under the scene and the overlay, in draw order, visible or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var c in Root.Children.ToArray())
            foreach (var o in c.SelfAndDescendants()) yield return o;
        foreach (var c in Overlay.Children.ToArray())
            foreach (var o in c.SelfAndDescendants()) yield return o;
    }

    // ---- time ----

    internal void Invoke(Component target, string method, float seconds) => scheduler.Invoke(target, method, seconds);

    internal void StartRoutine(Component owner, IEnumerator routine) => scheduler.StartRoutine(owner, routine);

    /// <summary>Advances one frame: input already queued, Update of every running component, due delayed calls,
    /// routines, then the GUI.</summary>
    public void Step(float dt)
    {
        using var entry = Enter();
        Clock.Advance(dt);
        Feedback.OnFrame();
        Remark.Of(this).OnFrame();
        Settle();

        var keepsTime = false;
        foreach (var c in RunningComponents())
            if (!c.IsDestroyed && c.started && c.Owner.ActiveInHierarchy)
            {
                RunPart(c, "Update", c.Update);
                keepsTime |= !c.IsDestroyed && c.WantsFrames;
            }

        scheduler.RunDueCalls();
        scheduler.RunRoutines();
        Input.EndFrame();

        var gui = new Gui();
        foreach (var c in RunningComponents())
            if (!c.IsDestroyed && c.started && c.Owner.ActiveInHierarchy)
                RunPart(c, "OnGUI", () => c.OnGUI(gui));
        if (gui.drawn.Count > 0 || LastGui.drawn.Count > 0) MarkDirty();
        LastGui = gui;
        // A GUI drawn this frame may be drawn otherwise in the next.
        lastFrameKeptTime = keepsTime || gui.drawn.Count > 0;
    }

    private bool lastFrameKeptTime = true;

    /// <summary>
    /// Frames would change nothing until the player does something: the last frame's components kept no time
    /// and drew no GUI, no delayed call or routine waits, no touch feedback moves or runs out and nothing waits
    /// to be drawn (every operation settles before it returns, so nothing is left pending between them). A host
    /// may then stop running frames until input comes; frame time stands still meanwhile, as it does in the
    /// background.
    /// </summary>
    public bool Still => !Dirty && !lastFrameKeptTime && scheduler.Idle && !Feedback.Busy && !Remark.Of(this).Busy;

    private List<Component> RunningComponents()
    {
        var list = new List<Component>();
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy)
                list.AddRange(o.componentList);
        return list;
    }
}
