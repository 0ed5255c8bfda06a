/*
 * Start rebuilds the chest from the progress held in G, and the tap handlers then swap each drawer
 * between its closed and its open object. What G keeps is the unlocking (the brass key used, the
 * dials solved), not whether a drawer stands open. The dials run on their own path: Step turns one
 * and stores its value, and Onclick_ok judges the three stored values together. The item handlers
 * need the inventory that Start fetches last.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The chest of drawers of room 1: drawer 1 opens with item 2, drawer 2 with the colour dials, drawer 3 freely.</summary>
public sealed class Room1_drawerManager : Component, ITapSpent
{
    public Label? com2;
    public Label? com3;
    public SceneObject? up_memo;
    public SceneObject? up_memo3;
    public SceneObject? drawer1_open;
    public SceneObject? drawer1_close;
    public SceneObject? drawer2_open;
    public SceneObject? drawer2_close;
    public SceneObject? drawer3_open;
    public SceneObject? drawer3_close;
    public SceneObject? drawer2_up;
    public SceneObject? Item3;
    public SceneObject? Item5;
    public SceneObject? Item6;
    public SceneObject? aw, ag, ar, ay;
    public SceneObject? bw, bg, br, by;
    public SceneObject? cw, cg, cr, cy;
    /// <summary>
    /// A dial's value is its own letter followed by a colour letter, so "ay" is dial a on yellow.
    /// Start overwrites these values.
    /// </summary>
    public string a_answer = "aw";
    public string b_answer = "bw";
    public string c_answer = "cw";

    private Item? item;

    /// <summary>
    /// The order counts twice: it is the order in which a dial turns, and its indexes must match
    /// the object arrays that Dial returns.
    /// </summary>
    private static readonly string[] Colours = { "w", "g", "r", "y" };

    public override void Start()
    {
        // Each start shows the drawers shut, the unlocked ones too; an unlocked drawer then opens
        // with a plain tap.
        drawer1_close?.Show();
        drawer2_close?.Show();
        drawer3_close?.Show();
        drawer1_open?.Hide();
        drawer2_open?.Hide();
        drawer3_open?.Hide();

        up_memo?.Hide();
        up_memo3?.Hide();
        drawer2_up?.Hide();

        // Solved dials show the colours that opened the drawer; unsolved ones start at white.
        a_answer = SetDial(Dial('a'), G.drawer2_open ? "ay" : "aw");
        b_answer = SetDial(Dial('b'), G.drawer2_open ? "br" : "bw");
        c_answer = SetDial(Dial('c'), G.drawer2_open ? "cg" : "cw");

        if (G.WasTaken(Items.Knob)) Item3?.Destroy();
        if (G.WasTaken(Items.Flyer)) Item5?.Destroy();
        if (G.WasTaken(Items.KeypadBox)) Item6?.Destroy();

        item = Inventory;
    }

    // Drawer 1: the tap that spends item 2 also opens it; after that it opens with no item.
    public void Onclick_drawer1_close()
    {
        if (item != null && item.selected == Items.BrassKey)
        {
            // This has to come before the IsUsed test below, which reads the use just recorded;
            // the other way round, the tap that spends the key would be answered as locked.
            item.OnUse(Items.BrassKey);
            Say(Lines.Opened);
        }
        if (!G.IsUsed(Items.BrassKey))
        {
            ShowLocked(drawer1_close);
            return;
        }
        drawer1_close?.Hide();
        drawer1_open?.Show();
        PlaySE(SoundEffect.Drawer);
    }

    public void Onclick_drawer1_open()
    {
        if (!G.IsUsed(Items.BrassKey)) return;
        drawer1_close?.Show();
        drawer1_open?.Hide();
        PlaySE(SoundEffect.Drawer);
    }

    // Drawer 2: the flag of the same name as the opened-drawer object records the solved dials.
    public void Onclick_drawer2close()
    {
        // G.drawer2_open is the saved flag, while the bare drawer2_open is the scene object. Until
        // the flag is set, a tap brings up the dials instead of the drawer.
        if (G.drawer2_open)
        {
            drawer2_open?.Show();
            drawer2_close?.Hide();
            PlaySE(SoundEffect.Drawer);
        }
        else
        {
            drawer2_up?.Show();
            PlaySE(SoundEffect.Tap);
        }
    }

    public void Onclick_drawer2open()
    {
        if (!G.drawer2_open) return;
        drawer2_open?.Hide();
        drawer2_close?.Show();
        PlaySE(SoundEffect.Drawer);
    }

    public void Drawer2up_close() => drawer2_up?.Hide();

    public void Onclick_abutton() => a_answer = Step('a', a_answer);
    public void Onclick_bbutton() => b_answer = Step('b', b_answer);
    public void Onclick_cbutton() => c_answer = Step('c', c_answer);

    public void Onclick_ok()
    {
        // From white in the order w, g, r, y, this takes three taps on dial a, two on b and one on
        // c. Start repeats the same three values for a solved drawer, so both places must change
        // together.
        if (a_answer == "ay" && b_answer == "br" && c_answer == "cg")
        {
            drawer2_up?.Destroy();
            drawer2_close?.Hide();
            drawer2_open?.Show();
            PlaySE(SoundEffect.Success);
            // Set before OnSave so that the save includes it; from here on Onclick_drawer2close no
            // longer needs the panel destroyed above.
            G.drawer2_open = true;
            G.OnSave();
        }
        else
        {
            PlaySE(SoundEffect.Tap);
            drawer2_up.Shake();
            // Joins the three dials into one array of twelve entries, hidden colours included.
            ShowWrong(Dial('a').Concat(Dial('b')).Concat(Dial('c')).ToArray());
        }
    }

    // Drawer 3 has no lock.
    public void Onclick_drawer3close()
    {
        drawer3_close?.Hide();
        drawer3_open?.Show();
        PlaySE(SoundEffect.Drawer);
    }

    public void Onclick_drawer3open()
    {
        drawer3_close?.Show();
        drawer3_open?.Hide();
        PlaySE(SoundEffect.Drawer);
    }

    public void Onclick_memo()
    {
        // IsSpent tests the same flag for this operation, so the two conditions have to stay in
        // step.
        if (G.eat_dish) return;
        up_memo?.Show();
        if (com2 != null)
            com2.Text = GameTexts.Signed(Engine.Text(GameTexts.AppetizerNote), Engine.Text(GameTexts.NoteSignature));
    }

    public void Onclick_upmemo() => up_memo?.Hide();

    public void Onclick_memo3()
    {
        if (G.maindish) return;
        up_memo3?.Show();
        if (com3 != null)
            com3.Text = GameTexts.Signed(Engine.Text(GameTexts.MainDishNote), Engine.Text(GameTexts.NoteSignature));
    }

    public void Onclick_upmemo3() => up_memo3?.Hide();

    public void OnGetItem3()
    {
        item?.OnGet(Items.Knob);
        Item3?.Destroy();
    }

    public void OnGetItem5()
    {
        item?.OnGet(Items.Flyer);
        Item5?.Destroy();
    }

    public void OnGetItem6()
    {
        item?.OnGet(Items.KeypadBox);
        Item6?.Destroy();
    }

    /// <summary>
    /// Any letter other than a or b gives dial c. Each array lists its objects in the order of
    /// Colours.
    /// </summary>
    private SceneObject?[] Dial(char dial) => dial switch
    {
        'a' => new[] { aw, ag, ar, ay },
        'b' => new[] { bw, bg, br, by },
        _ => new[] { cw, cg, cr, cy },
    };

    // Shows the object of one value, hides the dial's others, and gives the value back to store.
    private static string SetDial(SceneObject?[] objects, string value)
    {
        // Drops the dial letter: "br" leaves "r", index 2, so the third object shows and the other
        // three hide. A colour missing from Colours would hide all four.
        var colour = value[1..];
        for (var i = 0; i < Colours.Length; i++)
        {
            if (Colours[i] == colour) objects[i]?.Show();
            else objects[i]?.Hide();
        }
        return value;
    }

    // Style A: a value off the list stays as it is, silently.
    private string Step(char dial, string current)
    {
        for (var i = 0; i < Colours.Length; i++)
        {
            if (current != dial + Colours[i]) continue;
            // The remainder wraps the last colour round to the first: "ay" is index 3, and (3 + 1)
            // % 4 = 0 gives "aw".
            var next = dial + Colours[(i + 1) % Colours.Length];
            SetDial(Dial(dial), next);
            PlaySE(SoundEffect.Tap);
            return next;
        }
        return current;
    }

    // The notes have told their errand once its course is served.
    public bool IsSpent(string operation, object? argument) => operation switch
    {
        nameof(Onclick_memo) => G.eat_dish,
        nameof(Onclick_memo3) => G.maindish,
        _ => false,
    };
}
