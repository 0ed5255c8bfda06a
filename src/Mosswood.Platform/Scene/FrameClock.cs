namespace Mosswood.Platform;

/// <summary>The frame clock: frame duration, total frame time and the target frame rate the game asks for.</summary>
public sealed class FrameClock
{
    public float DeltaTime { get; private set; }
    public double Time { get; private set; }
    public long Frame { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; } = true;

    internal void Advance(float dt)
    {
        DeltaTime = Math.Max(0, dt);
        Time += DeltaTime;
        Frame++;
    }
}
