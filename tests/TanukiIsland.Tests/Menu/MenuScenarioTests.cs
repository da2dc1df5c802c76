/*
 * Drives the game by a text script instead of calling its objects: Ok hands the script to
 * GameScenarioKit.Run and turns a nonzero exit code into a failed assertion. The one test plays a
 * single long script in which each stage builds on the record the earlier stages left, so its
 * steps can't be reordered or run alone. It ends with a restart on the same data directory, which
 * checks that the progress was saved and not only held in memory.
 */
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Menu;

/// <summary>The menu played through the runner's taps, from a fresh record to island level 3.</summary>
[Collection("Game")]
public class MenuScenarioTests
{
    /// <summary>
    /// Runs one script and requires exit code 0; a null dataDir is passed on to the runner as it
    /// is.
    /// </summary>
    private static void Ok(string script, string? dataDir = null)
    {
        var (code, output) = GameScenarioKit.Run(script, dataDir);
        // The runner's output is the assertion message, so a failed run shows what the script
        // printed.
        Assert.True(code == 0, output);
    }

    [Fact]
    public void FromAFreshRecordToIslandLevelThree()
    {
        // The script's restart has to find the record written before it, so the directory is made
        // here and given to the whole run.
        var dir = GameScenarioKit.NewDataDir();
        // Row and item paths count from 0, so 1/levelUpButton belongs to the second kind. Coins
        // are set before each stage to make the sums predictable: 600 less the invitation's 200
        // leaves the 400 expected, and the closing 4540 is what remains of 30000 after the third
        // invitation and the second island level, 25460 together. The item in row 0 has id 2,
        // which is why stump 1 must hold 2 both in the menu and after the restart.
        Ok("""
           pref-set OpInit
           pref-set InitStart
           pref-set InitGetItem
           until state == "TITLE" 15
           click OnStartButton
           until state == "INGAME" 10
           # A first visit on the island, then the coins of a little more play.
           until tanukis.length >= 1 30
           tap-tanuki 0
           until save.animalWrap.animals[0].meetCount >= 1 30
           set coin 600
           until menuBadge == true 1
           click OnMenuButton
           until menu.shown == true 5
           expect menu.rows.length == 2
           expect menu.rows[1].mode == "INVIT"
           # Invite the second kind.
           click 1/levelUpButton
           click InvitingCheckDialog/okButton
           until dialogs contains "InvitingToTanuki" 2
           expect save.coin == 400
           click InvitingToTanuki/closeButton
           until dialogs.length == 0 2
           expect menu.rows.length == 3
           expect menu.rows[1].hint contains "まだ出会えていません"
           # Level the first kind up.
           click 0/levelUpButton
           click LevelUpCheckDialog/okButton
           click CharaLevelUpDialog/closeButton
           until dialogs.length == 0 2
           expect save.animalWrap.animals[0].level == 2
           expect menu.rows[0].stars == 2
           click OnClosePanel
           until menuOpen == false 3
           # The header and the footer slide back in, and the advert the first close brings is closed.
           click interstitialCloseButton 5
           # Time passes on the island.
           set animalWrap.animals[0].meetCount 80
           set animalWrap.animals[1].meetCount 20
           set coin 3000
           click OnMenuButton
           until menu.shown == true 5
           click islandTab
           expect texts.nextLevel == "2"
           click islandPanel/levelUpButton
           click BeforeIslandLevelUp/okButton
           click AfterLevelUpDialog/closeButton
           until dialogs.length == 0 2
           expect save.islandLevel == 2
           expect stumpMax == 1
           expect menu.openSlots[0] == true
           # Receive the fishing tanuki's present and set it on the stump.
           click toolTab
           expect menu.items[0].state == "receivable"
           click 0/receivingButton
           click ItemGetDialog/closeButton
           until dialogs.length == 0 2
           click 0/setupButton
           expect menu.stumps[0] == 2
           expect menu.items[0].state == "set"
           # Invite a third kind and grow the island once more.
           set coin 30000
           set animalWrap.animals[0].meetCount 400
           click tanukiTab
           click 2/levelUpButton
           click InvitingCheckDialog/okButton
           click InvitingToTanuki/closeButton
           until dialogs.length == 0 2
           click islandTab
           click islandPanel/levelUpButton
           click BeforeIslandLevelUp/okButton
           click AfterLevelUpDialog/closeButton
           until dialogs.length == 0 2
           expect texts.currentLevel == "3"
           click OnClosePanel
           until menuOpen == false 3
           wait 1
           restart
           until state == "TITLE" 15
           expect save.islandLevel == 3
           expect save.stump1ItemId == 2
           expect save.animalWrap.animals[2].isMeet == 1
           expect save.coin == 4540
           """, dir);
    }
}
