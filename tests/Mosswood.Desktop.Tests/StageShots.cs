using System.Security.Cryptography;
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SkiaSharp;

namespace Mosswood.Desktop.Tests;

/// <summary>
/// Pictures to look at, not a check: with MOSSWOOD_SHOTS=DIR set, plays the walkthrough and writes
///   DIR/steps/NNN-stage.png   the screen after every step whose picture differs from the last one of that stage;
///   DIR/states/stage-NNN.png  every stage, shown from a copy of the saved game each time the progress changed,
///                             when it looks different from before: every stage in each state the game reaches.
/// Without the variable the test does nothing. Montage the folders into contact sheets to compare views.
/// </summary>
public class StageShots
{
    [Fact]
    public void Write_every_stage_in_every_state_it_reaches()
    {
        var dir = Environment.GetEnvironmentVariable("MOSSWOOD_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        var language = Environment.GetEnvironmentVariable("MOSSWOOD_SHOTS_LANG") ?? "en";
        var store = new MemoryKeyValueStore();
        var host = GameHost.New(language, store);
        host.LoadScreen("Splash");
        using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
        var lastStep = new Dictionary<string, string>();
        var lastState = new Dictionary<string, string>();
        var stages = host.Engine.Content.AllTemplatePaths().Where(p => p.StartsWith("gameScenes/", StringComparison.Ordinal))
            .Select(p => p["gameScenes/".Length..]).Where(s => !s.EndsWith("_animation", StringComparison.Ordinal)).ToList();
        var progress = "";
        // MOSSWOOD_SHOTS_STAGES=room1,room2 limits the state pictures to those stages.
        var only = Environment.GetEnvironmentVariable("MOSSWOOD_SHOTS_STAGES")?.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var n = 0;
        foreach (var step in Walkthrough.Load().Steps)
        {
            Walkthrough.Play(host, new[] { step });
            n++;
            if (host.Engine.ActiveScreenName != "GameScene") continue;
            var stage = host.Present();
            var png = Render(renderer, host.Engine);
            if (!lastStep.TryGetValue(stage, out var before) || before != Hash(png))
            {
                lastStep[stage] = Hash(png);
                Write(Path.Combine(dir, "steps", $"{n:000}-{stage}.png"), png);
            }
            var now = Progress(store);
            if (now == progress) continue;
            progress = now;
            var copy = Copy(store);
            foreach (var s in stages.Where(s => only == null || only.Contains(s)))
            {
                var other = Continue(copy, language, s);
                var shot = Render(renderer, other.Engine);
                if (lastState.TryGetValue(s, out var b) && b == Hash(shot)) continue;
                lastState[s] = Hash(shot);
                Write(Path.Combine(dir, "states", $"{s}-{n:000}.png"), shot);
            }
        }
    }

    internal static HeadlessHost Continue(MemoryKeyValueStore saved, string language, string stage)
    {
        var store = new MemoryKeyValueStore();
        var host = GameHost.New(language, store);
        host.LoadScreen("GameScene");
        host.Step();
        // The continue: the saved game put back, then the game screen again with load set.
        foreach (var (k, v) in saved.Snapshot())
            if (v is int i) store.SetInt(k, i);
            else store.SetString(k, (string)v);
        store.SetString("presentScene", stage);
        host.G().load = true;
        host.LoadScreen("GameScene");
        host.Step();
        host.Step();
        return host;
    }

    /// <summary>Everything saved but where the player stands and what the bar shows.</summary>
    private static string Progress(MemoryKeyValueStore store) => string.Join(";", store.Snapshot()
        .Where(kv => kv.Key != "presentScene" && !kv.Key.StartsWith("positions", StringComparison.Ordinal))
        .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value));

    internal static MemoryKeyValueStore Copy(MemoryKeyValueStore from)
    {
        var to = new MemoryKeyValueStore();
        foreach (var (k, v) in from.Snapshot())
            if (v is int i) to.SetInt(k, i);
            else to.SetString(k, (string)v);
        return to;
    }

    /// <summary>The stage area only (the bar below changes with every item and would make every stage look new).</summary>
    private static byte[] Render(SceneRenderer renderer, Engine engine)
    {
        using var surface = SKSurface.Create(new SKImageInfo(1280, 720, SKColorType.Bgra8888, SKAlphaType.Premul));
        renderer.Render(engine, surface.Canvas, 1280, 720);
        using var image = surface.Snapshot(new SKRectI(0, 0, 1280, 560));
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    internal static string Hash(byte[] png) => Convert.ToHexString(SHA256.HashData(png));

    private static void Write(string path, byte[] png)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, png);
    }
}
