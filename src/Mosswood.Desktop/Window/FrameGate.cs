using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>
/// When the next frame is due and how long it lasted. Frames run at the game's rate with their real duration,
/// a frame after a stall counts as <see cref="MaxFrameSeconds"/> at most, and while the window is in the
/// background or minimised no frame is due at all: the game's clock stands still and goes on where it was.
/// Frames also stop once a few in a row changed nothing (the engine is still): the gate sleeps until something
/// wakes it, and the loop then waits for events with no timeout but the host's own timers.
/// The window's loop and the tests both take every wake and sleep decision from here.
/// </summary>
public sealed class FrameGate
{
    /// <summary>A frame after a stall (a dragged window, a slow disk) counts as this long at most.</summary>
    public const float MaxFrameSeconds = 0.25f;

    /// <summary>Still frames in a row before the gate sleeps: a component that mirrors the state in its Update
    /// shows a change one frame after it.</summary>
    public const int StillFramesBeforeSleep = 3;

    private ulong lastFrame, nextFrame;
    private bool wasResting;
    private int stillFrames;

    public FrameGate(ulong nowNs) => lastFrame = nextFrame = nowNs;

    public bool Focused { get; set; } = true;
    public bool Minimized { get; set; }

    /// <summary>The player asked the game to play on in the background: only this keeps the clock going there.</summary>
    public bool KeepPlaying { get; set; }

    /// <summary>Set once the first frame is on screen: a window that opens behind another still shows its
    /// first picture.</summary>
    public bool Started { get; set; }

    /// <summary>In the background or minimised (unless the player keeps it playing): nothing runs and nothing is drawn.</summary>
    public bool Resting => Started && !KeepPlaying && (!Focused || Minimized);

    /// <summary>No frame runs until <see cref="Wake"/>: the last few changed nothing.</summary>
    public bool Asleep { get; private set; }

    /// <summary>Each turn of the loop: something waiting to be drawn (the engine's dirty mark, made outside a
    /// frame too, or a change the host has to draw) wakes a sleeping gate; then the duration of the frame due
    /// now, or null when none is due.</summary>
    public float? Next(ulong nowNs, double periodSeconds, Engine engine, bool hostToDraw)
    {
        if (Asleep && (engine.Dirty || hostToDraw)) Wake(nowNs);
        return Due(nowNs, periodSeconds);
    }

    /// <summary>After each frame: the gate sleeps after a few in a row where the engine was still and the host
    /// kept no time of its own.</summary>
    public void AfterFrame(Engine engine, bool hostKeepsTime) => AfterFrame(engine.Still && !hostKeepsTime);

    /// <summary>After each frame: whether nothing moves on frame time now (the engine is still, nothing waits to
    /// be drawn).</summary>
    public void AfterFrame(bool still)
    {
        stillFrames = still ? stillFrames + 1 : 0;
        if (stillFrames >= StillFramesBeforeSleep) Asleep = true;
    }

    /// <summary>Something came that may change the screen (an event, a change to draw): frames run again at once.
    /// The time asleep is not the game's time, as in the background.</summary>
    public void Wake(ulong nowNs)
    {
        stillFrames = 0;
        if (!Asleep) return;
        Asleep = false;
        lastFrame = nextFrame = nowNs;
    }

    /// <summary>Frames were held back (the host waited for pictures): the time held is not the game's time, and
    /// the next frame is due now.</summary>
    public void Restart(ulong nowNs) => lastFrame = nextFrame = nowNs;

    /// <summary>The duration of the frame due now, or null when none is due (too early, resting or asleep).</summary>
    public float? Due(ulong nowNs, double periodSeconds)
    {
        if (Asleep) return null;
        if (Resting)
        {
            wasResting = true;
            return null;
        }
        if (wasResting)
        {
            // Back from the background: the time away is not the game's time.
            wasResting = false;
            lastFrame = nextFrame = nowNs;
        }
        if (nowNs < nextFrame) return null;
        var dt = (float)Math.Min((nowNs - lastFrame) / 1e9, MaxFrameSeconds);
        lastFrame = nowNs;
        var period = (ulong)(periodSeconds * 1e9);
        nextFrame += period;
        // After a stall, start counting again from now instead of racing to catch up.
        if (nextFrame <= nowNs) nextFrame = nowNs + period;
        return dt;
    }

    /// <summary>The next frame is due now (input came): the player sees the answer without waiting for the
    /// frame rate's next tick. It lasts the real time since the last frame; the frames after it keep their times.</summary>
    public void Hurry() => nextFrame = Math.Min(nextFrame, lastFrame);

    /// <summary>How long to wait for events, in milliseconds: until the next frame is due or the host's next
    /// timer (<paramref name="timerNs"/>), whichever comes first; while resting or asleep only until that timer,
    /// and with none, for as long as no event comes (-1).</summary>
    public int WaitMs(ulong nowNs, ulong? timerNs = null)
    {
        ulong? until = Resting || Asleep ? timerNs : timerNs is { } t ? Math.Min(t, nextFrame) : nextFrame;
        if (until is not { } u) return -1;
        return u > nowNs ? (int)Math.Min(int.MaxValue, Math.Ceiling((u - nowNs) / 1e6)) : 0;
    }
}
