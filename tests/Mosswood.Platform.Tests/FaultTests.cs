/*
 * Checks that an exception from game code costs only the piece of work that threw it. Screen
 * builds a host over a temporary content folder, and each test then loads the screen named Faults
 * and reads the host's log and the engine's list of exceptions. The first test moves the fault of
 * one component from place to place, and the second has a component that creates another on each
 * start, so only the pass limit ends the settle.
 */
using Mosswood.Platform;

namespace Mosswood.Platform.Tests;

/// <summary>Game code that throws is logged and recorded, and the engine goes on with the next piece of work.</summary>
public class FaultTests
{
    /// <summary>
    /// Each path in more is relative to the content root and has no extension. The log is cleared
    /// last, so the assertions see only what follows the building of the host.
    /// </summary>
    private static HeadlessHost Screen(string yaml, params (string Path, string Yaml)[] more)
    {
        var root = Fixture.ContentWith("screens/Faults", yaml);
        foreach (var (path, text) in more)
        {
            var file = Path.Combine(root, path + ".yaml");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        var host = Fixture.Host(root);
        host.Log.Clear();
        return host;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("tap")]
    [InlineData("routine")]
    [InlineData("later")]
    [InlineData("OnGUI")]
    [InlineData("event")]
    public void A_throwing_component_is_logged_recorded_and_the_settle_goes_on(string where)
    {
        // The thrower stands before the probe named after, so the second object's start line shows
        // that the fault did not stop the work queued behind it.
        var host = Screen($"""
            objects:
              - name: thrower
                rect: [0, 0, 100, 100]
                area: true
                tap: Thrower.Tapped
                animation:
                  length: 0.2
                  events:
                    - time: 0.1
                      call: Thrower.Evented
                components:
                  - type: Thrower
                    where: {where}
              - name: after
                components:
                  - type: Probe
                    label: after
            """);
        host.LoadScreen("Faults");
        host.StepFrames(3);
        if (where == "tap") host.Tap("thrower");
        host.StepFrames(3);

        var e = Assert.Single(host.Engine.Exceptions);
        Assert.IsType<InvalidOperationException>(e);
        Assert.Equal("probe fault in " + where, e.Message);
        Assert.Contains(host.Log.Errors, l => l.Contains("probe fault in " + where));
        // The components after the faulty one still start, whatever threw and when.
        Assert.Contains("start thrower", host.Log.Lines);
        Assert.Contains("start after given=''", host.Log.Lines);
        // The line logged after the throw must be missing: the exception ends the routine instead
        // of letting it resume.
        if (where == "routine") Assert.DoesNotContain("routine went on", host.Log.Lines);
        Assert.Equal("Faults", host.Engine.ActiveScreenName);
    }

    [Fact]
    public void A_settle_that_never_comes_to_rest_gives_up_with_an_error_and_the_host_goes_on()
    {
        const string breeder = """
            objects:
              - name: breeder
                components: [Breeder]
            """;
        // The same text serves as the screen and as the template that Breeder.Start instantiates,
        // so each copy makes the next.
        var host = Screen(breeder, ("gameScenes/breeder", breeder));
        host.Engine.SettlePassLimit = 50;
        host.LoadScreen("Faults");
        Assert.Contains("The settle did not come to rest; something keeps creating objects.", host.Log.Errors);
        var objects = host.Engine.AllObjects().Count();
        // One new object per pass gives about 50 for a limit of 50; the range leaves room for the
        // few objects not made by breeding.
        Assert.InRange(objects, 40, 60);
        host.Step();
        Assert.Empty(host.Engine.Exceptions);
    }
}
