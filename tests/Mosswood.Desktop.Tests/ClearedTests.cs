/*
 * Plays the walkthrough to its ending on a headless host and checks that the mark of a finished
 * game lands in the settings file on disk and stays out of the key-value store. A local helper
 * builds each host on the same settings path and the same store, so a later host meets what the
 * first one left. The mark is looked for on the title before the ending, after it, and again on
 * new hosts in both languages.
 */
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>A game played to its ending is remembered in settings.json, never in the save, and the title says so.</summary>
public class ClearedTests
{
    [Fact]
    public void After_the_ending_the_title_marks_the_game_cleared_offers_NewGame_first_and_keeps_the_mark_at_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mosswood-cleared-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PlayerSettingsFile.FileName);
        var log = new CapturingLog();
        var store = new MemoryKeyValueStore();
        // Each call makes a new PlayerSettingsFile on the one path, so a later host gets the mark
        // through the file, not from an object the first host held.
        HeadlessHost Start(string lang) =>
            new(new HeadlessOptions { Components = GameFacade.Components, Language = lang, Store = store, Settings = new PlayerSettingsFile(path, log) });

        var host = Start("en");
        host.LoadScreen("Splash");
        var script = Walkthrough.Load();
        // The walkthrough is split in two to look at the title on the way. Take(2) here and
        // Skip(2) below join without a gap or a repeat only while the title section opens the
        // script.
        Walkthrough.Play(host, script.Section("title").Take(2));
        Assert.Equal("Title", host.Engine.ActiveScreenName);
        Assert.False(host.Exists("cleared_mark"));
        Walkthrough.Play(host, script.Steps.Skip(2));
        Assert.Equal("EndScene", host.Engine.ActiveScreenName);
        Assert.False(store.HasKey(PlayerSettings.Cleared));
        Assert.Contains("\"game_cleared\"", File.ReadAllText(path));

        host.Tap("title_button");
        host.Step();
        Assert.Equal("Title", host.Engine.ActiveScreenName);
        Assert.True(host.IsVisible("cleared_mark"));
        // The saved game waits at the exit door; the ring starts on NewGame, the first button, above LoadGame.
        Assert.True(host.IsVisible("ContinueBtn"));
        Assert.Equal("StartBtn", KeyboardFocus.Initial(host.Engine.Focus.Candidates())?.Name);

        foreach (var (lang, text) in new[] { ("en", "Cleared"), ("ja", "クリア済み") })
        {
            var again = Start(lang);
            again.LoadScreen("Title");
            again.Step();
            Assert.True(again.IsVisible("cleared_mark"), lang);
            Assert.Equal(text, again.Find("cleared_label")!.Label!.Text);
        }
        // The one log serves the settings files of all three hosts, so an error reading or writing
        // any of them shows here.
        Assert.Empty(log.Errors);
    }
}
