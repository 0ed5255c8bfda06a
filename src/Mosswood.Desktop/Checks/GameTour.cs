using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>The tour of the whole game: every screen, then every stage on the game screen.</summary>
public static class GameTour
{
    /// <summary>Every screen, then the game screen with each stage: the steps of a tour of the whole game.</summary>
    public static List<(string What, Action<Engine> Show)> Steps(ContentStore content)
    {
        var steps = new List<(string, Action<Engine>)>();
        var paths = content.AllTemplatePaths().ToList();
        foreach (var p in paths.Where(p => p.StartsWith("screens/", StringComparison.Ordinal)))
        {
            var name = p["screens/".Length..];
            steps.Add(("screen " + name, e => e.LoadScreen(name)));
        }
        var stages = paths.Where(p => p.StartsWith("gameScenes/", StringComparison.Ordinal)).Select(p => p["gameScenes/".Length..]).ToList();
        if (stages.Count > 0) steps.Add(("screen " + GameFacade.GameScreen, e => e.LoadScreen(GameFacade.GameScreen)));
        foreach (var s in stages) steps.Add(("stage " + s, e => GameFacade.ShowStage(e, s)));
        return steps;
    }
}
