/*
 * Guards the borders between the projects by reading their source text instead of running it. Both
 * tests find the src folder beside the content root, so they need a source checkout. They skip the
 * obj folders, cut each line at its first // and gather hits as file and line, so that a failure
 * lists them all.
 */
using System.Text.RegularExpressions;
using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>The desktop host reaches the game through its facade only.</summary>
public class GameDoorTests
{
    [Fact]
    public void The_desktop_sources_name_no_game_class_but_the_facade()
    {
        var allowed = new[] { nameof(GameFacade), nameof(GameLook) };
        // Read by reflection, so a new public game type is covered without touching this test.
        var gameTypes = typeof(GameFacade).Assembly.GetExportedTypes().Select(t => t.Name).Except(allowed).ToArray();
        var src = Path.Combine(Path.GetDirectoryName(HeadlessHost.FindContentRoot())!, "src", "Mosswood.Desktop");
        var found = new List<string>();
        foreach (var file in Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories).Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                // Blanks out string literals, so a type's name inside a text does not count as a
                // use of the type.
                var code = Regex.Replace(lines[i].Split("//")[0], @"""(?:[^""\\]|\\.)*""", "\"\"");
                // For a type named Items, both Items.Flyer and Mosswood.Game.Items are hits, while
                // view.Items and ItemsList are not.
                foreach (var t in gameTypes)
                    if (Regex.IsMatch(code, $@"(?:Mosswood\.Game\.|(?<![.\w])){t}\b"))
                        found.Add($"{Path.GetFileName(file)}:{i + 1}: {t}");
            }
        }
        Assert.Empty(found);
    }

    // The engine learns the game's layout from the game's settings; a number of the game's in its code would
    // silently disagree the day the layout changes.
    [Fact]
    public void The_engine_carries_none_of_the_games_layout_numbers()
    {
        var root = Path.GetDirectoryName(HeadlessHost.FindContentRoot())!;
        var stageHeight = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components }).Engine.StageHeight;
        // The search only makes sense if the two heights differ; otherwise the engine's own canvas
        // height would be reported.
        Assert.NotEqual(Engine.CanvasHeight, stageHeight);
        // Matches the number only when it stands alone: for a height of 600, "= 600;" is a hit,
        // but 1600, x600 and 600.5 are not.
        var number = new Regex($@"(?<![\w.]){stageHeight:0}(?![\w.])");
        var found = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "src", "Mosswood.Platform"), "*.cs", SearchOption.AllDirectories).Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
                if (number.IsMatch(lines[i].Split("//")[0])) found.Add($"{Path.GetFileName(file)}:{i + 1}");
        }
        Assert.Empty(found);
    }
}
