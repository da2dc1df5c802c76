/*
 * Plays fevers through text scripts handed to GameScenarioKit.Run, which returns an exit code and
 * the output. Each script shortens or sets the fever length, enters play with the shared IntoPlay
 * steps, brings a balloon down and taps its bundle. From there one script watches that balloons
 * and spawn sequences keep to their rules until the result is closed, and the other tries drags
 * and counts the hints.
 */
using Xunit;
using TanukiIsland.Tests.Game;

namespace TanukiIsland.Tests.Fever;

/// <summary>
/// A fever runs once from its bundle to its result: while it is under way no balloon comes down,
/// whichever timer asks for one, and one normal spawn sequence runs throughout.
/// </summary>
[Collection("Game")]
public class FeverRestartTests
{
    [Fact]
    public void NoBalloonComesAndNoFeverRestartsUntilTheResultIsClosed()
    {
        // The raw string begins without a line break, so IntoPlay must end with one or its last
        // command would run into the first line here. The script keeps two requests for a balloon
        // alive during the fever and looks for "NONE" at several stages; only after the close may
        // one come down.
        var (code, output) = GameScenarioKit.Run("remote FEVER_TIME 12\n" + GameScenarioKit.IntoPlay + """
            expect fever.normalSpawning == true
            # The natural balloon, taken with time left on its timer: the timer is not restarted.
            set isBootBalloon 1
            set baloonNaturalReuseTime 50
            until balloon.state == "BOBBING" 60
            tap-object balloon
            until balloon.state == "LANDED" 5
            tap-object fireWoodBundle
            expect fever.busy == true
            until spawnMode == "FEVER" 1
            # The natural timer still asks for a balloon and a rewarded one is pending: neither comes.
            set isRewordBalloonGet 1
            wait 3
            expect balloon.state == "NONE"
            until fever.running == true 10
            expect fever.feverSpawning == true
            expect fever.normalSpawning == true
            wait 2
            expect balloon.state == "NONE"
            until state == "CLEAR" 20
            frames 2
            expect balloon.state == "NONE"
            expect fever.feverSpawning == false
            until texts.closeButtonLabel == "受け取る" 10
            click CloseResultPanel
            until spawnMode == "NORMAL" 5
            expect fever.busy == false
            expect fever.feverSpawning == false
            expect fever.normalSpawning == true
            # Back on the island the pending balloon comes down.
            until balloon.state != "NONE" 3
            """);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Needs two dancers on stage, since the first drag goes from one to the other and must leave
    /// the hint count at 0. The second starts on bare ground and raises it to 1.
    /// </summary>
    [Fact]
    public void ADragFromEmptyGroundInFeverTeachesTheTapAndTheDragOntoAnother()
    {
        var (code, output) = GameScenarioKit.Run("remote FEVER_TIME 30\n" + GameScenarioKit.IntoPlay + """
            set isBootBalloon 1
            set baloonNaturalReuseTime 0
            until balloon.state == "BOBBING" 12
            tap-object balloon
            until balloon.state == "LANDED" 5
            tap-object fireWoodBundle
            until fever.running == true 10
            until tanukis.length >= 2 10
            # A drag that starts on a dancer is the fever's own gesture: no hint.
            drag-tanuki 0 1
            frames 5
            expect fever.dragHints == 0
            drag-world 3.6 5.0 0.8 5.0 0.4
            frames 2
            expect fever.dragHints == 1
            expect texts.hintText contains "タップ"
            """);
        // Code 0 means that the script passed; the output becomes the failure message and helps to
        // find the step that stopped it.
        Assert.True(code == 0, output);
    }
}
