using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>
/// The written-out component table against every component class of the game and the engine: a controller
/// missing from it would be an "unknown component" in the player's (ahead-of-time) build.
/// </summary>
public class ComponentRegistryTests
{
    [Fact]
    public void Every_component_class_is_registered_once_and_nothing_else()
    {
        // The animator is made by the engine from a template's 'animation', never named by a template.
        var classes = ComponentType.Scan(typeof(Global).Assembly).Concat(ComponentType.Scan(typeof(Component).Assembly))
            .Select(t => t.Type).Where(t => t != typeof(Animator)).OrderBy(t => t.Name).ToArray();
        var registered = GameComponents.All.Concat(ComponentType.Platform).Select(t => t.Type).ToArray();

        Assert.Empty(classes.Except(registered).Select(t => t.FullName));
        Assert.Empty(registered.Except(classes).Select(t => t.FullName));
        Assert.Equal(registered.Length, registered.Distinct().Count());
        Assert.Equal(registered.Length, registered.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void Registered_components_are_made_by_their_factory()
    {
        foreach (var t in GameComponents.All.Concat(ComponentType.Platform))
            Assert.IsType(t.Type, t.Create());
    }
}
