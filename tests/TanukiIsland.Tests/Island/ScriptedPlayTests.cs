using System.Text;
using System.Text.Json.Nodes;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>Minutes of play through the headless runner, as a player would: taps, swipes, the title and back.</summary>
[Collection("Game")]
public class ScriptedPlayTests
{
    [Fact]
    public void MinutesOfTapsAndSwipesEarnCoinsAndFriendship()
    {
        var script = new StringBuilder("""
            pref-set OpInit
            pref-set InitStart
            until state == "TITLE" 15
            click OnStartButton
            until spawnMode == "NORMAL" 10

            """);
        for (int round = 0; round < 80; round++)
        {
            script.AppendLine("until tanukis.length >= 1 60");
            if (round % 3 == 2)
            {
                // A swipe across the island from the trees' side past the pond.
                script.AppendLine("drag-world -4 4.5 3.5 -3 0.8");
                script.AppendLine("expect holdingCount == 0");
            }
            else script.AppendLine("tap-tanuki 0");
            script.AppendLine("wait 3");
            script.AppendLine("expect popCount <= 3");
        }
        script.AppendLine("dump");
        script.AppendLine("click OnBackTitleBtn");
        script.AppendLine("until state == \"TITLE\" 5");
        script.AppendLine("wait 5");
        script.AppendLine("dump");
        var (code, output) = GameScenarioKit.Run(script.ToString());
        Assert.True(code == 0, output);

        var dumps = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{')).ToArray();
        var play = JsonNode.Parse(dumps[0])!;
        var kind1 = play["save"]!["animalWrap"]!["animals"]![0]!;
        int met = (int)kind1["meetCount"]!;
        long coin = (long)play["save"]!["coin"]!;
        int atFire = play["tanukis"]!.AsArray().Count(t => (string)t!["state"]! == "FIRE_AREA");
        // Every visit counted pays kind 1's twelve coins once it is over.
        Assert.True(met >= 20, $"only {met} visits");
        Assert.Equal(12L * (met - atFire), coin);
        Assert.Equal(coin.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), (string)play["coinText"]!);
        Assert.Contains("</size>/3</font>", (string)play["texts"]!["popCountText"]!);
        Assert.Equal((int)play["popCount"]!, play["tanukis"]!.AsArray().Count);

        // At the title every tanuki is frozen and no new one comes.
        var title = JsonNode.Parse(dumps[1])!;
        Assert.Equal("NONE", (string)title["spawnMode"]!);
        Assert.All(title["tanukis"]!.AsArray(), t => Assert.Equal("STOP", (string)t!["state"]!));
    }
}
