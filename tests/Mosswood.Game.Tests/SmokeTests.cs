/*
 * Asks the engine of a new host for the template errors of GameScene and expects none.
 */
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

public class GameSceneStartTests
{
    [Fact]
    public void GameScene_loads_without_template_errors()
    {
        var host = GameHost.New();
        Assert.Empty(host.Engine.TemplateErrors("screens/GameScene"));
    }
}
