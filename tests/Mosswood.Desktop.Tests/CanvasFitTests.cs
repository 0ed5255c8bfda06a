using System.Numerics;
using SDL;

namespace Mosswood.Desktop.Tests;

/// <summary>The letterboxed canvas in a window, and the pointer mapped back onto it, on ordinary and
/// high-density screens (two pixels per window coordinate).</summary>
public class CanvasFitTests
{
    // Window size in window coordinates, density, a window point, the canvas point it lands on.
    public static TheoryData<int, int, float, float, float, float, float> Cases() => new()
    {
        { 1280, 720, 1, 640, 360, 640, 360 },
        { 1280, 720, 2, 640, 360, 640, 360 },
        { 1280, 720, 2, 0, 0, 0, 0 },
        // Wider than 16:9: bars left and right, 2 pixels per canvas unit and 320 pixels of bar at density 2.
        { 1600, 720, 2, 800, 360, 640, 360 },
        { 1600, 720, 2, 160, 0, 0, 0 },
        // Taller than 16:9: bars above and below, 1 pixel per canvas unit.
        { 640, 720, 2, 320, 360, 640, 360 },
        { 640, 720, 2, 0, 180, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_point_lands_on_the_canvas_point_under_it(int w, int h, float density, float wx, float wy, float cx, float cy)
    {
        var fit = CanvasFit.Of((int)(w * density), (int)(h * density), density);
        var canvas = fit.ToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, canvas.X, 2);
        Assert.Equal(cy, canvas.Y, 2);
        var back = fit.ToWindow(canvas);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    [Fact]
    public void At_density_two_frames_are_drawn_at_the_pixel_size_and_events_map_with_their_movement()
    {
        var fit = CanvasFit.Of(2560, 1440, 2);
        Assert.Equal((2560, 1440), fit.CanvasPixels);
        Assert.Equal((1280, 720), CanvasFit.Of(1280, 720, 1).CanvasPixels);

        var motion = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_MOUSE_MOTION };
        motion.motion.x = 100;
        motion.motion.y = 50;
        motion.motion.xrel = 3;
        motion.motion.yrel = -2;
        fit.ToCanvas(ref motion);
        Assert.Equal((100f, 50f, 3f, -2f), (motion.motion.x, motion.motion.y, motion.motion.xrel, motion.motion.yrel));

        var press = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN };
        press.button.x = 320;
        press.button.y = 180;
        CanvasFit.Of(1280, 720, 2).ToCanvas(ref press);
        Assert.Equal((640f, 360f), (press.button.x, press.button.y));
    }
}
