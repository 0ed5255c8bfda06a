using System.Numerics;
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>
/// A seeded random player: it taps whatever a player could tap (and random points, and lets time pass) and
/// checks after every tap that nothing broke. A failure names its seed and tap, so it can be replayed.
/// MOSSWOOD_MONKEY_SEEDS and MOSSWOOD_MONKEY_TAPS make the long run.
/// </summary>
public class MonkeyTests
{
    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (var s = 1; s <= Env("MOSSWOOD_MONKEY_SEEDS", 12); s++) data.Add(s);
        return data;
    }

    // Deferred by design: these flags reach the store with the next save.
    private static readonly HashSet<string> Deferred = new() { "seed_water_move", "futaba_water_move", "staires_anima_ok", "openanima_ok" };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_taps_never_break_the_game(int seed)
    {
        var taps = Env("MOSSWOOD_MONKEY_TAPS", 400);
        var random = new Random(seed);
        var store = new MemoryKeyValueStore();
        var host = GameHost.New(random.Next(2) == 0 ? "ja" : "en", store);
        host.LoadScreen("Splash");
        host.StepSeconds(8);
        for (var t = 0; t < taps; t++)
        {
            var before = store.SaveCount;
            var what = Act(host, random);
            host.Step();
            var problem = Check(host, store, store.SaveCount != before);
            if (problem != null)
                throw new Xunit.Sdk.XunitException($"seed {seed}, tap {t} ({what}) on {host.Engine.ActiveScreenName}/{host.Present()}: {problem}");
            if (host.Platform.QuitRequested) break;
        }
    }

    private static string Act(HeadlessHost host, Random random)
    {
        var roll = random.NextDouble();
        if (roll < 0.08)
        {
            var p = new Vector2(random.NextSingle() * Engine.CanvasWidth, random.NextSingle() * Engine.CanvasHeight);
            host.TapAt(p);
            return $"point {p.X:0},{p.Y:0}";
        }
        if (roll < 0.14)
        {
            var seconds = random.Next(1, 40) / 10f;
            host.StepSeconds(seconds);
            return $"wait {seconds}s";
        }
        var targets = host.TappableObjects();
        if (targets.Count == 0)
        {
            host.StepSeconds(1);
            return "nothing to tap";
        }
        var (obj, point) = targets[random.Next(targets.Count)];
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

    private static string? Check(HeadlessHost host, MemoryKeyValueStore store, bool saved)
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
        if (!saved || host.Engine.ActiveScreenName != "GameScene") return null;
        for (var i = 0; i < g.status.Length; i++)
            if (store.GetString("status" + i, "") != g.status[i]) return $"store status{i} differs";
        for (var i = 0; i < g.positions.Length; i++)
            if (store.GetInt("positions" + i, -1) != g.positions[i]) return $"store positions{i} differs";
        if (store.GetString("knob_status", "") != g.knob_status) return "store knob_status differs";
        foreach (var f in Global.FlagNames)
            if ((store.GetInt(f, 0) != 0) != g.GetFlag(f) && !(Deferred.Contains(f) && g.GetFlag(f)))
                return $"store {f} differs";
        return null;
    }
}
