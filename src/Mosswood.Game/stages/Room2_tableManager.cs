using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The dining table seen close: the menu, the glass with its ice, the first course and the digital clock under it.</summary>
public sealed class Room2_tableManager : Component, ITapSpent
{
    public SceneObject? up_water;
    public SceneObject? water1;
    public SceneObject? water2;
    public SceneObject? water3;
    public SceneObject? before;
    public SceneObject? after;
    public SceneObject? Item1;
    public SceneObject? dish;
    public SceneObject? meat1;
    public SceneObject? fish1;
    public SceneObject? meat2;
    public SceneObject? fish2;
    public SceneObject? mat;
    public SceneObject? clock2;
    public SceneObject? up_clock2;

    private Item? item;

    public override void Start()
    {
        up_water?.Hide();

        if (!G.WasTaken(Items.MenuCard))
        {
            water1?.Hide();
            water2?.Hide();
            water3?.Hide();
        }
        else if (G.glass_ok)
        {
            // Hidden and not destroyed, because the icebutton step below may have to show water1
            // and before again.
            water1?.Hide();
            before?.Hide();
            after?.Show();
            water2?.Show();
            water3?.Show();
        }
        else
        {
            water1?.Show();
            water2?.Hide();
            water3?.Show();
            before?.Show();
            after?.Hide();
        }

        // Overrides the glass step above. With glass_ok also set, water1 and before were just
        // hidden and come back here, while water2 and after are removed.
        if (G.icebutton)
        {
            water2?.Destroy();
            after?.Destroy();
            // The glass stands on the table only once the menu is taken, also when the lock was solved before that.
            if (G.WasTaken(Items.MenuCard))
            {
                water1?.Show();
                before?.Show();
            }
        }

        if (!G.IsUsed(Items.BrassKey)) dish?.Hide();
        else FirstCourse.ShowServed(meat1, fish1, meat2, fish2);

        // Has to follow ShowServed, since both work on the same four plates.
        if (G.eat_dish) FirstCourse.ShowEaten(meat1, fish1, meat2, fish2);

        if (G.clear_dish)
        {
            dish?.Destroy();
            mat?.Destroy();
            clock2?.Show();
        }
        else
        {
            clock2?.Hide();
        }

        up_clock2?.Hide();

        if (G.WasTaken(Items.MenuCard)) Item1?.Destroy();

        item = Inventory;
    }

    public void OnGetItem1()
    {
        item?.OnGet(Items.MenuCard);
        Item1?.Destroy();
    }

    public void Onclick_water()
    {
        if (G.icebutton) return;
        up_water?.Show();
        // Plain ice at first sight: the line says the glass answers a second click.
        if (!G.glass_ok) Say(Lines.IceFloats);
    }

    public void Closebutton() => up_water?.Hide();

    public void Onclick_water1()
    {
        water1?.Destroy();
        water2?.Show();
        before?.Destroy();
        after?.Show();
        PlaySE(SoundEffect.Glass);
        Say(Lines.IceMoved);
        G.glass_ok = true;
        G.OnSave();
    }

    // The first tap eats the course, the second clears the table; the full plates go on every tap.
    public void Onclick_dish()
    {
        meat1?.Destroy();
        fish1?.Destroy();
        if (G.eat_dish)
        {
            dish?.Destroy();
            mat?.Destroy();
            clock2?.Show();
            G.clear_dish = true;
            Say(Lines.PlateCleared);
        }
        else
        {
            if (G.meat) { meat2?.Show(); fish2?.Hide(); }
            else { fish2?.Show(); meat2?.Hide(); }
            G.eat_dish = true;
            Say(Lines.PlateEaten);
        }
        G.OnSave();
        PlaySE(SoundEffect.Success);
    }

    public void Onclick_clock2() => up_clock2?.Show();

    public void Upclock_closebutton() => up_clock2?.Hide();

    public bool IsSpent(string operation, object? argument) => operation == nameof(Onclick_water) && G.icebutton;
}
