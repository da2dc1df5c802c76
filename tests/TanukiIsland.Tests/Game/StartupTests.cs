/*
 * Plays each listed scenario file through the headless runner and requires exit code 0, with the
 * output as failure message.
 */
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Game;

[Collection("Game")]
public class StartupTests
{
    [Theory]
    [InlineData("start-and-play.txt")]
    [InlineData("first-visit.txt")]
    public void SharedScenarioRunsToItsEnd(string name)
    {
        var (code, output) = GameScenarioKit.Run(File.ReadAllText(GameScenarioKit.ScenarioPath(name)));
        Assert.True(code == 0, output);
    }
}
