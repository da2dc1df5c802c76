/*
 * Runs short command scripts against the headless game and checks the main screen's footer,
 * balloon, header and pause menu. Each test builds one script and hands it to Ok, which passes
 * only when the run exits with code 0. The checks themselves are the "expect" and "until" lines
 * inside the scripts, so a test stands or falls by the script's own result. Three tests begin with
 * the shared IntoPlay steps; the header test writes its own start because it needs a timer set
 * before play begins.
 */
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Hud;

/// <summary>The main screen played through the headless runner's commands, as a script would.</summary>
[Collection("Game")]
public class HudScenarioTests
{
    private static void Ok(string script)
    {
        // The script's output doubles as the assertion message, so a failing run shows what the
        // script printed.
        var (code, output) = GameScenarioKit.Run(script);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// The string ends at "wait 0.5" without a line break, since a raw literal drops the one before
    /// its closing quotes. Every script appended to it therefore opens with a blank line; without
    /// that, its first command would join onto the wait.
    /// </summary>
    private const string IntoPlay = """
        pref-set OpInit
        pref-set InitStart
        until dialogs.length == 0 3
        click OnStartButton
        until state == "INGAME" 5
        wait 0.5
        """;

    [Fact]
    public void TheFooterSpendsAndShowsAcornsAndTheSpawnLevelClimbs()
    {
        Ok(IntoPlay + """

            set acornEnergy 150
            frames 2
            expect texts.acornCount == "150 / 200"
            expect texts.numberImage == "7"
            expect countdownUnit == "text_main_05"
            expect spawnLevel == 1
            click acornButton
            frames 1
            expect save.acornEnergy == 149
            expect gauge > 2.4
            hold acornButton 2.1
            expect save.acornEnergy <= 148
            expect save.acornEnergy >= 146
            expect acornHolding == false
            hold acornButton 6
            until spawnLevel == 2 1
            expect sounds contains "SE/se_010"
            expect save.spawnLevelIndex == 2
            expect spawnProb == 60
            """);
    }

    [Fact]
    public void TheBalloonComesWhenItsTimeIsUpAndItsBundleRestartsTheTimer()
    {
        Ok(IntoPlay + """

            set isBootBalloon 1
            set baloonNaturalReuseTime 0
            frames 1
            expect balloon.state == "DESCENDING"
            expect callUsable == false
            until balloon.state == "BOBBING" 12
            tap-object balloon
            expect balloon.state == "FALLING"
            until balloon.state == "LANDED" 5
            tap-object fireWoodBundle
            frames 1
            expect balloon.state == "NONE"
            expect save.baloonNaturalReuseTime > 14300
            """);
    }

    [Fact]
    public void TheHeaderShowsItsCountdownsAndTheHelpOpensAndCloses()
    {
        // 3725 seconds is 1 hour, 2 minutes and 5 seconds, shown as 1時間02分 with the seconds
        // dropped; the spare 5 seconds leave room for the timer to run on before the check. 605.5
        // seconds shows as 10:05.
        Ok("""
            pref-set OpInit
            pref-set InitStart
            until save.islandLevel == 1 3
            set baloonNaturalReuseTime 3725
            click OnStartButton
            until state == "INGAME" 5
            wait 0.5
            set baloonButtonReuseTime 605.5
            frames 1
            expect texts.naturalReUseText == "<font=FOT PopJoy SDF>あと1時間02分</font>"
            expect texts.btnReUseText == "<font=FOT PopJoy SDF>あと\n10:05</font>"
            expect helpShown == false
            click uiCommentBtn
            expect helpShown == true
            expect texts.menuHelpText contains "メニュー"
            expect sounds contains "SE/se_001"
            click helpBG
            expect helpShown == false
            """);
    }

    [Fact]
    public void TheHeadersSettingsButtonOpensThePauseMenuAndTheCountsStillFit()
    {
        // The amount is far beyond a 32-bit integer, so the count must be held and formatted in a
        // wider type.
        Ok(IntoPlay + """

            set coin 999999995904
            frames 2
            expect texts.haveCoin == "999,999,995,904"
            expect pauseMenu == false
            click headerSettingButton
            frames 1
            expect pauseMenu == true
            expect timeScale == 0
            click OnResume
            frames 2
            expect pauseMenu == false
            expect timeScale == 1
            """);
    }
}
