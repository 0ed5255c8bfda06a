/*
 * Checks the how-to-play panel: its wording, its language and what it blocks. The expected texts
 * are built from the content store by joining two entries with a line break, then compared with
 * the label the running game shows. One test opens the panel from both the title and the game
 * screen.
 */
namespace Mosswood.Game.Tests;

public class HowtoplayTests
{
    // The design's text, then the game's own line on using one item on another.
    private static string Text(string language)
    {
        var texts = new Mosswood.Platform.ContentStore(Mosswood.Platform.HeadlessHost.FindContentRoot()).Texts.Of(language);
        return texts[GameTexts.HowToPlay] + "\n" + texts[GameTexts.HowToCombine];
    }
    /// <summary>
    /// Static, so both texts are read from the content once and shared by the tests.
    /// </summary>
    private static readonly string TextJa = Text("ja"), TextEn = Text("en");

    [Theory]
    [InlineData("Title")]
    [InlineData("GameScene")]
    public void The_panel_explains_in_the_language_of_each_opening(string screen)
    {
        var host = GameHost.New("ja").ToTitle();
        if (screen == "GameScene") { host.LoadScreen("GameScene"); host.Step(); }
        host.Tap("howto_button");
        Assert.True(host.IsVisible("howtoplay"));
        Assert.Equal(TextJa, host.Find("comment")!.Label!.Text);
        Assert.StartsWith("気になる所や物をクリックで調べてください。", TextJa, StringComparison.Ordinal);

        // Changing the language leaves an open panel as it is. The text is picked on opening, so
        // only closing and reopening brings the English one.
        host.G().ChooseLanguage("en");
        host.Step();
        Assert.Equal(TextJa, host.Find("comment")!.Label!.Text);

        host.Tap("howto_close");
        Assert.False(host.IsVisible("howtoplay"));
        host.Tap("howto_button");
        Assert.Equal(TextEn, host.Find("comment")!.Label!.Text);
    }

    [Fact]
    public void The_open_panel_covers_the_title_buttons()
    {
        var host = GameHost.New().ToTitle();
        host.Tap("howto_button");
        Assert.Throws<Mosswood.Platform.HeadlessException>(() => host.Tap("StartBtn"));
    }

    [Fact]
    public void The_how_to_text_reads_cleanly_in_both_languages()
    {
        Assert.DoesNotContain("をを", TextJa);     // the doubled particle of the text as given
        // Steps from one 〇 to the next until IndexOf returns -1; each must have a space right
        // after it.
        foreach (var text in new[] { TextJa, TextEn })
            for (var i = text.IndexOf('〇'); i >= 0; i = text.IndexOf('〇', i + 1))
                Assert.Equal(' ', text[i + 1]);
    }
}
