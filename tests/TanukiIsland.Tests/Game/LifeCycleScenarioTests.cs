/*
 * Plays window and key events against a game already in play and reads the result through script
 * expectations. Each script is appended to GameScenarioKit.IntoPlay and run in its own data
 * folder, which is deleted afterwards.
 */
using Xunit;

namespace TanukiIsland.Tests.Game;

/// <summary>The window's life cycle as runner scripts: focus lost, minimised, restored, keys.</summary>
[Collection("Game")]
public sealed class LifeCycleScenarioTests
{
    private static void Ok(string script)
    {
        var dir = GameScenarioKit.NewDataDir();
        try
        {
            // IntoPlay ends with a line break, so the first line of the script does not run into
            // its last command.
            var (code, output) = GameScenarioKit.Run(GameScenarioKit.IntoPlay + script, dir);
            Assert.True(code == 0, output);
        }
        finally
        {
            // A folder that cannot be deleted is ignored, so cleaning up does not hide the test's
            // own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void LosingTheFocusKeepsTheGameRunningWellPastTheIdleMinute()
    {
        // Ninety seconds is well past the idle minute, so a lost focus treated as idleness or
        // background would show here.
        Ok("""
            unfocus
            wait 90
            expect background.count == 0
            expect background.isBackground == false
            expect isSleepDialogActive == false
            expect timeScale == 1
            expect tanukis.length >= 1
            focus
            wait 1
            expect isSleepDialogActive == false
            """);
    }

    [Fact]
    public void MinimisingIsTheBackgroundAndRestoringShowsTheBreak()
    {
        Ok("""
            background
            frames 2
            expect background.count == 1
            expect background.isBackground == true
            foreground
            until isSleepDialogActive == true 2
            """);
    }

    [Fact]
    public void TheKeysMuteAndOpenThePauseMenu()
    {
        Ok("""
            key M
            frames 2
            expect settings.muted == true
            key M
            frames 2
            expect settings.muted == false
            # Esc opens the pause menu in plain play, once the header and footer have slid in.
            wait 2
            key Escape
            frames 2
            expect pauseMenu == true
            key Escape
            frames 2
            expect pauseMenu == false
            """);
    }
}
