/*
 * Presses buttons two or three frames after a panel begins to move, then lets seconds pass and
 * checks the state the game settles in. MenuFixture supplies a running game, and the checks read
 * the game manager's flags, the menu panel and Time.TimeScale.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Menu;
using Xunit;

namespace TanukiIsland.Tests.Soak;

/// <summary>
/// Presses that come while panels are still moving: none may leave the game paused with nothing
/// open, or the menu over the title.
/// </summary>
[Collection("Game")]
public class PanelRaceTests
{
    [Fact]
    public void AMenuClosedWhileItOpensEndsClosedWithTheGameRunning()
    {
        var f = MenuFixture.Start();
        f.Gm.OnMenuButton();
        f.Frames(3);
        f.Gm.OnClosePanel();
        f.Seconds(3);

        Assert.False(f.Gm.IsMenuButton);
        Assert.False(f.Gm.menuPanel!.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void TheWayBackToTheTitleWaitsForTheMenu()
    {
        var f = MenuFixture.Start();
        f.Gm.OnMenuButton();
        f.Frames(3);
        f.Gm.OnBackTitleBtn();
        f.Seconds(3);
        // Three seconds on, the game is still in play: the press was dropped, not kept for later.
        Assert.Equal(GameManager.GameState.INGAME, f.Gm.CurrentState);

        f.CloseMenu();
        f.Gm.OnBackTitleBtn();
        f.Frames(3);
        // The other way round: the menu button is pressed while the change to the title is under
        // way, and must not bring up the menu.
        f.Gm.OnMenuButton();
        f.Seconds(3);
        Assert.Equal(GameManager.GameState.TITLE, f.Gm.CurrentState);
        Assert.False(f.Gm.IsMenuButton);
        Assert.False(f.Gm.menuPanel!.ActiveSelf);
    }

    [Fact]
    public void AConfirmationAnsweredWhileItOpensLeavesTheGameRunning()
    {
        var f = MenuFixture.Start();
        f.Gm.StartSequence(f.Gm.ConfirmationDialogOpen(f.Gm.feverDialog!));
        f.Frames(2);
        // Two frames in, the dialog exists and can be answered although its opening sequence is
        // still running.
        f.Dialog<Dialog>().ConfirmationDialogOK();
        f.Seconds(2);

        Assert.Empty(f.Dialogs());
        Assert.Equal(1, Time.TimeScale);
    }
}
