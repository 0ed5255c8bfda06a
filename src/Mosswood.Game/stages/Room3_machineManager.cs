using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The counter machine of room 3: the knob goes on at "off" and turns off, left, up, right.</summary>
public sealed class Room3_machineManager : Component
{
    public SceneObject? button_off;
    public SceneObject? button_left;
    public SceneObject? button_up;
    public SceneObject? button_right;
    private Item? item;

    public override void Start()
    {
        if (!G.IsUsed(Items.Knob))
        {
            button_off?.Hide();
            button_left?.Hide();
            button_up?.Hide();
            button_right?.Hide();
        }
        if (IsPosition(G.knob_status)) ShowOnly(G.knob_status);
        item = Inventory;
    }

    public void Knobbutton()
    {
        var next = G.knob_status switch
        {
            "off" => "left",
            "left" => "up",
            "up" => "right",
            "right" => "off",
            _ => null,
        };
        if (next != null)
        {
            ShowOnly(next);
            PlaySE(SoundEffect.Tap);
            G.knob_status = next;
            G.OnSave();
            // Two of the lamps are in this room, one in the dining room: none of them shows in this close-up.
            Say(next switch { "left" => Lines.LampNextRoom, "off" => Lines.LampsOff, _ => Lines.LampHere });
        }
        // The bare spindle: something fits on it.
        if (next == null && (item?.selected ?? -1) < 0) Say(Lines.KnobMissing);
        if (item?.selected == Items.Knob)
        {
            ShowOnly("off");
            PlaySE(SoundEffect.Tap);
            G.knob_status = "off";
            G.OnSave();
            item.OnUse(Items.Knob);
            Say(Lines.KnobFixed);
        }
    }

    /// <summary>
    /// Null matches none of the patterns, so an unset status counts as no position.
    /// </summary>
    private static bool IsPosition(string? s) => s is "off" or "left" or "up" or "right";

    private void ShowOnly(string position)
    {
        SetShown(button_off, position == "off");
        SetShown(button_left, position == "left");
        SetShown(button_up, position == "up");
        SetShown(button_right, position == "right");
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (shown) o?.Show();
        else o?.Hide();
    }
}
