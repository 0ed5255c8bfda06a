using System.Collections;
using System.Reflection;

namespace Mosswood.Platform;

/// <summary>
/// Game code that runs later, on frame time: delayed calls by name and routines that wait across frames.
/// Each delayed call and each step of a routine is one operation of its engine.
/// </summary>
internal sealed class Scheduler
{
    // Frame time is summed from floats; a call due "now" must not slip a frame on rounding.
    private const double Epsilon = 1e-6;

    private readonly Engine engine;
    private readonly List<(Component Target, string Method, double Due, long Order)> invokes = new();
    private readonly List<Routine> routines = new();
    private long invokeCounter;

    public Scheduler(Engine engine) => this.engine = engine;

    private FrameClock Clock => engine.Clock;

    /// <summary>Nothing waits on frame time: no delayed call and no routine.</summary>
    public bool Idle => invokes.Count == 0 && routines.Count == 0;

    public void Invoke(Component target, string method, float seconds) =>
        invokes.Add((target, method, Clock.Time + Math.Max(0, seconds), ++invokeCounter));

    public void StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        routines.Add(r);
        // A routine runs up to its first wait at once, as part of the operation that started it.
        Step(r);
    }

    /// <summary>Runs the delayed calls that are due, earliest first (in order of asking when due together).</summary>
    public void RunDueCalls()
    {
        while (true)
        {
            var due = invokes.Where(i => i.Due <= Clock.Time + Epsilon).OrderBy(i => i.Due).ThenBy(i => i.Order).FirstOrDefault();
            if (due.Target == null) break;
            invokes.Remove(due);
            if (due.Target.IsDestroyed) continue;
            var m = engine.Types.Of(due.Target)?.Type.GetMethod(due.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null) { engine.LogError($"{due.Target.GetType().Name} has no operation '{due.Method}' to call later."); continue; }
            engine.RunOperation($"{due.Target.GetType().Name}.{due.Method}", () => m.Invoke(due.Target, null));
        }
    }

    /// <summary>Resumes every routine whose wait is over; one started in this frame waits for the next.</summary>
    public void RunRoutines()
    {
        foreach (var r in routines.ToArray())
        {
            if (r.Done || r.StartedFrame == Clock.Frame) continue;
            if (r.ResumeAt > Clock.Time + Epsilon) continue;
            engine.RunOperation($"routine of {r.Owner.GetType().Name}", () => Step(r));
        }
        routines.RemoveAll(r => r.Done);
    }

    private void Step(Routine r)
    {
        if (r.Owner.IsDestroyed) { r.Done = true; return; }
        try
        {
            if (!r.Body.MoveNext()) { r.Done = true; return; }
            r.StartedFrame = Clock.Frame;
            r.ResumeAt = r.Body.Current is WaitForSeconds w ? Clock.Time + w.Seconds : double.NegativeInfinity;
        }
        catch (Exception e)
        {
            r.Done = true;
            engine.Report($"routine of {r.Owner.GetType().Name}", e);
        }
    }

    private sealed class Routine
    {
        public Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }
        public Component Owner { get; }
        public IEnumerator Body { get; }
        public double ResumeAt = double.NegativeInfinity;
        public bool Done;
        public long StartedFrame = -1;
    }
}
