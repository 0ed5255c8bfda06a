/*
 * Supplies small components that show one engine behaviour at a time: creation and destruction
 * order, singletons kept across screens, delayed calls, routines, faults and reasons to keep
 * frames running. A test chooses the case through a public string field such as mode, where or
 * reason, then runs an operation or lets the engine make its callbacks. The outcome is read from
 * log lines, whose order matters as much as their text, or from public fields. A string that
 * matches no case makes the component do nothing, so a misspelt one does not fail by itself.
 */
using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

/// <summary>Records its callbacks in the host's log, so a test can read their order.</summary>
public sealed class Probe : Component
{
    public string label = "";
    public string given = "";

    public override void Awake() => Log($"awake {label} given='{given}'");
    public override void Start() => Log($"start {label} given='{given}'");
    public override void OnDestroy() => Log($"destroy {label}");
}

/// <summary>Operations that create, replace and destroy objects inside one operation.</summary>
public sealed class Spawner : Component
{
    /// <summary>
    /// Filled by name: an object called victim in the same template binds here without being
    /// mentioned in the component's own entry.
    /// </summary>
    public SceneObject? victim;
    public SceneObject? hidden;
    public SceneObject? made;
    public string mode = "";

    private Template Child => Engine.LoadTemplate("gameScenes/child")!;
    /// <summary>
    /// Looked up by name at each use; if the scene has no such object, null goes on to Instantiate
    /// as the parent.
    /// </summary>
    private SceneObject Container => Find("container")!;

    public void Spawn()
    {
        switch (mode)
        {
            case "create-and-set":
                var c = Engine.Instantiate(Child, Container);
                // Set only after Instantiate has returned, so a logged given='' shows a callback
                // that ran before this line; "operation ends" then separates callbacks run inside
                // the operation from later ones.
                c.GetComponent<Probe>()!.given = "set after creation";
                Log("operation ends");
                break;
            case "replace-twice":
                var first = Engine.Instantiate(Child, Container);
                first.GetComponent<Probe>()!.label = "first";
                // Destroyed within the operation that created it, before its replacement enters
                // the same container; the labels tell the two apart in the log.
                first.Destroy();
                var second = Engine.Instantiate(Child, Container);
                second.GetComponent<Probe>()!.label = "second";
                break;
            case "destroy-then-show":
                victim!.Destroy();
                victim.Show();
                Log($"after destroy: destroyed={victim.IsDestroyed} active={victim.ActiveInHierarchy}");
                break;
            case "create-then-hide":
                var hiddenChild = Engine.Instantiate(Child, Container);
                hiddenChild.GetComponent<Probe>()!.label = "hidden child";
                hiddenChild.Hide();
                made = hiddenChild;
                Log("operation ends");
                break;
            case "show-hidden":
                hidden!.Show();
                Log("operation ends");
                break;
            case "load-screen":
                LoadScreen("Second");
                // Logged right after the request, so the line tells whether the screen changes at
                // once or later.
                Log($"still on {Engine.ActiveScreenName}");
                break;
        }
    }
}

public sealed class Single : Component
{
    public static Single? instance { get => Singletons.Get<Single>(); private set => Singletons.Set(value); }

    public override void Awake()
    {
        // The first one to awake claims the slot and survives screen changes; a later copy finds
        // it taken and destroys its own object, leaving the first in place.
        if (instance == null)
        {
            instance = this;
            Engine.KeepAcrossScreens(Owner);
        }
        else Owner.Destroy();
    }
}

public sealed class Timed : Component
{
    public void Later() => Log($"later at {Engine.Clock.Time:0.0}");

    public void Begin()
    {
        Invoke(nameof(Later), 0.3f);
        StartRoutine(Routine());
    }

    public void First() => Log($"first at {Engine.Clock.Time:0.0}");
    public void Second() => Log($"second at {Engine.Clock.Time:0.0}");
    public void Third() => Log($"third at {Engine.Clock.Time:0.0}");

    /// <summary>Three calls that fall due within one frame of 0.5 s: two asked for the same moment, one earlier.</summary>
    public void BeginThreeInOneFrame()
    {
        // Asked for out of order on purpose: due times 0.3, 0.3 and 0.2 should log first, second,
        // third, that is by due time and, when equal, by order of asking.
        Invoke(nameof(Second), 0.3f);
        Invoke(nameof(Third), 0.3f);
        Invoke(nameof(First), 0.2f);
    }

    private System.Collections.IEnumerator Routine()
    {
        Log($"routine starts at {Engine.Clock.Time:0.0}");
        yield return new WaitForSeconds(1);
        Log($"routine resumes at {Engine.Clock.Time:0.0}");
        yield return null;
        Log($"routine ends at {Engine.Clock.Time:0.0}");
    }
}

/// <summary>Throws once, at the place named by <see cref="where"/>: Awake, Start, Update, OnGUI, tap, routine, later
/// or event (an animation's).</summary>
public sealed class Thrower : Component
{
    public string where = "";
    /// <summary>
    /// Keeps callbacks that run every frame, such as Update, from faulting again, so a test can see
    /// how the engine goes on after one fault. It is set before the throw because nothing after the
    /// throw runs.
    /// </summary>
    private bool thrown;

    private void Fault(string at)
    {
        if (where != at || thrown) return;
        thrown = true;
        throw new InvalidOperationException("probe fault in " + at);
    }

    public override void Awake() => Fault("Awake");

    public override void Start()
    {
        Log("start thrower");
        if (where == "later") Invoke(nameof(Later), 0.1f);
        if (where == "routine") StartRoutine(Routine());
        Fault("Start");
    }

    public override void Update() => Fault("Update");
    public override void OnGUI(Gui gui) => Fault("OnGUI");
    public void Tapped() => Fault("tap");
    public void Evented() => Fault("event");
    public void Later() => Fault("later");

    private System.Collections.IEnumerator Routine()
    {
        // Waits a frame first, so the fault comes when the routine is resumed and not inside
        // Start, which launched it.
        yield return null;
        Fault("routine");
        Log("routine went on");
    }
}

/// <summary>Each start creates another of itself: a tree that never comes to rest.</summary>
public sealed class Breeder : Component
{
    /// <summary>
    /// The copy becomes a sibling under the same parent and repeats this in its own Start; nothing
    /// here ends the chain.
    /// </summary>
    public override void Start() => Engine.Instantiate(Engine.LoadTemplate("gameScenes/breeder")!, Owner.Parent);
}

/// <summary>Keeps time for one second of frame time in the way <see cref="reason"/> names: a delayed call, a
/// routine, <see cref="Component.WantsFrames"/>, a GUI drawn, touch feedback, or only a dirty mark.</summary>
public sealed class Keeper : Component
{
    public string reason = "";
    /// <summary>
    /// The lowest value puts the end in the past, so neither WantsFrames nor OnGUI asks for
    /// anything before Begin.
    /// </summary>
    private double until = double.MinValue;

    public override bool WantsFrames => reason == "wants" && Engine.Clock.Time < until;

    public override void OnGUI(Gui gui)
    {
        if (reason == "gui" && Engine.Clock.Time < until) gui.DrawTexture(new RectF(0, 0, 10, 10), new Texture2D(1, 1));
    }

    public void Begin()
    {
        // Read only by the "wants" and "gui" cases: begun at 2.0 they hold until just before 3.0.
        // The other reasons end by their own means, and a dirty mark lasts only until a frame is
        // drawn.
        until = Engine.Clock.Time + 1;
        switch (reason)
        {
            case "later": Invoke(nameof(Later), 1); break;
            case "routine": StartRoutine(Routine()); break;
            case "feedback": Owner.Shake(); break;
            case "dirty": Engine.MarkDirty(); break;
        }
    }

    public void Later() => Log("later");

    private System.Collections.IEnumerator Routine()
    {
        yield return new WaitForSeconds(1);
        Log("routine ends");
    }
}
