namespace Mosswood.Desktop.Tests;

public class ComposeTableTests
{
    [Fact]
    public void The_empty_table_lasts_while_video_starts_and_a_players_own_is_kept()
    {
        if (!OperatingSystem.IsLinux() || ComposeTable.Current() != null) return;
        using (ComposeTable.SkippedWhileVideoStarts()) Assert.Equal("/dev/null", ComposeTable.Current());
        Assert.Null(ComposeTable.Current());

        using (ComposeTable.SkippedWhileVideoStarts())
        {
            // A table already named (here by the outer scope, as a player may) is left as it is.
            using (ComposeTable.SkippedWhileVideoStarts()) Assert.Equal("/dev/null", ComposeTable.Current());
            Assert.Equal("/dev/null", ComposeTable.Current());
        }
        Assert.Null(ComposeTable.Current());
    }
}
