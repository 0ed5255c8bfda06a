/*
 * Start restores the lid, the notice and the dials from the progress in G. A tap on a fruit goes
 * through StepFrom, which shows the next fruit and hands its letter back to be stored as that
 * dial's answer. Okbutton compares the stored answers, not the visible objects, so SetDial and the
 * answer fields must always change together.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The fruit box of room 2: a lid that item 4 removes, and three fruit dials under it.</summary>
public sealed class Room2_boxManager : Component
{
    public SceneObject? lid;
    public SceneObject? a_s, a_a, a_p, a_l, a_b;
    public SceneObject? b_s, b_a, b_p, b_l, b_b;
    public SceneObject? c_s, c_a, c_p, c_l, c_b;
    public SceneObject? notice;
    /// <summary>
    /// Holds the bare fruit letter, with no dial letter in front.
    /// </summary>
    public string a_answer = "s";
    public string b_answer = "s";
    public string c_answer = "s";

    private Item? item;

    // Strawberry, apple, pear, lemon, banana, in the order a dial turns.
    private static readonly string[] Fruits = { "s", "a", "p", "l", "b" };

    public override void Start()
    {
        if (G.IsUsed(Items.Screwdriver)) lid?.Destroy();
        else lid?.Show();

        if (G.fruitsbutton) notice?.Show();
        else notice?.Hide();

        // A solved box shows the fruits that opened it; an unsolved one starts on the strawberry.
        a_answer = G.fruitsbutton ? "a" : "s";
        // Apple, banana, lemon: the same three letters that Okbutton checks, so a new solution has
        // to be entered in both places.
        b_answer = G.fruitsbutton ? "b" : "s";
        c_answer = G.fruitsbutton ? "l" : "s";
        SetDial('a', a_answer);
        SetDial('b', b_answer);
        SetDial('c', c_answer);

        item = Inventory;
    }

    public void UseItem4()
    {
        // With no inventory, or with anything but the screwdriver selected, the tap is answered as
        // locked and the lid stays.
        if (item == null || item.selected != Items.Screwdriver)
        {
            ShowLocked(lid, Lines.ScrewedShut);
            return;
        }
        lid?.Destroy();
        item.OnUse(Items.Screwdriver);
        PlaySE(SoundEffect.Tap);
    }

    /// <summary>
    /// Each handler passes the fruit whose object was tapped, and the next one is worked out from
    /// that, not from the stored answer.
    /// </summary>
    public void Onclick_a_s() => a_answer = StepFrom('a', "s");
    public void Onclick_a_a() => a_answer = StepFrom('a', "a");
    public void Onclick_a_p() => a_answer = StepFrom('a', "p");
    public void Onclick_a_l() => a_answer = StepFrom('a', "l");
    public void Onclick_a_b() => a_answer = StepFrom('a', "b");
    public void Onclick_b_s() => b_answer = StepFrom('b', "s");
    public void Onclick_b_a() => b_answer = StepFrom('b', "a");
    public void Onclick_b_p() => b_answer = StepFrom('b', "p");
    public void Onclick_b_l() => b_answer = StepFrom('b', "l");
    public void Onclick_b_b() => b_answer = StepFrom('b', "b");
    public void Onclick_c_s() => c_answer = StepFrom('c', "s");
    public void Onclick_c_a() => c_answer = StepFrom('c', "a");
    public void Onclick_c_p() => c_answer = StepFrom('c', "p");
    public void Onclick_c_l() => c_answer = StepFrom('c', "l");
    public void Onclick_c_b() => c_answer = StepFrom('c', "b");

    // Not guarded: pressed again after the solution it does the same again.
    public void Okbutton()
    {
        if (a_answer != "a" || b_answer != "b" || c_answer != "l")
        {
            var dials = Owner.FindInChildren("dials");
            dials.Shake();
            ShowWrong(dials);
            return;
        }
        notice?.Show();
        // The flag goes in before OnSave so that the solved box is part of what is saved.
        G.fruitsbutton = true;
        G.OnSave();
        PlaySE(SoundEffect.Success);
    }

    private SceneObject?[] Dial(char dial) => dial switch
    {
        'a' => new[] { a_s, a_a, a_p, a_l, a_b },
        'b' => new[] { b_s, b_a, b_p, b_l, b_b },
        _ => new[] { c_s, c_a, c_p, c_l, c_b },
    };

    private void SetDial(char dial, string fruit)
    {
        // Position i in the dial's array must be the object for Fruits[i], otherwise the picture
        // shown and the stored letter would differ.
        var objects = Dial(dial);
        for (var i = 0; i < Fruits.Length; i++)
        {
            if (Fruits[i] == fruit) objects[i]?.Show();
            else objects[i]?.Hide();
        }
    }

    private string StepFrom(char dial, string shown)
    {
        // Banana is index 4, so (4 + 1) % 5 = 0 returns to strawberry. A letter not in the list
        // gives index -1 and also lands on strawberry.
        var next = Fruits[(Array.IndexOf(Fruits, shown) + 1) % Fruits.Length];
        SetDial(dial, next);
        PlaySE(SoundEffect.Tap);
        return next;
    }
}
