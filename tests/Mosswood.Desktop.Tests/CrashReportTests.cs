using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

public class CrashReportTests
{
    [Fact]
    public void A_crash_is_logged_with_its_stack_saved_and_told_with_the_log_path()
    {
        var log = new CapturingLog();
        Exception error;
        try { throw new InvalidOperationException("the oven caught fire"); }
        catch (Exception e) { error = e; }
        var saved = 0;
        string? told = null;
        CrashReport.Handle(error, log, "/data/player.log", () => ++saved > 0, m => told = m);
        Assert.Equal(1, saved);
        Assert.Contains(log.Errors, e => e.Contains("the oven caught fire") && e.Contains(nameof(A_crash_is_logged_with_its_stack_saved_and_told_with_the_log_path)));
        Assert.Contains("/data/player.log", told);

        // A save that fails too is logged, and the player is still told.
        log.Clear();
        told = null;
        CrashReport.Handle(error, log, "/data/player.log", () => throw new IOException("disk full"), m => told = m);
        Assert.Contains(log.Errors, e => e.Contains("disk full"));
        Assert.NotNull(told);
    }

    [Theory]
    [InlineData("en", "unexpected problem", "/data/player.log")]
    [InlineData("ja", "予期しない問題", "/data/player.log")]
    [InlineData("ja", "コンソール", null)]
    [InlineData("en", "console", null)]
    public void The_crash_box_speaks_the_games_language(string language, string words, string? logPath)
    {
        var japanese = language == "ja";
        string? told = null;
        CrashReport.Handle(new InvalidOperationException("x"), new CapturingLog(), logPath, () => true, m => told = m, language);
        Assert.Contains(words, told);
        if (logPath != null) Assert.Contains(logPath, told);
        // Japanese players get no English sentence, and the other way round.
        Assert.Equal(japanese, told!.Any(c => c >= 0x3040));
    }

    /// <summary>The box says what became of the game: saved, left as it was (nothing of this run to save, as in a
    /// crash before the saved game was loaded), or not saved; never "saved" when it was not.</summary>
    [Theory]
    [InlineData("saved", "en", "Your progress was saved")]
    [InlineData("untouched", "en", "Your saved game was left as it was")]
    [InlineData("failed", "en", "could not be saved")]
    [InlineData("saved", "ja", "保存しました")]
    [InlineData("untouched", "ja", "手を加えていません")]
    [InlineData("failed", "ja", "保存できませんでした")]
    public void The_crash_box_says_what_became_of_the_game(string outcome, string language, string words)
    {
        var japanese = language == "ja";
        var log = new CapturingLog();
        string? told = null;
        CrashReport.Handle(new InvalidOperationException("x"), log, "/data/player.log",
            () => outcome == "failed" ? throw new IOException("disk full") : outcome == "saved", m => told = m, language);
        Assert.Contains(words, told);
        if (outcome != "saved") Assert.DoesNotContain(japanese ? "保存しました" : "was saved", told);
        Assert.Equal(outcome == "untouched", log.Lines.Any(l => l.Contains("left as it was")));
    }

    // The box must speak even when the content it reads its texts from is gone.
    [Fact]
    public void Without_its_content_the_crash_box_still_speaks()
    {
        var gone = new ContentStore(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N")));
        var told = CrashReport.Message(HostTexts.In("ja", gone), "/data/player.log");
        Assert.Contains("unexpected problem", told);
        Assert.Contains("/data/player.log", told);
    }
}
