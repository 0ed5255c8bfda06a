using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>The headless host on the real content, with the game's controllers.</summary>
public static class GameHost
{
    public static HeadlessHost New(string language = "en", IKeyValueStore? store = null, bool network = true, IAdsClient? ads = null, IKeyValueStore? settings = null) =>
        new(new HeadlessOptions
        {
            Components = GameComponents.All,
            Language = language,
            Store = store,
            NetworkReachable = network,
            Ads = ads,
            Settings = settings,
        });

    /// <summary>A new game on the game screen, first stage shown and first run done.</summary>
    public static HeadlessHost NewGame(string language = "en", IKeyValueStore? store = null)
    {
        var host = New(language, store);
        host.LoadScreen("GameScene");
        host.Step();
        return host;
    }

    public static Global G(this HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        return Global.instance!;
    }

    public static Item Inventory(this HeadlessHost host) => host.Engine.FindComponent<Item>()!;

    /// <summary>Shows a stage as a navigation button would (state set by the test beforehand).</summary>
    public static void Show(this HeadlessHost host, string stage)
    {
        host.Engine.MakeCurrent();
        var move = host.Engine.FindComponent<Move>()!;
        host.Engine.RunOperation("test move", () => move.OnMove(stage));
    }

    /// <summary>Sound effect numbers played so far, in order.</summary>
    public static IReadOnlyList<int> Effects(this HeadlessHost host) =>
        host.Audio.PlayedEffects.Select(p => int.Parse(p.AsSpan(p.LastIndexOf("se", StringComparison.Ordinal) + 2))).ToArray();

    /// <summary>Forgets the sounds and log lines so far, to look at one tap alone.</summary>
    public static void ClearRecord(this HeadlessHost host)
    {
        host.Audio.ClearRecord();
        host.Log.Clear();
    }

    public static string Present(this HeadlessHost host) => host.Engine.FindComponent<Move>()?.now?.Name ?? "";

    /// <summary>Takes an item into the bar as a pick-up in a stage would.</summary>
    public static void Give(this HeadlessHost host, int item)
    {
        host.Engine.MakeCurrent();
        var inv = host.Inventory();
        host.Engine.RunOperation("test give", () => inv.OnGet(item));
    }

    /// <summary>Selects an item by tapping its slot, as the player does.</summary>
    public static void Select(this HeadlessHost host, int item)
    {
        var slot = Array.IndexOf(host.G().positions, item);
        if (slot < 0) throw new HeadlessException($"Item {item} is in no slot.");
        host.Tap("icon" + slot);
    }

    /// <summary>Closes every open item close-up view through its close button.</summary>
    public static void CloseViews(this HeadlessHost host)
    {
        for (var i = 0; i < 10 && host.IsVisible("close_view"); i++) host.Tap("close_view");
    }
}

/// <summary>Helpers for the front end: the real start of the game, and the scripted advertising client.</summary>
public static class FrontendHost
{
    /// <summary>Starts the game as the window does (the splash first) and steps frames until the title shows.</summary>
    public static HeadlessHost ToTitle(this HeadlessHost host)
    {
        host.LoadScreen("Splash");
        for (var i = 0; i < 600 && host.Engine.ActiveScreenName != "Title"; i++) host.Step();
        Assert.Equal("Title", host.Engine.ActiveScreenName);
        return host;
    }

    public static ScriptedAds Scripted(this HeadlessHost host) => (ScriptedAds)host.Ads;
}
