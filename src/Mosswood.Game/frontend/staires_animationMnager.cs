/*
 * Plays sound 0 and sets staires_anima_ok in the shared state as it starts, then lets its
 * Animation methods freeze, resume or finish the animator; finishing destroys it and sends the
 * player to scene4 through Move.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The stairs sinking away after the dessert; ends on the stairs stage.</summary>
public sealed class staires_animationMnager : Component
{
    private Animator? animator;
    private Move? move;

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

    public void AnimationEnd()
    {
        animator?.Destroy();
        move?.OnMove("scene4");
    }
}
