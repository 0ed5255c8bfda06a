using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>Rooms started with a given progress, as if walked into, and later runs of the same game.</summary>
internal static class Rooms
{
    public static HeadlessHost At(string stage, Action<Global>? set = null, string language = "en")
    {
        var host = GameHost.NewGame(language);
        var g = host.G();
        g.status[0] = "used";
        set?.Invoke(g);
        host.Show(stage);
        host.ClearRecord();
        return host;
    }

    /// <summary>A later run of the game that continues from what the first host saved.</summary>
    public static HeadlessHost NewRun(HeadlessHost earlier)
    {
        var store = new MemoryKeyValueStore();
        var host = GameHost.New(store: store);
        host.LoadScreen("GameScene");
        host.Step();
        foreach (var (key, value) in ((MemoryKeyValueStore)earlier.Store).Snapshot())
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        var g = host.G();
        host.Engine.RunOperation("continue", g.OnLoad);
        return host;
    }
}
