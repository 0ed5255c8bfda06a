namespace Mosswood.Platform;

/// <summary>
/// The controller of a stage that is one animation: its events pause and resume it, and it ends once, by its own
/// last event or by a click that skips it, whichever comes first. A game's animation stage says only what its
/// first run does and where it moves on to.
/// </summary>
public abstract class AnimationStage : Component
{
    private Animator? animator;
    private bool ended;

    public override void Start()
    {
        animator = Owner.GetComponent<Animator>();
        Begin();
    }

    /// <summary>The stage's first run, once its animator is found.</summary>
    protected abstract void Begin();

    /// <summary>The animation is over (or skipped): move on.</summary>
    protected abstract void End();

    public void AnimationPause()
    {
        if (animator != null) animator.Speed = 0;
    }

    public void AnimationReStart()
    {
        if (animator != null) animator.Speed = 1;
    }

    public void AnimationEnd()
    {
        if (ended) return;
        ended = true;
        animator?.Destroy();
        End();
    }
}
