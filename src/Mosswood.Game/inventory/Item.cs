using System.Numerics;
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The ten-slot bar: selection, taking and spending items, and their close-up views.</summary>
public sealed class Item : Component
{
    public const int SlotCount = 10;

    /// <summary>The object of a slot of the bar in the game screen's template.</summary>
    public static string IconName(int slot) => "icon" + slot;

    public Picture? notSelectedImage;
    public Picture? selectedImage;
    public int totalItems;
    /// <summary>
    /// Number of the selected item, not of its slot; -1 means nothing is selected.
    /// </summary>
    public int selected = -1;
    private readonly HashSet<int> missingViews = new();
    public int totalIcons;
    public SceneObject?[] list = new SceneObject?[SlotCount];
    public Image?[] images = new Image?[SlotCount];
    public SceneObject? about;
    /// <summary>
    /// Set by OnGet and cleared by the next OnView, which then leaves the view already open instead
    /// of destroying it.
    /// </summary>
    public bool getFlag;
    /// <summary>
    /// Counts down to the take that plays the success sound: at 3, two takes are silent and bring
    /// it to 1, the third sounds, and it stays at 1.
    /// </summary>
    public int getCounter = 1;

    public override void Awake()
    {
        // On the game screen every tap that changes nothing is answered in words.
        Remark.Of(Engine).Watcher = new TapAnswers(Engine);
        selected = -1;
        // The reading view reads the selected item's name when nothing else is being read.
        Engine.SelectedName = () => !IsDestroyed && selected >= 0 && Engine.Names.For(null, "item" + selected) is { } n
            ? Engine.Languages.Pick(n.Texts, Engine.Language()) : null;
        totalIcons = SlotCount;
        totalItems = G.totalItems;
        var icons = Engine.FindAllWithTag("icon").Take(SlotCount).ToArray();
        list = new SceneObject?[SlotCount];
        for (var i = 0; i < SlotCount; i++)
            list[i] = icons.FirstOrDefault(o => o.Name == IconName(i));
        for (var i = 0; i < G.status.Length; i++) G.status[i] = "";
        G.positions = Enumerable.Repeat(-1, SlotCount).ToArray();
        images = new Image?[SlotCount];
        for (var i = 0; i < SlotCount; i++)
            images[i] = list[i]?.Children.FirstOrDefault(c => c.Name == "Image")?.Image;
    }

    public override void Start()
    {
        if (G.load)
        {
            G.OnLoad();
        }
        else
        {
            G.ResetForNewGame();
            CreateItemlist();
        }
    }

    public void CreateItemlist()
    {
        for (var i = 0; i < SlotCount; i++)
        {
            var n = G.positions[i];
            if (n == -1) list[i]?.Hide();
            else SetIcon(i, "icons/icon" + n);
        }
        var move = Find("Move")?.GetComponent<Move>();
        if (move == null) return;
        var stage = G.presentScene ?? "";
        if (!Places.IsStage(stage))
        {
            // A hand-edited stage (a path, a name of any length) is never looked up as a template; the log names it,
            // cut to a readable length, and the game goes on from the path.
            var shown = stage.Length > 80 ? stage[..80] + $"… ({stage.Length} characters)" : stage;
            LogError($"The saved stage '{shown}' is no stage of the game; the game goes on from {Places.FirstStage}.");
            stage = Places.FirstStage;
        }
        move.OnMove(stage);
        // A stage whose template is missing would leave the player on an empty screen: start from the path instead
        // (and when the path itself is what is missing, its one error line says so; no second try).
        if (move.now == null && stage != Places.FirstStage) move.OnMove(Places.FirstStage);
    }

    public void OnClickIcon(SceneObject selectIcon)
    {
        var name = selectIcon.Name;
        if (name.Length < 5 || !int.TryParse(name.AsSpan(4, name.Length == 5 ? 1 : Math.Min(2, name.Length - 4)), out var slot) || slot < 0 || slot >= SlotCount)
            return;
        var inSlot = G.positions[slot];
        if (selected != -1 && selected == inSlot)
        {
            OnView(inSlot);
            OnDeselect();
            return;
        }
        // A second item clicked only takes the place of the first in hand: say how one is used on another.
        if (selected != -1 && inSlot >= 0) Say(Lines.Combine);
        if (selected != -1) OnDeselect();
        SetFrame(slot, selectedImage);
        selected = inSlot;
        // The fruit box opened without it: the pencil has nothing left to do.
        if (inSlot == Items.Pencil && G.fruitsbutton) Say(Lines.PencilDone);
    }

    public void OnDeselect()
    {
        if (selected == -1) return;
        for (var i = 0; i < SlotCount; i++)
        {
            if (G.positions[i] != selected) continue;
            SetFrame(i, notSelectedImage);
            break;
        }
        selected = -1;
    }

    public void OnView(int itemNumber)
    {
        if (getFlag) getFlag = false;
        else about?.Destroy();
        var template = Engine.LoadTemplate("about/Item" + itemNumber);
        if (template == null)
        {
            // Said once, and only when the file is missing: a broken one is reported by the loader with its line.
            if (Engine.Content.TemplateFile("about/Item" + itemNumber) == null && missingViews.Add(itemNumber))
                LogError($"about/Item{itemNumber}: no close-up view for item {itemNumber}.");
            about = null;
            return;
        }
        var parent = Find("About");
        about = Engine.Instantiate(template, parent);
        about.LocalScale = 1;
        about.LocalPosition = Vector2.Zero;
    }

    public void OnGet(int itemNumber)
    {
        if (itemNumber >= totalItems || itemNumber < 0)
        {
            LogError($"Item number {itemNumber} is out of range (0 to {totalItems - 1}); nothing taken.");
            return;
        }
        if (G.Has(itemNumber))
        {
            Log($"Item {itemNumber} is already held; not taken again.");
            return;
        }
        G.status[itemNumber] = Items.Got;
        for (var i = 0; i < SlotCount; i++)
        {
            if (G.positions[i] != -1) continue;
            G.positions[i] = itemNumber;
            SetIcon(i, "icons/icon" + itemNumber);
            list[i]?.Show();
            break;
        }
        if (getCounter == 1) PlaySE(SoundEffect.Success);
        else getCounter--;
        OnDeselect();
        getFlag = true;
        OnView(itemNumber);
        Say(Lines.Taken);
        G.OnSave();
    }

    public void OnUse(int itemNumber)
    {
        if (itemNumber >= totalItems || itemNumber < 0)
        {
            LogError($"Item number {itemNumber} is out of range; nothing used.");
            return;
        }
        G.status[itemNumber] = Items.Used;
        // Must come before the slot is emptied: OnDeselect finds the frame to restore by looking
        // for the selected item in the positions.
        OnDeselect();
        // An item that is in no slot has still been marked used; the loop then changes nothing.
        for (var i = 0; i < SlotCount; i++)
        {
            if (G.positions[i] != itemNumber) continue;
            G.positions[i] = -1;
            list[i]?.Hide();
            break;
        }
        G.OnSave();
    }

    /// <summary>
    /// Swaps the picture of an item in the bar without touching its status or saving; an item in no
    /// slot is ignored.
    /// </summary>
    public void OnChangeIconImage(int itemNumber, string imageName)
    {
        for (var i = 0; i < SlotCount; i++)
        {
            if (G.positions[i] != itemNumber) continue;
            SetIcon(i, "icons/" + imageName);
            return;
        }
    }

    private void SetIcon(int slot, string path)
    {
        // Under the pointer a slot is named after the item it holds.
        if (list[slot] is { } frame) frame.NameKey = "item" + G.positions[slot];
        var image = images[slot];
        if (image == null) return;
        if (Engine.Content.PictureFile(path) == null) LogError($"{path}: missing icon picture.");
        image.Picture = new Picture(path);
    }

    private void SetFrame(int slot, Picture? picture)
    {
        var frame = list[slot]?.Image;
        if (frame != null) frame.Picture = picture;
    }
}

/// <summary>The close button of an ordinary item's close-up view.</summary>
public sealed class About : Component
{
    public void OnClose() => Owner.Destroy();
}
