using TanukiIsland.Engine;

namespace TanukiIsland.Game;

// The main screen's part of the game manager: the spawn level, the balloon, the gold leaf and the header's buttons.
public sealed partial class GameManager
{
    /// <summary>Hands the footer's spawn level to the spawner.</summary>
    private void HandSpawnLevelToSpawner() { }

    /// <summary>A balloon earned by a rewarded video comes down.</summary>
    private void PendingRewardBalloon() { }

    private void StartGoldLeaf() { }

    /// <summary>The call-balloon button after a fever result.</summary>
    private void AfterFeverResultButtons() { }

    private void LockCallBalloonButton() { }
}
