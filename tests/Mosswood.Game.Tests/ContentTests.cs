/*
 * Holds the game's content up against its code through headless hosts: templates are loaded, move
 * names searched for in the template text, item icons and views looked up, and text keys compared.
 * The static host supplies the theory rows, so a new template or item gets its own test case
 * without a change here.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Mosswood.Platform;

namespace Mosswood.Game.Tests;

/// <summary>The content as a whole: every template loads, every move leads somewhere, every item can be shown.</summary>
public class ContentTests
{
    /// <summary>
    /// Static because the member data is read before a test instance exists.
    /// </summary>
    private static readonly HeadlessHost Host = GameHost.New();

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var t in Host.Engine.Content.AllTemplatePaths()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_loads_without_a_problem(string resourcePath)
    {
        // A host of its own for each row, so a result does not depend on what other rows have
        // loaded.
        var host = GameHost.New();
        Assert.Empty(host.Engine.TemplateErrors(resourcePath));
    }

    [Fact]
    public void Every_move_operation_is_bound_somewhere()
    {
        var ops = Places.All.Select(p => p.Move).OfType<string>().Distinct().ToArray();
        // Assert.All passes on an empty collection, so a table without moves would go unnoticed.
        Assert.NotEmpty(ops);
        // The line break between files keeps a name from being formed across the end of one and
        // the start of the next.
        var all = string.Join("\n", Host.Engine.Content.AllTemplatePaths()
            .Select(p => File.ReadAllText(Host.Engine.Content.TemplateFile(p)!)));
        Assert.All(ops, op => Assert.Contains("MoveMethod." + op, all));
    }

    [Fact]
    public void A_template_can_still_bind_a_sound_effect_by_its_number()
    {
        // The smoke stage's bell does; an overload of PlaySE would make that binding ambiguous.
        var dir = Directory.CreateTempSubdirectory("mosswood-bind-").FullName;
        try
        {
            var file = Path.Combine(dir, "bell.yaml");
            File.WriteAllText(file, "objects:\n  - name: bell\n    rect: [0, 0, 100, 100]\n    area: true\n    tap: AudioManager.PlaySE(1)\n");
            // The file path is given apart from the resource path, so the template can lie outside
            // the content folder.
            var (template, problems) = new TemplateLoader(Host.Engine.Types, Host.Engine.Content).Load("gameScenes/bell", file);
            Assert.Empty(problems);
            Assert.NotNull(template);
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<int> ItemsInPlay() => new(Enumerable.Range(0, GameFacade.ItemsInPlay));

    [Theory]
    [MemberData(nameof(ItemsInPlay))]
    public void Every_item_has_an_icon_and_a_view_with_a_way_to_close_it(int item)
    {
        Assert.NotNull(Host.Engine.Content.PictureFile("icons/icon" + item));
        var view = Host.Engine.LoadTemplate("about/Item" + item);
        Assert.NotNull(view);
        // CloseViews in GameHost taps the same node name.
        Assert.Contains(view!.AllNodes(), n => n.Name == "close_view" && n.Bindings.ContainsKey("tap"));
    }
}

public class GameTextTests
{
    // The code's keys are listed once for the lint; a key typed in a controller but not listed would go unchecked.
    [Fact]
    public void Every_text_the_code_shows_is_listed_and_written_in_every_language()
    {
        var consts = typeof(GameTexts).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        var hints = Enumerable.Range(1, HintManager.HintCount).Select(GameTexts.Hint);
        var places = NotebookPages.All.Select(p => p.PlaceKey);
        // Sorted lists are compared, not sets, so a key listed twice but supplied once also fails.
        Assert.Equal(consts.Concat(hints).Concat(places).Order(StringComparer.Ordinal), GameTexts.All.Order(StringComparer.Ordinal));
        var content = GameHost.New().Engine.Content;
        foreach (var language in content.Languages.Written)
            Assert.All(GameTexts.All, key => Assert.True(content.Texts.Of(language.Code).ContainsKey(key), $"{language.Code} has no text '{key}'"));
    }
}
