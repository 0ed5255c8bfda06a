/*
 * Exercises the desktop comforts around the game: keys, mouse buttons and cursors, what Esc
 * closes, number-key slots, skipping animations, hotspots, the remembered window and the crash
 * box. Tests that need the game build their own HeadlessHost, act on it with taps, given items or
 * DesktopCommands, and read the outcome from what is visible, from Move and from Global. The key,
 * window and crash tests call the platform code directly and need no host. Where something is
 * removed or a screen changes, a step usually has to run before the test looks for the result.
 */
using System.Numerics;
using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SDL;

namespace Mosswood.Desktop.Tests;

/// <summary>The real game, headless, on the game screen with its first stage shown.</summary>
internal static class RealGame
{
    /// <summary>
    /// Without a stage name the host stays on whatever stage the game screen opens with. A named
    /// stage is shown only after the loaded screen has had one step.
    /// </summary>
    public static HeadlessHost New(string? stage = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = GameStart.GameAssemblies });
        host.LoadScreen(GameStart.GameScreen);
        host.Step();
        if (stage != null) GameStart.ShowStage(host.Engine, stage);
        return host;
    }

    /// <summary>
    /// Global.instance is static and knows nothing of this host, so the host's engine is made
    /// current before it is read.
    /// </summary>
    public static Global G(this HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        return Global.instance!;
    }

    public static Item Inventory(this HeadlessHost host) => host.Engine.FindComponent<Item>()!;

    /// <summary>
    /// Hands over an item by number as if it had been picked up, with no need to find it in a room.
    /// OnGet runs inside an engine operation and also opens the item's view (Item0_view for item
    /// 0), which a test must either use or clear away.
    /// </summary>
    public static void Give(this HeadlessHost host, int item)
    {
        var inv = host.Inventory();
        host.Engine.RunOperation("test give", () => inv.OnGet(item));
    }

    /// <summary>
    /// The name of the stage Move holds now. With no Move or no stage it is an empty string, so a
    /// comparison fails with a readable difference instead of a null reference.
    /// </summary>
    public static string Present(this HeadlessHost host) => host.Engine.FindComponent<Move>()?.now?.Name ?? "";
}

public class KeyAndButtonTests
{
    /// <summary>
    /// Slots count from zero while keys count from one: 1 gives slot 0, 9 gives slot 8, and 0
    /// stands after 9 as slot 9. Shift and Num Lock leave a digit's meaning alone, but Ctrl or Alt
    /// takes it away. Enter changes meaning with Alt, and Q needs Ctrl or the GUI key before it
    /// quits.
    /// </summary>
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
        // The -1 in the other rows is only a filler and is not compared.
        if (action == HostKey.Slot) Assert.Equal(slot, press.Slot);
    }

    /// <summary>
    /// Both presses have the action Focus; the direction travels separately in Move, which is what
    /// is compared here.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keymod.SDL_KMOD_NONE, FocusMove.Next)]
    [InlineData(SDL_Keymod.SDL_KMOD_LSHIFT, FocusMove.Previous)]
    public void Tab_walks_forward_and_shift_tab_back(SDL_Keymod mod, FocusMove expected) =>
        Assert.Equal(expected, HostInput.ForKeyDown(SDL_Scancode.SDL_SCANCODE_TAB, mod).Move);

    [Theory]
    [InlineData(SDLButton.SDL_BUTTON_LEFT, HostButton.Pointer)]
    [InlineData(SDLButton.SDL_BUTTON_RIGHT, HostButton.DropItem)]
    [InlineData(SDLButton.SDL_BUTTON_MIDDLE, HostButton.None)]
    [InlineData(SDLButton.SDL_BUTTON_X1, HostButton.None)]
    public void Buttons_map_to_the_pointer_and_the_drop(SDLButton button, HostButton expected) =>
        Assert.Equal(expected, HostInput.ForButton(button));

    /// <summary>
    /// The cursor tells a move from a thing to tap: the go_ objects get a direction, the clock and
    /// the settings button a hand. The background gets the plain arrow, and so does skip_animation,
    /// although a click on it does something.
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
        // An inactive object of the same name is passed over, and First throws if no active one is
        // left, so a renamed object fails the test here.
        var o = host.Engine.AllObjects().First(o => o.Name == name && o.ActiveInHierarchy);
        Assert.Equal(expected, HostInput.CursorFor(o));
        // With nothing under the pointer the cursor is the plain arrow.
        Assert.Equal(CursorKind.Arrow, HostInput.CursorFor(null));
    }

    [Theory]
    [InlineData(CursorKind.Left)]
    [InlineData(CursorKind.Right)]
    [InlineData(CursorKind.Back)]
    public void Move_cursors_are_a_visible_arrow_whose_hot_spot_is_its_tip(CursorKind kind)
    {
        using var bmp = MoveCursors.Draw(kind, 32);
        // The tip must lie in the outer quarter of the 32-pixel square: x below 8 for Left, x
        // above 24 for Right, y above 24 for Back, which points down.
        var (x, y) = MoveCursors.HotSpot(kind, 32);
        // The tip is at the edge the arrow points to, drawn there, and the opposite corner is clear.
        Assert.True(kind switch { CursorKind.Left => x < 8, CursorKind.Right => x > 24, _ => y > 24 });
        // Seven pixels through the hot spot, running along the edge the arrow points to: across
        // for Back, up and down for the others. A Left tip at (2, 16) would give (2, 13) to (2,
        // 19). Clamping keeps the reads inside the bitmap, and one mostly opaque pixel among them
        // is enough.
        var near = Enumerable.Range(-3, 7).SelectMany(d => new[] { (x + (kind == CursorKind.Back ? d : 0), y + (kind == CursorKind.Back ? 0 : d)) })
            .Select(p => (Math.Clamp(p.Item1, 0, 31), Math.Clamp(p.Item2, 0, 31)));
        Assert.Contains(near, p => bmp.GetPixel(p.Item1, p.Item2).Alpha > 128);
        // The clear corner is the top one away from the tip: (31, 0) for Left, (0, 0) for Right
        // and Back.
        Assert.Equal(0, bmp.GetPixel(kind == CursorKind.Left ? 31 : 0, 0).Alpha);
        // Counts fully opaque light pixels among all 1024. Half-transparent edge pixels do not
        // count, so the arrow needs a solid light body and not just an outline.
        var cream = Enumerable.Range(0, 32).SelectMany(i => Enumerable.Range(0, 32).Select(j => bmp.GetPixel(i, j)))
            .Count(c => c.Alpha == 255 && c.Red > 200 && c.Green > 200);
        Assert.True(cream > 60, $"only {cream} cream pixels");
    }
}

public class EscapeTests
{
    [Fact]
    public void Esc_with_nothing_open_does_nothing()
    {
        var host = RealGame.New("room1");
        // Emptied so that the last check sees only errors logged by the Esc itself.
        host.Log.Clear();
        Assert.False(DesktopCommands.CloseTopmost(host.Engine));
        Assert.Equal("room1", host.Present());
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Three layers are stacked in order: the clock's close-up, the item view and the settings
    /// panel. Each call must take away exactly one, from the top down, and return true; once
    /// nothing is left it returns false.
    /// </summary>
    [Fact]
    public void Esc_closes_the_panel_on_top_first_then_the_one_below()
    {
        var host = RealGame.New("room1");
        host.Tap("clock");
        host.Give(0);                       // its close-up view opens over the stage
        host.Tap("settings_button");
        Assert.True(host.IsVisible("system") && host.IsVisible("Item0_view") && host.IsVisible("up_clock"));

        Assert.True(DesktopCommands.CloseTopmost(host.Engine));
        Assert.False(host.IsVisible("system"));
        Assert.True(host.IsVisible("Item0_view"));
        Assert.True(DesktopCommands.CloseTopmost(host.Engine));
        // The item view is removed and not merely hidden, so the test runs a step before asking
        // whether it still exists. The settings panel and the clock's close-up are checked for
        // visibility at once.
        host.Step();
        Assert.False(host.Exists("Item0_view"));
        Assert.True(host.IsVisible("up_clock"));
        Assert.True(DesktopCommands.CloseTopmost(host.Engine));
        Assert.False(host.IsVisible("up_clock"));
        Assert.Equal("room1", host.Present());      // Esc closes panels; it never walks away
        Assert.False(DesktopCommands.CloseTopmost(host.Engine));
        Assert.Equal("room1", host.Present());
    }

    /// <summary>
    /// The hint page is a screen of its own, not a panel, so closing it means a change of screen,
    /// which is read after a step.
    /// </summary>
    [Fact]
    public void Esc_on_the_hint_page_goes_back_to_the_game()
    {
        var host = RealGame.New("room1");
        host.LoadScreen("HintScene");
        host.Step();
        Assert.True(DesktopCommands.CloseTopmost(host.Engine));
        host.Step();
        Assert.Equal(GameStart.GameScreen, host.Engine.ActiveScreenName);
    }

    /// <summary>
    /// Item 6 opens a view that holds a panel of its own, up_lid. The inner panel must go first
    /// while the view around it stays, so one Esc does not close both.
    /// </summary>
    [Fact]
    public void In_the_box_view_Esc_puts_the_keypad_away_before_closing_the_view()
    {
        var host = RealGame.New("room1");
        host.Give(6);
        host.Tap("close_lid");
        Assert.True(host.IsVisible("up_lid"));
        Assert.True(DesktopCommands.CloseTopmost(host.Engine));
        Assert.False(host.IsVisible("up_lid"));
        Assert.True(host.IsVisible("Item6_view"));
        Assert.True(DesktopCommands.CloseTopmost(host.Engine));
        host.Step();
        Assert.False(host.Exists("Item6_view"));
    }

    [Fact]
    public void Esc_closes_the_house_advert_before_anything_under_it_and_gives_no_hint()
    {
        // Built by hand because RealGame.New has no way to pass in the adverts client.
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = GameStart.GameAssemblies, Ads = new HouseAdsClient() });
        host.LoadScreen(GameStart.GameScreen);
        host.Step();
        host.Give(0);
        host.Tap("hint_button");
        host.StepSeconds(2);
        Assert.True(host.IsVisible("house_advert"));
        Assert.True(DesktopCommands.CloseTopmost(host.Engine));
        // Six more seconds leave time for a hint to arrive late. The screen still being the game's
        // is the sign that none was given.
        host.StepSeconds(6);
        Assert.False(host.Exists("house_advert"));
        Assert.Equal(GameStart.GameScreen, host.Engine.ActiveScreenName);
        // The item view lay under the advert, and the single Esc must not have reached it.
        Assert.True(host.IsVisible("Item0_view"));
    }

    /// <summary>Every close button drawn as one (the close "×") answers to Esc, and nothing tagged close is a move.</summary>
    [Fact]
    public void Every_close_button_in_the_content_carries_the_close_tag()
    {
        // The content is read as plain text lines, so the check covers the YAML files in all
        // folders below the root without loading any screen.
        var root = HeadlessHost.FindContentRoot();
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                // Each "- name:" line starts one object.
                if (!lines[i].Trim().StartsWith("- name:", StringComparison.Ordinal)) continue;
                var dash = lines[i].IndexOf('-');
                // Collects the object's own properties. With the dash in column 2, they sit at
                // indent 4; deeper lines belong to nested objects and are skipped, and the first
                // line at indent 2 or less ends the object. Blank lines are dropped first, since
                // an indent of 0 would end it too early.
                var props = lines.Skip(i + 1).Where(l => l.Trim().Length > 0)
                    .TakeWhile(l => Indent(l) > dash).Where(l => Indent(l) == dash + 2).Select(l => l.Trim()).ToList();
                // The picture alone does not make a button; it must also have a tap.
                var isClose = props.Contains("picture: pictures/ui/close") && props.Any(p => p.StartsWith("tap:", StringComparison.Ordinal));
                var tagged = props.Contains("tag: close");
                if (isClose && !tagged) missing.Add($"{Path.GetRelativePath(root, file)}:{i + 1}");
                // Esc acts on what is tagged close, so a tagged move would make it walk the player
                // to another stage.
                if (tagged && props.Any(p => p.StartsWith("tap: MoveMethod.", StringComparison.Ordinal))) missing.Add($"{Path.GetRelativePath(root, file)}:{i + 1} is a move");
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Counts leading whitespace characters, so a tab counts as one.
    /// </summary>
    private static int Indent(string line) => line.Length - line.TrimStart().Length;
}

public class SlotAndDropTests
{
    [Fact]
    public void Number_keys_select_slots_and_the_right_button_drops_the_selection()
    {
        var host = RealGame.New("room1");
        host.Give(1);
        host.Give(2);
        // Giving the items opened their views. They are cleared so that the Item2_view seen at the
        // end can only come from pressing the slot. ToArray takes a snapshot first, because
        // destroying objects may change the list being walked.
        foreach (var v in host.Engine.AllObjects().Where(o => o.Name.EndsWith("_view", StringComparison.Ordinal)).ToArray()) v.Destroy();
        host.Step();
        var inv = host.Inventory();
        // positions holds an item number for each slot, so the slot is looked up and not assumed.
        // The selection below is an item number too, with -1 for none.
        var slotOf2 = Array.IndexOf(host.G().positions, 2);

        Assert.True(DesktopCommands.TapSlot(host.Engine, slotOf2));
        Assert.Equal(2, inv.selected);
        Assert.True(DesktopCommands.DropSelectedItem(host.Engine));
        Assert.Equal(-1, inv.selected);

        // Pressed again while selected, the slot opens the item's view, as a second click does.
        DesktopCommands.TapSlot(host.Engine, slotOf2);
        DesktopCommands.TapSlot(host.Engine, slotOf2);
        Assert.True(host.IsVisible("Item2_view"));
    }

    /// <summary>
    /// A slot key must behave like a click on the bar: with the settings panel over it, the press
    /// is refused and nothing becomes selected.
    /// </summary>
    [Fact]
    public void A_number_key_does_not_reach_through_a_panel_over_the_bar()
    {
        var host = RealGame.New("room1");
        host.Give(1);
        foreach (var v in host.Engine.AllObjects().Where(o => o.Name.EndsWith("_view", StringComparison.Ordinal)).ToArray()) v.Destroy();
        host.Tap("settings_button");
        Assert.False(DesktopCommands.TapSlot(host.Engine, Array.IndexOf(host.G().positions, 1)));
        Assert.Equal(-1, host.Inventory().selected);
        // Ten is one past the highest slot a key can give, and is answered with false as well.
        Assert.False(DesktopCommands.TapSlot(host.Engine, 10));
    }
}

public class SkipTests
{
    /// <summary>
    /// Both animations lead to scene4. The click is tried one second in, at a point where
    /// skip_animation must be the object hit.
    /// </summary>
    [Theory]
    [InlineData("staires_animation")]
    [InlineData("open_animation")]
    public void A_click_on_an_animation_ends_it_at_once_and_only_once(string stage)
    {
        var host = RealGame.New(stage);
        Assert.Equal(stage, host.Present());
        host.StepSeconds(1);
        var hit = host.Engine.HitTest(new Vector2(640, 280));
        Assert.Equal("skip_animation", hit?.Name);
        host.TapAt(new Vector2(640, 280));
        Assert.Equal("scene4", host.Present());
        // The stage object itself is kept, not its name, so that a second move to a new scene4
        // would be noticed below.
        var scene4 = host.Engine.FindComponent<Move>()!.now;
        // The skip must also record the new stage in the store, as the saved position.
        Assert.Equal("scene4", host.Engine.Services.Store.GetString("presentScene", ""));
        // The click did nothing to the stairs stage beneath it.
        Assert.Null(host.Engine.Pressed);
        // The animation's own end, had it come in the same frame, moves on no further.
        host.StepSeconds(6);
        Assert.Same(scene4, host.Engine.FindComponent<Move>()!.now);
        Assert.False(scene4!.IsDestroyed);
    }

    /// <summary>
    /// Calls the animation's end twice before the operation finishes, as when a click and the
    /// animation's own end fall together. Comparing the stage objects after each call shows that
    /// the second made no new stage, even one of the same name.
    /// </summary>
    [Fact]
    public void Ending_twice_in_one_operation_moves_once()
    {
        var host = RealGame.New("staires_animation");
        var manager = host.Engine.FindComponent<staires_animationMnager>()!;
        var move = host.Engine.FindComponent<Move>()!;
        SceneObject? first = null, second = null;
        host.Engine.RunOperation("end twice", () =>
        {
            manager.AnimationEnd();
            first = move.now;
            manager.AnimationEnd();
            second = move.now;
        });
        Assert.Same(first, second);
        Assert.Equal("scene4", host.Present());
    }
}

public class HotspotTests
{
    /// <summary>
    /// The list is worked out afresh after each change of view: first the bare room, then the
    /// clock's close-up, then an item view with the bar still in reach.
    /// </summary>
    [Fact]
    public void Hotspots_are_what_a_click_can_reach_in_the_view_on_top()
    {
        var host = RealGame.New("room1");
        var names = Hotspots.Of(host.Engine).Select(o => o.Name).ToList();
        Assert.Contains("clock", names);
        Assert.Contains("go_scene2", names);
        Assert.Contains("settings_button", names);
        host.Tap("clock");
        names = Hotspots.Of(host.Engine).Select(o => o.Name).ToList();
        Assert.Contains("close_clock", names);
        Assert.DoesNotContain("clock", names);        // under the close-up
        Assert.DoesNotContain("go_scene2", names);
        Assert.DoesNotContain("up_clock", names);     // a panel is not a hotspot

        host.Tap("close_clock");
        host.Give(1);
        names = Hotspots.Of(host.Engine).Select(o => o.Name).ToList();
        Assert.Contains("close_view", names);         // an item view is part of the view on top
        Assert.Contains("icon0", names);              // and the bar below it still answers
        Assert.DoesNotContain("icon1", names);        // an empty slot does not
    }

    [Fact]
    public void Outlines_are_drawn_only_while_shown()
    {
        var host = RealGame.New("room1");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        using var plain = Fixture.Render(renderer, host.Engine);
        // Cleared so that the next check proves that switching the outlines on asks for a redraw
        // by itself.
        host.Engine.Dirty = false;
        host.Engine.ShowHotspots = true;
        Assert.True(host.Engine.Dirty);
        using var shown = Fixture.Render(renderer, host.Engine);
        host.Engine.ShowHotspots = false;
        using var again = Fixture.Render(renderer, host.Engine);
        var clock = host.Find("clock")!.WorldRect;
        // A point 3 pixels inside the clock's left edge at half its height, where the outline
        // runs. The same pixel is compared in all three pictures.
        var (x, y) = ((int)clock.X + 3, (int)clock.Center.Y);
        Assert.NotEqual(plain.GetPixel(x, y), shown.GetPixel(x, y));
        Assert.Equal(plain.GetPixel(x, y), again.GetPixel(x, y));
    }
}

public class WindowSettingsTests
{
    /// <summary>
    /// A missing file is normal, as on a first start: null and no error. A file that exists but
    /// cannot be used also gives null, but with an error that names its path.
    /// </summary>
    [Fact]
    public void The_window_round_trips_and_a_damaged_file_is_logged_and_ignored()
    {
        var dir = Directory.CreateTempSubdirectory("mosswood-window").FullName;
        var path = Path.Combine(dir, WindowSettings.FileName);
        var log = new CapturingLog();
        Assert.Null(WindowSettings.Load(path, log));
        Assert.Empty(log.Errors);

        var s = new WindowSettings { X = 40, Y = 60, Width = 1600, Height = 900, Fullscreen = true };
        Assert.True(s.Save(path, log));
        Assert.Equal(s, WindowSettings.Load(path, log));

        // In turn: JSON cut short, a JSON null, an array where an object belongs, a size too small
        // to use, text where a number belongs, and an empty file.
        foreach (var damaged in new[] { "{\"x\": 10, \"wid", "null", "[]", "{\"width\": 5, \"height\": 5}", "{\"width\": \"big\"}", "" })
        {
            File.WriteAllText(path, damaged);
            // Cleared for each case, or an error from the one before would satisfy the check.
            log.Clear();
            Assert.Null(WindowSettings.Load(path, log));
            Assert.Contains(log.Errors, e => e.Contains(path));
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Saved windows and where they should end up on the two displays of the test below. Off the
    /// bottom: 800 + 600 passes 1040, so Y becomes 1040 - 600 = 440. Across both: 1800 to 2600 has
    /// 120 pixels on the first and 680 on the second, so X becomes 1920. Display gone: (1920 -
    /// 1280) / 2 = 320 and (1040 - 720) / 2 = 160.
    /// </summary>
    public static TheoryData<WindowSettings, ScreenRect> Fits => new()
    {
        // Where it was, on the only display: unchanged.
        { new WindowSettings { X = 100, Y = 80, Width = 1280, Height = 720 }, new ScreenRect(100, 80, 1280, 720) },
        // Larger than the display now: shrunk to it.
        { new WindowSettings { X = 0, Y = 0, Width = 3000, Height = 2000 }, new ScreenRect(0, 0, 1920, 1040) },
        // Hanging off the bottom: pulled up.
        { new WindowSettings { X = 100, Y = 800, Width = 800, Height = 600 }, new ScreenRect(100, 440, 800, 600) },
        // Across both displays, mostly on the second: wholly onto it.
        { new WindowSettings { X = 1800, Y = 100, Width = 800, Height = 600 }, new ScreenRect(1920, 100, 800, 600) },
        // On the second display: stays there.
        { new WindowSettings { X = 2100, Y = 200, Width = 1280, Height = 720 }, new ScreenRect(2100, 200, 1280, 720) },
        // On a display that is gone: the middle of the first.
        { new WindowSettings { X = 6000, Y = 3000, Width = 1280, Height = 720 }, new ScreenRect(320, 160, 1280, 720) },
        // Title bar above the top: brought down so it can be grabbed.
        { new WindowSettings { X = 100, Y = -500, Width = 1280, Height = 720 }, new ScreenRect(100, 0, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_remembered_window_is_fitted_to_the_displays_there_are(WindowSettings s, ScreenRect expected)
    {
        // Two displays side by side, the second starting where the first ends at x 1920. Their
        // order matters, as the first takes windows that are on neither.
        var displays = new[] { new ScreenRect(0, 0, 1920, 1040), new ScreenRect(1920, 0, 2560, 1400) };
        Assert.Equal(expected, s.FitTo(displays));
    }
}

public class CrashReportTests
{
    [Fact]
    public void A_crash_is_logged_with_its_stack_saved_and_told_with_the_log_path()
    {
        var log = new CapturingLog();
        Exception error;
        // Thrown and caught because an exception that was only constructed has no stack trace, and
        // the log is searched for this method's name, which comes from the stack.
        try { throw new InvalidOperationException("the oven caught fire"); }
        catch (Exception e) { error = e; }
        var saved = 0;
        string? told = null;
        CrashReport.Handle(error, log, "/data/player.log", () => saved++, m => told = m);
        Assert.Equal(1, saved);
        Assert.Contains(log.Errors, e => e.Contains("the oven caught fire") && e.Contains(nameof(A_crash_is_logged_with_its_stack_saved_and_told_with_the_log_path)));
        Assert.Contains("/data/player.log", told);

        // A save that fails too is logged, and the player is still told.
        log.Clear();
        told = null;
        CrashReport.Handle(error, log, "/data/player.log", () => throw new IOException("disk full"), m => told = m);
        Assert.Contains(log.Errors, e => e.Contains("disk full"));
        Assert.NotNull(told);
    }

    /// <summary>
    /// Without a log path the message must point to the console instead. Kana and kanji lie above
    /// U+3040, so one such character marks a text as Japanese.
    /// </summary>
    [Theory]
    [InlineData(false, "unexpected problem", "/data/player.log")]
    [InlineData(true, "予期しない問題", "/data/player.log")]
    [InlineData(true, "コンソール", null)]
    [InlineData(false, "console", null)]
    public void The_crash_box_speaks_the_games_language(bool japanese, string words, string? logPath)
    {
        string? told = null;
        CrashReport.Handle(new InvalidOperationException("x"), new CapturingLog(), logPath, () => { }, m => told = m, japanese);
        Assert.Contains(words, told);
        if (logPath != null) Assert.Contains(logPath, told);
        // Japanese players get no English sentence, and the other way round.
        Assert.Equal(japanese, told!.Any(c => c >= 0x3040));
    }
}
