using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>
/// One kind up close: its figure in the kind's skin, name, stars, coins per visit, friendship and
/// description. From the list, a tap on the figure cycles its motions; as the introduction of a
/// newly invited kind met on the island, it pauses the game and the figure strikes a pose.
/// </summary>
public sealed class TanukiDetailDialog : BaseDialog
{
    public Text? tanukiName;
    public List<Image> levelImage = new();
    public Text? coinCount, friendlyCount, tanukiDescription;
    public Animator? animator;
    public SkeletonGraphic? tanukiSpineAnime;
    public SpriteAtlas? menuAtlas;
    /// <summary>Shown only in the introduction, and the tap hint only outside it.</summary>
    public SceneObject? newFaceLabel, figureHint;
    public int animalIndex { get; set; }
    public readonly List<string> motionList = new() { "wait_01", "wait_02", "walk_01", "hanging_01", "dance_01", "dance_02" };
    public bool isNewInvitedTanukiClick;
    public int trackIndex = 1;
    public int clickIndex;
    public float scaleChengeTimer;

    public const float TurnSeconds = 3f;

    public Text? TanukiName { set { if (value != null && tanukiName != null) tanukiName.Value = value.Value; } }
    public Text? CoinCount { set { if (value != null && coinCount != null) coinCount.Value = value.Value; } }
    public Text? FriendlyCount { set { if (value != null && friendlyCount != null) friendlyCount.Value = value.Value; } }

    /// <summary>The opening from the list: the row has copied its texts and set the kind.</summary>
    public void dialogInit()
    {
        var s = CommonData._storageAll;
        if (s == null || animalIndex < 0 || animalIndex >= CommonData.animals.Length) return;
        var d = CommonData.animals[animalIndex];
        var e = MenuDialogs.Entries(s)[animalIndex];
        if (tanukiSpineAnime is { IsValid: true } sg)
        {
            sg.Skeleton.SetSkin(d.spine_skin);
            var entry = sg.AnimationState.SetAnimation(trackIndex, motionList[0], true);
            entry.MixDuration = 0;
            sg.Skeleton.SetToSetupPose();
        }
        MenuDialogs.FillStars(levelImage, e.level, menuAtlas);
        if (tanukiDescription != null) tanukiDescription.Value = d.description;
        Utilties.ObjectActiveChange(newFaceLabel, false);
        Utilties.ObjectActiveChange(figureHint, true);
        StartSequence(OpenPanelCorou());
    }

    /// <summary>The introduction of a newly invited kind whose tanuki was touched for the first time.</summary>
    public void NewInvitedTanukiClick(AnimalData data)
    {
        AudioManager.PlaySE(CuePath.Appear);
        var s = CommonData._storageAll;
        int index = data.id - 1;
        animalIndex = index;
        int level = 1, meetCount = 0;
        if (s != null && index >= 0 && index < MenuDialogs.Entries(s).Length)
        {
            level = MenuDialogs.Entries(s)[index].level;
            meetCount = MenuDialogs.Entries(s)[index].meetCount;
        }
        if (tanukiName != null) tanukiName.Value = data.name;
        if (tanukiSpineAnime is { IsValid: true } sg)
        {
            sg.Skeleton.SetSkin(data.spine_skin);
            sg.Skeleton.SetToSetupPose();
        }
        MenuDialogs.FillStars(levelImage, level, menuAtlas);
        if (coinCount != null) coinCount.Value = Utilties.FormatNumber(Math.Clamp(data.coinGet(level), 0, 99_999_999));
        if (friendlyCount != null) friendlyCount.Value = Utilties.FormatNumber(Math.Clamp(meetCount, 0, 99_999));
        if (tanukiDescription != null) tanukiDescription.Value = data.description;
        isNewInvitedTanukiClick = true;
        Utilties.ObjectActiveChange(newFaceLabel, true);
        Utilties.ObjectActiveChange(figureHint, false);
        StartSequence(OpenPanelCorou());
        Time.TimeScale = 0;
    }

    public IEnumerator OpenPanelCorou()
    {
        if (animator != null)
        {
            animator.Enabled = true;
            MenuDialogs.Open(animator);
            yield return null;
            var am = AnimManager.instance;
            while (am != null && am.isTransition) yield return null;
        }
        if (isNewInvitedTanukiClick && tanukiSpineAnime is { IsValid: true } sg)
        {
            var entry = sg.AnimationState.SetAnimation(0, "posing_01", false);
            entry.MixDuration = 0;
        }
    }

    public IEnumerator ClosePanelCorou() => MenuDialogs.Close(Owner, animator);

    /// <summary>The close button.</summary>
    public void ClosePanel()
    {
        if (!isNewInvitedTanukiClick)
        {
            base.OnCancel();
            return;
        }
        if (Time.TimeScale <= 0) Time.TimeScale = 1;
        AudioManager.StopSE(CuePath.Reward);
        isNewInvitedTanukiClick = false;
        StartSequence(ClosePanelCorou());
    }

    /// <summary>A tap on the figure: the next motion of the cycle (not in the introduction).</summary>
    public void SpineChangeAnime()
    {
        if (isNewInvitedTanukiClick || tanukiSpineAnime is not { IsValid: true } sg) return;
        clickIndex++;
        if (clickIndex >= motionList.Count) clickIndex = 0;
        var entry = sg.AnimationState.SetAnimation(trackIndex, motionList[clickIndex], true);
        entry.MixDuration = 0;
        sg.Skeleton.SetToSetupPose();
    }

    protected override void Update()
    {
        if (clickIndex != 4 && clickIndex != 5) return;
        scaleChengeTimer += Time.UnscaledDeltaTime;
        if (scaleChengeTimer > TurnSeconds) RandomSkeletonScaleChange();
    }

    /// <summary>Turns the dancing figure around.</summary>
    public void RandomSkeletonScaleChange()
    {
        scaleChengeTimer = 0;
        if (tanukiSpineAnime == null) return;
        var t = tanukiSpineAnime.Transform;
        var sc = t.LocalScale;
        t.LocalScale = new Vector3(sc.X == -1 ? 1 : -1, sc.Y, sc.Z);
        if (tanukiSpineAnime.IsValid) tanukiSpineAnime.Skeleton.SetToSetupPose();
    }

    /// <summary>The motion playing on the cycle's track.</summary>
    public string? CurrentMotion => tanukiSpineAnime is { IsValid: true } sg ? sg.AnimationState.GetCurrent(trackIndex)?.Animation.Name : null;
}
