using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using SDL;

namespace Mosswood.Desktop.Tests;

/// <summary>The whole walkthrough, from the title to the ending, with the pad alone: each tap is the ring steered
/// onto the object by the d-pad (each press the way the object lies from the ring, as tests/window/pad-play.sh
/// steers the real window) and A; an item is chosen with the shoulders; a view is closed with B. So every object
/// the game needs is reachable by the pad, and every step does by pad what its click does.</summary>
public class PadPlayTests
{
    private sealed class Window : IWindowKeys
    {
        public bool IsFullscreen { get; set; }
        public void SetFullscreen(bool on) => IsFullscreen = on;
        public void Quit() { }
        public void SaveScreenshot() { }
    }

    private static InputAction Button(SDL_GamepadButton b) => PadTable.For(SDL_GamepadType.SDL_GAMEPAD_TYPE_XBOXONE, b);

    [Fact]
    public void The_whole_game_plays_by_the_pad_alone()
    {
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components });
        var engine = host.Engine;
        var input = new GameInput(engine, new Window());
        void Press(SDL_GamepadButton b)
        {
            input.Do(Button(b));
            host.Step();
            engine.Focus.Sync();
        }
        host.LoadScreen("Splash");
        foreach (var step in Walkthrough.Load().Steps)
        {
            engine.MakeCurrent();
            switch (step.Verb)
            {
                case "tap":
                    Steer(host, step, Press);
                    Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
                    break;
                case "select":
                case "view":
                    var item = int.Parse(step.Arg);
                    for (var i = 0; i < 12 && GameFacade.Look(engine).Selected != item; i++) Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER);
                    Assert.True(GameFacade.Look(engine).Selected == item, $"{step}: the shoulders never chose item {item}");
                    if (step.Verb == "view") Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
                    break;
                case "close-view":
                    if (host.IsVisible("close_view")) Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST);
                    Assert.False(host.IsVisible("close_view"), $"{step}: B left the view open");
                    break;
                case "wait":
                    host.StepSeconds(float.Parse(step.Arg, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "expect":
                    Assert.True(host.Present() == step.Arg, $"{step}: on {host.Present()}");
                    break;
                case "expect-screen":
                    Assert.True(engine.ActiveScreenName == step.Arg, $"{step}: on {engine.ActiveScreenName}");
                    break;
            }
            Assert.Empty(engine.Exceptions);
        }
        Assert.Equal("EndScene", engine.ActiveScreenName);
    }

    /// <summary>The d-pad the way the object lies from the ring (right when no ring shows), until the ring is on it:
    /// along the longer way first, and along the shorter one when the ring comes back to where it has been.</summary>
    private static void Steer(HeadlessHost host, Walkthrough.Step step, Action<SDL_GamepadButton> press)
    {
        var engine = host.Engine;
        var seen = new HashSet<string>();
        var sideways = false;
        for (var i = 0; i < 30; i++)
        {
            var points = LayoutReport.Tappable(engine);
            var target = points.FirstOrDefault(p => p.Object.Name == step.Arg);
            Assert.True(target.Object != null, $"{step}: {step.Arg} is not on screen (stage {host.Present()})");
            var focus = engine.Focus.Visible ? engine.Focus.Current : null;
            if (focus != null && focus.Name == step.Arg) return;
            if (focus != null) sideways = !seen.Add(focus.Name);
            SDL_GamepadButton way;
            if (focus == null) way = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT;
            else
            {
                var from = points.FirstOrDefault(p => p.Object.Name == focus.Name);
                var d = target.Point - (from.Object != null ? from.Point : target.Point);
                way = (Math.Abs(d.X) > Math.Abs(d.Y)) != sideways && d.X != 0
                    ? d.X > 0 ? SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT : SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT
                    : d.Y > 0 ? SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN : SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP;
            }
            press(way);
        }
        Assert.Fail($"{step}: the d-pad never brought the ring to {step.Arg} (it is on {engine.Focus.Current?.Name}, stage {host.Present()})");
    }
}
