/*
 * Carries an invitation from the question to its celebration. CharaListDialog fills the question's
 * properties and then calls TextInit; OnOK takes the price, spawns the celebration, hands it the
 * icon, list and entry index, and calls its Init. That Init marks the kind as invited in the save
 * data, and closing the celebration writes the save and shows the list again.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>Asks whether to spend the row's price on inviting the kind.</summary>
public sealed class InvitingCheckDialog : BaseDialog
{
    public Text? islandCommentText;
    public Prefab? invitingToTanuki;
    public Animator? animator;
    /// <summary>The picture of the kind shown in the question.</summary>
    public Image? tanukiIcon;
    public const string colorCode = "<color=#c95a3f>";

    public string TanukiName { get; set; } = "";
    /// <summary>The price of the invitation.</summary>
    public long UsedCoin { get; set; }
    /// <summary>
    /// A reference to the row's own Image, which is also handed on to the celebration.
    /// </summary>
    public Image? TanukiIcon { get; set; }
    public SceneObject? Parent { get; set; }
    public int AnimalIndex { get; set; }
    public SceneObject? Scroller { get; set; }

    public void TextInit()
    {
        if (islandCommentText != null)
            islandCommentText.Value = "<size=55>" + colorCode + Utilties.FormatNumber(UsedCoin) + "</color></size>コインを使用して\n" + TanukiName + "を島に招待しますか？";
        MenuDialogs.CopyImage(TanukiIcon, tanukiIcon);
        MenuDialogs.Open(animator);
    }

    public override void OnOK()
    {
        AudioManager.PlaySE(CuePath.Button);
        var gm = GameManager.instance;
        // An index outside the table gives null, which skips only the log entry; the log takes the
        // kind's id, not the index.
        var row = AnimalIndex >= 0 && AnimalIndex < CommonData.animals.Length ? CommonData.animals[AnimalIndex] : null;
        if (row != null) gm?.GameLog(FBAnalytics.TYPE.ANIMAL_GET, row.id);
        gm?.CoinSubtract(UsedCoin);
        if (MenuDialogs.Spawn<InvitingToTanuki>(invitingToTanuki, Parent) is { } result)
        {
            result.Icon = TanukiIcon;
            result.Scroller = Scroller;
            result.AnimalIndex = AnimalIndex;
            result.Init();
        }
        // Calls the base version on purpose: this class's own OnCancel would play the button sound
        // again and run the Close sequence.
        base.OnCancel();
    }

    public override void OnCancel()
    {
        AudioManager.PlaySE(CuePath.Button);
        StartSequence(MenuDialogs.Close(Owner, animator));
    }
}

/// <summary>The invitation's celebration: the new kind, still a silhouette, with the ribbon and the shine.</summary>
public sealed class InvitingToTanuki : BaseDialog
{
    public SkeletonGraphic? skeletonGraphic, skeletonGraphic2;
    public Image? tanukiIcon;
    public Animator? animator;
    /// <summary>
    /// Kept so that OnCancel can stop the sequence started in Init.
    /// </summary>
    public SequenceHandle? invitationAnimCorou;

    public Image? Icon { get; set; }
    public SceneObject? Scroller { get; set; }
    public int AnimalIndex { get; set; }

    public void Init()
    {
        var gm = GameManager.instance;
        gm?.DispBannerCenter();
        GetAnimationData(skeletonGraphic, skeletonGraphic2);
        invitationAnimCorou = StartSequence(SpineAnimation("menu_invitation", "menu_shine"));
        if (tanukiIcon != null)
        {
            tanukiIcon.Sprite = Icon?.Sprite;
            tanukiIcon.Color = Color.Black.WithAlpha(0.5f);
        }
        var s = CommonData._storageAll;
        if (s != null && AnimalIndex >= 0 && AnimalIndex < MenuDialogs.Entries(s).Length)
        {
            // Leaves meetCount alone, so a kind with a meetCount of 0 is next listed as invited
            // but not met, until it has been met once.
            MenuDialogs.Entries(s)[AnimalIndex].isMeet = 1;
            MenuDialogs.Entries(s)[AnimalIndex].level = 1;
        }
        Utilties.ObjectActiveChange(Scroller, false);
        MenuDialogs.Open(animator);
    }

    public override void OnCancel()
    {
        StopSpineAnimation(invitationAnimCorou);
        // Saves the isMeet and level set in Init, before the list is shown again.
        CommonData.saveStorageData();
        AudioManager.StopSE(CuePath.Reward);
        base.OnCancel();
        // Showing the list again builds its rows anew: the new kind is listed, and the next one to invite below it.
        Utilties.ObjectActiveChange(Scroller, true);
        GameManager.instance?.HiddenBannerCenter();
    }
}
