using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The stairs sinking away after the dessert; ends on the stairs stage.</summary>
public sealed class staires_animationMnager : Component
{
    private Animator? animator;
    private Move? move;
    private bool ended;

    public override void Start()
    {
        animator = Owner.GetComponent<Animator>();
        AudioManager.instance?.PlaySE(0);
        Global.instance!.staires_anima_ok = true;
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
