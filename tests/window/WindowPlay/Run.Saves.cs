using System.Globalization;
using System.Text.Json;

namespace Mosswood.WindowPlay;

/// <summary>Quitting and continuing, and what the saved game and the game's log must hold.</summary>
public sealed partial class Run
{
    /// <summary>One click is one tap: a click the window system delivered twice would flip a switch back.</summary>
    private Layout CheckTapsCounted()
    {
        // A doubled click's second tap comes a moment after the first.
        Thread.Sleep(300);
        var l = Current();
        if (l.Taps != clicksThisRun) throw new PlayFailure($"{clicksThisRun} clicks reached the game as {l.Taps} taps");
        return l;
    }

    private void QuitAndContinue()
    {
        ShootPending();
        var before = CheckTapsCounted();
        var bar = string.Join(",", before.Positions);
        if (o.Interrupt == "close")
        {
            // Both ways a player closes the window, in turn: the close key, and the title bar's close button.
            var how = Restarts % 2 == 0 ? "Ctrl+Q" : "the window's close button";
            if (Restarts % 2 == 0) OnWindow("key", "--window", "WID", "ctrl+q");
            else if (!WindowClose.Request(display, ulong.Parse(wid, CultureInfo.InvariantCulture))) throw new PlayFailure("could not send WM_DELETE_WINDOW");
            if (!game!.WaitForExit(15000)) throw new PlayFailure($"{how} did not close the game within 15 s");
            if (game.ExitCode != 0) throw new PlayFailure($"closing with {how} exited with code {game.ExitCode}");
        }
        else
        {
            // The moment a stage is entered the game has saved it; the kill comes with no warning at all.
            game!.Kill();
            game.WaitForExit(10000);
        }
        game = null;
        var saved = ReadSave();
        if (Str(saved, "presentScene") != before.Stage) throw new PlayFailure($"save.json holds stage '{Str(saved, "presentScene")}', the window showed {before.Stage}");
        for (var i = 0; i < before.Positions.Length; i++)
            if (Int(saved, "positions" + i, -1) != before.Positions[i]) throw new PlayFailure($"save.json slot {i} holds {Int(saved, "positions" + i, -1)}, the bar showed {bar}");
        Restarts++;
        StartGame();
        var after = ContinueFromTitle();
        if (after.Stage != before.Stage) throw new PlayFailure($"LoadGame continued on {after.Stage}, not the saved {before.Stage}");
        if (string.Join(",", after.Positions) != bar) throw new PlayFailure($"LoadGame's bar is {string.Join(",", after.Positions)}, the saved bar {bar}");
        pendingShot = "continue-" + before.Stage;
        ShootPending();
    }

    /// <summary>From the start of the game: the splash, the title offering LoadGame, and the saved game shown.</summary>
    private Layout ContinueFromTitle()
    {
        WaitFor(l => l.Screen == "Title", 20, "the title screen");
        WaitFor(l => l.Points.ContainsKey("ContinueBtn"), 5, "LoadGame offered on the title");
        Tap("ContinueBtn");
        return WaitFor(l => l.Screen == "GameScene" && l.Stage.Length > 0, 15, "the game screen after LoadGame");
    }

    private void FinishAndCheckSave()
    {
        CheckTapsCounted();
        OnWindow("key", "--window", "WID", "ctrl+q");
        if (!game!.WaitForExit(15000)) throw new PlayFailure("Ctrl+Q did not close the game at the end");
        if (game.ExitCode != 0) throw new PlayFailure($"the game exited with code {game.ExitCode} at the end");
        game = null;
        var s = ReadSave();
        if (Str(s, "presentScene") != "room7_door") throw new PlayFailure($"the final save holds stage '{Str(s, "presentScene")}', not room7_door");
        for (var i = 0; i <= 18; i++)
            if (Str(s, "status" + i) != "used") throw new PlayFailure($"the final save holds status{i} '{Str(s, "status" + i)}', not used");
        if (Str(s, "status19") != "got") throw new PlayFailure("the final save does not hold the golden key");
        if (Int(s, "room10leaf_ok", 0) != 1) throw new PlayFailure("the final save lost the solved leaf lock");
        CheckErrors();
    }

    /// <summary>The end of a part of the walkthrough: closed cleanly, what it showed saved (where it can save).</summary>
    private void StopAndCheck()
    {
        var shown = CheckTapsCounted();
        OnWindow("key", "--window", "WID", "ctrl+q");
        if (!game!.WaitForExit(15000)) throw new PlayFailure("Ctrl+Q did not close the game");
        if (game.ExitCode != 0) throw new PlayFailure($"the game exited with code {game.ExitCode}");
        game = null;
        if (o.NoSave)
        {
            if (File.Exists(SaveFile)) throw new PlayFailure("a save file appeared in a folder that cannot be written");
        }
        else
        {
            var s = ReadSave();
            if (Str(s, "presentScene") != shown.Stage) throw new PlayFailure($"the save holds stage '{Str(s, "presentScene")}', the window showed {shown.Stage}");
        }
        CheckErrors();
    }

    /// <summary>The game's output of every run: the expected error lines once each, and no others.</summary>
    private void CheckErrors()
    {
        var errors = Directory.GetFiles(work, "game-*.log").Order().SelectMany(File.ReadLines)
            .Where(l => l.Contains("ERROR ", StringComparison.Ordinal)).ToList();
        // Each fault once: the same message twice (apart from its time) is spam, not a clear line.
        var repeated = errors.GroupBy(e => e.Length > 13 && e[2] == ':' ? e[13..] : e).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (repeated.Count > 0) throw new PlayFailure("the game logged the same error more than once:\n  " + string.Join("\n  ", repeated));
        var unexpected = errors.Where(e => !o.ExpectErrors.Any(x => e.Contains(x, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0) throw new PlayFailure("the game logged errors:\n  " + string.Join("\n  ", unexpected));
        foreach (var x in o.ExpectErrors)
        {
            var n = errors.Count(e => e.Contains(x, StringComparison.Ordinal));
            if (n != 1) throw new PlayFailure($"expected one error line with '{x}', found {n}:\n  " + string.Join("\n  ", errors));
        }
        foreach (var e in errors) Console.WriteLine($"window[{o.Name}]: logged as expected: {e}");
    }

    private JsonElement ReadSave()
    {
        if (!File.Exists(SaveFile)) throw new PlayFailure("no save.json in the data folder");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(SaveFile));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new PlayFailure("save.json is not a JSON object");
            return doc.RootElement.Clone();
        }
        catch (JsonException e) { throw new PlayFailure("save.json is damaged: " + e.Message); }
    }

    private static string Str(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
    private static int Int(JsonElement e, string key, int fallback) => e.TryGetProperty(key, out var v) && v.TryGetInt32(out var i) ? i : fallback;

    // ---- processes ----
}
