using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.FeverTime;

/// <summary>
/// The fever panel's header: the coins earned in this fever, the fever gauge that one collected
/// tanuki fills by a twentieth, and the level sequence that raises the fever level when the gauge is
/// full (with its effect, the level's coin bonus and a flight of coins to the coin icon).
/// </summary>
public sealed class FeverHeader : Component
{
    public const int feverMaxLevel = Fever.MaxLevel;
    /// <summary>Collected tanukis that fill the gauge.</summary>
    public const int GaugeSteps = 20;

    public Image? feverGauge;
    public Image? feverLevelText;
    public Text? getingCoin;
    public SkeletonGraphic? uiSkeletonGraphic;
    public SpriteAtlas? spriteAtlas;
    public Text? feverBonusValue;
    public CoinMove? coinMove;
    public long currentCoin;

    /// <summary>Gauge steps filled; the fill shown is steps / 20, so twenty steps make exactly a full gauge.</summary>
    private int gaugeSteps;
    private SequenceHandle? levelCorou;
    private readonly ReusableTrackWait trackWait = new();

    public long CurrentCoin => currentCoin;
    public float GaugeFill => feverGauge?.FillAmount ?? gaugeSteps / (float)GaugeSteps;
    /// <summary>A level rise is playing (from its effect to the new caption).</summary>
    public bool IsLevelRising { get; private set; }

    protected override void OnEnable()
    {
        getingCoin?.SetNumber(0);
        currentCoin = 0;
        Fever.FeverLevel = 1;
        SetSteps(0);
        SetCaption(1);
        IsLevelRising = false;
        GaugeLevelTextUpdate();
    }

    protected override void OnDisable()
    {
        StopSequence(levelCorou);
        levelCorou = null;
        IsLevelRising = false;
    }

    /// <summary>Starts the level sequence and removes the coins a former flight left.</summary>
    public void GaugeLevelTextUpdate()
    {
        StopSequence(levelCorou);
        levelCorou = StartSequence(LevelUIEffect());
        coinMove?.Recall();
    }

    /// <summary>Counts a tanuki whose collection has just made its coins ready; each tanuki is counted once.</summary>
    public void FeverLevelGaugeUpdate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var ac = obj.GetComponent<AnimalController>();
        if (ac == null || !ac.IsFeverTimeClick) return;
        if (Fever.FeverLevel != feverMaxLevel) SetSteps(Math.Min(gaugeSteps + 1, GaugeSteps));
        var status = obj.GetComponent<AnimalStatus>();
        if (status != null) currentCoin += (long)GetCurrnetCoin(status);
        ShowEarned();
        ac.IsFeverTimeClick = false;
    }

    public float GetCurrnetCoin(AnimalStatus status) => status.animal?.coinGet ?? 0;

    /// <summary>Watches the gauge; each time it is full below the last level the level rises.</summary>
    public IEnumerator LevelUIEffect()
    {
        while (true)
        {
            if (gaugeSteps < GaugeSteps || Fever.FeverLevel == feverMaxLevel)
            {
                yield return null;
                continue;
            }
            IsLevelRising = true;
            var entry = Play("fever_levelup");
            AudioManager.PlaySE(CuePath.LevelUp);
            yield return trackWait.Set(entry);

            Fever.FeverLevel++;
            SetSteps(Fever.FeverLevel == feverMaxLevel ? GaugeSteps : 0);

            var bonusEntry = Play("fever_bonus");
            var flight = coinMove?.Init();
            AudioManager.PlaySE(CuePath.FeverBonus);
            int bonus = Fever.SwitchCoinBonus();
            if (feverBonusValue != null)
            {
                feverBonusValue.Value = "+" + Utilties.FormatNumber(bonus);
                Utilties.ObjectActiveChange(feverBonusValue.Owner, true);
            }
            currentCoin += bonus;
            if (flight != null) yield return flight;

            yield return trackWait.Set(bonusEntry);
            ShowEarned();
            FeverBonusValueOFF();
            SetCaption(Fever.FeverLevel);
            IsLevelRising = false;
        }
    }

    public void FeverBonusValueOFF()
    {
        if (feverBonusValue != null) Utilties.ObjectActiveChange(feverBonusValue.Owner, false);
    }

    private TrackEntry? Play(string animation) => FeverSkeletons.PlayOnce(uiSkeletonGraphic, animation);

    private void SetSteps(int steps)
    {
        gaugeSteps = steps;
        if (feverGauge != null) feverGauge.FillAmount = steps >= GaugeSteps ? 1f : steps / (float)GaugeSteps;
    }

    private void SetCaption(int level)
    {
        if (feverLevelText == null) return;
        var name = Fever.LevelCaption(level);
        feverLevelText.Sprite = MenuDialogs.Sprite(spriteAtlas, name);
        feverLevelText.SetNativeSize();
    }

    private long _shownCoin = -1;

    private void ShowEarned()
    {
        if (getingCoin == null || _shownCoin == currentCoin && getingCoin.ShowsNumber) return;
        _shownCoin = currentCoin;
        // Kept as digits: the total rises all fever long, and a string per value would be garbage.
        getingCoin.SetNumber(currentCoin);
    }
}
