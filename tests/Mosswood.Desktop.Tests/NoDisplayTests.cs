/*
 * Starts the built game as a separate process with no display to open, expects it to stop with
 * exit code 1, and checks that its log names the language and the first screen before the reason.
 */
using System.Diagnostics;

namespace Mosswood.Desktop.Tests;

public class NoDisplayTests
{
    [Fact]
    public async Task With_no_display_the_log_says_what_starts_before_why_no_window_opens()
    {
        var data = Directory.CreateTempSubdirectory("mosswood-nodisplay-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mosswood.dll"));
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(data);
            // The child inherits this process's environment, so on a desktop these would hand it a
            // display.
            foreach (var v in new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEO_DRIVER" }) info.Environment.Remove(v);
            using var p = Process.Start(info)!;
            // Both pipes are drained during the wait, as a full one would block the child.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not stop");
            Assert.Equal(1, p.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, "player.log"));
            var order = new[] { "Language en", "Mosswood starts on screen Splash", "Cannot open a window" }.Select(t => log.IndexOf(t, StringComparison.Ordinal)).ToArray();
            // A missing text gives -1, which could still sort correctly, hence the separate check.
            Assert.True(order.All(i => i >= 0) && order.SequenceEqual(order.Order()), log + await output + await errors);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
