using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Hud;

/// <summary>
/// The menu's status strip: the island level, the total friendship, the three stump slots with the
/// items set on them, and a badge per tab for what that tab offers. Runs while the menu is shown.
/// </summary>
public sealed class MenuStatus : Component
{
    /// <summary>The stump slots; each slot's child 0 is the item image and child 1 holds a text.</summary>
    public List<Image> setupToolList = new();
    public Text? friendlyText, islandLevel;
    public SpriteAtlas? menuNumAtlas, menuAtlas, itemAtlas;
    public SceneObject? badgeTanuki, badgeIsland, badgeTool;
    public SequenceHandle? coroutine;
    public SceneObject? stump1, stump2, stump3;
    public List<Text> setUpToolText = new();
    public int oldIslandLevel = 1;

    /// <summary>Island level at which each stump slot opens.</summary>
    public static readonly int[] SlotLevel = { 2, 4, 7 };

    private int _shownLevel = -1;
    // Each slot's item image (child 0), found once: the slots' children never change.
    private readonly List<Image?> _itemImages = new();

    protected override void OnEnable()
    {
        if (CommonData._storageAll == null) return;
        // 1. The island's stumps.
        FindStumps();
        // 2. The slot texts and item images, once.
        if (setUpToolText.Count == 0)
            foreach (var slot in setupToolList)
                if (slot.Transform.ChildCount > 1 && slot.Transform.GetChild(1).Owner.GetComponentInChildren<Text>(includeInactive: true) is { } t)
                    setUpToolText.Add(t);
        if (_itemImages.Count != setupToolList.Count)
        {
            _itemImages.Clear();
            foreach (var slot in setupToolList)
                _itemImages.Add(slot.Transform.ChildCount > 0 ? slot.Transform.GetChild(0).Owner.GetComponent<Image>() : null);
        }
        // 3. The status sequence.
        _shownLevel = -1;
        coroutine = StartSequence(StatusLoop());
        // 4. The total friendship.
        long total = MenuDialogs.Friendship(CommonData._storageAll, out _);
        if (friendlyText != null) friendlyText.Value = Utilties.FormatNumber(Math.Clamp(total, 0, 9_999_999));
    }

    protected override void OnDisable()
    {
        StopSequence(coroutine);
        coroutine = null;
        oldIslandLevel = CommonData._storageAll?.islandLevel ?? oldIslandLevel;
    }

    /// <summary>Finds the stump objects not known yet (a hidden stump is known through the game manager, which found them at start-up).</summary>
    private void FindStumps()
    {
        var scene = Owner.Scene;
        var gm = GameManager.instance;
        if (scene == null) return;
        if (stump1 is not { IsDestroyed: false }) stump1 = scene.FindWithTag("Stump1") ?? gm?.stump1;
        if (stump2 is not { IsDestroyed: false }) stump2 = scene.FindWithTag("Stump2") ?? gm?.stump2;
        if (stump3 is not { IsDestroyed: false }) stump3 = scene.FindWithTag("Stump3") ?? gm?.stump3;
    }

    private bool StumpMissing => stump1 is not { IsDestroyed: false } || stump2 is not { IsDestroyed: false } || stump3 is not { IsDestroyed: false };

    private IEnumerator StatusLoop()
    {
        while (true)
        {
            var s = CommonData._storageAll;
            if (s != null)
            {
                // 1. The level as a plain number (written only when it changes).
                if (s.islandLevel != _shownLevel)
                {
                    _shownLevel = s.islandLevel;
                    if (islandLevel != null) islandLevel.Value = s.islandLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                // 2. A level-up may have brought out more stumps.
                if (oldIslandLevel < s.islandLevel && StumpMissing) FindStumps();
                // 3. The slots.
                for (int n = 0; n < setupToolList.Count && n < 3; n++) UpdateSlot(n, s);
                // 4. The tab badges.
                Utilties.ObjectActiveChange(badgeTanuki, MenuOpportunities.Kind());
                Utilties.ObjectActiveChange(badgeIsland, MenuOpportunities.Island());
                Utilties.ObjectActiveChange(badgeTool, MenuOpportunities.Item());
            }
            yield return null;
        }
    }

    private void UpdateSlot(int n, StorageAll s)
    {
        int itemId = n switch { 0 => s.stump1ItemId, 1 => s.stump2ItemId, _ => s.stump3ItemId };
        var slot = setupToolList[n];
        bool open = IsSlotOpen(n);
        var itemImage = n < _itemImages.Count ? _itemImages[n] : null;
        var text = n < setUpToolText.Count ? setUpToolText[n] : null;
        if (open)
        {
            if (itemId <= 0)
            {
                SetSprite(slot, "menu_img_itemframe_02");
                if (text != null) Utilties.ObjectActiveChange(text.Owner, false);
            }
            else
            {
                SetSprite(slot, "menu_img_itemframe_01");
                if (text != null) Utilties.ObjectActiveChange(text.Owner, false);
                if (itemImage != null)
                {
                    Utilties.ObjectActiveChange(itemImage.Owner, true);
                    var sprite = ItemSprite(itemId);
                    if (!ReferenceEquals(itemImage.Sprite, sprite)) itemImage.Sprite = sprite;
                }
            }
        }
        if (itemId <= 0 && itemImage != null) Utilties.ObjectActiveChange(itemImage.Owner, false);
    }

    private void SetSprite(Image slot, string name)
    {
        var sprite = menuAtlas?.GetSprite(name) ?? Resources.GetSprite(name);
        if (!ReferenceEquals(slot.Sprite, sprite)) slot.Sprite = sprite;
    }

    private Sprite? ItemSprite(int itemId)
    {
        foreach (var item in CommonData.items)
            if (item.id == itemId) return itemAtlas?.GetSprite(item.image) ?? Resources.GetSprite(item.image);
        return null;
    }

    /// <summary>Whether stump slot n (0 to 2) is open now.</summary>
    public bool IsSlotOpen(int n)
    {
        var s = CommonData._storageAll;
        var stump = n switch { 0 => stump1, 1 => stump2, _ => stump3 };
        return s != null && stump != null && !stump.IsDestroyed && stump.ActiveInHierarchy && s.islandLevel >= SlotLevel[n];
    }
}
