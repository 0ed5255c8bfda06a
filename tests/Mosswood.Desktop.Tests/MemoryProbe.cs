using System.Diagnostics;
using System.Numerics;
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

/// <summary>
/// A tool, not a check: with MOSSWOOD_MEMORY_PROBE=TAPS set, a random player taps that many times through the
/// real game, every frame drawn by the renderer as the window draws it, and every few hundred taps the managed
/// heap, the process's resident memory and the renderer's caches are printed, to see what grows.
/// MOSSWOOD_MEMORY_PROBE_SETTINGS=1 mixes in a player at the settings: every third tap opens the settings window
/// where it can, switches the language or the text size there, and closes it again.
/// </summary>
public class MemoryProbe
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    public MemoryProbe(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Print_what_grows_under_random_taps()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("MOSSWOOD_MEMORY_PROBE"), out var taps) || taps <= 0) return;
        var random = new Random(1);
        var host = GameHost.New("en", new MemoryKeyValueStore());
        host.LoadScreen("Splash");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        using var surface = SKSurface.Create(new SKImageInfo(1280, 720, SKColorType.Bgra8888, SKAlphaType.Premul));
        var settings = Environment.GetEnvironmentVariable("MOSSWOOD_MEMORY_PROBE_SETTINGS") == "1";
        string[] choices = { "language", "textsize0", "textsize1", "textsize2" };
        for (var t = 0; t <= taps; t++)
        {
            if (settings && t % 3 == 0 && host.Exists(GameFacade.SettingsButton) && host.Engine.IsReachable(host.Find(GameFacade.SettingsButton)!))
            {
                host.Tap(GameFacade.SettingsButton);
                var choice = choices[random.Next(choices.Length)];
                if (host.Exists(choice) && host.Engine.IsReachable(host.Find(choice)!)) host.Tap(choice);
                GameFacade.CloseTopmost(host.Engine);
            }
            var targets = host.TappableObjects().Where(x => x.Object.Name != "quit_button").ToList();
            if (targets.Count == 0 || random.Next(10) == 0)
                host.TapAt(new Vector2(random.NextSingle() * Engine.CanvasWidth, random.NextSingle() * Engine.CanvasHeight));
            else host.TapAt(targets[random.Next(targets.Count)].Point);
            for (var f = 0; f < 3; f++)
            {
                host.Step();
                if (host.Engine.Dirty) { renderer.Render(host.Engine, surface.Canvas, 1280, 720); host.Engine.Dirty = false; }
            }
            if (t % 2500 != 0) continue;
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            using var me = Process.GetCurrentProcess();
            output.WriteLine($"tap {t,6}: heap {GC.GetTotalMemory(false) / 1048576.0,6:F1} MB, rss {me.WorkingSet64 / 1048576.0,6:F1} MB, " +
                             $"objects {host.Engine.AllObjects().Count()}, {renderer.Stats}, on {host.Engine.ActiveScreenName}/{host.Present()}");
        }
    }
}
