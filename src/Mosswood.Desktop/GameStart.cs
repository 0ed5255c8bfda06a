using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop;

/// <summary>Opening the game the way the command line asked: its first screen, a named screen, or a stage.</summary>
public static class GameStart
{
    public const string GameScreen = GameFacade.GameScreen;

    /// <summary>The game's first screen: the splash when it exists, else straight to the game screen.</summary>
    public static string FirstScreen(ContentStore content) => GameFacade.FirstScreen(content);

    public static IEnumerable<System.Reflection.Assembly> GameAssemblies => GameFacade.Assemblies;

    /// <summary>Loads the screen; with a stage, the game screen, one frame for its first run, then that stage.</summary>
    public static void Open(Engine engine, string screen, string? stage, float frameSeconds) =>
        GameFacade.Open(engine, screen, stage, frameSeconds);

    /// <summary>Every screen, then the game screen with each stage: the steps of a tour of the whole game.</summary>
    public static List<(string What, Action<Engine> Show)> Tour(ContentStore content)
    {
        var steps = new List<(string, Action<Engine>)>();
        var paths = content.AllTemplatePaths().ToList();
        foreach (var p in paths.Where(p => p.StartsWith("screens/", StringComparison.Ordinal)))
        {
            var name = p["screens/".Length..];
            steps.Add(("screen " + name, e => e.LoadScreen(name)));
        }
        var stages = paths.Where(p => p.StartsWith("gameScenes/", StringComparison.Ordinal)).Select(p => p["gameScenes/".Length..]).ToList();
        if (stages.Count > 0) steps.Add(("screen " + GameScreen, e => e.LoadScreen(GameScreen)));
        foreach (var s in stages) steps.Add(("stage " + s, e => ShowStage(e, s)));
        return steps;
    }

    public static void ShowStage(Engine engine, string stage) => GameFacade.ShowStage(engine, stage);
}
