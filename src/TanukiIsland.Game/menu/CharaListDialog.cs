using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>The tanuki list's row with its actions: the invitation, the level-up and the kind's detail.</summary>
public sealed class CharaListDialog : BaseCharaList
{
    public Prefab? tanukiDetailDialog, levelUpCheckDialog, invitingCheckDialog;
    /// <summary>Where the row's dialogs go (the dialog layer when not set).</summary>
    public SceneObject? parent;
    /// <summary>The scrolling list the row belongs to.</summary>
    public SceneObject? scroller;

    /// <summary>The kind whose detail, once opened, brings the item-and-friendship tutorial at the next menu close.</summary>
    public const string TutorialKindName = "釣りたぬき";

    protected override void Start() => scroller ??= Transform.Parent?.Owner;

    private SceneObject? Scroller => scroller ??= Transform.Parent?.Owner;

    /// <summary>The row's action button.</summary>
    public void BtnDialog()
    {
        AudioManager.PlaySE(CuePath.Button);
        if (mode == Mode.INVIT) ShowInvitingCheckDialog();
        else if (mode == Mode.LEVEL) ShowLevelUpCheckDialog();
    }

    /// <summary>The row's icon: the kind's detail (not for the kind still to invite).</summary>
    public void ShowTanukiDialog()
    {
        if (mode == Mode.INVIT) return;
        var d = MenuDialogs.Spawn<TanukiDetailDialog>(tanukiDetailDialog, parent);
        if (d == null) return;
        d.TanukiName = tanukiName;
        d.CoinCount = moneyText;
        d.FriendlyCount = friendlyText;
        d.animalIndex = AnimalIndex;
        var gm = GameManager.instance;
        if (gm != null && !gm.IsInitDetailTanuki && tanukiName?.Value == TutorialKindName) gm.IsInitDetailTanuki = true;
        d.dialogInit();
    }

    public void ShowInvitingCheckDialog()
    {
        var d = MenuDialogs.Spawn<InvitingCheckDialog>(invitingCheckDialog, parent);
        if (d == null) return;
        d.TanukiName = tanukiName?.Value ?? "";
        d.UsedCoin = coinNeedInLevelUP;
        d.TanukiIcon = tanukiIcon;
        d.Parent = parent;
        d.AnimalIndex = AnimalIndex;
        d.Scroller = Scroller;
        d.TextInit();
    }

    public void ShowLevelUpCheckDialog()
    {
        var d = MenuDialogs.Spawn<LevelUpCheckDialog>(levelUpCheckDialog, parent);
        if (d == null) return;
        d.tanukiName = tanukiName?.Value ?? "";
        d.TanukiIcon = tanukiIcon;
        d.CurrentReceiveCoin = moneyText;
        d.UsedCoin = coinNeedInLevelUP;
        d.AnimalIndex = AnimalIndex;
        d.Scroller = Scroller;
        d.parent = parent;
        d.Init();
    }
}
