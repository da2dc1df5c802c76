/*
 * Plays one fever from start to payment with a script and checks the money from what the player
 * would read. The script dumps the state twice, before and after the result is closed, and the
 * test parses both dumps as JSON. It then recomputes the total from the first dump's texts and
 * compares it with the coins held in the second.
 */
using System.Globalization;
using System.Text.Json;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Fever;

/// <summary>A whole fever played through the headless runner's commands: balloon, bundle, dancers, result, payment.</summary>
[Collection("Game")]
public class FeverScenarioTests
{
    [Fact]
    public void ABalloonLeadsToAFeverWhoseResultPaysItsTotal()
    {
        // Coins are set to 0 beforehand, so the amount held at the end is exactly what the fever
        // paid. Three tanukis are far from the twenty a level needs, which keeps the fever at
        // level 1.
        var (code, output) = GameScenarioKit.Run("""
            remote FEVER_TIME 12
            pref-set OpInit
            pref-set InitStart
            pref-set InitFeverTime
            until dialogs.length == 0 3
            click OnStartButton
            until state == "INGAME" 5
            wait 0.5
            set coin 0
            set isBootBalloon 1
            set baloonNaturalReuseTime 0
            until balloon.state == "BOBBING" 12
            tap-object balloon
            until balloon.state == "LANDED" 5
            tap-object fireWoodBundle
            until spawnMode == "FEVER" 1
            until tanukis.length >= 3 20
            tap-tanuki 0
            frames 3
            tap-tanuki 1
            frames 3
            tap-tanuki 2
            until state == "CLEAR" 20
            until texts.closeButtonLabel == "受け取る" 10
            dump
            click CloseResultPanel
            until state == "INGAME" 5
            until spawnMode == "NORMAL" 5
            dump
            """);
        Assert.True(code == 0, output);
        // Dumps are the output lines that open with a brace; the other lines are skipped.
        var dumps = output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, dumps.Count);
        var texts = dumps[0].GetProperty("texts");
        long earned = Coins(texts.GetProperty("earnCoin").GetString()!);
        long total = Coins(texts.GetProperty("totalEarnCoin").GetString()!);
        float rate = float.Parse(texts.GetProperty("totalBouns").GetString()!.Trim('+', '%'), CultureInfo.InvariantCulture) / 100f;
        Assert.True(earned > 0);
        Assert.Equal("(Lv.1)", texts.GetProperty("levelBouns").GetString());
        Assert.Equal("+12%", texts.GetProperty("totalBouns").GetString());
        // The cast drops the fraction, as the payment does: 100 coins at 12% give 112, and 24 give
        // 26 from 26.88.
        Assert.Equal((long)(rate * earned + earned), total);
        Assert.Equal(total, Coins(dumps[1].GetProperty("texts").GetProperty("haveCoin").GetString()!));
    }

    /// <summary>
    /// Takes out the thousands separators before parsing, so "1,280" becomes 1280.
    /// </summary>
    private static long Coins(string text) => long.Parse(text.Replace(",", ""), CultureInfo.InvariantCulture);
}
