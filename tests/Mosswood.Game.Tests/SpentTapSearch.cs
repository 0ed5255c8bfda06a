using System.Reflection;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Game.Tests;

/// <summary>
/// The search that finds outlined objects which no longer answer, kept for the next content change. It walks the
/// whole game; at every new view it copies the game's state into a second game, brings that game to the same view
/// by the same taps, and taps each outlined object there with nothing and with every held item selected. An
/// object that changed nothing in any of those tries is reported: either its controller should call it spent, or
/// it waits for something later (a locked thing that rattles) and is listed here as such.
/// </summary>
public class SpentTapSearch
{
    // Outlined objects that answer nothing now but will later: a lid locked until its code is found, a confirm
    // waiting for the right entry, a button waiting for what it sends, a place waiting for its item, a clear key
    // on a display already clear. (Locked things tried without their item rattle: a look, not a change.)
    private static readonly HashSet<string> Waiting = new()
    {
        "Room4_sofaManager.Onclick_lid", "Room4_sofaManager.onLever_enter", "Room8_elManager.Onclick_gobutton",
        "Room9_floorManager.AlphabetEnter", "Room9_floorManager.Cpbutton", "Item6Manager.btnC",
    };

    [Fact]
    public void Every_outlined_object_that_answers_nothing_is_spent_or_known_to_wait()
    {
        var host = GameHost.New();
        host.LoadScreen("Splash");
        var script = Walkthrough.Load();
        var sinceStage = new List<Walkthrough.Step>();
        var stage = "";
        var probed = new HashSet<string>();
        var found = new SortedSet<string>();
        foreach (var step in script.Steps)
        {
            Walkthrough.Play(host, new[] { step });
            if (host.Engine.ActiveScreenName != "GameScene") { sinceStage.Clear(); continue; }
            if (host.Present() != stage) { stage = host.Present(); sinceStage.Clear(); }
            else if (step.Verb is "tap" or "select" or "view" or "close-view") sinceStage.Add(step);
            var outlined = Hotspots.Of(host.Engine).Where(o => o.Name is not ("hint_button" or "settings_button" or "howto_button")).ToList();
            var key = stage + "|" + string.Join(",", outlined.Select(o => o.PathName)) + "|" + TouchAnswersTests.Snapshot(host).GetHashCode();
            if (!probed.Add(key)) continue;
            foreach (var o in outlined)
            {
                var op = SpentTaps.OperationOf(o) ?? "";
                if (Waiting.Contains(op)) continue;
                if (!AnswersInACopy(host, stage, sinceStage, o.PathName)) found.Add($"{op} ({o.PathName}) at {step}");
            }
        }
        Assert.True(found.Count == 0, "outlined but answering nothing:\n" + string.Join("\n", found));
    }

    // A copy of the game in the same view: the state copied field by field, the stage shown, the same taps again.
    private static bool AnswersInACopy(HeadlessHost original, string stage, List<Walkthrough.Step> taps, string path)
    {
        foreach (var (copy, o) in Copies(original, stage, taps, path))
        {
            if (o == null || copy.ClickablePoint(o) is not { } p) return true;
            var before = TouchAnswersTests.Snapshot(copy);
            copy.TapAt(p);
            copy.Step();
            if (TouchAnswersTests.Snapshot(copy) != before) return true;
        }
        return false;
    }

    /// <summary>Copies of the game brought to the same view, one with nothing in hand and one for each held item
    /// selected, each with the object at that path (null when a copy cannot reach the view or the object).</summary>
    internal static IEnumerable<(HeadlessHost Copy, SceneObject? Target)> Copies(HeadlessHost original, string stage, IReadOnlyList<Walkthrough.Step> taps, string path)
    {
        foreach (var choice in original.G().positions.Where(n => n >= 0).Prepend(-1).ToArray())
        {
            var copy = GameHost.NewGame();
            var from = original.G();
            var to = copy.G();
            foreach (var f in typeof(Global).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var v = f.GetValue(from);
                f.SetValue(to, v is Array a ? a.Clone() : v);
            }
            to.presentScene = stage;
            var inv = copy.Inventory();
            copy.Engine.RunOperation("copy", () =>
            {
                for (var i = 0; i < inv.list.Length; i++)
                    if (to.positions[i] >= 0) inv.list[i]?.Show();
                inv.CreateItemlist();
            });
            copy.Step();
            var reached = true;
            try { Walkthrough.Play(copy, taps); }
            catch (Exception e) when (e is WalkthroughException or HeadlessException) { reached = false; }   // the copy cannot reach the view: say nothing
            var o = reached ? copy.Engine.AllObjects().FirstOrDefault(x => x.PathName == path && x.ActiveInHierarchy) : null;
            if (o == null) { yield return (copy, null); yield break; }
            copy.Engine.RunOperation("deselect", inv.OnDeselect);
            if (choice >= 0 && copy.Find("icon" + Array.IndexOf(to.positions, choice)) != null) copy.Select(choice);
            copy.ClearRecord();
            yield return (copy, o);
        }
    }
}
