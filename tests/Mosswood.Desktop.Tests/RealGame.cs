using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>The real game, headless, opened the way the desktop opens it: on the game screen with a stage shown.
/// The game tests' helpers (<c>G()</c>, <c>Give</c>, <c>Present</c>) work on it too.</summary>
internal static class RealGame
{
    public static HeadlessHost New(string? stage = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components });
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        if (stage != null) GameFacade.ShowStage(host.Engine, stage);
        return host;
    }
}
