using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The floor of the entrance hall opening onto the ladder; ends on the stairs stage.</summary>
public sealed class Open_animationManager : Component
{
    private Animator? animator;
    private Move? move;
    private bool ended;

    public override void Start()
    {
        animator = Owner.GetComponent<Animator>();
        Global.instance!.openanima_ok = true;
        move = Find("Move")?.GetComponent<Move>();
    }

    public void AnimationPause()
    {
        if (animator != null) animator.Speed = 0;
    }

    public void AnimationReStart()
    {
        if (animator != null) animator.Speed = 1;
    }

    /// <summary>The animation's own last event, or a click that skips it; whichever comes first moves on, once.</summary>
    public void AnimationEnd()
    {
        if (ended) return;
        ended = true;
        animator?.Destroy();
        move?.OnMove("scene4");
    }
}
