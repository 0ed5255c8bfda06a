using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class WindowSettingsTests
{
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

        foreach (var damaged in new[] { "{\"x\": 10, \"wid", "null", "[]", "{\"width\": 5, \"height\": 5}", "{\"width\": \"big\"}", "" })
        {
            File.WriteAllText(path, damaged);
            log.Clear();
            Assert.Null(WindowSettings.Load(path, log));
            Assert.Contains(log.Errors, e => e.Contains(path));
        }
        Directory.Delete(dir, true);
    }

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
        var displays = new[] { new ScreenRect(0, 0, 1920, 1040), new ScreenRect(1920, 0, 2560, 1400) };
        Assert.Equal(expected, s.FitTo(displays));
    }
}
