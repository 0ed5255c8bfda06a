namespace Mosswood.Desktop;

/// <summary>
/// When the next frame is due and how long it lasted. Frames run at the game's rate with their real duration,
/// a frame after a stall counts as <see cref="MaxFrameSeconds"/> at most, and while the window is in the
/// background or minimised no frame is due at all: the game's clock stands still and goes on where it was.
/// Frames also stop once a few in a row changed nothing (the engine is still): the gate sleeps until something
/// wakes it, so a still screen costs what a bare window's wakes cost.
/// </summary>
public sealed class FrameGate
{
    /// <summary>A frame after a stall (a dragged window, a slow disk) counts as this long at most.</summary>
    public const float MaxFrameSeconds = 0.25f;

    /// <summary>How long the loop sleeps at most while resting, so a close request is still seen.</summary>
    public const int RestingWaitMs = 250;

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

    /// <summary>How long to wait for events before the next frame is due.</summary>
    public int WaitMs(ulong nowNs)
    {
        if (Resting || Asleep) return RestingWaitMs;
        return nextFrame > nowNs ? (int)Math.Ceiling((nextFrame - nowNs) / 1e6) : 0;
    }
}
