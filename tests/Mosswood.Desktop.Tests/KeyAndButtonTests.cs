/*
 * Checks the tables that turn keys, pad buttons and mouse buttons into game actions, and what the
 * player sees of them: the button names in the how-to panel and the mouse cursors. Most tests are
 * pure lookups, one row per input, calling KeyTable, PadTable or HostInput without starting a
 * game. The how-to panel and cursor-choice tests open a real room on a headless host, because
 * their answers depend on the game's own objects. The last test draws the move cursors and
 * inspects their pixels.
 */
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SDL;

namespace Mosswood.Desktop.Tests;

public class KeyAndButtonTests
{
    /// <summary>
    /// Slots count from zero in the order of the digit row, so key 1 is slot 0, key 9 is slot 8 and
    /// key 0 comes last as slot 9. Modifiers matter: Alt turns Return into the fullscreen switch,
    /// Ctrl takes the meaning away from S, N and 2, and Q quits only with Ctrl or the GUI key,
    /// while Shift or Num Lock leaves a digit as it is. The -1 is filler for rows that choose no
    /// slot.
    /// </summary>
    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F11, SDL_Keymod.SDL_KMOD_NONE, GameAction.ToggleFullscreen, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keymod.SDL_KMOD_LALT, GameAction.ToggleFullscreen, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_ENTER, SDL_Keymod.SDL_KMOD_RALT, GameAction.ToggleFullscreen, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keymod.SDL_KMOD_NONE, GameAction.Press, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_ENTER, SDL_Keymod.SDL_KMOD_NONE, GameAction.Press, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_TAB, SDL_Keymod.SDL_KMOD_NONE, GameAction.Ring, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_LEFT, SDL_Keymod.SDL_KMOD_NONE, GameAction.Arrow, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_DOWN, SDL_Keymod.SDL_KMOD_NONE, GameAction.Arrow, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_H, SDL_Keymod.SDL_KMOD_NONE, GameAction.Hint, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_S, SDL_Keymod.SDL_KMOD_NONE, GameAction.Settings, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_S, SDL_Keymod.SDL_KMOD_LCTRL, GameAction.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F1, SDL_Keymod.SDL_KMOD_NONE, GameAction.HowToPlay, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_N, SDL_Keymod.SDL_KMOD_NONE, GameAction.OpenNotebook, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_N, SDL_Keymod.SDL_KMOD_LCTRL, GameAction.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_O, SDL_Keymod.SDL_KMOD_NONE, GameAction.ToggleHotspots, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Q, SDL_Keymod.SDL_KMOD_LCTRL, GameAction.Quit, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Q, SDL_Keymod.SDL_KMOD_LGUI, GameAction.Quit, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Q, SDL_Keymod.SDL_KMOD_NONE, GameAction.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_ESCAPE, SDL_Keymod.SDL_KMOD_NONE, GameAction.Back, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_BACKSPACE, SDL_Keymod.SDL_KMOD_NONE, GameAction.Back, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F12, SDL_Keymod.SDL_KMOD_NONE, GameAction.Screenshot, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_SPACE, SDL_Keymod.SDL_KMOD_NONE, GameAction.Hotspots, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_1, SDL_Keymod.SDL_KMOD_NONE, GameAction.Slot, 0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_5, SDL_Keymod.SDL_KMOD_LSHIFT, GameAction.Slot, 4)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_9, SDL_Keymod.SDL_KMOD_NONE, GameAction.Slot, 8)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_0, SDL_Keymod.SDL_KMOD_NONE, GameAction.Slot, 9)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_3, SDL_Keymod.SDL_KMOD_NUM, GameAction.Slot, 2)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_2, SDL_Keymod.SDL_KMOD_LCTRL, GameAction.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_2, SDL_Keymod.SDL_KMOD_LALT, GameAction.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_C, SDL_Keymod.SDL_KMOD_LSHIFT, GameAction.None, -1)]
    public void Keys_mean_what_the_readme_says(SDL_Scancode code, SDL_Keymod mod, GameAction action, int slot)
    {
        // No key code is passed here, so the action is looked up from the physical key and its
        // modifiers; the typed character has its own test below.
        var press = KeyTable.For(code, mod);
        Assert.Equal(action, press.Kind);
        // Compared for slot keys alone, so the -1 in the other rows makes no claim about what Slot
        // holds there.
        if (action == GameAction.Slot) Assert.Equal(slot, press.Slot);
    }

    /// <summary>
    /// Both rows are the same Ring action in the table; Shift changes only the way the ring walks,
    /// which is why Way is checked and not Kind.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keymod.SDL_KMOD_NONE, FocusMove.Next)]
    [InlineData(SDL_Keymod.SDL_KMOD_LSHIFT, FocusMove.Previous)]
    public void Tab_walks_forward_and_shift_tab_back(SDL_Keymod mod, FocusMove expected) =>
        Assert.Equal(expected, KeyTable.For(SDL_Scancode.SDL_SCANCODE_TAB, mod).Way);

    // What a key types on an open keypad: letters by the layout's key code (an AZERTY A sits where QWERTY's Q
    // is), digits by the digit row or the number pad whatever the layout prints on them; other keys type nothing.
    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_H, 0u, 'h')]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Q, (uint)'a', 'a')]
    [InlineData(SDL_Scancode.SDL_SCANCODE_2, (uint)'e', '2')]
    [InlineData(SDL_Scancode.SDL_SCANCODE_0, 0u, '0')]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_7, 0u, '7')]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F1, 0u, '\0')]
    [InlineData(SDL_Scancode.SDL_SCANCODE_SEMICOLON, (uint)'m', 'm')]
    public void A_key_types_its_letter_or_digit(SDL_Scancode code, uint key, char typed) =>
        Assert.Equal(typed, KeyTable.For(code, SDL_Keymod.SDL_KMOD_NONE, (SDL_Keycode)key).Typed);

    // The pad's buttons by their labels: an Xbox pad's A and a PlayStation pad's ✕ at the bottom press, but a
    // Nintendo pad's A is on the right and its B (back) at the bottom.
    [Theory]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, GameAction.Press)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, GameAction.Back)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST, GameAction.Hint)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH, GameAction.Settings)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, GameAction.Press)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS4, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, GameAction.Back)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, GameAction.Press)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, GameAction.Back)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_JOYCON_PAIR, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, GameAction.Press)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_UNKNOWN, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, GameAction.Press)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, GameAction.Back)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT, GameAction.Ring)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER, GameAction.StepSlot)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START, GameAction.HowToPlay)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK, GameAction.OpenNotebook)]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK, GameAction.OpenNotebook)]
    public void Pad_buttons_mean_what_their_labels_say(SDL_GamepadType type, SDL_GamepadButton button, GameAction action) =>
        Assert.Equal(action, PadTable.For(type, button).Kind);

    /// <summary>
    /// Each string lists the labels in the order press, back, hint, settings, previous slot, next
    /// slot, hotspots, how to play. On the PlayStation row the seventh label, L2, is therefore the
    /// one that shows the hotspots.
    /// </summary>
    [Theory]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, "A B X Y LB RB LT Start")]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5, "✕ ○ □ △ L1 R1 L2 Options")]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO, "A B X Y L R ZL +")]
    public void Pad_names_follow_the_pad_in_use(SDL_GamepadType type, string names)
    {
        var n = PadTable.NamesFor(type);
        // Joining the labels checks all eight at once, so the argument order here must match the
        // rows above. A missing label would leave a doubled or trailing space and fail the
        // comparison.
        Assert.Equal(names, string.Join(' ', n.Press, n.Back, n.Hint, n.Settings, n.PreviousSlot, n.NextSlot, n.Hotspots, n.HowToPlay));
    }

    // The how-to panel's pad list speaks of the pad in use, in either language, with nothing left unfilled.
    [Theory]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_PS5, "en", "✕: click it", "○: close")]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_NINTENDO_SWITCH_PRO, "ja", "A：クリック", "ZL（押している間）")]
    [InlineData(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, "en", "LB, RB: choose", "Start: how to play")]
    public void The_how_to_panel_names_the_buttons_of_the_pad_in_use(SDL_GamepadType type, string language, string first, string second)
    {
        // The panel's text needs a running game, whereas the names themselves come straight from
        // PadTable, so no pad has to be attached.
        var host = RealGame.New("room1");
        host.Engine.MakeCurrent();
        Mosswood.Game.Tests.GameHost.G(host).ChooseLanguage(language);
        // These two are set by hand in place of real pad input. They and the language are in place
        // before the panel is opened, so the text read afterwards is made for this pad and this
        // language.
        host.Engine.Input.PadInUse = true;
        host.Engine.Input.PadNames = PadTable.NamesFor(type);
        host.Tap("howto_button");
        var text = host.Find("howto_pad")!.Label!.Text;
        Assert.Contains(first, text);
        Assert.Contains(second, text);
        // An opening brace left in the text would be a placeholder that never got its button name.
        // The two Contains checks could still pass with one elsewhere in the list, so this covers
        // the remaining lines.
        Assert.DoesNotContain("{", text);
    }

    /// <summary>
    /// The middle and extra buttons must give None and not fall back to the pointer, or they would
    /// count as ordinary clicks.
    /// </summary>
    [Theory]
    [InlineData(SDLButton.SDL_BUTTON_LEFT, HostButton.Pointer)]
    [InlineData(SDLButton.SDL_BUTTON_RIGHT, HostButton.DropItem)]
    [InlineData(SDLButton.SDL_BUTTON_MIDDLE, HostButton.None)]
    [InlineData(SDLButton.SDL_BUTTON_X1, HostButton.None)]
    public void Buttons_map_to_the_pointer_and_the_drop(SDLButton button, HostButton expected) =>
        Assert.Equal(expected, HostInput.ForButton(button));

    /// <summary>
    /// Names that start alike still differ in their cursor: go_room4 points left, go_room2 right
    /// and go_scene2 back. The background and the skip_animation object keep the plain arrow, so
    /// being a named object in the room is not enough to earn the hand.
    /// </summary>
    [Theory]
    [InlineData("room1", "go_room4", CursorKind.Left)]
    [InlineData("room1", "go_room2", CursorKind.Right)]
    [InlineData("room1", "go_scene2", CursorKind.Back)]
    [InlineData("room1", "clock", CursorKind.Hand)]
    [InlineData("room1", "background", CursorKind.Arrow)]
    [InlineData("room1", "settings_button", CursorKind.Hand)]
    [InlineData("staires_animation", "skip_animation", CursorKind.Arrow)]
    public void The_cursor_over_a_real_object_shows_its_move(string stage, string name, CursorKind expected)
    {
        var host = RealGame.New(stage);
        // Only an object active in the hierarchy counts, so an inactive one with the same name is
        // passed over. First throws when nothing matches, so a renamed object fails the row
        // instead of passing as an arrow.
        var o = host.Engine.AllObjects().First(o => o.Name == name && o.ActiveInHierarchy);
        Assert.Equal(expected, HostInput.CursorFor(o));
        // Null stands for no object under the pointer, which gives the plain arrow.
        Assert.Equal(CursorKind.Arrow, HostInput.CursorFor(null));
    }

    /// <summary>
    /// Back points down, so its tip is tested on y where Left and Right are tested on x.
    /// </summary>
    [Theory]
    [InlineData(CursorKind.Left)]
    [InlineData(CursorKind.Right)]
    [InlineData(CursorKind.Back)]
    public void Move_cursors_are_a_visible_arrow_whose_hot_spot_is_its_tip(CursorKind kind)
    {
        using var bmp = MoveCursors.Draw(kind, 32);
        // Given the same size as the drawing, so the hot spot can be used as a pixel position in
        // the bitmap. The limits of 8 and 24 below are the outer quarters of 32, and change with
        // that size.
        var (x, y) = MoveCursors.HotSpot(kind, 32);
        // The tip is at the edge the arrow points to, drawn there, and the opposite corner is clear.
        Assert.True(kind switch { CursorKind.Left => x < 8, CursorKind.Right => x > 24, _ => y > 24 });
        // Seven pixels along the edge the arrow points to, from three before the tip to three
        // after: down the column for Left and Right, along the row for Back. Clamping keeps them
        // inside the bitmap, so a position of 33 becomes 31. One pixel more than half opaque is
        // enough, which leaves room for soft edges.
        var near = Enumerable.Range(-3, 7).SelectMany(d => new[] { (x + (kind == CursorKind.Back ? d : 0), y + (kind == CursorKind.Back ? 0 : d)) })
            .Select(p => (Math.Clamp(p.Item1, 0, 31), Math.Clamp(p.Item2, 0, 31)));
        Assert.Contains(near, p => bmp.GetPixel(p.Item1, p.Item2).Alpha > 128);
        // Left is checked at the top right corner, Right and Back at the top left. Full
        // transparency there shows that the arrow sits on a clear ground and not on a filled
        // square.
        Assert.Equal(0, bmp.GetPixel(kind == CursorKind.Left ? 31 : 0, 0).Alpha);
        // Counts fully opaque pixels with high red and green; blue is not looked at, so white
        // would count too. More than 60 of the 1024 pixels, about six in a hundred, must pass, so
        // an arrow drawn only as a dark outline fails.
        var cream = Enumerable.Range(0, 32).SelectMany(i => Enumerable.Range(0, 32).Select(j => bmp.GetPixel(i, j)))
            .Count(c => c.Alpha == 255 && c.Red > 200 && c.Green > 200);
        Assert.True(cream > 60, $"only {cream} cream pixels");
    }
}
