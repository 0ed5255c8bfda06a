/*
 * Advances a clock by frame time and turns it into property values and method calls. Configure and
 * AddEvent fill the track and event lists, and Awake writes the starting pose. Each Update then
 * moves the clock, applies the tracks and fires the events the frame passed over. A run without
 * loop stops at its length, while a looping one wraps and re-arms its events.
 */
namespace Mosswood.Platform;

/// <summary>
/// Plays the keyframe animation a template gives an object: tracks on the position, scale, alpha and visibility
/// of objects of the same template, a playback speed, and events that call component operations.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<(float Time, Binding Call)> events = new();
    private readonly List<(SceneObject? Target, TrackSpec Track)> tracks = new();
    private float length;
    private bool loop;
    private float time;
    /// <summary>
    /// Time of the latest event fired in this pass; -1 lets an event at 0 fire.
    /// </summary>
    private float lastEventTime = -1;

    /// <summary>1 plays, 0 freezes.</summary>
    public float Speed { get; set; } = 1;
    public float Time => time;
    public float Length => length;
    public bool Finished => !loop && time >= length;

    internal void Configure(AnimationSpec spec, Func<string, SceneObject?> find, SceneObject owner)
    {
        length = spec.Length;
        loop = spec.Loop;
        Speed = spec.Speed;
        foreach (var t in spec.Tracks) tracks.Add((t.Target == owner.Name ? owner : find(t.Target), t));
        // Without a positive length the latest final key decides: tracks ending at 1.5 and 2 give
        // 2. This relies on keys being in time order.
        if (length <= 0 && spec.Tracks.Count > 0) length = spec.Tracks.Max(t => t.Keys.Count > 0 ? t.Keys[^1].Time : 0);
    }

    internal void AddEvent(float at, Binding call) => events.Add((at, call));

    public override void Awake() => Apply();

    public override bool WantsFrames => Speed != 0 && !Finished;

    public override void Update()
    {
        if (Speed == 0 || Finished) return;
        var from = time;
        time += DeltaTime * Speed;
        if (loop && length > 0 && time >= length)
        {
            // The old pass is finished before wrapping: with length 2, a step from 1.9 to 2.2
            // fires events up to 2, then continues at 0.2 with from at -1, so events from 0 to 0.2
            // fire too.
            FireEvents(from, length);
            time %= length;
            lastEventTime = -1;
            from = -1;
        }
        else if (!loop) time = Math.Min(time, length);
        // The pose comes first, so event methods see the objects as they stand at the new time.
        Apply();
        FireEvents(from, time);
    }

    private void FireEvents(float from, float to)
    {
        foreach (var (at, call) in events.OrderBy(e => e.Time))
        {
            // A called method may destroy this animator or its owner, so the check repeats before
            // each event.
            if (IsDestroyed || Owner.IsDestroyed) return;
            if (at > lastEventTime && at <= to && (at > from || (from <= 0 && at <= 0)))
            {
                lastEventTime = at;
                var target = call.Target is { IsDestroyed: false } t ? t : Engine.FindComponent(call.Spec.ComponentType);
                if (target == null) { LogError($"Animation event {call.Spec.Method.Name}: no {call.Spec.ComponentType.Name}."); continue; }
                var args = call.Spec.HasArg ? new[] { call.Arg } : null;
                Engine.RunOperation($"animation event {call.Spec.Method.Name}", () => call.Spec.Method.Invoke(target, args));
            }
        }
    }

    private void Apply()
    {
        foreach (var (target, track) in tracks)
        {
            if (target == null || target.IsDestroyed || track.Keys.Count == 0) continue;
            var v = Sample(track, time);
            switch (track.Property)
            {
                case TrackProperty.X: target.LocalPosition = target.LocalPosition with { X = v }; break;
                case TrackProperty.Y: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                case TrackProperty.Scale: target.LocalScale = v; break;
                case TrackProperty.Alpha: target.Alpha = v; break;
                case TrackProperty.Active: target.SetActive(v >= 0.5f); break;
            }
        }
    }

    private static float Sample(TrackSpec track, float t)
    {
        var keys = track.Keys;
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            // Visibility does not blend; the earlier key's value holds up to the next key.
            if (track.Property == TrackProperty.Active) return keys[i - 1].Value;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            var u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
            // Ease in and out, so that motion starts and stops softly.
            u = u * u * (3 - 2 * u);
            // With keys 0 at time 0 and 10 at time 1, time 0.25 eases u to 0.15625 and gives
            // 1.5625.
            return v0 + (v1 - v0) * u;
        }
        return keys[^1].Value;
    }
}
