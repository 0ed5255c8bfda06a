using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SDL;

namespace Mosswood.Desktop.Tests;

public class KeyAndButtonTests
{
    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F11, SDL_Keymod.SDL_KMOD_NONE, HostKey.ToggleFullscreen, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keymod.SDL_KMOD_LALT, HostKey.ToggleFullscreen, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_ENTER, SDL_Keymod.SDL_KMOD_RALT, HostKey.ToggleFullscreen, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keymod.SDL_KMOD_NONE, HostKey.Press, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_ENTER, SDL_Keymod.SDL_KMOD_NONE, HostKey.Press, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_TAB, SDL_Keymod.SDL_KMOD_NONE, HostKey.Focus, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_LEFT, SDL_Keymod.SDL_KMOD_NONE, HostKey.Arrow, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_DOWN, SDL_Keymod.SDL_KMOD_NONE, HostKey.Arrow, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_H, SDL_Keymod.SDL_KMOD_NONE, HostKey.Hint, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_S, SDL_Keymod.SDL_KMOD_NONE, HostKey.Settings, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_S, SDL_Keymod.SDL_KMOD_LCTRL, HostKey.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F1, SDL_Keymod.SDL_KMOD_NONE, HostKey.HowToPlay, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_O, SDL_Keymod.SDL_KMOD_NONE, HostKey.ToggleHotspots, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_N, SDL_Keymod.SDL_KMOD_NONE, HostKey.OpenNotebook, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_N, SDL_Keymod.SDL_KMOD_LCTRL, HostKey.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Q, SDL_Keymod.SDL_KMOD_LCTRL, HostKey.Quit, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Q, SDL_Keymod.SDL_KMOD_LGUI, HostKey.Quit, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Q, SDL_Keymod.SDL_KMOD_NONE, HostKey.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_ESCAPE, SDL_Keymod.SDL_KMOD_NONE, HostKey.Close, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F12, SDL_Keymod.SDL_KMOD_NONE, HostKey.Screenshot, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_SPACE, SDL_Keymod.SDL_KMOD_NONE, HostKey.Hotspots, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_1, SDL_Keymod.SDL_KMOD_NONE, HostKey.Slot, 0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_5, SDL_Keymod.SDL_KMOD_LSHIFT, HostKey.Slot, 4)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_9, SDL_Keymod.SDL_KMOD_NONE, HostKey.Slot, 8)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_0, SDL_Keymod.SDL_KMOD_NONE, HostKey.Slot, 9)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_3, SDL_Keymod.SDL_KMOD_NUM, HostKey.Slot, 2)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_2, SDL_Keymod.SDL_KMOD_LCTRL, HostKey.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_2, SDL_Keymod.SDL_KMOD_LALT, HostKey.None, -1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_C, SDL_Keymod.SDL_KMOD_LSHIFT, HostKey.None, -1)]
    public void Keys_mean_what_the_readme_says(SDL_Scancode code, SDL_Keymod mod, HostKey action, int slot)
    {
        var press = HostInput.ForKeyDown(code, mod);
        Assert.Equal(action, press.Action);
        if (action == HostKey.Slot) Assert.Equal(slot, press.Slot);
    }

    [Theory]
    [InlineData(SDL_Keymod.SDL_KMOD_NONE, FocusMove.Next)]
    [InlineData(SDL_Keymod.SDL_KMOD_LSHIFT, FocusMove.Previous)]
    public void Tab_walks_forward_and_shift_tab_back(SDL_Keymod mod, FocusMove expected) =>
        Assert.Equal(expected, HostInput.ForKeyDown(SDL_Scancode.SDL_SCANCODE_TAB, mod).Way);

    [Theory]
    [InlineData(SDLButton.SDL_BUTTON_LEFT, HostButton.Pointer)]
    [InlineData(SDLButton.SDL_BUTTON_RIGHT, HostButton.DropItem)]
    [InlineData(SDLButton.SDL_BUTTON_MIDDLE, HostButton.None)]
    [InlineData(SDLButton.SDL_BUTTON_X1, HostButton.None)]
    public void Buttons_map_to_the_pointer_and_the_drop(SDLButton button, HostButton expected) =>
        Assert.Equal(expected, HostInput.ForButton(button));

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
        var o = host.Engine.AllObjects().First(o => o.Name == name && o.ActiveInHierarchy);
        Assert.Equal(expected, HostInput.CursorFor(o));
        Assert.Equal(CursorKind.Arrow, HostInput.CursorFor(null));
    }

    [Theory]
    [InlineData(CursorKind.Left)]
    [InlineData(CursorKind.Right)]
    [InlineData(CursorKind.Back)]
    public void Move_cursors_are_a_visible_arrow_whose_hot_spot_is_its_tip(CursorKind kind)
    {
        using var bmp = MoveCursors.Draw(kind, 32);
        var (x, y) = MoveCursors.HotSpot(kind, 32);
        // The tip is at the edge the arrow points to, drawn there, and the opposite corner is clear.
        Assert.True(kind switch { CursorKind.Left => x < 8, CursorKind.Right => x > 24, _ => y > 24 });
        var near = Enumerable.Range(-3, 7).SelectMany(d => new[] { (x + (kind == CursorKind.Back ? d : 0), y + (kind == CursorKind.Back ? 0 : d)) })
            .Select(p => (Math.Clamp(p.Item1, 0, 31), Math.Clamp(p.Item2, 0, 31)));
        Assert.Contains(near, p => bmp.GetPixel(p.Item1, p.Item2).Alpha > 128);
        Assert.Equal(0, bmp.GetPixel(kind == CursorKind.Left ? 31 : 0, 0).Alpha);
        var cream = Enumerable.Range(0, 32).SelectMany(i => Enumerable.Range(0, 32).Select(j => bmp.GetPixel(i, j)))
            .Count(c => c.Alpha == 255 && c.Red > 200 && c.Green > 200);
        Assert.True(cream > 60, $"only {cream} cream pixels");
    }
}
