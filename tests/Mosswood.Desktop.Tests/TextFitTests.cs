using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>
/// Every text the game shows fits its label in both languages: the texts controllers set, met by playing
/// the whole walkthrough and looking at every visible label after every step, and the hints, each in the
/// hint panel. Problems name the template file and line of the label.
/// </summary>
public class TextFitTests
{
    private static readonly TextFit Fit = new(new ContentStore(HeadlessHost.FindContentRoot()));

    [Theory]
    [InlineData(10, false)]
    [InlineData(19, false)]
    [InlineData(21, true)]
    public void The_check_measures_a_line_as_the_renderer_draws_it(float width, bool fits)
    {
        // 〇 is not in the game's font: the renderer draws it as a ring one font size (20 px) wide.
        lock (Fit) Assert.Equal(fits, Fit.Check("〇", 20, false, 1.25f, false, width, 30) == null);
    }

    [Theory]
    [MemberData(nameof(TestLanguages.Each), MemberType = typeof(TestLanguages))]
    public void Every_label_on_the_way_through_the_game_fits_its_text(string language)
    {
        var host = GameHost.New(language);
        host.LoadScreen("Splash");
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var step in Walkthrough.Load().Steps)
        {
            Walkthrough.Play(host, new[] { step });
            lock (Fit)
                foreach (var p in Fit.CheckVisible(host.Engine)) problems.Add(p + $" (after {step})");
        }
        Assert.Equal("EndScene", host.Engine.ActiveScreenName);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(TestLanguages.Each), MemberType = typeof(TestLanguages))]
    public void Every_hint_fits_the_hint_panel(string language)
    {
        var host = GameHost.New(language);
        host.LoadScreen("HintScene");
        host.Step();
        var label = host.Engine.FindComponent<HintManager>()!.text1!;
        var box = label.Owner.WorldRect;
        var problems = new List<string>();
        foreach (var number in Enumerable.Range(1, HintManager.HintCount))
        {
            var text = host.Engine.Content.Texts.Of(language)[GameTexts.Hint(number)];
            lock (Fit)
                if (Fit.CheckAllSizes(text, label.FontSize, label.Bold, label.LineSpacing, label.ShrinkToFit, box.Width, box.Height) is { } p)
                    problems.Add($"{Fit.Where(host.Engine, label.Owner)}: \"{text[..Math.Min(30, text.Length)]}…\" {p}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_text_that_spills_or_shrinks_too_far_is_a_problem_and_a_roomy_one_is_not()
    {
        lock (Fit)
        {
            Assert.Null(Fit.Check("Hint", 16, true, 1.25f, true, 74, 28));
            Assert.Contains("does not fit", Fit.Check("A long sentence that cannot fit", 24, false, 1.25f, false, 60, 30));
            Assert.Contains("only at", Fit.Check("A long sentence that has to shrink a lot", 24, false, 1.25f, true, 200, 30));
            // A box narrower than its katakana word must break inside it; a wide one breaks between phrases.
            Assert.Contains("inside a phrase", Fit.Check("これはスペシャルルームの棚です。", 20, false, 1.25f, false, 100, 400));
            Assert.Null(Fit.Check("葉の枚数がボタンを押す順です。", 20, false, 1.25f, false, 200, 400));
        }
    }
}
