using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The floor of the entrance hall opening onto the ladder; ends on the stairs stage.</summary>
public sealed class Open_animationManager : Component
{
    private Animator? animator;
    private Move? move;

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

    public void AnimationEnd()
    {
        animator?.Destroy();
        move?.OnMove("scene4");
    }
}
