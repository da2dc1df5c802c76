using TanukiIsland.Engine;

namespace TanukiIsland.Game;

/// <summary>The tanuki list's row with its actions: the invitation, the level-up and the kind's detail.</summary>
public sealed class CharaListDialog : BaseCharaList
{
    public Prefab? tanukiDetailDialog, levelUpCheckDialog, invitingCheckDialog;
    /// <summary>Where the row's dialogs go.</summary>
    public SceneObject? parent;
    /// <summary>The scrolling list the row belongs to.</summary>
    public SceneObject? scroller;

    /// <summary>The kind whose detail, once opened, brings the item-and-friendship tutorial at the next menu close.</summary>
    public const string TutorialKindName = "釣りたぬき";

    protected override void Start()
    {
        parent ??= MenuDialogs.Parent();
        scroller ??= Transform.Parent?.Owner;
    }

    private SceneObject? Parent => parent ??= MenuDialogs.Parent();
    private SceneObject? Scroller => scroller ??= Transform.Parent?.Owner;

    /// <summary>The row's action button.</summary>
    public void BtnDialog()
    {
        AudioManager.PlaySE("SE/se_001");
        if (mode == Mode.INVIT) ShowInvitingCheckDialog();
        else if (mode == Mode.LEVEL) ShowLevelUpCheckDialog();
    }

    /// <summary>The row's icon: the kind's detail (not for the kind still to invite).</summary>
    public void ShowTanukiDialog()
    {
        if (mode == Mode.INVIT || tanukiDetailDialog == null || Parent == null) return;
        var o = Scene.Instantiate(tanukiDetailDialog, Parent.Transform);
        var d = o.GetComponent<TanukiDetailDialog>();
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
        if (invitingCheckDialog == null || Parent == null) return;
        var o = Scene.Instantiate(invitingCheckDialog, Parent.Transform);
        var d = o.GetComponent<InvitingCheckDialog>();
        if (d == null) return;
        d.TanukiName = tanukiName?.Value ?? "";
        d.UsedCoin = levelUpMoneyText?.Value ?? "0";
        d.TanukiIcon = tanukiIcon;
        d.Parent = Parent;
        d.AnimalIndex = AnimalIndex;
        d.Scroller = Scroller;
        d.TextInit();
    }

    public void ShowLevelUpCheckDialog()
    {
        if (levelUpCheckDialog == null || Parent == null) return;
        var o = Scene.Instantiate(levelUpCheckDialog, Parent.Transform);
        var d = o.GetComponent<LevelUpCheckDialog>();
        if (d == null) return;
        d.tanukiName = tanukiName?.Value ?? "";
        d.TanukiIcon = tanukiIcon;
        d.CurrentReceiveCoin = moneyText;
        d.UsedCoin = coinNeedInLevelUP;
        d.AnimalIndex = AnimalIndex;
        d.Scroller = Scroller;
        d.CharaListDialog = this;
        d.parent = Parent;
        d.Init();
    }
}
