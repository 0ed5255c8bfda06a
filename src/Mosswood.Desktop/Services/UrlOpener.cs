namespace Mosswood.Desktop;

/// <summary>
/// Hands web addresses to the system's browser at most once a second, and never while the previous one is still
/// being handed over: a burst of clicks on a link (or a stuck button) opens the page once, not once per click.
/// The hand-over runs off the main thread, so a slow browser start never stalls the game.
/// </summary>
public sealed class UrlOpener
{
    public static readonly TimeSpan MinInterval = TimeSpan.FromSeconds(1);

    private readonly Func<string, bool> open;
    private readonly Func<TimeSpan> now;
    private readonly Action<Action> run;
    private readonly object gate = new();
    private TimeSpan? last;
    private bool starting;
    private int refusedInBurst;

    /// <param name="open">The hand-over itself (SDL_OpenURL); false when it failed.</param>
    /// <param name="now">A monotonic clock.</param>
    /// <param name="run">Where the hand-over runs (a worker thread; at once in tests).</param>
    public UrlOpener(Func<string, bool> open, Func<TimeSpan> now, Action<Action>? run = null)
    {
        this.open = open;
        this.now = now;
        this.run = run ?? (work => ThreadPool.QueueUserWorkItem(_ => work()));
    }

    /// <summary>Raised (on the hand-over's thread) when the system refused the address.</summary>
    public event Action<string>? Failed;

    /// <summary>Starts opening the address; false when it is too soon after the last one or that one is still starting.</summary>
    public bool TryOpen(string url, out bool firstRefusalOfBurst)
    {
        lock (gate)
        {
            var t = now();
            if (starting || (last is { } l && t - l < MinInterval))
            {
                firstRefusalOfBurst = refusedInBurst++ == 0;
                return false;
            }
            firstRefusalOfBurst = false;
            starting = true;
            last = t;
            refusedInBurst = 0;
        }
        run(() =>
        {
            var ok = false;
            try { ok = open(url); }
            finally
            {
                lock (gate)
                {
                    starting = false;
                    // The second counts from the moment the browser was handed the address.
                    last = now();
                }
            }
            if (!ok) Failed?.Invoke(url);
        });
        return true;
    }
}
