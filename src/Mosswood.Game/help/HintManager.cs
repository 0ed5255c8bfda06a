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

    public const string IntroJa = "ヒントの項目ボタンをクリックするとヒントが出ます。\n項目ボタンのない時はヒントのない状態です。";
    public const string IntroEn = "You can get a hint by clicking the hint button on the left.\nIf the hint button is not displayed, there is no hint to display.";

    /// <summary>The hints, Japanese and English, in button order.</summary>
    public static readonly (string Ja, string En)[] Hints =
    {
        ("玄関ドア右の窓の中から招待状を拾います。",
         "There is an invitation in the window to the right of the entrance."),
        ("選んだメニューで料理が変わります。",
         "The dishes change depending on the selected menu."),
        ("テーブルのグラスをタップすると、氷が動きます。\nその氷の位置をチェスト上の6段のボタンで表します。",
         "When you tap the glass on the table, the ice moves.\nThis is a hint for the button above the drawer."),
        ("取得したツマミをカウンター上の箱に取り付けます。\nツマミを回すと周りに変化があるので、観察してください。",
         "Attach the obtained knob to the box on the counter.\nTurn the knob and look for changes around you."),
        ("前菜を食べて片付くと、デジタル時計が現れます。\n今の時間を見て、壁の時計は左に90度傾いていることがわかります。\nそれを踏まえて水色、赤、黄の位置の数字をソファーの箱に入力します。",
         "When the appetizer plate is cleared, a digital clock appears. \nCheck the time and notice that the wall clock is rotated 90 degrees counterclockwise.\nBear this in mind and enter the numbers that light blue, red, and yellow bars indicate."),
        ("チラシの「warmsoup」と電話番号の数字を紐付けします。\nそれにより箱の文字「password」を数字に変換してください。\n「d」はありませんね。でも、どれかをひっくり返すと…。",
         "Make the connection between “warm soup” and the phone number on the flyer.\nUsing that as a hint, translate the word “password” on the box into numbers.\nThere is no letter “d.” But if you flip one of the letters..."),
        ("取得した鍵をロールカーテンに使い、固定します。\nその後外へ出て、窓を見て。\nその順にスペシャルルームの15個ボタンを押します。",
         "Use the obtained padlock to keep the roller shade down.\nThen go outside and look at the window.\nPress 15 buttons in the special room in the order shown on the window."),
        ("写真の様に取得した鉛筆で壁を塗ります。\nそこに現れた画像を見て、フルーツのボタンを合わせます。",
         "Color the wall like the photograph with the pencil you obtained.\nArrange fruit buttons in the same order as the fruits that appear on the wall."),
        ("入口の階段が消えていて降りることができません。\nスペシャルルームの棚にあるお菓子の皿を見て、足元のボタンを解いてください。",
         "The stairs at the entrance have disappeared and you cannot go down.\nLook at the plates of snacks placed on a shelf in the special room and press the buttons on the floor."),
        ("取得したパスタをダムウェーターで１Fに運びます。\n１Fへ移動して確認をし、緑色の箱を取得します。\nその後２Fで３つの形のアイテムを探し、箱に設置、開錠します。",
         "Send the pasta you obtained to the first floor using the dumbwaiter.\nGo to the first floor to check that it has arrived, and obtain a green box.\nThen go to the second floor to find items that fit into three different shapes on the box, and place them in to unlock."),
        ("床のアルファベットボタンを解きます。ヒントはアルファベット順です。\nそこに取得した種を撒き、種の時と、双葉になった時の2回水やりをします。\nその後部屋を移動し、植物を成長させてください。",
         "Solve the alphabet puzzle on the floor.\n Hint: alphabetical order.\nWhen the top flips open, plant the seeds you obtained, then water twice, once after planting them and once when they sprout.\nThen leave the room and let plants grow."),
        ("成長した植物を参考に、ハシゴ横のボタンを解きます。\n茎の左右は分けます。それぞれの葉の枚数がボタン押す順です。\n押す色は頂点に咲いている花の色。（左右別に）",
         "Use the grown plants as a hint and press the buttons by the ladder.\nThe leaves on the left and right sides of the stem must be counted separately.\nCount the number of leaves for each petal color and press the buttons in increasing order.\nThe colors of the buttons represent the colors of flower petals at the top.(Count the number of leaves on the left and right sides of the stem separately)"),
    };

    public override void Awake()
    {
        if (text0 != null) text0.Text = G?.jpn == true ? IntroJa : IntroEn;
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
        string S(int item) => item < g.status.Length ? g.status[item] ?? "" : "";
        Settle(hint1button, S(Items.Invitation) != "", true);
        Settle(hint2button, S(Items.MenuCard) == Items.Used, true);
        Settle(hint3button, g.icebutton, S(Items.Invitation) == Items.Used);
        Settle(hint4button, g.drawer2_open, S(Items.Knob) != "");
        Settle(hint5button, g.room4box_ok, g.clear_dish);
        Settle(hint6button, g.item6_open, S(Items.Flyer) != "");
        Settle(hint7button, g.room6button_ok, S(Items.Padlock) != "");
        Settle(hint8button, g.fruitsbutton, S(Items.Photograph) != "");
        Settle(hint9button, g.pushbutton_ok, g.eat_dessert);
        Settle(hint10button, S(Items.Seeds) != "", S(Items.Pasta) != "");
        Settle(hint11button, g.finish_leaf, S(Items.GreenBox) != "");
        Settle(hint12button, S(Items.GoldenKey) != "", g.finish_leaf);
        CloseUp();
    }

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
        var (ja, en) = Hints[number - 1];
        if (text1 != null) text1.Text = G?.jpn == true ? ja : en;
    }

    public void Closebutton()
    {
        if (G != null) G.load = true;
        LoadScreen("GameScene");
    }
}
