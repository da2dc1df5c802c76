/*
 * Raises a tanuki kind's level in two steps: a question showing the price and the change, then a
 * celebration. The opener sets the properties of LevelUpCheckDialog and then calls Init, which
 * works out the next level. OnOK takes the coins, writes the level to the record and hands its
 * texts, stars and list object to CharaLevelUpDialog. That second dialog hides the list while it
 * is up and shows it again on closing.
 */
using System.Globalization;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>Asks whether to level a kind up: the price, the stars and the coins per visit before and after.</summary>
public sealed class LevelUpCheckDialog : BaseDialog
{
    public SpriteAtlas? menuAtlas;
    public Text? currentReceiveCoin, afterReceiveCoin, levelUpCheckComment;
    public List<Image> beforeLevelList = new(), afterLevelList = new();
    public Prefab? charaLevelUpDialog;
    public Animator? animator;
    public SceneObject? parent;
    /// <summary>The picture of the kind shown in the question.</summary>
    public Image? tanukiIcon;
    public const string colorCode = "<color=#c95a3f>";
    public const string colorCode2 = "<color=#6BBE6D>";
    /// <summary>
    /// Worked out in Init and written to the record by OnOK, so Init has to run first.
    /// </summary>
    public int nextLevel;

    public string tanukiName { get; set; } = "";
    /// <summary>
    /// The picture to copy from, whereas tanukiIcon is the dialog's own image that receives it.
    /// OnOK passes the same source on to the celebration.
    /// </summary>
    public Image? TanukiIcon { get; set; }
    public long UsedCoin { get; set; }
    public int AnimalIndex { get; set; }
    public SceneObject? Scroller { get; set; }

    /// <summary>Copies the text of the row's coins-per-visit.</summary>
    public Text? CurrentReceiveCoin { set { if (value != null && currentReceiveCoin != null) currentReceiveCoin.Value = value.Value; } }

    public void Init()
    {
        var s = CommonData._storageAll;
        // Without a record or a matching entry the method ends before Open, so the window is not
        // opened.
        if (s == null || AnimalIndex < 0 || AnimalIndex >= MenuDialogs.Entries(s).Length) return;
        var e = MenuDialogs.Entries(s)[AnimalIndex];
        var d = CommonData.animals[AnimalIndex];
        int level = e.level;
        if (levelUpCheckComment != null)
            levelUpCheckComment.Value = "<size=60>" + colorCode + Utilties.FormatNumber(UsedCoin) + "</color></size>コインを使用して\n" + tanukiName + "のレベルをあげますか？";
        // FillStars sets the stars below the level and clears none: at level 2 this list gets two
        // filled stars and the after list three, while the rest keep the look they had.
        MenuDialogs.FillStars(beforeLevelList, level, menuAtlas);
        nextLevel = level + 1;
        if (afterReceiveCoin != null) afterReceiveCoin.Value = colorCode2 + Utilties.FormatNumber(d.coinGet(level + 1)) + "</color>";
        MenuDialogs.FillStars(afterLevelList, nextLevel, menuAtlas);
        MenuDialogs.CopyImage(TanukiIcon, tanukiIcon);
        MenuDialogs.Open(animator);
    }

    public override void OnOK()
    {
        AudioManager.PlaySE(CuePath.Button);
        var gm = GameManager.instance;
        var s = CommonData._storageAll;
        // With no entry to raise, the dialog leaves before any coins are taken or a celebration is
        // made.
        if (s == null || AnimalIndex < 0 || AnimalIndex >= MenuDialogs.Entries(s).Length) { base.OnCancel(); return; }
        var d = CommonData.animals[AnimalIndex];
        gm?.GameLog(FBAnalytics.TYPE.ANIMAL_LEVELUP, d.id, nextLevel);
        gm?.CoinSubtract(UsedCoin);
        // Has to come before the spawn: the celebration's Init reads this level back to work out
        // the new coins per visit.
        MenuDialogs.Entries(s)[AnimalIndex].level = nextLevel;
        if (MenuDialogs.Spawn<CharaLevelUpDialog>(charaLevelUpDialog, parent) is { } result)
        {
            // The icon and coin setters copy at once, but the star lists are only referenced and
            // read in Init, so everything is assigned before that call.
            result.TanukiIcon = TanukiIcon;
            result.CurrentCoin = currentReceiveCoin;
            result.AfterCoin = afterReceiveCoin;
            result.BeforeLevels = beforeLevelList;
            result.AfterLevels = afterLevelList;
            result.AnimalIndex = AnimalIndex;
            result.Scroller = Scroller;
            result.Init();
        }
        // Calls the base version because this class's own OnCancel would play the button sound a
        // second time and start the closing sequence. It follows result.Init, which still reads
        // this dialog's stars.
        base.OnCancel();
    }

    /// <summary>
    /// Declining leaves coins and level untouched. Close waits over several frames for the
    /// transition before it destroys Owner, so it runs as a sequence.
    /// </summary>
    public override void OnCancel()
    {
        AudioManager.PlaySE(CuePath.Button);
        StartSequence(MenuDialogs.Close(Owner, animator));
    }
}

/// <summary>The level-up's celebration: the kind, its new stars and its new coins per visit.</summary>
public sealed class CharaLevelUpDialog : BaseDialog
{
    public SkeletonGraphic? skeletonGraphic, skeletonGraphic2;
    public Image? tanukiIcon;
    public Text? currentCoin, afterCoin;
    public List<Image> beforeLevels = new(), afterLevels = new();
    public Animator? animator;
    public const string colorCode2 = "<color=#6BBE6D>";
    /// <summary>
    /// Kept so that OnCancel can stop the animation sequence started in Init.
    /// </summary>
    public SequenceHandle? levelUpAnimCoru;
    public Vector2 oldScrollerPos;

    public List<Image>? BeforeLevels { get; set; }
    public List<Image>? AfterLevels { get; set; }
    public int AnimalIndex { get; set; }
    public SceneObject? Scroller { get; set; }

    /// <summary>
    /// Copies sprite and tint on assignment and keeps no reference to the source image.
    /// </summary>
    public Image? TanukiIcon { set => MenuDialogs.CopyImage(value, tanukiIcon); }
    public Text? CurrentCoin { set { if (value != null && currentCoin != null) currentCoin.Value = value.Value; } }
    public Text? AfterCoin { set { if (value != null && afterCoin != null) afterCoin.Value = value.Value; } }

    public void Init()
    {
        var gm = GameManager.instance;
        gm?.DispBannerCenter();
        GetAnimationData(skeletonGraphic, skeletonGraphic2);
        levelUpAnimCoru = StartSequence(SpineAnimation("menu_levelup", "menu_shine"));
        var s = CommonData._storageAll;
        // Replaces the text copied through AfterCoin with one worked out from the saved level; the
        // copy stays when there is no record or the index is out of range.
        if (afterCoin != null && s != null && AnimalIndex >= 0 && AnimalIndex < MenuDialogs.Entries(s).Length)
            afterCoin.Value = colorCode2 + Utilties.FormatNumber(CommonData.animals[AnimalIndex].coinGet(MenuDialogs.Entries(s)[AnimalIndex].level)) + "</color>";
        // The stars are copied while the confirmation still exists.
        if (BeforeLevels != null)
            for (int i = 0; i < BeforeLevels.Count; i++)
            {
                // Stars are paired by index, and those without a partner in this dialog are
                // skipped. The length of BeforeLevels also bounds how many after stars are copied.
                if (i < beforeLevels.Count) beforeLevels[i].Sprite = BeforeLevels[i].Sprite;
                if (AfterLevels != null && i < AfterLevels.Count && i < afterLevels.Count) afterLevels[i].Sprite = AfterLevels[i].Sprite;
            }
        if (Scroller != null)
        {
            // Read before the list is hidden, for OnCancel to restore. Only X and Y are kept; Z
            // comes back as 0.
            var p = Scroller.Transform.LocalPosition;
            oldScrollerPos = new Vector2(p.X, p.Y);
            Scroller.SetActive(false);
        }
        MenuDialogs.Open(animator);
    }

    /// <summary>
    /// Undoes what Init set up: the sound and animation stop, the list returns if a Scroller was
    /// given, and the centre banner is hidden.
    /// </summary>
    public override void OnCancel()
    {
        AudioManager.StopSE(CuePath.Reward);
        StopSpineAnimation(levelUpAnimCoru);
        base.OnCancel();
        if (Scroller != null)
        {
            // Showing the list rebuilds its rows (new level, new price) from the top; then it goes back where it was.
            Scroller.SetActive(true);
            Scroller.Transform.LocalPosition = new Vector3(oldScrollerPos, 0);
        }
        GameManager.instance?.HiddenBannerCenter();
    }
}
