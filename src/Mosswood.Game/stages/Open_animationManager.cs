using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The floor of the entrance hall opening onto the ladder; ends on the stairs stage.</summary>
public sealed class Open_animationManager : AnimationStage
{
    private Move? move;

    protected override void Begin()
    {
        G.openanima_ok = true;
        move = Find("Move")?.GetComponent<Move>();
    }

    protected override void End()
    {
        move?.OnMove("scene4");
        // The hall's floor opened behind the front door, out of sight.
        Say(Lines.FloorOpens);
    }
}
