using System.Collections;

namespace Mosswood.Platform;

/// <summary>
/// A controller on a scene object. The engine calls Awake at creation (or when its object first becomes
/// active), Start at the settle after that operation, then Update each frame and OnGUI at each GUI draw.
/// </summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;
    public Engine Engine => Owner.Engine;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal long creationOrder;
    internal bool destroyPending;

    public bool IsDestroyed { get; internal set; }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnGUI(Gui gui) { }

    /// <summary>True while this component's Update or OnGUI changes something by frame time alone (a fade, a
    /// countdown, a held button): frames keep coming. One that only answers input or mirrors the state leaves
    /// it false, so a screen where nothing keeps time runs no frames until the player does something.</summary>
    public virtual bool WantsFrames => false;

    /// <summary>Called once when this component or its object is destroyed (a screen change included), if it ever woke:
    /// the place to let go of what it subscribed to.</summary>
    public virtual void OnDestroy() { }

    /// <summary>Removes this component (not its object) at the end of the current operation.</summary>
    public void Destroy() => Engine.RequestDestroy(this);

    // Short forms for the engine services that controllers use all the time.
    protected SceneObject? Find(string name) => Engine.Find(name);
    protected float DeltaTime => Engine.Clock.DeltaTime;
    protected IKeyValueStore Store => Engine.Services.Store;
    protected void Log(string message) => Engine.Log(message);
    protected void LogError(string message) => Engine.LogError(message);
    protected void LoadScreen(string name) => Engine.LoadScreen(name);

    /// <summary>Calls the named operation of this component after the given seconds of frame time.</summary>
    protected void Invoke(string methodName, float seconds) => Engine.Invoke(this, methodName, seconds);

    /// <summary>Runs a routine across frames: yield null for the next frame, or a WaitForSeconds.</summary>
    protected void StartRoutine(IEnumerator routine) => Engine.StartRoutine(this, routine);

    public override string ToString() => $"{GetType().Name} on {Owner}";
}

/// <summary>Yielded by a routine to wait some seconds of frame time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Class-wide single instances, kept per engine so that two hosts never share one.</summary>
public static class Singletons
{
    public static T? Get<T>() where T : Component => Engine.Current?.GetSingleton<T>();
    public static void Set<T>(T? value) where T : Component => Engine.Current?.SetSingleton(value);
}
