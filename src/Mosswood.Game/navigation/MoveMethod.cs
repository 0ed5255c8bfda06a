/*
 * Turns navigation taps into stage changes. Each operation checks its guard, if it has one,
 * against the progress in G and then calls Show, which hands the stage name to Move and reports
 * whether the view really changed. Operations with side effects apply them only after that
 * success. Progress also runs between operations: showing room9 sets flags, one of which room7
 * reads on a later visit. IsSpent repeats the guards that close with progress, so a guard and its
 * entry there must change together.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The navigation buttons: one operation per target stage, each guarded by the progress it needs.</summary>
public sealed class MoveMethod : Component, ITapSpent
{
    private Move? move;

    // Not taken yet: the move to the place that gives the item still leads there.
    private static bool Empty(int item) => !G.WasTaken(item);

    public override void Start() => move = Find("Move")?.GetComponent<Move>();

    // True when the stage was shown; a missing stage changes nothing, side effects included.
    private bool Show(string stage)
    {
        // Looks Move up again if Start found none, or if a tap comes before Start has run.
        move ??= Find("Move")?.GetComponent<Move>();
        if (move == null) return false;
        // OnMove returns nothing, so success is read from its now field: a missing template leaves
        // the same object there, while a shown stage puts a new instance in its place, even when
        // the same stage is shown again.
        var before = move.now;
        move.OnMove(stage);
        return !ReferenceEquals(before, move.now);
    }

    public void Gotoscene1() => Show("scene1");
    public void Gotoscene2() => Show("scene2");
    public void Gotoscene2_up() { if (!G.IsUsed(Items.Invitation)) Show("scene2_up"); }
    public void Gotoscene3() { if (!G.room6button_ok) Show("scene3"); }

    public void Gotoscene4()
    {
        // Until the dessert is eaten the move is direct. Afterwards it goes by way of the stairs
        // animation.
        if (!G.eat_dessert)
        {
            Show("scene4");
            return;
        }
        // With staires_anima_ok set, the animation stage is replaced by scene4 within the same
        // call, and presentScene ends as scene4. Without it, the animation stays on show. If the
        // animation stage has no template, scene4 is not tried either.
        if (Show("staires_animation") && G.staires_anima_ok) Show("scene4");
    }

    public void Gotoroom1()
    {
        // The order matters: openanima_ok wins even when the invitation is used too. With neither,
        // the tap does nothing.
        if (G.openanima_ok) Show("room1_after");
        else if (G.IsUsed(Items.Invitation)) Show("room1");
    }

    public void Gotoroom1_drawer() => Show("room1_drawer");
    public void Gotoroom1_ondrawer() { if (Empty(Items.BrassKey)) Show("room1_ondrawer"); }
    public void Gotoroom2() => Show("room2");
    public void Gotoroom2_table() { if (!G.room4box_ok) Show("room2_table"); }
    public void Gotoroom2_box() { if (!G.eat_dessert) Show("room2_box"); }
    public void Gotoroom3() => Show("room3");
    public void Gotoroom3_window() => Show("room3_window");
    public void Gotoroom3_fence() => Show("room3_fence");
    public void Gotoroom3_machine() { if (!G.drawer2_open) Show("room3_machine"); }
    public void Gotoroom3_ele() { if (Empty(Items.GreenBox)) Show("room3_ele"); }
    public void Gotoroom4() => Show("room4");
    public void Gotoroom4_sofa() { if (Empty(Items.Screwdriver)) Show("room4_sofa"); }
    /// <summary>
    /// This guard opens with progress instead of closing, so IsSpent has no entry for it: a refused
    /// tap may work later.
    /// </summary>
    public void Gotoroom5() { if (G.IsUsed(Items.IronKey)) Show("room5"); }
    public void Gotoroom5_sofa() { if (!G.fruitsbutton) Show("room5_sofa"); }
    public void Gotoroom6() => Show("room6");
    public void Gotoroom6_shelf() => Show("room6_shelf");
    public void Gotoroom6_table() => Show("room6_table");
    public void Gotoroom6_button() { if (Empty(Items.Pencil)) Show("room6_button"); }

    public void Gotoroom7()
    {
        // Needs futaba_water_move, which Gotoroom9 sets, so room9 must have been shown with
        // futaba_water true before this visit has any effect.
        if (Show("room7") && G.futaba_water_move)
        {
            // The plants shoot up behind the player's back, in the room they just left.
            if (!G.finish_leaf) Say(Lines.PlantsGrew);
            // Set after the check above, so the line is said on the first such visit only. The
            // extra save is needed because OnMove saved before this flag changed.
            G.finish_leaf = true;
            G.OnSave();
        }
    }

    public void Gotoroom7_sofa() { if (Empty(Items.MoonPiece)) Show("room7_sofa"); }
    public void Gotoroom7_door() => Show("room7_door");

    public void Gotoroom8()
    {
        // Effects still sounding are cut only once room8 is shown; a failed move leaves them
        // playing.
        if (Show("room8")) AudioManager.instance?.StopSE();
    }

    /// <summary>
    /// Two items come from this view, so it closes only when both are taken: with the star piece
    /// taken and the full can not, it still opens. IsSpent holds the exact negation.
    /// </summary>
    public void Gotoroom8_water() { if (Empty(Items.StarPiece) || Empty(Items.FullCan)) Show("room8_water"); }
    public void Gotoroom8_el() { if (!G.room8_elbutton_ok) Show("room8_el"); }

    public void Gotoroom9()
    {
        // A failed move must not advance the plants, so both flags wait for the view. Each copies
        // its own condition and is never cleared here.
        if (!Show("room9")) return;
        if (G.seed_water) G.seed_water_move = true;
        if (G.futaba_water) G.futaba_water_move = true;
    }

    public void Gotoroom9_leaf() => Show("room9_leaf");
    public void Gotoroom9_floor() { if (!G.futaba_water) Show("room9_floor"); }
    public void Gotoroom9_can() { if (Empty(Items.EmptyCan)) Show("room9_can"); }
    public void Gotoroom10() => Show("room10");
    public void Gotoroom10_leaf() { if (Empty(Items.GoldenKey)) Show("room10_leaf"); }

    // The moves whose guard has closed for good: progress only grows, so they never open again.
    public bool IsSpent(string operation, object? argument) => operation switch
    {
        nameof(Gotoscene2_up) => G.IsUsed(Items.Invitation),
        nameof(Gotoscene3) => G.room6button_ok,
        nameof(Gotoroom1_ondrawer) => !Empty(Items.BrassKey),
        nameof(Gotoroom2_table) => G.room4box_ok,
        nameof(Gotoroom2_box) => G.eat_dessert,
        nameof(Gotoroom3_machine) => G.drawer2_open,
        nameof(Gotoroom3_ele) => !Empty(Items.GreenBox),
        nameof(Gotoroom4_sofa) => !Empty(Items.Screwdriver),
        nameof(Gotoroom5_sofa) => G.fruitsbutton,
        nameof(Gotoroom6_button) => !Empty(Items.Pencil),
        nameof(Gotoroom7_sofa) => !Empty(Items.MoonPiece),
        nameof(Gotoroom8_water) => !Empty(Items.StarPiece) && !Empty(Items.FullCan),
        nameof(Gotoroom8_el) => G.room8_elbutton_ok,
        nameof(Gotoroom9_floor) => G.futaba_water,
        nameof(Gotoroom9_can) => !Empty(Items.EmptyCan),
        nameof(Gotoroom10_leaf) => !Empty(Items.GoldenKey),
        _ => false,
    };
}
