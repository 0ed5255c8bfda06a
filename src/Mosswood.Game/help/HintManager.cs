using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The hint screen: one button per puzzle area the player has reached and not solved, a panel with
/// the chosen hint, and the way back to the saved game.</summary>
public sealed class HintManager : Component
{
    public Label? text0;
    public Label? text1;
    public SceneObject? obj1;
    public SceneObject? hint1button;
    public SceneObject? hint2button;
    public SceneObject? hint3button;
    public SceneObject? hint4button;
    public SceneObject? hint5button;
    public SceneObject? hint6button;
    public SceneObject? hint7button;
    public SceneObject? hint8button;
    public SceneObject? hint9button;
    public SceneObject? hint10button;
    public SceneObject? hint11button;
    public SceneObject? hint12button;

    /// <summary>How many hints there are: one per button, hint1button to hint12button.</summary>
    public const int HintCount = 12;

    public override void Awake()
    {
        if (text0 != null) text0.Text = Engine.Text(GameTexts.HintIntro);
    }

    public override void Start()
    {
        obj1?.Hide();
        var g = Global.instance;
        if (g == null)
        {
            LogError("HintScene: there is no game state; no hints can be chosen.");
            return;
        }
        var rules = Rules(g);
        var buttons = new[] { hint1button, hint2button, hint3button, hint4button, hint5button, hint6button, hint7button,
            hint8button, hint9button, hint10button, hint11button, hint12button };
        for (var i = 0; i < HintCount; i++) Settle(buttons[i], rules[i].Solved, rules[i].Reached);
        CloseUp();
    }

    // For each hint in order: its area solved (the button goes for good), and reached (the button shows).
    private static (bool Solved, bool Reached)[] Rules(Global g)
    {
        string S(int item) => item < g.status.Length ? g.status[item] ?? "" : "";
        return new[]
        {
            (S(Items.Invitation) != "", true),
            (S(Items.MenuCard) == Items.Used, true),
            (g.icebutton, S(Items.Invitation) == Items.Used),
            (g.drawer2_open, S(Items.Knob) != ""),
            (g.room4box_ok, g.clear_dish),
            (g.item6_open, S(Items.Flyer) != ""),
            (g.room6button_ok, S(Items.Padlock) != ""),
            (g.fruitsbutton, S(Items.Photograph) != ""),
            (g.pushbutton_ok, g.eat_dessert),
            (S(Items.Seeds) != "", S(Items.Pasta) != ""),
            (g.finish_leaf, S(Items.GreenBox) != ""),
            (S(Items.GoldenKey) != "", g.finish_leaf),
        };
    }

    /// <summary>Whether the hint screen would offer any hint now.</summary>
    public static bool AnyHint(Global g) => Rules(g).Any(r => !r.Solved && r.Reached);

    private readonly List<SceneObject> shownButtons = new();

    // A solved area loses its button for good; one not reached yet keeps it hidden.
    private void Settle(SceneObject? button, bool destroyed, bool shown)
    {
        if (button == null) return;
        if (destroyed) button.Destroy();
        else button.SetActive(shown);
        if (!destroyed && shown) shownButtons.Add(button);
    }

    // The buttons that show take the first places of the grid, in their order, so the column has no gaps.
    private void CloseUp()
    {
        var places = new[] { hint1button, hint2button, hint3button, hint4button, hint5button, hint6button, hint7button,
            hint8button, hint9button, hint10button, hint11button, hint12button }
            .Where(b => b != null).Select(b => b!.LocalPosition).ToArray();
        for (var i = 0; i < shownButtons.Count && i < places.Length; i++) shownButtons[i].LocalPosition = places[i];
    }

    public void Hint1button() => ShowHint(1);
    public void Hint2button() => ShowHint(2);
    public void Hint3button() => ShowHint(3);
    public void Hint4button() => ShowHint(4);
    public void Hint5button() => ShowHint(5);
    public void Hint6button() => ShowHint(6);
    public void Hint7button() => ShowHint(7);
    public void Hint8button() => ShowHint(8);
    public void Hint9button() => ShowHint(9);
    public void Hint10button() => ShowHint(10);
    public void Hint11button() => ShowHint(11);
    public void Hint12button() => ShowHint(12);

    private void ShowHint(int number)
    {
        obj1?.Show();
        if (text1 != null) text1.Text = Engine.Text(GameTexts.Hint(number));
        // At a larger text size the hint is read in the reading view, reflowed at the size chosen there.
        if (Engine.TextScale > 1.001f) ReadingView.Open(Engine, Engine.Text(GameTexts.Hint(number)));
    }

    public void Closebutton()
    {
        if (G != null) G.load = true;
        LoadScreen("GameScene");
    }
}
