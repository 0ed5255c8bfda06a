using System.Numerics;

namespace Mosswood.Game.Tests;

/// <summary>What is drawn is what answers: points on drawn things (their centres and just inside their edges, in
/// stage coordinates read off the pictures) reach the object that answers for them, and those objects answer.</summary>
public class HitAreaTests
{
    public static TheoryData<string, string, float, float> Points()
    {
        var data = new TheoryData<string, string, float, float>
        {
            // stage, the object a click there must reach, the point
            { "scene1", "go_scene2_door", 641, 292 },     // the front door up the steps
            { "scene1", "go_scene2_door", 612, 265 },
            { "scene1", "go_scene2", 640, 400 },          // the steps
            { "room3_ele", "bell", 940, 115 },
            { "room3_ele", "callbuttons", 938, 216 },     // up
            { "room3_ele", "callbuttons", 938, 260 },     // down
            { "room3_window", "hasp", 640, 437 },         // the hasp's plate on the sill
            { "room3_window", "hasp", 640, 404 },         // the top of its loop
            { "room3_window", "curtainbutton", 640, 150 },
            { "room6", "bButton", 1009, 169 },            // a lettered key of the panel: the letters take no click
            { "room6", "bButton", 1133, 241 },
            { "room9", "go_room9_floor", 444, 480 },      // the first letter tile
        };
        // The painting's three circles (the picture's circles, cx cy r in its own 340×150 units, laid over 680×300
        // at 300,50): every centre and every point just inside each circle's rim reaches the wall.
        foreach (var (cx, cy) in new[] { (140f, 182f), (244f, 176f), (350f, 182f) })
        {
            var centre = new Vector2(300 + (cx - 80) * 2, 50 + (cy - 100) * 2);
            data.Add("room5_sofa", "wall", centre.X, centre.Y);
            foreach (var angle in new[] { 0, 90, 180, 270 })
            {
                var a = angle * MathF.PI / 180;
                data.Add("room5_sofa", "wall", centre.X + MathF.Cos(a) * 100, centre.Y - MathF.Sin(a) * 100);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void A_click_on_a_drawn_thing_reaches_the_object_that_answers_for_it(string stage, string expected, float x, float y)
    {
        var host = GameHost.NewGame();
        host.Show(stage);
        host.Step();
        Assert.Equal(expected, host.Engine.HitTest(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void The_front_door_seen_from_the_path_leads_to_the_entrance()
    {
        var host = GameHost.NewGame();
        host.TapAt(new Vector2(641, 292));
        host.Step();
        Assert.Equal("scene2", host.Present());
    }

    [Theory]
    [InlineData("bell")]
    [InlineData("callbuttons")]
    public void The_lower_dumbwaiter_bell_and_buttons_sound_locked_and_change_nothing(string tapped)
    {
        var host = GameHost.NewGame();
        host.Show("room3_ele");
        host.Step();
        host.ClearRecord();
        var before = TouchAnswersTests.Snapshot(host);
        host.Tap(tapped);
        Assert.True(host.Engine.Feedback.IsMoving(host.Find(tapped)!));
        Assert.Equal(new[] { (int)SoundEffect.Locked }, host.Effects());
        Assert.Equal(WithoutSounds(before), WithoutSounds(TouchAnswersTests.Snapshot(host)));
    }

    [Fact]
    public void The_hasp_takes_the_padlock_as_the_pull_ring_does_and_goes_with_it()
    {
        var host = GameHost.NewGame();
        host.Show("room3_window");
        host.Step();
        host.Give(Items.Padlock);
        host.CloseViews();
        host.Select(Items.Padlock);
        host.Tap("hasp");
        host.Step();
        Assert.True(host.G().IsUsed(Items.Padlock));
        Assert.True(host.IsVisible("curtain"));
        Assert.Null(host.Find("hasp"));
    }

    [Fact]
    public void A_note_whose_errand_is_done_is_no_longer_drawn_in_its_drawer()
    {
        var host = GameHost.NewGame();
        host.G().status[Items.BrassKey] = "used";
        host.G().drawer2_open = true;
        host.Show("room1_drawer");
        host.Step();
        host.Tap("drawer1_close");
        host.Tap("drawer2_close");
        Assert.True(host.IsVisible("memo"));
        Assert.True(host.IsVisible("memo3"));
        host.G().eat_dish = true;
        host.G().maindish = true;
        host.Show("room1_drawer");
        host.Step();
        host.Tap("drawer1_close");
        host.Tap("drawer2_close");
        Assert.False(host.IsVisible("memo"));
        Assert.False(host.IsVisible("memo3"));
    }

    private static string WithoutSounds(string snapshot) =>
        string.Join("\n", snapshot.Split('\n').Where(l => !l.StartsWith("sounds=", StringComparison.Ordinal)));
}
