/*
 * Sets up the dining room from the flags in G when it starts, showing, hiding or destroying each
 * object, and sets no flag itself. Later steps override earlier ones on the same plates, so the
 * course is worked out in order: served, eaten, cleared. After that the code here reacts only to
 * the close button of the welcome panel.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Room 2, the dining room seen as a whole: welcome panel, menu, glass, green lamp, first course, fruit box.</summary>
public sealed class Room2Manager : Component
{
    public SceneObject? mat;
    public SceneObject? menu;
    public SceneObject? welcome;
    public SceneObject? water;
    public SceneObject? green;
    public SceneObject? meat1;
    public SceneObject? fish1;
    public SceneObject? meat2;
    public SceneObject? fish2;
    public SceneObject? clock2;
    public SceneObject? lid;

    public override void Start()
    {
        if (G.WasTaken(Items.MenuCard))
        {
            menu?.Destroy();
            welcome?.Destroy();
            water?.Show();
        }
        else
        {
            menu?.Show();
            welcome?.Show();
            water?.Hide();
        }

        if (G.knob_status == "left") green?.Show();
        else green?.Hide();

        if (G.IsUsed(Items.BrassKey))
        {
            FirstCourse.ShowServed(meat1, fish1, meat2, fish2);
        }
        else
        {
            meat1?.Hide();
            fish1?.Hide();
            meat2?.Hide();
            fish2?.Hide();
        }

        // Must stay after the served step, because both set the same four plates. The clear_dish
        // flag counts only inside this branch.
        if (G.eat_dish)
        {
            FirstCourse.ShowEaten(meat1, fish1, meat2, fish2);
            if (G.clear_dish)
            {
                meat2?.Destroy();
                fish2?.Destroy();
                mat?.Destroy();
                clock2?.Show();
            }
        }
        else
        {
            meat2?.Hide();
            fish2?.Hide();
            clock2?.Hide();
        }

        if (G.IsUsed(Items.Screwdriver)) lid?.Destroy();
        else lid?.Show();
    }

    /// <summary>
    /// Hides the panel without setting a flag, so Start shows it again until the menu card is
    /// taken.
    /// </summary>
    public void Welcome_closebutton() => welcome?.Hide();
}
