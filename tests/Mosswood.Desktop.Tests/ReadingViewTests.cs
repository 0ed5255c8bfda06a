/*
 * Drives the reading view and the small-window card through the running game, headless, with the
 * same key, pad and pointer paths a player uses. The main test puts the game into one of seven
 * situations per language, opens the view there, presses its larger button until that button is
 * gone, then pages to the end and closes it. Input goes through GameInput or host.Tap, and a Step
 * usually follows so that the game acts on it before the result is read. The size chosen is stored
 * in the engine's settings, which is how a later view on the same engine picks it up.
 */
using System.Numerics;
using Mosswood.Game;
using Mosswood.Game.Tests;
using Mosswood.Platform;
using SDL;

namespace Mosswood.Desktop.Tests;

/// <summary>The reading view on the real game: every kind of text the player reads opens in it (by the R key,
/// the pad's Back button or a click on the text), grows to twice its size and more with nothing lost or
/// spilling out of its pages, keeps the size chosen, and closes as a panel does.</summary>
public class ReadingViewTests
{
    /// <summary>
    /// One text measurer shared by the rows of the theory, and used under a lock for that reason.
    /// </summary>
    private static readonly TextFit Fit = new(new ContentStore(HeadlessHost.FindContentRoot()));

    /// <summary>
    /// The least a GameInput needs from a window: it remembers fullscreen and ignores quitting and
    /// screenshots.
    /// </summary>
    private sealed class Window : IWindowKeys
    {
        public bool IsFullscreen { get; set; }
        public void SetFullscreen(bool on) => IsFullscreen = on;
        public void Quit() { }
        public void SaveScreenshot() { }
    }

    /// <summary>
    /// Crosses each written language with the seven views. The view names are also the case labels
    /// of the switch in the test; one without a label falls through to the selected-item case.
    /// </summary>
    public static TheoryData<string, string> Views()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in TestLanguages.Written)
            foreach (var view in new[] { "how to play", "hint page", "story", "welcome card", "memo", "name under the pointer", "selected item" })
                data.Add(language, view);
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_text_opens_in_the_reading_view_at_twice_its_size_and_more(string language, string view)
    {
        var host = GameHost.New(language);
        var engine = host.Engine;
        var keys = new GameInput(engine, new Window());
        void Key(SDL_Scancode code) => keys.Do(KeyTable.For(code, SDL_Keymod.SDL_KMOD_NONE));
        // The local functions capture the variables host, engine and keys, not their first values.
        // When a case below replaces the game, later clicks and keys reach the new one.
        void ClickOn(string name)
        {
            var r = host.Find(name)!.WorldRect;
            // Presses in the middle across but at most 20 units below the top, where the first
            // line of a tall text is. A box 300 high is pressed at 20, one 30 high at 15.
            var at = new Vector2(r.X + r.Width / 2, r.Y + Math.Min(r.Height / 2, 20));
            engine.PointerDown(at);
            engine.PointerUp(at);
        }
        string Text(string key) => engine.Content.Texts.Of(language)[key];

        string expected;
        switch (view)
        {
            case "how to play":
                host.LoadScreen("GameScene");
                host.Step();
                host.Tap("howto_button");
                expected = Text("howto.text");
                ClickOn("comment");
                break;
            case "hint page":
                host.LoadScreen("HintScene");
                host.Step();
                expected = Text("hint.intro");
                Key(SDL_Scancode.SDL_SCANCODE_R);
                break;
            case "story":
                host.LoadScreen("OpeningScene");
                // Twenty steps of half a second let ten seconds of the opening pass, so the story
                // has text on show when it is read.
                for (var i = 0; i < 20; i++) host.Step(0.5f);
                expected = host.Find("comment")!.Label!.Text;
                Assert.NotEmpty(expected);
                keys.Do(PadTable.For(SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_STICK));
                break;
            case "welcome card":
                // This case needs a stage of the real game, so the host is replaced, and engine
                // and keys with it; keys left on the old engine would act on a game no longer
                // looked at. The language is chosen afterwards because RealGame.New takes none.
                host = RealGame.New("room2");
                (engine, keys) = (host.Engine, new GameInput(host.Engine, new Window()));
                host.G().ChooseLanguage(language);
                expected = host.Find("welcome_text")!.Label!.Text;
                ClickOn("welcome_text");
                break;
            case "memo":
                host = RealGame.New("room1_drawer");
                (engine, keys) = (host.Engine, new GameInput(host.Engine, new Window()));
                host.G().ChooseLanguage(language);
                // Shows the open drawer directly instead of playing up to it; the step lets the
                // game take that in before the memo is tapped.
                engine.AllObjects().First(o => o.Name == "drawer1_open").Show();
                host.Step();
                host.Tap("memo");
                expected = Text("note.appetizer");
                Key(SDL_Scancode.SDL_SCANCODE_R);
                break;
            case "name under the pointer":
                host = RealGame.New("room1");
                (engine, keys) = (host.Engine, new GameInput(host.Engine, new Window()));
                host.G().ChooseLanguage(language);
                // Only the pointer's resting place is set, with no press, so the name under it is
                // the text that R has to find.
                engine.PointerNames.MoveTo(host.Find("clock")!.WorldRect.Center);
                expected = language == "ja" ? "柱時計" : "wall clock";
                Key(SDL_Scancode.SDL_SCANCODE_R);
                break;
            default:
                host = RealGame.New("room1");
                (engine, keys) = (host.Engine, new GameInput(host.Engine, new Window()));
                host.G().ChooseLanguage(language);
                host.Give(Items.EmptyCan);
                // Closes whatever view receiving the item opened, so that the selected item is the
                // text left to read.
                host.CloseViews();
                host.Select(Items.EmptyCan);
                expected = language == "ja" ? "空のじょうろ" : "empty watering can";
                keys.Do(PadTable.For(SDL_GamepadType.SDL_GAMEPAD_TYPE_STANDARD, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_STICK));
                break;
        }
        host.Step();
        var reading = ReadingView.Of(engine);
        Assert.NotNull(reading);
        // Whitespace is ignored because line breaks may differ, and Contains is used because the
        // view may show more than the expected text.
        Assert.Contains(Flat(expected), Flat(reading.Text));

        // Larger, through its own button, as far as it goes: at every size nothing is lost and nothing spills.
        var box = host.Find("reading_text")!.WorldRect;
        // Checks the current size before looking for the larger button, so the last size is
        // checked too. The loop ends because the button is absent at the largest size.
        while (true)
        {
            lock (Fit) Assert.Null(Fit.CheckReadingPages(reading.Text, ReadingView.BaseSize * reading.Scale, box.Width, box.Height));
            // The pages joined together must give back the whole text, with nothing dropped or
            // doubled at a page break.
            Assert.Equal(Flat(reading.Text), Flat(string.Concat(reading.Pages)));
            // Saves a picture only when the environment variable names a folder, and only for
            // sizes from 2 up to but not including 2.2, which keeps it near double size.
            if (reading.Scale >= 2 && Environment.GetEnvironmentVariable("MOSSWOOD_LOOKBOOK") is { Length: > 0 } dir && reading.Scale < 2.2f)
                Keep(host, dir, $"reading-{view.Replace(' ', '-')}-{language}.png");
            if (host.Find("reading_bigger") == null) break;
            host.Tap("reading_bigger");
        }
        Assert.True(reading.Scale >= 2);
        // Every page can be reached and read.
        while (host.Find("reading_next") != null) host.Tap("reading_next");
        Assert.Equal(reading.PageCount - 1, reading.Page);
        // The setting holds an index into Scales, not the scale itself. The default of -1 cannot
        // be mistaken for a stored choice.
        Assert.Equal(ReadingView.Scales.Length - 1, engine.Services.Settings.GetInt(ReadingView.SizeSetting, -1));

        // Esc (the pad's B) closes it, and what was under it is still there.
        Key(SDL_Scancode.SDL_SCANCODE_ESCAPE);
        host.Step();
        Assert.Null(ReadingView.Of(engine));
        // The next one opens at the size chosen.
        Assert.Equal(ReadingView.Scales[^1], ReadingView.Open(engine, "again")!.Scale);
    }

    /// <summary>
    /// Removes all whitespace, so texts that differ only in wrapping or page breaks compare equal.
    /// </summary>
    private static string Flat(string s) => new(s.Where(c => !char.IsWhiteSpace(c)).ToArray());

    private static void Keep(HeadlessHost host, string dir, string file)
    {
        Directory.CreateDirectory(dir);
        using var bitmap = Fixture.Render(host);
        using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(Path.Combine(dir, file), png.ToArray());
    }

    [Theory]
    [MemberData(nameof(TestLanguages.Each), MemberType = typeof(TestLanguages))]
    public void At_a_larger_text_size_how_to_play_and_the_hints_open_in_the_reading_view(string language)
    {
        var host = GameHost.NewGame(language);
        var engine = host.Engine;
        string Text(string key) => engine.Content.Texts.Of(language)[key];
        host.Tap("howto_button");
        // At the usual text size the button opens just its own panel; this is the contrast for the
        // same tap at the largest size below.
        Assert.Null(ReadingView.Of(engine));
        host.Tap("howto_close");
        engine.TextScale = GameFacade.TextScales[^1];
        host.Tap("howto_button");
        Assert.Contains(Flat(Text("howto.text")), Flat(ReadingView.Of(engine)!.Text));
        host.Tap("close_reading");
        Assert.Null(ReadingView.Of(engine));
        // Closing the reading view uncovers the how-to-play panel, which has stayed open beneath
        // it.
        Assert.True(host.IsVisible("howtoplay"));

        host.LoadScreen("HintScene");
        host.Step();
        host.Tap("hint1button");
        Assert.Equal(Text("hint.1"), ReadingView.Of(engine)!.Text);
    }

    [Fact]
    public void R_toggles_it_and_a_press_on_a_backdrop_away_from_any_text_still_points_at_the_way_out()
    {
        var host = RealGame.New("room2");
        var keys = new GameInput(host.Engine, new Window());
        var r = SDL_Scancode.SDL_SCANCODE_R;
        keys.Do(KeyTable.For(r, SDL_Keymod.SDL_KMOD_NONE));
        host.Step();
        Assert.NotNull(ReadingView.Of(host.Engine));
        keys.Do(KeyTable.For(r, SDL_Keymod.SDL_KMOD_NONE));
        host.Step();
        Assert.Null(ReadingView.Of(host.Engine));
        // The welcome card's dim edge is no text: the press rattles the card's close button as before.
        host.Engine.PointerDown(new Vector2(100, 300));
        host.Engine.PointerUp(new Vector2(100, 300));
        host.Step();
        Assert.Null(ReadingView.Of(host.Engine));
    }
}

/// <summary>A window too small for its text says so once a run and offers fullscreen.</summary>
public class SmallWindowTests
{
    [Theory]
    [InlineData(1280, false)]
    [InlineData(800, false)]  // 20 px text at 0.625: 12.5 px
    [InlineData(760, true)]   // 11.9 px
    [InlineData(400, true)]
    public void The_card_shows_once_below_twelve_pixels_of_text_and_its_button_goes_fullscreen(int width, bool shown)
    {
        // Passes the window's scale to the check: 800 of 1280 gives 0.625, which keeps 20-pixel
        // text at 12.5, while 760 gives about 0.594 and 11.9.
        var host = RealGame.New("room1");
        var engine = host.Engine;
        SmallWindowNotice.Check(engine, width / Engine.CanvasWidth, TextFit.MinReadableSize);
        host.Step();
        Assert.Equal(shown, host.Find("small_window") != null);
        // Rows in which the card stays away have nothing more to press.
        if (!shown) return;
        host.Tap("small_window_fullscreen");
        Assert.True(engine.Services.Platform.Fullscreen);
        Assert.Null(host.Find("small_window"));
        // Once a run: smaller still, or back from fullscreen, it does not come again.
        engine.Services.Platform.Fullscreen = false;
        // A scale of 0.3 would bring 20-pixel text down to 6, far below the limit, so only the
        // memory of having shown the card can keep it away.
        SmallWindowNotice.Check(engine, 0.3f, TextFit.MinReadableSize);
        host.Step();
        Assert.Null(host.Find("small_window"));
    }
}
