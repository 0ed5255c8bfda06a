using System.Numerics;
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>
/// A seeded random player. Each seed first plays a random length of the walkthrough (so late rooms are reached
/// too), then taps whatever a player could tap: random objects and points, the inventory slots, the hint,
/// settings and how-to buttons, and the real house advert, which it lets run out or closes at random. After
/// every tap nothing may have broken, and after every save the file on disk reads back as the game in memory.
/// A failure names its seed and tap; MOSSWOOD_MONKEY_SEED=N replays one seed. The default run is 25 seeds of
/// 800 taps; MOSSWOOD_MONKEY_SEEDS and MOSSWOOD_MONKEY_TAPS make the long run.
/// </summary>
public class MonkeyTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public MonkeyTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    private static readonly Walkthrough Script = Walkthrough.Load();

    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    private static int[] Seeds() =>
        Env("MOSSWOOD_MONKEY_SEED", 0) is > 0 and var one ? new[] { one } : Enumerable.Range(1, Env("MOSSWOOD_MONKEY_SEEDS", 25)).ToArray();

    // Deferred by design: these flags reach the store with the next save.
    private static readonly HashSet<string> Deferred = new() { "seed_water_move", "futaba_water_move", "staires_anima_ok", "openanima_ok" };

    private static readonly string[] HelpButtons = { "hint_button", "settings_button", "howto_button" };

    /// <summary>Every seed on its own engine, side by side; a failure names each seed that broke, in order.</summary>
    [Fact]
    public void Random_taps_never_break_the_game()
    {
        var seeds = Seeds();
        var lines = new string?[seeds.Length];
        var failures = new string?[seeds.Length];
        Parallel.For(0, seeds.Length, i =>
        {
            try { lines[i] = PlaySeed(seeds[i]); }
            catch (Exception e) { failures[i] = e is Xunit.Sdk.XunitException ? e.Message : $"seed {seeds[i]}: {e}"; }
        });
        foreach (var line in lines)
            if (line != null) output.WriteLine(line);
        var failed = failures.Where(f => f != null).ToArray();
        Assert.True(failed.Length == 0, string.Join("\n", failed));
    }

    private static string PlaySeed(int seed)
    {
        var taps = Env("MOSSWOOD_MONKEY_TAPS", 800);
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("mosswood-monkey-").FullName;
        try
        {
            var storeLog = new CapturingLog();
            var store = new FileKeyValueStore(Path.Combine(dir, "save.json"), storeLog);
            var ads = new HouseAdsClient();
            var host = GameHost.New(random.Next(2) == 0 ? "ja" : "en", store, ads: ads);
            host.LoadScreen("Splash");
            var prefix = random.Next(Script.Steps.Count);
            Walkthrough.Play(host, Script.Steps.Take(prefix));
            var start = $"after {prefix} walkthrough steps";
            var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var stages = new HashSet<string>();
            for (var t = 0; t < taps; t++)
            {
                var before = store.SaveCount;
                var what = Act(host, ads, random);
                host.Step();
                var kind = what.StartsWith("advert", StringComparison.Ordinal) ? what : what.Split(' ')[0];
                if (HelpButtons.Any(b => what.EndsWith(b, StringComparison.Ordinal))) kind = "help button";
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                stages.Add(host.Engine.ActiveScreenName + "/" + host.Present());
                var problem = Check(host, store, store.SaveCount != before) ?? (storeLog.Errors.Count > 0 ? "store: " + storeLog.Errors[0] : null);
                if (problem != null)
                    throw new Xunit.Sdk.XunitException($"seed {seed} ({start}), tap {t} ({what}) on {host.Engine.ActiveScreenName}/{host.Present()}: {problem}");
                if (host.Platform.QuitRequested) break;
            }
            return $"seed {seed} ({start}): {string.Join(", ", kinds.Select(k => $"{k.Value} {k.Key}"))}; {stages.Count} screens and stages.";
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string Act(HeadlessHost host, HouseAdsClient ads, Random random)
    {
        if (ads.IsShowing)
        {
            // The advert over everything: watch it to the end, or close it early.
            if (random.Next(2) == 0)
            {
                host.StepSeconds(ads.CountdownSeconds + 0.5f);
                return "advert watched";
            }
            host.Tap("house_close");
            return "advert closed";
        }
        var roll = random.NextDouble();
        if (roll < 0.08)
        {
            var p = new Vector2(random.NextSingle() * Engine.CanvasWidth, random.NextSingle() * Engine.CanvasHeight);
            host.TapAt(p);
            return $"point {p.X:0},{p.Y:0}";
        }
        if (roll < 0.13)
        {
            var seconds = random.Next(1, 40) / 10f;
            host.StepSeconds(seconds);
            return $"wait {seconds}s";
        }
        // The settings window's Quit ends the session; it is tested on its own, and the tapper plays on.
        var targets = host.TappableObjects().Where(x => !x.Object.PathName.StartsWith("SystemWindow/", StringComparison.Ordinal) || x.Object.Name != "quit_button").ToList();
        if (targets.Count == 0)
        {
            host.StepSeconds(1);
            return "nothing to tap";
        }
        // Now and then the buttons a lost player reaches for, and the bar.
        var named = roll < 0.19 ? HelpButtons : roll < 0.29 ? Enumerable.Range(0, Item.SlotCount).Select(i => "icon" + i).ToArray() : null;
        var pool = named == null ? targets : targets.Where(x => named.Contains(x.Object.Name)).ToList();
        if (pool.Count == 0) pool = targets;
        var (obj, point) = pool[random.Next(pool.Count)];
        if (obj.HasBinding("down") && random.NextDouble() < 0.5)
        {
            // Hold a button for a while before letting go.
            host.Engine.PointerDown(point);
            host.StepFrames(random.Next(1, 12));
            host.Engine.PointerUp(point);
            return "hold " + obj.PathName;
        }
        host.Engine.PointerDown(point);
        host.Engine.PointerUp(point);
        return "tap " + obj.PathName;
    }

    private static string? Check(HeadlessHost host, FileKeyValueStore store, bool saved)
    {
        if (host.Engine.Exceptions.Count > 0) return "exception: " + host.Engine.Exceptions[0];
        if (host.Log.Errors.Count > 0) return "error log: " + host.Log.Errors[0];
        host.Engine.MakeCurrent();
        var g = Global.instance;
        if (g == null) return "no game state";
        for (var i = 0; i < g.status.Length; i++)
            if (g.status[i] is not ("" or "got" or "used")) return $"status{i} is '{g.status[i]}'";
        var held = g.positions.Where(p => p != -1).ToArray();
        if (held.Length != held.Distinct().Count()) return "an item is in two slots: " + string.Join(",", g.positions);
        if (held.Any(p => g.status[p] != "got")) return "the bar holds an item not in hand: " + string.Join(",", g.positions);
        if (!saved) return null;
        // What was saved is what a restart reads.
        if (!FileKeyValueStore.TryRead(store.File, out var disk, out var why)) return "the saved file cannot be read: " + why;
        var memory = store.Snapshot();
        if (disk.Count != memory.Count || memory.Any(kv => !disk.TryGetValue(kv.Key, out var v) || !Equals(v, kv.Value)))
            return "the saved file differs from the store in memory";
        if (host.Engine.ActiveScreenName != "GameScene") return null;
        for (var i = 0; i < g.status.Length; i++)
            if (store.GetString("status" + i, "") != g.status[i]) return $"store status{i} differs";
        for (var i = 0; i < g.positions.Length; i++)
            if (store.GetInt("positions" + i, -1) != g.positions[i]) return $"store positions{i} differs";
        if (store.GetString("knob_status", "") != g.knob_status) return "store knob_status differs";
        if (store.GetString("presentScene", "") != g.presentScene) return "store presentScene differs";
        foreach (var f in Global.FlagNames)
            if ((store.GetInt(f, 0) != 0) != g.GetFlag(f) && !(Deferred.Contains(f) && g.GetFlag(f)))
                return $"store {f} differs";
        return null;
    }
}
