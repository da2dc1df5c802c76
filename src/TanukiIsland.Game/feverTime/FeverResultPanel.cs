using System.Collections;
using System.Globalization;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.FeverTime;

/// <summary>
/// The result of a fever: it counts up the earned coins, shows the fever level's and the island's
/// bonus rates, their sum and the bonus coins, counts up the total and pays it when closed.
/// </summary>
public sealed class FeverResultPanel : Component
{
    public Text? earnCoin, levelBouns, levelMagnification, islandBouns, islandMagnification, totalBouns, bounsCalculation, totalEarnCoin;
    public Button? closeButton;
    public float levelMagnificationValue, islandMagnificationValue, totalBounsValue;
    public long earnCoinValue, totalEarnCoinValue;
    /// <summary>The coins the close paid (for checks; 0 before the close).</summary>
    public long PaidCoins { get; private set; }

    public Button? CloseButton => closeButton;

    private readonly ReusableDelay delay = new();

    public void Init() => GameManager.instance?.DispBannerCenter();

    public IEnumerator EarnCoinUpdate(long addValue, float time)
    {
        long before = earnCoinValue, after = before + addValue;
        earnCoinValue = after;
        yield return CountUp(earnCoin, before, after, time, 0.02f);
        if (earnCoin != null) earnCoin.Value = Utilties.FormatNumber(after);
    }

    public IEnumerator TotalEarnCoinUpdate(float time)
    {
        long before = totalEarnCoinValue;
        long after = before + TotalEarnCoinValueUpdate();
        totalEarnCoinValue = after;
        yield return CountUp(totalEarnCoin, before, after, time, 0.01f);
        AudioManager.PlaySE(CuePath.FeverBonus);
        if (totalEarnCoin != null) totalEarnCoin.Value = Utilties.FormatNumber(after);
    }

    /// <summary>Shows the count between two values, stepping by the frame time once per wait.</summary>
    private IEnumerator CountUp(Text? label, long before, long after, float time, float step)
    {
        float elapsed = 0;
        while (elapsed < time)
        {
            if (label != null) label.Value = ((long)(before + elapsed / time * (after - before))).ToString(System.Globalization.CultureInfo.InvariantCulture);
            elapsed += Time.DeltaTime;
            yield return delay.Set(step);
        }
    }

    public void LevelBounsUpdate()
    {
        float rate = Fever.SwitchValue();
        if (levelMagnification != null) levelMagnification.Value = Fever.RateText(rate);
        if (levelBouns != null) levelBouns.Value = string.Format(CultureInfo.InvariantCulture, "(Lv.{0})", Fever.FeverLevel);
        levelMagnificationValue = rate;
    }

    public void IslandBounsUpdate()
    {
        float rate = Fever.SwitchIslandBonus();
        if (islandMagnification != null) islandMagnification.Value = Fever.RateText(rate);
        if (islandBouns != null) islandBouns.Value = "(Lv." + (CommonData._storageAll?.islandLevel ?? 0) + ")";
        islandMagnificationValue = rate;
    }

    public void TotalBounsUpdate()
    {
        float total = levelMagnificationValue + islandMagnificationValue;
        if (totalBouns != null) totalBouns.Value = Fever.RateText(total);
        totalBounsValue = total;
    }

    public void BounsCalculationUpdate()
    {
        if (bounsCalculation == null) return;
        // The bonus shown is the one paid: the total drops the fraction, so a rounded bonus would make the
        // line add up to one coin more than the total beneath it.
        long bonus = Math.Max(0, TotalEarnCoinValueUpdate() - earnCoinValue);
        bounsCalculation.Value = (earnCoin?.Value ?? "") + "+" + Utilties.FormatNumber(bonus);
    }

    public long TotalEarnCoinValueUpdate() => (long)(totalBounsValue * earnCoinValue + earnCoinValue);

    /// <summary>The close button: the interstitial, the payment and back to normal play.</summary>
    public void CloseResultPanel()
    {
        AudioManager.StopSE(CuePath.FeverResult);
        var gm = GameManager.instance;
        gm?.ShowInterstitial(AdMob.InterstitialType.FEVER_FINISH);
        var panel = Transform.Parent?.Owner;
        Scene.Destroy(Owner);
        Utilties.ObjectActiveChange(panel, false);
        Utilties.ObjectActiveChange(Scene.FindWithTag("FeverBonFire") ?? gm?.animalSpawner?.feverBonFire, false);
        PaidCoins = totalEarnCoinValue;
        gm?.CoinAddition(totalEarnCoinValue);
        gm?.OnReStartButton();
        gm?.HiddenBannerCenter();
    }
}
