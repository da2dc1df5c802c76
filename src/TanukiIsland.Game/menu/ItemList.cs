/*
 * Drives one row of the menu's tool page and the two dialogs it opens, one for a present just
 * received and one for an item's detail. UpdateItems binds the row to an index, reads the matching
 * save entry, fills the icon and texts, and lets ItemGetCondition choose which buttons show. The
 * button actions read RowIndex when pressed, so one row object can be filled again for another
 * index. Receiving marks the save entry and opens ItemGetDialog, whose OnCancel calls UpdateItems
 * to redraw the row from the record.
 */
using System.Globalization;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>
/// One row of the tool page: item r, the present of the kind at save entry r + 1. Locked until the
/// kind's friendship reaches the threshold (5 for the first item, 50 for the others), then it can
/// be received, and once received set on a stump with its switch.
/// </summary>
public sealed class ItemList : Component
{
    public const int FIRST_ITEM_MEET = 5;

    public Image? itemIcon;
    public Text? itemName, itemComment;
    public SceneObject? detailImage;
    public Button? setupButton;
    public ItemToggle? itemToggle;
    public Button? receivingButton;
    public Prefab? itemDetailDialog, itemGetDialog;
    public SpriteAtlas? itemAtlas, menuAtlas;
    public Button? iconButton, iconBtnSupport;
    public SceneObject? parent;
    public string tanukiName = "";
    /// <summary>
    /// X replaces the name's position, but Y is added to the current one at each fill, so it has to
    /// stay 0 or the name would drift with repeated refreshes.
    /// </summary>
    public Vector2 questionTextOffset = new(-205.26f, 0);
    public Vector2 itemNameOffset = new(-220, 0);
    public const string colorCodeItem = "#FFFFFF";
    public const string colorCodeQuestion = "#8C8C8C";
    /// <summary>
    /// Row index of a receive held back for the tutorial; Update hands it to ItemReceiving when
    /// isCalledOnce is set and the tutorial's key exists.
    /// </summary>
    public int setItemId;
    public bool isCalledOnce;

    /// <summary>The row index the row shows now.</summary>
    public int RowIndex { get; private set; } = -1;

    private Vector2 _iconSize;
    private bool _lookKept;

    public static int Threshold(int row) => row == 0 ? FIRST_ITEM_MEET : Const.ITEM_GET_MEET;

    protected override void Awake() => KeepSceneLook();

    /// <summary>
    /// Records the icon's laid-out size once, before SetNativeSize can overwrite it for a question
    /// mark. With no icon the flag stays false, so a later call can still record it. UpdateItems
    /// calls this too, which covers a row filled before its Awake.
    /// </summary>
    private void KeepSceneLook()
    {
        if (_lookKept || itemIcon == null) return;
        _lookKept = true;
        _iconSize = itemIcon.Rect.SizeDelta;
    }

    /// <summary>Fills row <paramref name="count"/>.</summary>
    public void UpdateItems(int count)
    {
        var s = CommonData._storageAll;
        // Entry 0 has no row: with 4 entries, count 2 reads entry 3 and count 3 is refused. A
        // refused call leaves the row and RowIndex as they were.
        if (s == null || count < 0 || count + 1 >= MenuDialogs.Entries(s).Length || count >= CommonData.items.Length) return;
        KeepSceneLook();
        // An earlier question mark may have left its native size on the icon, and ItemInfoOpen
        // sets no size, so the kept size is put back before either branch.
        if (itemIcon != null) { itemIcon.Rect.SizeDelta = _iconSize; }
        RowIndex = count;
        // 1.
        var e = MenuDialogs.Entries(s)[count + 1];
        // 2-3.
        if (e.isMeet != 0) ItemInfoOpen(count + 1, count, e.meetCount);
        else
        {
            if (itemIcon != null)
            {
                itemIcon.Sprite = MenuDialogs.Sprite(menuAtlas, "menu_img_question");
                itemIcon.SetNativeSize();
                itemIcon.Color = Color.Hex(colorCodeQuestion);
            }
            if (itemName != null)
            {
                itemName.Value = "???";
                var p = itemName.Rect.AnchoredPosition;
                itemName.Rect.AnchoredPosition = new Vector2(questionTextOffset.X, p.Y + questionTextOffset.Y);
            }
            if (itemComment != null) itemComment.Value = "???";
        }
        // 4.
        ItemGetCondition(e.meetCount, e.isItemGet == 1, e.isItemSet == 1, count);
        // 5. The buttons act for this row.
        // The actions are made once per row object and read the row it shows when pressed.
        if (setupButton != null && itemToggle != null)
        {
            // The lambda captures the switch itself, so it is rebuilt when itemToggle has been
            // replaced. A change of row needs no rebuild.
            if (_toggleRow == null || !ReferenceEquals(_toggleOf, itemToggle))
            {
                var toggle = itemToggle;
                _toggleOf = toggle;
                _toggleRow = () => toggle.SwitchToggle(RowIndex);
            }
            // Clearing first keeps one listener per button; otherwise each refresh would add
            // another and a single press would flip the switch several times.
            setupButton.OnClick.RemoveAllListeners();
            setupButton.OnClick.AddListener(_toggleRow, "SwitchToggle");
        }
        if (receivingButton != null)
        {
            _receiveRow ??= () => ItemReceiving(RowIndex);
            receivingButton.OnClick.RemoveAllListeners();
            receivingButton.OnClick.AddListener(_receiveRow, "ItemReceiving");
        }
        if (iconBtnSupport != null)
        {
            _detailRow ??= () => ShowItemDetailDialog(RowIndex);
            iconBtnSupport.OnClick.RemoveAllListeners();
            iconBtnSupport.OnClick.AddListener(_detailRow, "ShowItemDetailDialog");
        }
    }

    private Action? _toggleRow, _receiveRow, _detailRow;
    private ItemToggle? _toggleOf;

    /// <summary>The last condition text of each tanuki name, kept while its shortfall stays the same.</summary>
    private static readonly Dictionary<string, (int Left, string Text)> _conditionTexts = new();

    /// <summary>
    /// Builds the text for the missing friendship or reuses the last one for that name. The cache
    /// is shared by all rows and holds one entry per name; the shortfall is compared as well, so
    /// going from 2 left to 1 left misses and overwrites the entry.
    /// </summary>
    private static string ConditionText(string name, int left)
    {
        name ??= "";
        if (_conditionTexts.TryGetValue(name, out var c) && c.Left == left) return c.Text;
        var text = name + "との友好度を\nあと<color=#c95a3f>" + left.ToString(CultureInfo.InvariantCulture) + "</color>上げると入手可能";
        _conditionTexts[name] = (left, text);
        return text;
    }

    /// <summary>
    /// Fills the row for a kind that has been met. The comment gets the shortfall: row 0 is
    /// animalId 1, and a meetCount of 3 gives 5 - 3 = 2. At or past the threshold the number would
    /// be 0 or less, but ItemGetCondition then replaces that text.
    /// </summary>
    public void ItemInfoOpen(int animalId, int itemId, int meetCount)
    {
        var item = CommonData.items[itemId];
        tanukiName = CommonData.animals[animalId].name;
        if (itemIcon != null)
        {
            itemIcon.Sprite = MenuDialogs.Sprite(itemAtlas, item.image);
            itemIcon.Color = Color.Hex(colorCodeItem);
        }
        if (itemName != null)
        {
            itemName.Value = item.name;
            var p = itemName.Rect.AnchoredPosition;
            itemName.Rect.AnchoredPosition = new Vector2(itemNameOffset.X, p.Y + itemNameOffset.Y);
        }
        if (itemComment != null)
            itemComment.Value = ConditionText(tanukiName, Threshold(animalId - 1) - meetCount);
    }

    /// <summary>
    /// Sets the buttons for a locked, receivable or received item; itemId is the row index, not the
    /// entry index. Reaching the threshold is enough: row 0 is locked at a meetCount of 4 and open
    /// at 5.
    /// </summary>
    public void ItemGetCondition(int meetCount, bool isItemGet, bool isItemSet, int itemId)
    {
        // 1. Locked.
        if (meetCount < Threshold(itemId))
        {
            Show(receivingButton, false);
            Show(setupButton, false);
            if (iconButton != null) iconButton.Interactable = false;
            if (iconBtnSupport != null) iconBtnSupport.Interactable = false;
            Utilties.ObjectActiveChange(detailImage, false);
            return;
        }
        // 2. A received item's switch shows whether it stands on a stump.
        if (isItemGet) itemToggle?.SetItemToggle(isItemSet);
        // 3.
        if (itemComment != null) itemComment.Value = CommonData.items[itemId].description;
        // 4.
        Show(receivingButton, !isItemGet);
        Show(setupButton, isItemGet);
        Show(iconButton, isItemGet);
        Show(iconBtnSupport, isItemGet);
        if (isItemGet)
        {
            if (iconButton != null) iconButton.Interactable = true;
            if (iconBtnSupport != null) iconBtnSupport.Interactable = true;
        }
        Utilties.ObjectActiveChange(detailImage, isItemGet);
    }

    private static void Show(Component? c, bool show) => Utilties.ObjectActiveChange(c?.Owner, show);

    /// <summary>The receive button. The first receive waits for the item tutorial to have been seen.</summary>
    public void ItemReceiving(int itemIndex)
    {
        // Until the key exists the request is only parked and nothing is marked as received;
        // Update repeats the call with the saved index.
        if (!Prefs.HasKey("InitGetItem"))
        {
            GameManager.instance?.ItemTutorialStart();
            setItemId = itemIndex;
            isCalledOnce = true;
            return;
        }
        AudioManager.PlaySE(CuePath.Button);
        if (MenuDialogs.Spawn<ItemGetDialog>(itemGetDialog, parent) is { } d)
        {
            // These fields go in before Init, which builds its message and its log entry from
            // them.
            d.itemIndex = itemIndex;
            d.itemName = itemName?.Value ?? "";
            if (d.icon != null) d.icon.Sprite = itemIcon?.Sprite;
            d.ItemList = this;
            d.Init();
        }
        // Swaps the buttons at once, since the full refresh comes only when the dialog closes. It
        // also happens when no dialog could be made.
        Show(receivingButton, false);
        Show(setupButton, true);
        if (itemComment != null && itemIndex < CommonData.items.Length) itemComment.Value = CommonData.items[itemIndex].description;
        var s = CommonData._storageAll;
        if (s != null && itemIndex + 1 < MenuDialogs.Entries(s).Length) MenuDialogs.Entries(s)[itemIndex + 1].isItemGet = 1;
    }

    protected override void Update()
    {
        if (!isCalledOnce || !Prefs.HasKey("InitGetItem")) return;
        // Cleared before the call so the held-back receive runs once and not on each frame. The
        // key exists by now, so ItemReceiving goes straight through.
        isCalledOnce = false;
        ItemReceiving(setItemId);
    }

    /// <summary>The icon: the item's detail.</summary>
    public void ShowItemDetailDialog(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= CommonData.items.Length) return;
        var d = MenuDialogs.Spawn<ItemDetailDialog>(itemDetailDialog, parent);
        if (d == null) return;
        // The descriptions come from the item table by index, but the name, icon and tanukiName
        // are those the row holds, so itemIndex has to be the row's own. Both callers pass
        // RowIndex.
        var item = CommonData.items[itemIndex];
        if (d.itemName != null) d.itemName.Value = itemName?.Value ?? "";
        if (d.icon != null) d.icon.Sprite = itemIcon?.Sprite;
        if (d.itemComment != null) d.itemComment.Value = "<color=#757575>" + tanukiName + "との友好の証</color>";
        if (d.itemComment2 != null) d.itemComment2.Value = item.description;
        if (d.itemEffectComment != null) d.itemEffectComment.Value = item.description2;
        d.Open();
    }

    /// <summary>The icon button itself opens the detail of the row's item.</summary>
    public void OnIconButton()
    {
        if (RowIndex >= 0) ShowItemDetailDialog(RowIndex);
    }

    /// <summary>The row's state for tools: locked, receivable, received or set.</summary>
    public string State
    {
        // Reads the record, not the buttons. The order of the tests matters: friendship first,
        // then received, and isItemSet counts only for a received item.
        get
        {
            var s = CommonData._storageAll;
            if (s == null || RowIndex < 0 || RowIndex + 1 >= MenuDialogs.Entries(s).Length) return "locked";
            var e = MenuDialogs.Entries(s)[RowIndex + 1];
            if (e.meetCount < Threshold(RowIndex)) return "locked";
            if (e.isItemGet == 0) return "receivable";
            return e.isItemSet == 1 ? "set" : "received";
        }
    }
}

/// <summary>Tells the player which present was received.</summary>
public sealed class ItemGetDialog : BaseDialog
{
    public Image? icon;
    public Text? itemComment;
    public SkeletonGraphic? skeletonGraphics, skeletonGraphic2;
    public Animator? animator;
    public int itemIndex;
    public string itemName = "";
    public const string green = "<color=#6bbe6d>";
    public ItemList? ItemList { get; set; }

    /// <summary>
    /// Expects itemIndex and itemName to be set already. The kind reported is the one at itemIndex
    /// + 1; an index past the animal table skips only the log entry, and the dialog still opens.
    /// </summary>
    public void Init()
    {
        var gm = GameManager.instance;
        if (itemIndex + 1 < CommonData.animals.Length)
            gm?.GameLog(FBAnalytics.TYPE.ITEM_GET, CommonData.animals[itemIndex + 1].id);
        AudioManager.PlaySE(CuePath.Reward);
        gm?.DispBannerCenter();
        if (itemComment != null) itemComment.Value = "たぬきからのプレゼント\n" + green + itemName + "</color>を受け取りました。";
        // The scene's own celebration: the present ribbon, then the shine.
        if (skeletonGraphics is { IsValid: true } a) a.AnimationState.SetAnimation(0, "menu_present", false).MixDuration = 0;
        // Loops, unlike the ribbon, which plays once. A MixDuration of 0 starts it without
        // blending from an earlier animation.
        if (skeletonGraphic2 is { IsValid: true } b) b.AnimationState.SetAnimation(0, "menu_shine", true).MixDuration = 0;
        MenuDialogs.Open(animator);
    }

    /// <summary>
    /// Redraws the row after ItemReceiving has set isItemGet, so the icon buttons and detail image
    /// now appear. The centre banner requested in Init is hidden again here.
    /// </summary>
    public override void OnCancel()
    {
        AudioManager.StopSE(CuePath.Reward);
        base.OnCancel();
        ItemList?.UpdateItems(itemIndex);
        GameManager.instance?.HiddenBannerCenter();
    }
}

/// <summary>An item up close: whose present it is, its comment and its effect.</summary>
public sealed class ItemDetailDialog : BaseDialog
{
    public Text? itemName;
    public Image? icon;
    public Text? itemComment, itemComment2, itemEffectComment;
    public Animator? animator;

    public void Open() => MenuDialogs.Open(animator);

    public override void OnCancel() => base.OnCancel();
}
