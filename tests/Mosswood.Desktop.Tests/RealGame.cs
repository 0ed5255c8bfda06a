using System.Numerics;
using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;
using SDL;

namespace Mosswood.Desktop.Tests;

/// <summary>The real game, headless, on the game screen with its first stage shown.</summary>
internal static class RealGame
{
    public static HeadlessHost New(string? stage = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = GameStart.GameAssemblies });
        host.LoadScreen(GameStart.GameScreen);
        host.Step();
        if (stage != null) GameStart.ShowStage(host.Engine, stage);
        return host;
    }

    public static Global G(this HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        return Global.instance!;
    }

    public static Item Inventory(this HeadlessHost host) => host.Engine.FindComponent<Item>()!;

    public static void Give(this HeadlessHost host, int item)
    {
        var inv = host.Inventory();
        host.Engine.RunOperation("test give", () => inv.OnGet(item));
    }

    public static string Present(this HeadlessHost host) => host.Engine.FindComponent<Move>()?.now?.Name ?? "";
}
