using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>
/// The keys of the game's one-line answers to a click (content/texts, <c>say.*</c>): why nothing opened, that
/// something changed out of sight, what just happened. Controllers say them with <see cref="GameParts.Say"/>;
/// a tap that changed nothing at all gets <see cref="WrongItem"/>, <see cref="NothingMore"/> or
/// <see cref="Nothing"/> from <see cref="TapAnswers"/>. The lint checks each fits the strip in every language
/// at every text size.
/// </summary>
public static class Lines
{
    public const string Locked = "say.locked";
    public const string WrongItem = "say.wrong_item";
    public const string NothingMore = "say.nothing_more";
    public const string Nothing = "say.nothing";
    public const string Combine = "say.combine";
    public const string Taken = "say.taken";
    public const string Opened = "say.opened";
    public const string DoorOpens = "say.door_opens";
    public const string IceMoved = "say.ice_moved";
    public const string IceFloats = "say.ice_floats";
    public const string KnobFixed = "say.knob_fixed";
    public const string KnobMissing = "say.knob_missing";
    public const string LampHere = "say.lamp_here";
    public const string LampNextRoom = "say.lamp_next_room";
    public const string PlateEaten = "say.plate_eaten";
    public const string PlateCleared = "say.plate_cleared";
    public const string DumbwaiterDown = "say.dumbwaiter_down";
    public const string DumbwaiterEmpty = "say.dumbwaiter_empty";
    public const string DumbwaiterArrived = "say.dumbwaiter_arrived";
    public const string CanFilled = "say.can_filled";
    public const string CanEmpty = "say.can_empty";
    public const string SeedsSown = "say.seeds_sown";
    public const string FloorOpens = "say.floor_opens";
    public const string ShadeFastened = "say.shade_fastened";
    public const string ShadeLoose = "say.shade_loose";
    public const string WallColoured = "say.wall_coloured";
    public const string WallBlank = "say.wall_blank";
    public const string PencilDone = "say.pencil_done";
    public const string PieceFits = "say.piece_fits";
    public const string Knock = "say.knock";
    public const string PlantsGrew = "say.plants_grew";
    public const string GateOpens = "say.gate_opens";
    public const string NothingSown = "say.nothing_sown";
    public const string SeedsThirsty = "say.seeds_thirsty";
    public const string WaitToGrow = "say.wait_to_grow";
    public const string SproutsThirsty = "say.sprouts_thirsty";
    public const string NoHint = "say.no_hint";
    public const string LettersWrong = "say.letters_wrong";
    public const string Slot = "say.slot";
    public const string LampsOff = "say.lamps_off";
    public const string DumbwaiterFromAbove = "say.dumbwaiter_from_above";
    public const string Grow = "say.grow";
    public const string WrongAnswer = "say.wrong_answer";
    public const string ScrewedShut = "say.screwed_shut";
    public const string LettersRun = "say.letters_run";

    /// <summary>The lines for a tap that changed nothing at all.</summary>
    public static readonly IReadOnlyList<string> ForNothing = new[] { WrongItem, NothingMore, Nothing };

    // Written out (a test checks it against the keys above): an ahead-of-time build keeps no constants to list.
    public static readonly IReadOnlyList<string> All = new[]
    {
        Locked, WrongItem, NothingMore, Nothing, Combine,
        Taken, Opened, DoorOpens, IceMoved, IceFloats, KnobFixed, KnobMissing, LampHere,
        LampNextRoom, PlateEaten, PlateCleared, DumbwaiterDown, DumbwaiterEmpty, DumbwaiterArrived,
        CanFilled, CanEmpty, SeedsSown, FloorOpens, ShadeFastened,
        ShadeLoose, WallColoured, WallBlank, PencilDone, PieceFits, Knock, LettersWrong, NoHint, GateOpens, PlantsGrew, NothingSown, SeedsThirsty, WaitToGrow, SproutsThirsty,
        Slot, LampsOff, DumbwaiterFromAbove, Grow, WrongAnswer, ScrewedShut, LettersRun,
    };
}

/// <summary>
/// Answers a tap that changed nothing a player could see or hear: with an item in hand, it did not go there; on a
/// spot whose errand is done, there is nothing more; otherwise nothing happens. A tap that said its own line, or
/// changed the state, the bar, a picture, a text or the stage, or played a sound, is left alone.
/// </summary>
public sealed class TapAnswers : ITapWatcher
{
    private readonly Engine engine;

    public TapAnswers(Engine engine) => this.engine = engine;

    private sealed record Before(long Print, int Sounds, bool Spent, bool Holding);

    public object? BeforeTap(SceneObject tapped)
    {
        if (engine.ActiveScreenName != GameFacade.GameScreen || Global.instance == null) return null;
        // Only the play itself is answered: the stage, the item views and the bar. The settings, how to play, the
        // notebook and whatever lies over every screen (an advert, its store link that opens the browser) answer
        // in their own way.
        if (!InPlay(tapped)) return null;
        var bar = engine.FindComponent<Item>();
        return new Before(Print(), AudioManager.instance?.Requested ?? 0, SpentTaps.IsSpent(engine, tapped), bar is { selected: >= 0 });
    }

    public void AfterTap(SceneObject tapped, object? before, bool said)
    {
        if (said || before is not Before b || engine.ActiveScreenName != GameFacade.GameScreen || Global.instance == null) return;
        if ((AudioManager.instance?.Requested ?? 0) != b.Sounds || Print() != b.Print) return;
        // The bar's own slots and the game's buttons always change something; a backdrop is no thing to answer for.
        var key = b.Holding ? Lines.WrongItem : b.Spent ? Lines.NothingMore : Lines.Nothing;
        Remark.Of(engine).Say(engine.Text(key));
    }

    private static readonly string[] PlayParts = { "stage", "About", "Item" };

    private bool InPlay(SceneObject tapped)
    {
        for (var o = tapped; o != null; o = o.Parent)
            if (ReferenceEquals(o.Parent, engine.Root)) return Array.IndexOf(PlayParts, o.Name) >= 0;
        return false;
    }

    // What a player could see change, and the state: every visible object's place, picture and text, and Global.
    private long Print()
    {
        var h = new HashCode();
        var g = Global.instance!;
        foreach (var f in Fields)
        {
            var v = f.GetValue(g);
            if (v is System.Collections.IEnumerable e and not string)
                foreach (var x in e) h.Add(x);
            else h.Add(v);
        }
        h.Add(engine.FindComponent<Item>()?.selected ?? -2);
        foreach (var o in engine.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed || Remark.IsPartOfStrip(o)) continue;
            h.Add(o.Name);
            h.Add(o.LocalPosition);
            h.Add(o.Image?.Picture?.Path);
            h.Add(o.Label?.Text);
        }
        return h.ToHashCode();
    }

    private static readonly System.Reflection.FieldInfo[] Fields =
        typeof(Global).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
}
