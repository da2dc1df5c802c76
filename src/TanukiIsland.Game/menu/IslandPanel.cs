using System.Globalization;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>
/// The menu's island page: the level, what the next level brings, the conditions for it with
/// their shortfalls, and the level-up button. It refreshes itself each time it is shown.
/// </summary>
public sealed class IslandPanel : BaseDialog
{
    public Slider? levelSlider;
    public Text? currentLevel, nextLevel, currentMaxSpawnCount, nextMaxSpawnCount, nextDescription, levelUpNeedCoin, friendlyText, levelNineCondition;
    public Button? levelUpButton;
    public Prefab? beforeIsLandLevelup;
    public Image? coinCheckMark, friendlyCheckMark, lastCheckMark;
    public Text? conditionNotMetText1, conditionNotMetText2, conditionNotMetText3;
    public SpriteAtlas? textAtlas, cmnAtlas;
    public SceneObject? normalPanel, islandMaxPanel;
    /// <summary>The row of the level-9 condition (its label, tick and shortfall); the label's own object when there is none.</summary>
    public SceneObject? levelNineRow;
    public Text? textSpawnMaxPanel;
    public Prefab? edAnimation;
    public SceneObject? parent;

    public const string Short = "あと";

    /// <summary>The last refresh found the level-up possible.</summary>
    public bool CanLevelUp { get; private set; }

    protected override void OnEnable()
    {
        // Numbers and shortfalls keep to one line, shrink to fit their fields and then abbreviate.
        foreach (var t in new[] { levelUpNeedCoin, friendlyText, conditionNotMetText1, conditionNotMetText2, conditionNotMetText3, currentMaxSpawnCount, nextMaxSpawnCount })
            if (t != null && t.Shorten == null) Utilties.FitNumber(t);
        Refresh();
    }

    public void Refresh()
    {
        var s = CommonData._storageAll;
        if (s == null || CommonData.island.Length == 0) return;
        int level = s.islandLevel;
        // 1. An ending that was never watched to its end starts again.
        if (level == Const.ISLAND_LEVEL_MAX && s.isWatchedED == 0) GameManager.instance?.TryPlayEnding();
        // 2.
        if (level == 9) Utilties.ObjectActiveChange(levelNineRow ?? levelNineCondition?.Owner, true);
        // 3. At the top level only the level-10 panel.
        if (level >= Const.ISLAND_LEVEL_MAX || level >= CommonData.island.Length)
        {
            Utilties.ObjectActiveChange(normalPanel, false);
            var top = CommonData.island[Math.Clamp(level, 1, CommonData.island.Length) - 1];
            if (textSpawnMaxPanel != null) textSpawnMaxPanel.Value = top.animal_max.ToString(CultureInfo.InvariantCulture);
            Utilties.ObjectActiveChange(islandMaxPanel, true);
            CanLevelUp = false;
            return;
        }
        Utilties.ObjectActiveChange(normalPanel, true);
        Utilties.ObjectActiveChange(islandMaxPanel, false);
        // 4. This level and the next.
        var now = CommonData.island[Math.Max(level, 1) - 1];
        var next = CommonData.island[level];
        if (levelSlider != null) levelSlider.Value = level;
        if (currentLevel != null) currentLevel.Value = ((int)(levelSlider?.Value ?? level)).ToString(CultureInfo.InvariantCulture);
        if (currentMaxSpawnCount != null) currentMaxSpawnCount.Value = now.animal_max.ToString(CultureInfo.InvariantCulture);
        if (nextLevel != null) nextLevel.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (nextMaxSpawnCount != null) nextMaxSpawnCount.Value = next.animal_max.ToString(CultureInfo.InvariantCulture);
        if (nextDescription != null) nextDescription.Value = next.description;
        if (levelUpNeedCoin != null) levelUpNeedCoin.Value = Utilties.FormatNumber(next.coin_need);
        if (friendlyText != null) friendlyText.Value = Utilties.FormatNumber(next.friendlyNum_need);
        // 5. Friendship and kinds met.
        int friendship = unchecked((int)MenuDialogs.Friendship(s, out int met));
        // 6-9. The conditions and the button.
        bool ok = LevelUpCondition(next, s.coin, friendship, met, level);
        LevelUpButtonConfig(ok);
    }

    /// <summary>Marks each condition met or shows its shortfall; the step from 9 to 10 also needs every kind met, shown only then.</summary>
    public bool LevelUpCondition(IslandData next, long haveCoin, int currentFriendlyNum, int meetCount, int currentIslandLevel)
    {
        var (coin, friendly, all) = MenuDialogs.IslandLevelUp(next, haveCoin, currentFriendlyNum, meetCount, currentIslandLevel);
        Mark(coinCheckMark, conditionNotMetText1, coin, coin ? "" : Short + Utilties.FormatNumber(next.coin_need - haveCoin));
        Mark(friendlyCheckMark, conditionNotMetText2, friendly, friendly ? "" : Short + Utilties.FormatNumber(next.friendlyNum_need - currentFriendlyNum));
        if (currentIslandLevel == 9)
            Mark(lastCheckMark, conditionNotMetText3, all, all ? "" : Short + (Const.ANIMAL_MAX - meetCount).ToString(CultureInfo.InvariantCulture) + "種");
        return coin && friendly && all;
    }

    private static void Mark(Image? tick, Text? shortfall, bool ok, string text)
    {
        Utilties.ObjectActiveChange(tick?.Owner, ok);
        Utilties.ObjectActiveChange(shortfall?.Owner, !ok);
        if (!ok && shortfall != null) shortfall.Value = text;
    }

    /// <summary>The tint of a button that cannot be used yet, as the locked timers have it.</summary>
    public static readonly Color LockedTint = Color.Hex("#8C8C8C");

    /// <summary>
    /// The button's look: the green "go" button when the level-up can be made; otherwise the grey
    /// button, dimmed like the locked timers. It still takes taps, to say what is missing.
    /// </summary>
    public void LevelUpButtonConfig(bool isLevelUp)
    {
        CanLevelUp = isLevelUp;
        if (levelUpButton == null) return;
        if (levelUpButton.TargetGraphic is Image img)
        {
            img.Sprite = MenuDialogs.Sprite(cmnAtlas, isLevelUp ? "cmn_btn_01" : "cmn_btn_03");
            img.Color = isLevelUp ? Color.White : LockedTint;
        }
        levelUpButton.Interactable = true;
        if (isLevelUp) HideShortfallHint();
    }

    /// <summary>What the last tap on the unusable button said (empty when nothing is shown).</summary>
    public string ShortfallHint => _hint != null && _hint.Owner.ActiveInHierarchy ? _hint.Value : "";

    private Text? _hint;
    private SequenceHandle? _hintHide;
    private const float HintSeconds = 1.6f;

    /// <summary>The shortfalls of the conditions not met, in the page's order, as one short line.</summary>
    public string Shortfalls()
    {
        var parts = new List<string>();
        if (conditionNotMetText1 is { } a && a.Owner.ActiveSelf) parts.Add("コイン" + a.Value);
        if (conditionNotMetText2 is { } b && b.Owner.ActiveSelf) parts.Add("なかよし度" + b.Value);
        if (levelNineCondition is { } n && n.Owner.ActiveInHierarchy && conditionNotMetText3 is { } c && c.Owner.ActiveSelf) parts.Add("たぬき" + c.Value);
        return parts.Count == 0 ? "" : string.Join("、", parts) + "！";
    }

    private void ShowShortfallHint()
    {
        var text = Shortfalls();
        if (text.Length == 0 || levelUpButton == null) return;
        if (_hint == null)
        {
            var parent = levelUpButton.Owner.Transform.Parent?.Owner ?? Owner;
            var pos = levelUpButton.Rect.AnchoredPosition + new System.Numerics.Vector2(0, levelUpButton.Rect.Size.Y / 2 + 40);
            var plate = UiFactory.Image("levelUpHintPlate", parent, Resources.GetSprite("menu_pill"), levelUpButton.Rect.AnchorMin, pos, new System.Numerics.Vector2(860, 64));
            plate.RaycastTarget = false;
            _hint = UiFactory.Text("levelUpHint", plate.Owner, "", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(820, 56), 32, Color.White);
            _hint.OutlineWidth = 4;
            _hint.OutlineColor = Pal.Line;
            _hint.Wrap = false;
            _hint.BestFit = true;
        }
        _hint.Value = text;
        _hint.Owner.Transform.Parent!.Owner.SetActive(true);
        _hint.Owner.SetActive(true);
        if (_hintHide is { } h) StopSequence(h);
        _hintHide = StartSequence(HideHintLater());
    }

    private System.Collections.IEnumerator HideHintLater()
    {
        yield return new WaitRealSeconds(HintSeconds);
        HideShortfallHint();
    }

    private void HideShortfallHint()
    {
        _hintHide = null;
        if (_hint != null) _hint.Owner.Transform.Parent!.Owner.SetActive(false);
    }

    /// <summary>The level-up button: the confirmation, with the page hidden behind it; while a condition is not met, what is missing.</summary>
    public override void OnOK()
    {
        if (!CanLevelUp)
        {
            AudioManager.PlaySE(CuePath.Button);
            ShowShortfallHint();
            return;
        }
        var c = MenuDialogs.Spawn<BeforeIslandLevelUp>(beforeIsLandLevelup, parent);
        if (c == null) return;
        c.CurrentLevel = "今の島レベル : " + (currentLevel?.Value ?? "");
        c.NextLevel = nextLevel?.Value ?? "";
        c.CurrentMaxSpawnCount = currentMaxSpawnCount?.Value ?? "";
        c.NextMaxSpawnCount = nextMaxSpawnCount?.Value ?? "";
        c.NextDescription = nextDescription?.Value ?? "";
        if (int.TryParse(currentLevel?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) && l >= 0 && l < CommonData.island.Length)
            c.UsedCoin = CommonData.island[l].coin_need;
        c.Init();
        c.IslandPanel = Owner;
        AudioManager.PlaySE(CuePath.Button);
        Owner.SetActive(false);
    }
}

/// <summary>Asks whether to spend the coins on the next island level.</summary>
public sealed class BeforeIslandLevelUp : BaseDialog
{
    public Text? currentLevel, nextLevel, currentMaxSpawnCount, nextMaxSpawnCount, nextDescription, levelComment;
    public Prefab? afterLevelUPDialog;
    public Animator? animator;
    public SceneObject? parent;
    public const string red = "<color=#c95a3f>";
    public int nextIslandLevel;

    public int UsedCoin { get; set; }
    public SceneObject? IslandPanel { get; set; }

    public string CurrentLevel { set { if (currentLevel != null) currentLevel.Value = value; } }
    public string NextLevel { set { if (nextLevel != null) nextLevel.Value = value; } }
    public string CurrentMaxSpawnCount { set { if (currentMaxSpawnCount != null) currentMaxSpawnCount.Value = value; } }
    public string NextMaxSpawnCount { set { if (nextMaxSpawnCount != null) nextMaxSpawnCount.Value = value; } }
    public string NextDescription { set { if (nextDescription != null) nextDescription.Value = value; } }

    public void Init()
    {
        if (levelComment != null)
            levelComment.Value = "<size=60>" + red + Utilties.FormatNumber(UsedCoin) + "</color></size>コインを使用して\n島レベルを上げますか？";
        int.TryParse(nextLevel?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out nextIslandLevel);
        if (nextLevel != null) nextLevel.Value = string.Format(CultureInfo.InvariantCulture, "次の島レベル : {0}", nextIslandLevel);
        MenuDialogs.Open(animator);
    }

    public override void OnOK()
    {
        AudioManager.PlaySE(CuePath.Button);
        var gm = GameManager.instance;
        gm?.GameLog(FBAnalytics.TYPE.ISLAND_LEVELUP, nextIslandLevel);
        gm?.CoinSubtract(UsedCoin);
        AfterLevelUpDialogOpen();
        base.OnCancel();
    }

    public void AfterLevelUpDialogOpen()
    {
        var r = MenuDialogs.Spawn<AfterLevelUpDialog>(afterLevelUPDialog, parent);
        if (r == null) return;
        r.CurrentPopCount = currentMaxSpawnCount?.Value ?? "";
        r.MaxCurrentPopCount = currentMaxSpawnCount?.Value ?? "";
        r.NextPopCount = nextMaxSpawnCount?.Value ?? "";
        r.MaxNextPopCount = nextMaxSpawnCount?.Value ?? "";
        r.NextDescription = nextDescription?.Value ?? "";
        r.Level = nextIslandLevel;
        r.IslandPanel = IslandPanel;
        r.Init();
    }

    public override void OnCancel()
    {
        var page = IslandPanel;
        StartSequence(MenuDialogs.Close(Owner, animator, () => Utilties.ObjectActiveChange(page, true)));
    }
}

/// <summary>
/// The island level-up's celebration: the new level, what it brings, and (from the step to 10) the
/// top-level look. Closing it rebuilds the island for the new level.
/// </summary>
public sealed class AfterLevelUpDialog : BaseDialog
{
    public Text? currentPopCount, nextPopCount, maxCurrentPopCount, maxNextPopCount, nextDescription;
    public SkeletonGraphic? noLoopSpineAnime, loopSpineAnime;
    public Prefab? EDAnime;
    public Slider? levelSlider;
    public SceneObject? normalBody, levelMaxBody;
    public AnimalSpawner? animalSpawner;
    public Animator? animator;
    public SequenceHandle? levelUpAnimCoro;
    /// <summary>The new level in words ("島レベル 5").</summary>
    public Text? levelText;

    public int Level { get; set; }
    public SceneObject? IslandPanel { get; set; }

    public string CurrentPopCount { set { if (currentPopCount != null) currentPopCount.Value = value; } }
    public string NextPopCount { set { if (nextPopCount != null) nextPopCount.Value = value; } }
    public string MaxCurrentPopCount { set { if (maxCurrentPopCount != null) maxCurrentPopCount.Value = value; } }
    public string MaxNextPopCount { set { if (maxNextPopCount != null) maxNextPopCount.Value = value; } }
    public string NextDescription { set { if (nextDescription != null) nextDescription.Value = value; } }

    public void Init()
    {
        animalSpawner = Owner.Scene?.FindWithTag("Spawner")?.GetComponent<AnimalSpawner>() ?? GameManager.instance?.animalSpawner;
        var gm = GameManager.instance;
        gm?.DispBannerCenter();
        GetAnimationData(noLoopSpineAnime, loopSpineAnime);
        levelUpAnimCoro = StartSequence(SpineAnimation("menu_levelup", "menu_shine"));
        if (levelSlider != null) levelSlider.Value = Level;
        if (levelText != null) levelText.Value = "島レベル " + Level.ToString(CultureInfo.InvariantCulture);
        var s = CommonData._storageAll;
        if (s != null) s.islandLevel = Level;
        bool top = Level >= Const.ISLAND_LEVEL_MAX;
        if (normalBody != null && normalBody.ActiveSelf == top) normalBody.SetActive(!top);
        if (levelMaxBody != null && levelMaxBody.ActiveSelf != top) levelMaxBody.SetActive(top);
        gm?.CoinTextUpdate(Utilties.FormatNumber(s?.coin ?? 0));
        CommonData.saveStorageData();
        MenuDialogs.Open(animator);
    }

    public override void OnCancel()
    {
        var gm = GameManager.instance;
        // 1. The island for the new level.
        animalSpawner?.resetPointList();
        gm?.makeIsland();
        animalSpawner?.PopCountUpdate();
        // 2-3.
        StopSpineAnimation(levelUpAnimCoro);
        Utilties.ObjectActiveChange(IslandPanel, true);
        // 4.
        AudioManager.StopSE(CuePath.Reward);
        base.OnCancel();
        gm?.HiddenBannerCenter();
        // 5. Reaching the top the first time: the ending. Showing the page has just asked for it too; it plays once.
        var s = CommonData._storageAll;
        if (s != null && s.islandLevel == Const.ISLAND_LEVEL_MAX && s.isWatchedED == 0) gm?.TryPlayEnding();
    }
}
