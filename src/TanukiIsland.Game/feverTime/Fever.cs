namespace TanukiIsland.Game.FeverTime;

/// <summary>
/// The fever level of the fever running (or just finished) and the bonus values the header's level
/// rises and the result use. The values live for the whole run of the app.
/// </summary>
public static class Fever
{
    public const int MaxLevel = 5;

    public static int FeverLevel { get; set; } = 1;
    /// <summary>Level bonus rate of the result (a fraction).</summary>
    public static float LevelMagnificationValue { get; set; }
    /// <summary>Coin bonus of the last level rise.</summary>
    public static int LevelCoinBonusValue { get; set; } = 1000;
    /// <summary>Island bonus rate of the result (a fraction).</summary>
    public static float LevelIslandBonusValue { get; set; } = 0.12f;

    /// <summary>Back to the values at program start.</summary>
    public static void Reset()
    {
        FeverLevel = 1;
        LevelMagnificationValue = 0;
        LevelCoinBonusValue = 1000;
        LevelIslandBonusValue = 0.12f;
    }

    /// <summary>The coin bonus of reaching the current level, from the island row of the record's level; kept when none applies.</summary>
    public static int SwitchCoinBonus()
    {
        int island = CommonData._storageAll?.islandLevel ?? 1;
        int index = FeverLevel - 2;
        if (index is >= 0 and <= 3)
        {
            foreach (var row in CommonData.island)
            {
                if (row.level != island) continue;
                if (index < row.fever_bonus_coin.Length) LevelCoinBonusValue = row.fever_bonus_coin[index];
                break;
            }
        }
        return LevelCoinBonusValue;
    }

    /// <summary>The level bonus rate of the reached level.</summary>
    public static float SwitchValue()
    {
        LevelMagnificationValue = FeverLevel switch
        {
            1 => 0f,
            2 => 0.05f,
            3 => 0.10f,
            4 => 0.15f,
            5 => 0.20f,
            _ => LevelMagnificationValue,
        };
        return LevelMagnificationValue;
    }

    /// <summary>The island bonus rate of the record's island level: 12 % at level 1, two points more per level.</summary>
    public static float SwitchIslandBonus()
    {
        int island = CommonData._storageAll?.islandLevel ?? 0;
        LevelIslandBonusValue = island switch
        {
            1 => 0.12f,
            2 => 0.14f,
            3 => 0.16f,
            4 => 0.18f,
            5 => 0.20f,
            6 => 0.22f,
            7 => 0.24f,
            8 => 0.26f,
            9 => 0.28f,
            10 => 0.30f,
            _ => LevelIslandBonusValue,
        };
        return LevelIslandBonusValue;
    }

    /// <summary>A rate as the result shows it: "+15%".</summary>
    public static string RateText(float rate) => "+" + (rate * 100f).ToString("G7", System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>The caption sprite of a fever level.</summary>
    public static string LevelCaption(int level) => level >= MaxLevel ? "text_fever_10" : "text_fever_0" + Math.Max(1, level);
}
