using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The stairs sinking away after the dessert; ends on the stairs stage.</summary>
public sealed class staires_animationMnager : AnimationStage
{
    private Move? move;

    protected override void Begin()
    {
        PlaySE(SoundEffect.Success);
        G.staires_anima_ok = true;
        move = Find("Move")?.GetComponent<Move>();
    }

    protected override void End() => move?.OnMove("scene4");
}
