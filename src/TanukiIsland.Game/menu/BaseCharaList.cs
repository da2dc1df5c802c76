/*
 * Fills one row of the tanuki list from a save entry and settles what its button may do.
 * UpdateTanukiItem drives it all: it puts the scene's look back, picks one of three states from
 * isMeet, the entry's index and meetCount, then writes the price, friendship and coins. The
 * helpers share the mode field, which ButtonModeCheck sets and CharaListDialog reads to choose a
 * dialog. The reset has to come first, because each state sets only what differs from the scene's
 * look. Save entries are indexed from 0, while ids count from 1.
 */
using System.Globalization;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>
/// One row of the tanuki list: a kind's icon, name, level stars, coins per visit, friendship and
/// the price of the row's action (inviting the next kind, or levelling an invited one up).
/// </summary>
public class BaseCharaList : Component
{
    /// <summary>
    /// NONE leaves the button without an action: the coins fall short, or the kind is invited but
    /// not met yet. MAX depends on the level alone, whatever the coins.
    /// </summary>
    public enum Mode { NONE = 0, LEVEL = 1, INVIT = 2, MAX = 3 }

    public const string NameUnknown = "？？？";
    public const string InviteHint = "コインを使って島に\n招待することができます";
    public const string UnmetHint = "まだ出会えていません\n島に戻って探しましょう";

    public Image? tanukiIcon, questionIcon;
    public Text? tanukiName;
    public List<Image> levelImageList = new();
    public Text? moneyText, friendlyText, levelUpMoneyText;
    public Button? levelUpButton;
    public Image? levelupButtonImage, levelupButtonTextImage;
    public Image? detailsImage, detailsImage2;
    public Text? unreleasedText, invitedText;
    public SpriteAtlas? charaAtlas, menuAtlas, textAtlas, cmnAtlas;
    public Mode mode = Mode.NONE;

    /// <summary>
    /// The 0-based save entry of the last fill, not the kind's id; the row's dialogs receive it to
    /// find the entry again.
    /// </summary>
    public int AnimalIndex { get; set; }
    public long coinNeedInLevelUP { get; set; }

    // The row's look as the scene made it, put back before each fill (a recycled row may show another kind).
    private Sprite? _buttonSprite, _labelSprite;
    /// <summary>
    /// Kept because SetLabel resizes the label to fit its sprite, so putting back the sprite alone
    /// would leave the wrong size.
    /// </summary>
    private Vector2 _labelSize;
    /// <summary>
    /// Matches levelImageList by position: RestoreSceneLook indexes both with the same number, so
    /// the list must not grow once the look is kept.
    /// </summary>
    private readonly List<Sprite?> _starSprites = new();
    private bool _lookKept;

    protected override void Awake() => KeepSceneLook();

    /// <summary>
    /// Records the look once. Awake and the row's fills both come here, so a fill that arrives
    /// before Awake still records the look before changing it, and _lookKept stops a later call
    /// from recording a changed one.
    /// </summary>
    private void KeepSceneLook()
    {
        if (_lookKept) return;
        _lookKept = true;
        _buttonSprite = levelupButtonImage?.Sprite;
        _labelSprite = levelupButtonTextImage?.Sprite;
        _labelSize = levelupButtonTextImage?.Rect.SizeDelta ?? default;
        foreach (var s in levelImageList) _starSprites.Add(s.Sprite);
    }

    /// <summary>
    /// Clears mode along with the look: the state for an invited but unmet kind does not call
    /// ButtonModeCheck, so it ends as NONE only because of this reset.
    /// </summary>
    private void RestoreSceneLook()
    {
        KeepSceneLook();
        mode = Mode.NONE;
        if (levelupButtonImage != null) { levelupButtonImage.Sprite = _buttonSprite; levelupButtonImage.Enabled = true; }
        if (levelupButtonTextImage != null) { levelupButtonTextImage.Sprite = _labelSprite; levelupButtonTextImage.Rect.SizeDelta = _labelSize; levelupButtonTextImage.Enabled = true; }
        if (levelUpButton != null) levelUpButton.Interactable = true;
        ShowParent(moneyText, true);
        ShowParent(friendlyText, true);
        ShowParent(levelUpMoneyText, true);
        if (tanukiIcon != null) tanukiIcon.Color = Color.White;
        for (int i = 0; i < levelImageList.Count; i++) { levelImageList[i].Enabled = true; levelImageList[i].Sprite = _starSprites[i]; }
    }

    /// <summary>
    /// Switches the text's parent object rather than the text, so whatever else sits under that
    /// parent shows or hides with it.
    /// </summary>
    private static void ShowParent(Text? t, bool show) => Utilties.ObjectActiveChange(t?.Transform.Parent?.Owner, show);

    private static readonly string[] CharaSpriteNames = MakeCharaSpriteNames();

    /// <summary>
    /// Ids 0 to 99 come from a table made once, so refilling a row formats no string for them;
    /// others are formatted on the spot. For example, 7 gives "chara_img_07" and 100 gives
    /// "chara_img_100".
    /// </summary>
    public static string CharaSpriteName(int id) =>
        id >= 0 && id < CharaSpriteNames.Length ? CharaSpriteNames[id] : "chara_img_" + id.ToString("00", CultureInfo.InvariantCulture);

    private static string[] MakeCharaSpriteNames()
    {
        var names = new string[100];
        for (int i = 0; i < names.Length; i++) names[i] = "chara_img_" + i.ToString("00", CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>The kind's menu icon, or a plain stand-in while it has none.</summary>
    public static Sprite? CharaSprite(SpriteAtlas? atlas, int id)
    {
        var name = CharaSpriteName(id);
        return atlas?.GetSprite(name) ?? Resources.GetSprite(name) ?? Resources.GetSprite("menu_chara_none");
    }

    /// <summary>Fills the row for save entry <paramref name="count"/>.</summary>
    public void UpdateTanukiItem(int count)
    {
        var s = CommonData._storageAll;
        // An index outside the save leaves the row showing its earlier contents, since nothing has
        // been reset yet.
        if (s == null || count < 0 || count >= MenuDialogs.Entries(s).Length) return;
        RestoreSceneLook();
        // 1. The entry and its icon.
        var e = MenuDialogs.Entries(s)[count];
        int id = e.id, level = e.level, isMeet = e.isMeet, meetCount = e.meetCount;
        // Ids start at 1 and this table at 0, so id 3 reads animals[2].
        var data = CommonData.animals[id - 1];
        var icon = CharaSprite(charaAtlas, id);
        if (isMeet == 0)
        {
            // 2. Not invited: the invitation.
            ShowParent(moneyText, false);
            ShowParent(friendlyText, false);
            // Must precede ButtonModeCheck, which replaces this label with the no-money one when
            // the coins fall short; in the other order the invitation label would cover that.
            SetLabel("text_img_invitation");
            ButtonModeCheck(id, level, Mode.INVIT);
            AnimalDetails(false, icon, id);
            AnimalLevelImageList(false, level);
            DetailsImageEnable(false);
            if (unreleasedText != null) unreleasedText.Value = InviteHint;
            UnreleasedInvitedText(true, false);
        }
        else if (count == 0 || meetCount >= 1)
        {
            // 3. Invited and known: the level-up.
            ButtonModeCheck(id, level, Mode.LEVEL);
            // The first entry gets here even with a meetCount of 0. The level-up label and the
            // untinted icon are not set in this state: they are what RestoreSceneLook put back.
            AnimalDetails(true, icon, id);
            AnimalLevelImageList(true, level);
            DetailsImageEnable(true);
            UnreleasedInvitedText(false, false);
        }
        else
        {
            // 4. Invited but not met on the island yet: nothing to do but look for it.
            ShowParent(moneyText, false);
            ShowParent(friendlyText, false);
            ShowParent(levelUpMoneyText, false);
            if (levelupButtonImage != null) levelupButtonImage.Enabled = false;
            if (levelupButtonTextImage != null) levelupButtonTextImage.Enabled = false;
            AnimalDetails(false, icon, id);
            AnimalLevelImageList(false, level);
            DetailsImageEnable(false);
            if (unreleasedText != null) unreleasedText.Value = UnmetHint;
            UnreleasedInvitedText(true, true);
        }
        // 5. Price, friendship, coins per visit.
        coinNeedInLevelUP = data.coinNeed(isMeet, level);
        if (levelUpMoneyText != null) levelUpMoneyText.Value = NumberTexts.Format(coinNeedInLevelUP);
        // Only the shown number is limited: a meetCount of 120000 reads 99999 while the entry
        // keeps its value.
        if (friendlyText != null) friendlyText.Value = NumberTexts.Digits(Math.Clamp(meetCount, 0, 99999));
        if (moneyText != null) moneyText.Value = NumberTexts.Format(data.coinGet(level));
        // 6. At the top level.
        if (mode == Mode.MAX)
        {
            // Replaces the price written in step 5, so this step has to stay after it;
            // coinNeedInLevelUP keeps the computed figure.
            if (levelUpMoneyText != null) levelUpMoneyText.Value = "0";
            if (levelupButtonImage != null) levelupButtonImage.Sprite = MenuDialogs.Sprite(cmnAtlas, "cmn_btn_04");
            SetLabel("text_img_levelmax");
        }
        // 7.
        AnimalIndex = count;
    }

    private void SetLabel(string sprite)
    {
        if (levelupButtonTextImage == null) return;
        levelupButtonTextImage.Sprite = MenuDialogs.Sprite(textAtlas, sprite);
        levelupButtonTextImage.SetNativeSize();
    }

    /// <summary>Decides the row's mode from the level and the coins held.</summary>
    public void ButtonModeCheck(int id, int level, Mode wanted)
    {
        var s = CommonData._storageAll;
        if (level >= Const.ANIMAL_LEVEL_MAX)
        {
            // The level is tested before the coins, so a kind at the top becomes MAX even when the
            // coins would not cover a price.
            if (levelUpButton != null) levelUpButton.Interactable = false;
            ChangeState(Mode.MAX);
            return;
        }
        // Holding exactly the price is enough: at a price of 500, 500 coins give the wanted mode
        // and 499 fall through to the no-money look. With no save loaded the row also falls
        // through.
        if (s != null && s.coin >= CommonData.animals[id - 1].coinNeed(MenuDialogs.Entries(s)[id - 1].isMeet, level))
        {
            ChangeState(wanted);
            return;
        }
        if (levelupButtonImage != null) levelupButtonImage.Sprite = MenuDialogs.Sprite(cmnAtlas, "cmn_btn_04");
        SetLabel("text_img_nomoney");
        if (levelUpButton != null) levelUpButton.Interactable = false;
        ChangeState(Mode.NONE);
    }

    /// <summary>A known kind shows its name; one not met yet is a silhouette named "？？？" under a question mark.</summary>
    public void AnimalDetails(bool isInvited, Sprite? sprite, int id)
    {
        if (tanukiIcon != null) tanukiIcon.Sprite = sprite;
        if (isInvited)
        {
            if (tanukiName != null) tanukiName.Value = CommonData.animals[id - 1].name;
            Utilties.ObjectActiveChange(questionIcon?.Owner, false);
        }
        else
        {
            if (tanukiName != null) tanukiName.Value = NameUnknown;
            Utilties.ObjectActiveChange(questionIcon?.Owner, true);
            // AnimalDetails does not turn this tint back to white for a known kind; the reset
            // before the next fill does.
            if (tanukiIcon != null) tanukiIcon.Color = Color.Black.WithAlpha(0.5f);
        }
    }

    /// <summary>An invited kind's stars filled up to its level (the row's reset has shown them all); none for the others.</summary>
    public void AnimalLevelImageList(bool isInvited, int animalLevel)
    {
        if (!isInvited)
        {
            foreach (var img in levelImageList) img.Enabled = false;
            return;
        }
        MenuDialogs.FillStars(levelImageList, animalLevel, menuAtlas);
    }

    public void DetailsImageEnable(bool isActive)
    {
        if (detailsImage != null) detailsImage.Enabled = isActive;
        if (detailsImage2 != null) detailsImage2.Enabled = isActive;
    }

    /// <summary>
    /// The two texts switch separately: a kind to invite shows only the first, an invited but unmet
    /// one shows both, and a known one neither.
    /// </summary>
    public void UnreleasedInvitedText(bool isUnreleased, bool isInvited)
    {
        Utilties.ObjectActiveChange(unreleasedText?.Owner, isUnreleased);
        Utilties.ObjectActiveChange(invitedText?.Owner, isInvited);
    }

    public void ChangeState(Mode m) => mode = m;
}
