using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The six-dial lock on top of the chest of room 1; its compartment holds item 2.</summary>
public sealed class Room1_omdrawerManager : Component, ITapSpent
{
    public SceneObject? open;
    public SceneObject? Item2;
    public SceneObject? a1, a2, a3;
    public SceneObject? b1, b2, b3;
    public SceneObject? c1, c2, c3;
    public SceneObject? d1, d2, d3;
    public SceneObject? e1, e2, e3;
    public SceneObject? f1, f2, f3;
    public string a_answer = "a1";
    public string b_answer = "b1";
    public string c_answer = "c1";
    public string d_answer = "d1";
    public string e_answer = "e1";
    public string f_answer = "f1";

    private Item? item;

    // The positions of dials a to f that open the lock.
    private const string Solution = "321231";

    public override void Start()
    {
        // An opened lock shows the positions that opened it; an unsolved one starts at position 1.
        var start = G.icebutton ? Solution : "111111";
        foreach (var (dial, i) in "abcdef".Select((d, i) => (d, i))) SetDial(dial, start[i] - '0');
        a_answer = "a" + start[0];
        b_answer = "b" + start[1];
        c_answer = "c" + start[2];
        d_answer = "d" + start[3];
        e_answer = "e" + start[4];
        f_answer = "f" + start[5];

        if (G.icebutton) open?.Show();
        else open?.Hide();

        if (G.WasTaken(Items.BrassKey)) Item2?.Destroy();

        item = Inventory;
    }

    // One operation per shown position; only the shown one can be tapped, so each knows where its dial goes next.
    public void Onclick_a1() => a_answer = StepTo('a', 2);
    public void Onclick_a2() => a_answer = StepTo('a', 3);
    public void Onclick_a3() => a_answer = StepTo('a', 1);
    public void Onclick_b1() => b_answer = StepTo('b', 2);
    public void Onclick_b2() => b_answer = StepTo('b', 3);
    public void Onclick_b3() => b_answer = StepTo('b', 1);
    public void Onclick_c1() => c_answer = StepTo('c', 2);
    public void Onclick_c2() => c_answer = StepTo('c', 3);
    public void Onclick_c3() => c_answer = StepTo('c', 1);
    public void Onclick_d1() => d_answer = StepTo('d', 2);
    public void Onclick_d2() => d_answer = StepTo('d', 3);
    public void Onclick_d3() => d_answer = StepTo('d', 1);
    public void Onclick_e1() => e_answer = StepTo('e', 2);
    public void Onclick_e2() => e_answer = StepTo('e', 3);
    public void Onclick_e3() => e_answer = StepTo('e', 1);
    public void Onclick_f1() => f_answer = StepTo('f', 2);
    public void Onclick_f2() => f_answer = StepTo('f', 3);
    public void Onclick_f3() => f_answer = StepTo('f', 1);

    public void Enterbutton()
    {
        if (G.icebutton) return;
        if (a_answer + b_answer + c_answer + d_answer + e_answer + f_answer
            == $"a{Solution[0]}b{Solution[1]}c{Solution[2]}d{Solution[3]}e{Solution[4]}f{Solution[5]}")
        {
            open?.Show();
            PlaySE(SoundEffect.Success);
            G.icebutton = true;
            G.OnSave();
        }
        else
        {
            PlaySE(SoundEffect.Tap);
            var dials = Owner.FindInChildren("dials");
            dials.Shake();
            ShowWrong(dials);
        }
    }

    public void OnGetItem2()
    {
        item?.OnGet(Items.BrassKey);
        Item2?.Destroy();
    }

    private SceneObject?[] Dial(char dial) => dial switch
    {
        'a' => new[] { a1, a2, a3 },
        'b' => new[] { b1, b2, b3 },
        'c' => new[] { c1, c2, c3 },
        'd' => new[] { d1, d2, d3 },
        'e' => new[] { e1, e2, e3 },
        _ => new[] { f1, f2, f3 },
    };

    private void SetDial(char dial, int position)
    {
        var objects = Dial(dial);
        for (var i = 0; i < objects.Length; i++)
        {
            if (i + 1 == position) objects[i]?.Show();
            else objects[i]?.Hide();
        }
    }

    private string StepTo(char dial, int position)
    {
        SetDial(dial, position);
        PlaySE(SoundEffect.Tap);
        return dial.ToString() + position;
    }

    // The dials still turn after the lock is open; only the enter button has nothing left to do.
    public bool IsSpent(string operation, object? argument) => operation == nameof(Enterbutton) && G.icebutton;
}
