using System.Collections;
using System.Globalization;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Hud;

/// <summary>
/// The in-game footer: acorn energy (the gauge, the count, the countdown to full), its natural
/// recovery, and the acorn button that spends acorns on the spawn level gauge, one per tap or,
/// held for a second, one every quarter of a second.
/// </summary>
public sealed class GamePanelFooter : Component
{
    public Image? acornGauge;
    public AcronNumHeal? acronNumHeal;
    public SpawnFreq? spawnFreq;
    public Text? acornCount;
    public ImageNo? numberImage;
    public Image? number;
    public SpriteAtlas? textAtlas;
    public EventTrigger? eventTrigger;
    public SkeletonGraphic? AcornBtnSpine;
    public SceneObject? limitTimeText;
    public float naturalHealSec;
    public SequenceHandle? pressCoroutine;
    public bool isPressDown;
    public bool isHolding;
    public float pressTime = 1f;
    public float timeRe;

    private const float ACORN_SPAWN_GAUGE_ADD = 2.5f;
    private const float HOLD_STEP = 0.25f;
    private const float HOLD_REPLAY = 0.5f;

    private ReusableDelay? waitForSeconds;
    private ReusableDelay? waitAcornDecrease;
    private readonly ReusableTrackWait _trackWait = new();
    private readonly ReusableTrackWait _tapWait = new();
    private Sprite? _minutes, _seconds;
    private int _shownEnergy = -1;
    private string _countText = "";
    private bool _started;

    public bool IsStarted => _started;

    protected override void Start()
    {
        // 1. The waits.
        waitForSeconds = new ReusableDelay();
        waitAcornDecrease = new ReusableDelay();
        _minutes = MenuDialogs.Sprite(textAtlas, "text_main_05");
        _seconds = MenuDialogs.Sprite(textAtlas, "text_main_06");
        // 2. The countdown starts at 0.
        numberImage?.SetNo(0);
        // 3. The press handlers.
        if (eventTrigger != null)
        {
            eventTrigger.PointerDown += _ => PointerDown();
            eventTrigger.PointerUp += _ => PointerUp();
            eventTrigger.HandlerNames.Add(nameof(PointerDown));
            eventTrigger.HandlerNames.Add(nameof(PointerUp));
            eventTrigger.HandlerNames.Add(nameof(OnAcornButton));
        }
        // 4. The all-healing button.
        acronNumHeal?.AcornNumHealInit();
        var s = CommonData._storageAll;
        // 5. The acorn display (the loader has already added the acorns regained while away).
        if (s != null && s.acornEnergy < Const.ACORN_ENERGY_MAX && !string.IsNullOrEmpty(s.saveDateTime))
        {
            TextUpdate();
            if (acornGauge != null) acornGauge.FillAmount = s.acornEnergy / (float)Const.ACORN_ENERGY_MAX;
        }
        // 6. The spawn level of the last save.
        if (s != null && !string.IsNullOrEmpty(s.saveDateTime) && spawnFreq != null)
        {
            spawnFreq.oldLevelIndex = s.spawnLevelIndex;
            spawnFreq.LevelChangeDetection(s.spawnPopLevelGaugeVolume, s.spawnLevelIndex);
        }
        _started = true;
    }

    /// <summary>The spawn level index of the gauge (1 to 5; 0 before a new game's first level change).</summary>
    public int spawnLevel() => spawnFreq?.LevelIndex ?? 0;

    /// <summary>Fills the energy (its only caller passes 200): gauge full, recovery restarted.</summary>
    public void AcornEnergyUpdate(int acornValue)
    {
        if (CommonData._storageAll is { } s) s.acornEnergy = acornValue;
        if (acornGauge != null) acornGauge.FillAmount = 1;
        naturalHealSec = 0;
    }

    /// <summary>Writes the count "N / 200" (a new text only when the energy changed).</summary>
    public void TextUpdate()
    {
        var s = CommonData._storageAll;
        if (s == null || acornCount == null) return;
        if (s.acornEnergy != _shownEnergy)
        {
            _shownEnergy = s.acornEnergy;
            _countText = s.acornEnergy.ToString(CultureInfo.InvariantCulture) + " / " + Const.ACORN_ENERGY_MAX.ToString(CultureInfo.InvariantCulture);
        }
        acornCount.Value = _countText;
    }

    protected override void Update()
    {
        var s = CommonData._storageAll;
        if (s == null) return;
        // 1. While held, the button's animation and sound come again every half second.
        if (isHolding)
        {
            timeRe += Time.DeltaTime;
            if (timeRe > HOLD_REPLAY)
            {
                if (AcornBtnSpine is { IsValid: true })
                {
                    AcornBtnSpine.AnimationState.ClearTrack(0);
                    AcornBtnSpine.Skeleton.SetToSetupPose();
                }
                AudioManager.PlaySE(CuePath.Button);
                if (AcornBtnSpine is { IsValid: true }) AcornBtnSpine.AnimationState.SetAnimation(0, "acorn_01", false).MixDuration = 0;
                timeRe = 0;
            }
        }
        // 2. The countdown shows while the energy is not full.
        bool notFull = s.acornEnergy < Const.ACORN_ENERGY_MAX;
        if (limitTimeText != null && limitTimeText.ActiveSelf != notFull) limitTimeText.SetActive(notFull);
        // 3. Natural recovery.
        if (notFull) NaturalRecovery(s);
        TextUpdate();
    }

    private void NaturalRecovery(StorageAll s)
    {
        naturalHealSec += Time.PausableDeltaTime;
        int recover = GameManager.instance?.acornOneEnergyRecoverTime ?? Const.ACORN_ONE_ENERGY_RECOVER_SECOUND;
        int remaining = Math.Max(0, recover * (Const.ACORN_ENERGY_MAX - s.acornEnergy) - (int)naturalHealSec);
        if (remaining >= 60)
        {
            numberImage?.SetNo(remaining / 60);
            SetUnit(_minutes);
        }
        else
        {
            numberImage?.SetNo(remaining);
            SetUnit(_seconds);
        }
        if (naturalHealSec >= Const.ACORN_ONE_ENERGY_RECOVER_SECOUND)
        {
            int steps = (int)(naturalHealSec / Const.ACORN_ONE_ENERGY_RECOVER_SECOUND);
            s.acornEnergy = Math.Min(Const.ACORN_ENERGY_MAX, s.acornEnergy + steps);
            if (acornGauge != null) acornGauge.FillAmount += 0.005f;
            naturalHealSec = 0;
        }
    }

    private void SetUnit(Sprite? unit)
    {
        if (number == null || unit == null || number.Sprite == unit) return;
        number.Sprite = unit;
    }

    /// <summary>The unit shown next to the countdown digits ("text_main_05" minutes, "text_main_06" seconds).</summary>
    public string? UnitName => number?.Sprite?.Name;

    // ---- spending acorns ---------------------------------------------------------------------

    /// <summary>At spawn level 5 with a full gauge the button spends nothing.</summary>
    public bool IsAtLimit => spawnFreq != null && spawnFreq.LevelIndex == 5 && spawnFreq.PopLevelGaugeVolume >= SpawnFreq.GAUGE_MAX;

    private static int Energy => CommonData._storageAll?.acornEnergy ?? 0;

    /// <summary>Uses one acorn (not when level 5's gauge is nearly full).</summary>
    public void OnAcornButton()
    {
        if (spawnFreq == null || CommonData._storageAll is not { } s) return;
        if (spawnFreq.LevelIndex == 5 && spawnFreq.PopLevelGaugeVolume >= 34f) return;
        Spend(s);
    }

    private void Spend(StorageAll s)
    {
        if (spawnFreq != null) spawnFreq.PopLevelGaugeVolume += ACORN_SPAWN_GAUGE_ADD;
        s.acornEnergy -= 1;
        if (acornGauge != null) acornGauge.FillAmount = s.acornEnergy / (float)Const.ACORN_ENERGY_MAX;
    }

    public void PointerDown()
    {
        if (Input.ActiveTouchCount > 1) return;
        if (pressCoroutine is { IsRunning: true }) StopSequence(pressCoroutine);
        pressCoroutine = StartSequence(Press());
    }

    private IEnumerator Press()
    {
        isPressDown = true;
        yield return waitForSeconds!.Set(pressTime);
        if (!isPressDown)
        {
            // The press ended as a short press.
            isPressDown = false;
            yield break;
        }
        if (IsAtLimit || Energy <= 0) yield break;
        if (AcornBtnSpine is { IsValid: true })
        {
            AcornBtnSpine.Enabled = true;
            AcornBtnSpine.Skeleton.SetToSetupPose();
            AudioManager.PlaySE(CuePath.Button);
            var entry = AcornBtnSpine.AnimationState.SetAnimation(0, "acorn_01", true);
            entry.MixDuration = 0;
            yield return _trackWait.Set(entry);
        }
        else AudioManager.PlaySE(CuePath.Button);
        while (isPressDown)
        {
            if (IsAtLimit || Energy <= 0)
            {
                if (AcornBtnSpine != null) AcornBtnSpine.Enabled = false;
                break;
            }
            isHolding = true;
            yield return waitAcornDecrease!.Set(HOLD_STEP);
            // The acorn in flight is spent even when the finger was lifted meanwhile.
            if (CommonData._storageAll is { } s) Spend(s);
        }
        if (Energy > 0 && !IsAtLimit) isPressDown = false;
    }

    public void PointerUp()
    {
        if (!isPressDown) return;
        if (isHolding)
        {
            isPressDown = false;
            isHolding = false;
            return;
        }
        if (Energy > 0 && !IsAtLimit)
        {
            isPressDown = false;
            OnAcornButton();
            if (AcornBtnSpine != null) AcornBtnSpine.Enabled = true;
            StartSequence(TapAnimation());
        }
        else isPressDown = false;
    }

    private IEnumerator TapAnimation()
    {
        if (AcornBtnSpine is not { IsValid: true })
        {
            AudioManager.PlaySE(CuePath.Button);
            yield break;
        }
        AcornBtnSpine.Skeleton.SetToSetupPose();
        AudioManager.PlaySE(CuePath.Button);
        var entry = AcornBtnSpine.AnimationState.SetAnimation(0, "acorn_01", false);
        entry.MixDuration = 0;
        entry.TimeScale = 1.5f;
        yield return _tapWait.Set(entry);
    }
}
