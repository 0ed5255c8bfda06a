using Mosswood.Game;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop;

/// <summary>
/// The lint's search for outlined objects that answer nothing once used. On every stage, shown afresh, each
/// outlined object is tapped; when that changed something and the object stays outlined, it is tapped again, and
/// a second tap that changes nothing, plays nothing and moves nothing is a problem: the outline promises an answer
/// the object no longer gives, so its controller should call the tap spent (<see cref="ITapSpent"/>).
/// </summary>
public static class SpentTapCheck
{
    private static readonly HashSet<string> Toolbar = new(StringComparer.Ordinal)
    {
        GameFacade.HintButton, GameFacade.SettingsButton, GameFacade.HowToPlayButton,
    };

    public static IEnumerable<string> Check(Func<HeadlessHost> newHost)
    {
        var content = newHost().Engine.Content;
        var stages = content.AllTemplatePaths().Where(p => p.StartsWith("gameScenes/", StringComparison.Ordinal)).Select(p => p["gameScenes/".Length..]).ToList();
        foreach (var stage in stages)
        {
            var look = OnStage(newHost, stage);
            var outlined = Hotspots.Of(look.Engine).Where(o => !Toolbar.Contains(o.Name)).Select(o => o.PathName).Distinct().ToList();
            foreach (var path in outlined)
                if (Problem(newHost, stage, path) is { } p) yield return p;
        }
    }

    private static HeadlessHost OnStage(Func<HeadlessHost> newHost, string stage)
    {
        var host = newHost();
        host.Engine.MakeCurrent();
        GameFacade.Open(host.Engine, GameFacade.GameScreen, stage, 0.1f);
        host.StepFrames(2);
        return host;
    }

    private static string? Problem(Func<HeadlessHost> newHost, string stage, string path)
    {
        var host = OnStage(newHost, stage);
        var engine = host.Engine;
        if (Outlined(host, path) is not { } o || host.ClickablePoint(o) is not { } first) return null;
        var before = Snapshot(host);
        host.TapAt(first);
        host.StepSeconds(2);
        // A tap that changes nothing from the start waits for something (a lock for its item): not this search's.
        if (Snapshot(host) == before) return null;
        // What the tap opened over it (an item's view, a panel) is closed as Esc would.
        for (var i = 0; i < 3 && Outlined(host, path) == null && GameFacade.CloseTopmost(engine); i++) host.StepSeconds(1);
        var used = Snapshot(host);
        if (Outlined(host, path) is not { } again || host.ClickablePoint(again) is not { } second) return null;
        var sounds = host.PlayedEffects.Count;
        var said = Remark.Of(engine).Count;
        host.TapAt(second);
        var moved = engine.Feedback.IsMoving(again);
        // Its own line answers; the line for a tap that changed nothing does not.
        var spoke = Remark.Of(engine).Count != said && !GameFacade.IsNothingLine(engine, Remark.Of(engine).Text);
        host.StepSeconds(2);
        if (moved || spoke || host.PlayedEffects.Count != sounds || Snapshot(host) != used) return null;
        var where = content(engine, stage, again.Name);
        return $"{where}: {again.Name} ({SpentTaps.OperationOf(again) ?? "tap"}) answers nothing once used, yet stays outlined on stage {stage}: its controller should call the tap spent";

        static string content(Engine engine, string stage, string name)
        {
            var t = engine.LoadTemplate("gameScenes/" + stage);
            var node = t?.AllNodes().FirstOrDefault(n => n.Name == name);
            return node != null ? node.Where : engine.Content.Relative(Path.Combine(engine.Content.Root, "gameScenes", stage + ".yaml"));
        }
    }

    private static SceneObject? Outlined(HeadlessHost host, string path) =>
        Hotspots.Of(host.Engine).FirstOrDefault(o => o.PathName == path);

    // What a player could see or the game keeps: the state, the screen, and every visible object with its text,
    // picture and place (the line under the bar is an answer, like a sound, not a change).
    private static string Snapshot(HeadlessHost host)
    {
        var engine = host.Engine;
        var parts = new List<string> { GameFacade.StateText(engine), "screen=" + engine.ActiveScreenName };
        foreach (var o in engine.AllObjects())
            if (o.ActiveInHierarchy && !o.IsDestroyed && !Remark.IsPartOfStrip(o))
                parts.Add($"{o.PathName}:{o.Label?.Text}@{o.Image?.Picture}{o.WorldRect}");
        return string.Join("\n", parts);
    }
}
