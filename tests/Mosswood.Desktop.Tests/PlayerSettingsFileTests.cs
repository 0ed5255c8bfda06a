/*
 * Runs PlayerSettingsFile against real files in fresh temporary folders, covering a normal round
 * trip, damaged text, a symbolic link, single bad values and a place that cannot be written. A
 * test usually writes or sets something, builds a second instance on the same path to stand for
 * the next start, and reads it through the PlayerSettings helpers. A CapturingLog collects the
 * errors, because the number and wording of the lines are part of what is promised. Reading
 * happens on construction, so the file must be in place before the instance is made.
 */
using Mosswood.Game;
using Mosswood.Platform;

namespace Mosswood.Desktop.Tests;

/// <summary>The player's settings file beside the save: kept whole, read back, and never a reason not to start.</summary>
public class PlayerSettingsFileTests
{
    private static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mosswood-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Settings_come_back_at_the_next_start_and_an_unchanged_save_writes_nothing()
    {
        var dir = NewDir();
        var path = Path.Combine(dir, PlayerSettingsFile.FileName);
        var log = new CapturingLog();
        var first = new PlayerSettingsFile(path, log);
        // Nothing has been set yet, so saving must not even create the file.
        first.Save();
        Assert.False(File.Exists(path));
        first.SetString(PlayerSettings.Language, "ja");
        first.SetInt(PlayerSettings.EffectsVolume, 40);
        first.Save();
        var written = File.GetLastWriteTimeUtc(path);
        // Sets the file's time back five minutes, so a rewrite by the later Save shows even on a
        // file system with coarse timestamps.
        File.SetLastWriteTimeUtc(path, written.AddMinutes(-5));
        var again = new PlayerSettingsFile(path, log);
        Assert.Equal("ja", PlayerSettings.StoredLanguage(again));
        Assert.Equal(40, again.GetInt(PlayerSettings.EffectsVolume));
        again.Save();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(path));
        Assert.Empty(log.Errors);
        // No temporary file may be left beside the settings after the saves.
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows are an object cut off before its closing brace, valid JSON whose root is an array,
    /// a string holding half of a surrogate pair, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": \"ja\"")]
    [InlineData("[1, 2]")]
    [InlineData("\"\\ud800\"")]
    [InlineData("")]
    public void A_damaged_file_is_logged_moved_aside_and_the_defaults_are_used(string text)
    {
        var dir = NewDir();
        var path = Path.Combine(dir, PlayerSettingsFile.FileName);
        File.WriteAllText(path, text);
        var log = new CapturingLog();
        var settings = new PlayerSettingsFile(path, log);
        Assert.Null(PlayerSettings.StoredLanguage(settings));
        Assert.Contains(log.Errors, e => e.Contains(path) && e.Contains("usual settings"));
        // The damaged text is kept under a new name beside the original, exactly one copy for one
        // start.
        Assert.Single(Directory.GetFiles(dir, PlayerSettingsFile.FileName + ".damaged-*"));
        settings.SetString(PlayerSettings.Language, "en");
        settings.Save();
        // Moving the file aside frees the path, so a save after the damage is readable at the next
        // start.
        Assert.Equal("en", PlayerSettings.StoredLanguage(new PlayerSettingsFile(path, log)));
    }

    [Fact]
    public void A_link_at_the_settings_is_not_read_through_and_values_of_the_wrong_kind_are_left_out()
    {
        var dir = NewDir();
        var elsewhere = Path.Combine(dir, "elsewhere.json");
        File.WriteAllText(elsewhere, "{ \"language\": \"ja\" }");
        var path = Path.Combine(dir, PlayerSettingsFile.FileName);
        // The target holds valid settings with "ja", so a null language below can only mean that
        // the link was not followed.
        File.CreateSymbolicLink(path, elsewhere);
        var log = new CapturingLog();
        Assert.Null(PlayerSettings.StoredLanguage(new PlayerSettingsFile(path, log)));
        Assert.NotEmpty(log.Errors);

        // Deletes the link itself and not its target, so a plain file can take its place.
        File.Delete(path);
        // An array and a fraction are refused for their own keys, while the whole number 30 still
        // reads as a volume of 0.3.
        File.WriteAllText(path, "{ \"language\": [\"ja\"], \"music_volume\": 0.5, \"effects_volume\": 30 }");
        var mixed = new PlayerSettingsFile(path, log);
        Assert.Null(PlayerSettings.StoredLanguage(mixed));
        Assert.Null(PlayerSettings.ReadVolume(mixed, PlayerSettings.MusicVolume));
        Assert.Equal(0.3f, PlayerSettings.ReadVolume(mixed, PlayerSettings.EffectsVolume)!.Value, 3);
        // Neither reading nor replacing the link has touched the file it pointed to.
        Assert.Equal("{ \"language\": \"ja\" }", File.ReadAllText(elsewhere));
    }

    /// <summary>Each value no game writes under its key is one line naming the key; the rest of the file counts.</summary>
    [Theory]
    [InlineData("\"language\": 5", "language")]
    [InlineData("\"music_volume\": \"loud\"", "music_volume")]
    [InlineData("\"effects_volume\": 250", "effects_volume")]
    [InlineData("\"text_size\": 99", "text_size")]
    [InlineData("\"keep_playing_in_background\": true", "keep_playing_in_background")]
    [InlineData("\"names_under_pointer\": [1]", "names_under_pointer")]
    [InlineData("\"music_volume\": 0.5", "music_volume")]
    public void A_value_of_the_wrong_kind_is_one_line_naming_its_key(string entry, string key)
    {
        var dir = NewDir();
        var path = Path.Combine(dir, PlayerSettingsFile.FileName);
        // Drops the good entry that has the tested key, so the file does not name a key twice. For
        // text_size three good entries remain beside the bad one; for music_volume, which is not
        // in the list, all four do.
        var others = new[] { "\"language\": \"ja\"", "\"effects_volume\": 30", "\"text_size\": 2", "\"names_under_pointer\": 0" }
            .Where(o => !o.StartsWith("\"" + key + "\"", StringComparison.Ordinal));
        File.WriteAllText(path, "{ " + string.Join(", ", others.Append(entry)) + " }");
        var log = new CapturingLog();
        // Problem is passed in as the check on values; a number such as 250 is valid JSON and is
        // refused only by the rules for its key.
        var settings = new PlayerSettingsFile(path, log, PlayerSettings.Problem);
        var line = Assert.Single(log.Errors);
        Assert.Contains($"The setting \"{key}\" in {path} is ", line);
        Assert.False(settings.HasKey(key));
        // Each check is skipped for the key under test, whose good entry was left out above; the
        // others must have survived their bad neighbour.
        if (key != "language") Assert.Equal("ja", PlayerSettings.StoredLanguage(settings));
        if (key != "effects_volume") Assert.Equal(0.3f, PlayerSettings.ReadVolume(settings, PlayerSettings.EffectsVolume)!.Value, 3);
        if (key != "text_size") Assert.Equal(2, PlayerSettings.StoredTextSize(settings));
        if (key != "names_under_pointer") Assert.False(PlayerSettings.ShowsNames(settings));
        // One bad value does not make the whole file damaged, so it is not moved aside.
        Assert.Empty(Directory.GetFiles(dir, PlayerSettingsFile.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_logs_once_and_the_settings_last_for_the_run()
    {
        // A file where the folder should be: no one, root included, can write there.
        var dir = NewDir();
        File.WriteAllText(Path.Combine(dir, "data"), "");
        var log = new CapturingLog();
        // The parent "data" is a file, so neither the folder nor the settings file can be created
        // under it.
        var settings = new PlayerSettingsFile(Path.Combine(dir, "data", PlayerSettingsFile.FileName), log);
        settings.SetInt(PlayerSettings.KeepPlaying, 1);
        settings.Save();
        settings.SetInt(PlayerSettings.ThingNames, 0);
        settings.Save();
        // Both saves fail, the second with a changed value, but only one line is logged.
        Assert.Single(log.Errors);
        // The value set before the first failed save is still held in memory.
        Assert.True(PlayerSettings.KeepsPlaying(settings));
    }
}
