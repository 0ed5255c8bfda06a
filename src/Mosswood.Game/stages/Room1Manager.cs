using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Room 1, the entrance hall: the wall clock and its close-up.</summary>
public sealed class Room1Manager : Component, ITapSpent
{
    public SceneObject? up_clock;

    public override void Start()
    {
        up_clock?.Hide();
    }

    // Once the code box of room 4 is open the clock has told all it can.
    public void Clockbutton()
    {
        if (!G.room4box_ok) up_clock?.Show();
    }

    public void Clockclosebutton() => up_clock?.Hide();

    public bool IsSpent(string operation, object? argument) => operation == nameof(Clockbutton) && G.room4box_ok;
}
