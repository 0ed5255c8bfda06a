using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using Mosswood.Platform.Rendering;

namespace Mosswood.Desktop.Tests;

/// <summary>Every clue whose answer is a colour carries a second cue that needs no colour vision, and its lock
/// carries the same one: the table lists each clue and lock with the cue on each piece, checked on the real
/// stages in both languages. With MOSSWOOD_COLOURCUES naming a folder it also draws each clue and lock there,
/// for tests/colour-cues.sh to look at through colour-blindness filters.</summary>
public class ColourCueTests
{
    private static readonly string? Folder = Environment.GetEnvironmentVariable("MOSSWOOD_COLOURCUES");

    /// <summary>One side of a pair: a stage, the state and taps that bring its coloured pieces up, and each
    /// piece with its cue: a label's text, or for letters drawn into a picture "picture-path=letters".</summary>
    public sealed record Side(string Stage, Action<Global>? State, string[] Taps, (string Piece, string Cue)[] Pieces);

    public sealed record Pair(string Name, Side Clue, Side Lock);

    private static readonly (string, string)[] DrawerDials =
        (from d in "abc" from c in "wgry" select ($"{d}{c}_letter", char.ToUpperInvariant(c).ToString())).ToArray();

    private static readonly Pair[] Pairs =
    {
        // The knob lights a lamp per position; the drawer's dials turn through the same colours.
        new("knob lamps → drawer 2 dials",
            new("room3", g => { g.status[Items.Knob] = Items.Used; g.knob_status = "up"; }, [],
                [("lamp_letter_y", "Y"), ("lamp_letter_r", "R")]),
            new("room1_drawer", null, ["drawer2_close"], DrawerDials)),
        new("green lamp → drawer 2 dials",
            new("room2", g => { g.status[Items.Knob] = Items.Used; g.knob_status = "left"; }, ["close_welcome"],
                [("green_letter", "G")]),
            new("room1_drawer", null, ["drawer2_close"], DrawerDials)),
        // The wall clock's bars carry their initials, on the clock in the room as in its close-up; the levers' plates carry the same.
        new("wall clock bars → code box levers",
            new("room1", null, ["clock"], [("clock_big_letter_b", "B"), ("clock_big_letter_r", "R"), ("clock_big_letter_y", "Y"),
                ("clock_letter_b", "B"), ("clock_letter_r", "R"), ("clock_letter_y", "Y")]),
            new("room4_sofa", null, ["cushion2", "box"],
                [("plate_letter0", "B"), ("plate_letter1", "R"), ("plate_letter2", "Y"), ("plate_letter3", "Y")])),
        // The leaf panel seen from the room carries the initials its close-up's buttons carry.
        new("leaf panel in the room → leaf-colour buttons",
            new("room10", null, [], [("leaf4_letter_r", "R"), ("leaf4_letter_y", "Y"), ("leaf4_letter_b", "B"), ("leaf4_letter_p", "P")]),
            new("room10_leaf", null, ["leaf6"], [("label_r", "R"), ("label_y", "Y"), ("label_b", "B"), ("label_p", "P")])),
        // The flowers' halves carry their initials, as the leaf-colour buttons do.
        new("flower colours → leaf-colour buttons",
            new("room9", g => g.finish_leaf = true, [],
                [("leaf2_1l", "B"), ("leaf2_1r", "Y"), ("leaf2_2l", "R"), ("leaf2_2r", "Y"), ("leaf2_3l", "P"), ("leaf2_3r", "R")]),
            new("room10_leaf", null, ["leaf6"], [("label_r", "R"), ("label_y", "Y"), ("label_b", "B"), ("label_p", "P")])),
    };

    private static readonly Dictionary<string, string> Japanese = new()
    {
        ["R"] = "赤", ["Y"] = "黄", ["B"] = "青", ["P"] = "桃", ["W"] = "白", ["G"] = "緑",
    };

    public static IEnumerable<object[]> Cases() =>
        from p in Pairs from lang in TestLanguages.Written select new object[] { p.Name, lang };

    private static HeadlessHost Show(Side side, string lang)
    {
        var host = new HeadlessHost(new HeadlessOptions { Components = GameFacade.Components, Language = lang });
        host.LoadScreen(GameFacade.GameScreen);
        host.Step();
        side.State?.Invoke(host.G());
        GameFacade.ShowStage(host.Engine, side.Stage);
        host.Step();
        foreach (var t in side.Taps) host.Tap(t);
        host.Step();
        return host;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_colour_clue_and_its_lock_carry_the_same_second_cue(string pair, string lang)
    {
        var p = Pairs.Single(x => x.Name == pair);
        var cues = new Dictionary<string, HashSet<string>>();
        foreach (var (role, side) in new[] { ("clue", p.Clue), ("lock", p.Lock) })
        {
            var host = Show(side, lang);
            var seen = new HashSet<string>();
            foreach (var (piece, cue) in side.Pieces)
            {
                var o = host.Engine.AllObjects().FirstOrDefault(x => x.Name == piece && !x.IsDestroyed);
                Assert.True(o != null, $"{pair}: the {role}'s piece {piece} is missing from {side.Stage}");
                if (cue.Split('=') is [var picture, var drawn])
                {
                    Assert.Equal(picture, o!.Image?.Picture?.Path);
                    seen.UnionWith(drawn.Split(' '));
                }
                else
                {
                    // Japanese reads the colours' own names: 赤 黄 青 桃 白 緑.
                    var shown = lang == "ja" ? Japanese[cue] : cue;
                    Assert.Equal(shown, o!.Label?.Text);
                    seen.Add(shown);
                }
            }
            // The clue's pieces are on screen in that state (a lock's dials show one colour at a time).
            if (role == "clue")
                foreach (var (piece, _) in side.Pieces) Assert.True(host.IsVisible(piece), $"{pair}: {piece} is not shown on {side.Stage}");
            cues[role] = seen;
            Assert.Empty(host.Engine.Exceptions);
            if (!string.IsNullOrEmpty(Folder))
            {
                Directory.CreateDirectory(Folder);
                using var renderer = new SceneRenderer(host.Engine.Content, host.Log);
                var file = $"{string.Join("-", pair.Split(' ')[0..2])}-{role}-{lang}.png";
                renderer.RenderToPngWith(host.Engine, Path.Combine(Folder, file));
            }
        }
        // Every letter the clue shows is one the lock shows (a picture's letters are looked at in its renders).
        Assert.Subset(cues["lock"], cues["clue"]);
    }
}
