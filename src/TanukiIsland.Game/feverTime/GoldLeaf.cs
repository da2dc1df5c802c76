using System.Collections;
using System.Globalization;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.FeverTime;

/// <summary>
/// The gold leaf: it appears over the island now and then; a tap starts golden time, in which only
/// the best-paying invited kind comes, with its countdown "あと{n}秒". The first tap waits for the
/// gold-leaf tutorial. During fever time the leaf is removed and golden time is set aside; both come
/// back afterwards.
/// </summary>
public sealed class GoldLeaf : Component
{
    public Prefab? goldLeafPrefab;
    public SkeletonAnimation? goldLeafSkeleton;
    public UiParticleSystem? goldLeafParticle;
    public SceneObject? backgroundPanel;
    public SceneObject? effectUI;
    public Text? timerText;
    public SkeletonGraphic? goldLeafUI;
    public IEnumerator? coroutine;
    public bool isCalledOnce;
    public float currentGoldenTime;
    public bool isTrigger;

    public const string TutorialKey = "InitGoldLeaf";
    private int _shownSeconds = -1;
    private SequenceHandle? _tapRun;

    private bool LeafAlive => goldLeafSkeleton != null && !goldLeafSkeleton.IsDestroyed && !goldLeafSkeleton.Owner.IsDestroyed;

    /// <summary>Whether a leaf is over the island now.</summary>
    public bool HasLeaf => LeafAlive;

    /// <summary>Whether the golden-time countdown is showing.</summary>
    public bool IsEffectShown => effectUI is { ActiveSelf: true };

    /// <summary>Makes a leaf where its template stands, floating, with its tap handler.</summary>
    public void Init()
    {
        if (goldLeafPrefab == null || Owner.Scene == null) return;
        var o = Scene.Instantiate(goldLeafPrefab);
        goldLeafSkeleton = o.GetComponent<SkeletonAnimation>();
        if (goldLeafSkeleton is { IsValid: true }) goldLeafSkeleton.AnimationState.SetAnimation(0, "goldleaf_01", true);
        GoldLeafTrigger(o);
    }

    private void GoldLeafTrigger(SceneObject leaf)
    {
        var trigger = leaf.GetComponent<EventTrigger>();
        if (trigger == null) return;
        trigger.PointerClick = _ => AnimChange();
        if (!trigger.HandlerNames.Contains(nameof(AnimChange))) trigger.HandlerNames.Add(nameof(AnimChange));
    }

    /// <summary>A tap on the leaf: the tutorial first (once), then the effect.</summary>
    public void AnimChange()
    {
        if (Input.TouchCount > 1) return;
        // The leaf is already celebrating its first tap: more taps would restart it and stack up effects.
        if (_tapRun is { IsRunning: true }) return;
        if (!Prefs.HasKey(TutorialKey)) GameManager.instance?.RequestGoldLeafTutorial();
        isCalledOnce = false;
        coroutine = GoldLeafClick();
    }

    private static AnimalSpawner.SpawnMode Mode => GameManager.instance?.animalSpawner?.CurrentMode ?? AnimalSpawner.SpawnMode.NONE;

    protected override void Update()
    {
        var s = CommonData._storageAll;
        if (s?.animalWrap?.animals is not { Length: > 1 } animals || animals[1].isMeet == 0) return;

        // A tap made before the tutorial was seen takes effect once the tutorial has set its key.
        if (coroutine != null && !isCalledOnce && Prefs.HasKey(TutorialKey))
        {
            isCalledOnce = true;
            _tapRun = StartSequence(coroutine);
        }

        // The countdown.
        if (CommonData.goldenTime > 0 && IsEffectShown)
        {
            if (Time.TimeScale > 0) CommonData.goldenTime -= Time.DeltaTime;
            int whole = (int)CommonData.goldenTime;
            if (whole != _shownSeconds && timerText != null)
            {
                _shownSeconds = whole;
                timerText.Value = "あと" + whole.ToString(CultureInfo.InvariantCulture) + "秒";
            }
        }
        if (CommonData.goldenTime <= 0 && IsEffectShown) effectUI!.SetActive(false);

        SpawnCheck(s);
        SpawnCheckUI();
    }

    /// <summary>In normal play a leaf comes when its time is up (once per run before the first tap); fever removes it.</summary>
    public void SpawnCheck(StorageAll s)
    {
        switch (Mode)
        {
            case AnimalSpawner.SpawnMode.NORMAL:
                if (!LeafAlive && !isTrigger && s.goldLeafTime <= 0) Init();
                break;
            case AnimalSpawner.SpawnMode.FEVER:
                if (LeafAlive) Scene.Destroy(goldLeafSkeleton!.Owner);
                goldLeafSkeleton = null;
                break;
        }
    }

    /// <summary>Golden time is set aside during fever and resumes afterwards.</summary>
    public void SpawnCheckUI()
    {
        switch (Mode)
        {
            case AnimalSpawner.SpawnMode.NORMAL:
                if (currentGoldenTime > 0)
                {
                    CommonData.goldenTime = currentGoldenTime;
                    currentGoldenTime = 0;
                    if (effectUI != null) effectUI.SetActive(true);
                }
                break;
            case AnimalSpawner.SpawnMode.FEVER:
                if (CommonData.goldenTime > 0)
                {
                    currentGoldenTime = CommonData.goldenTime;
                    CommonData.goldenTime = 0;
                }
                break;
        }
    }

    /// <summary>The tap's effect: golden time begins, the leaf spins away, a shower of gold, then the countdown.</summary>
    public IEnumerator GoldLeafClick()
    {
        if (Mode == AnimalSpawner.SpawnMode.FEVER) yield break;
        var gm = GameManager.instance;
        AudioManager.PlaySE(CuePath.GoldLeaf, 1f);
        CommonData.goldenTime = gm?.goldenTime ?? Const.GOLDEN_TIME;
        if (CommonData._storageAll is { } s) s.goldLeafTime = gm?.goldLeafReuseTime ?? Const.GOLD_LEAF_TIME;
        var leaf = goldLeafSkeleton;
        if (leaf is { IsValid: true } && LeafAlive)
        {
            var entry = leaf.AnimationState.SetAnimation(0, "goldleaf_02", false);
            entry.MixDuration = 0;
            // (A leaf removed meanwhile, by the start of a fever, ends the wait.)
            while (!entry.IsComplete && !leaf.IsDestroyed && !leaf.Owner.IsDestroyed) yield return null;
        }
        if (goldLeafParticle != null)
        {
            goldLeafParticle.Owner.SetActive(true);
            goldLeafParticle.Play();
        }
        Utilties.ObjectActiveChange(backgroundPanel, true);
        yield return new WaitSeconds(3f);
        if (goldLeafParticle != null) goldLeafParticle.Owner.SetActive(false);
        Utilties.ObjectActiveChange(backgroundPanel, false);
        _shownSeconds = -1;
        Utilties.ObjectActiveChange(effectUI, true);
        isTrigger = true;
        if (leaf != null && !leaf.Owner.IsDestroyed) Scene.Destroy(leaf.Owner);
        if (goldLeafSkeleton == leaf) goldLeafSkeleton = null;
    }
}
