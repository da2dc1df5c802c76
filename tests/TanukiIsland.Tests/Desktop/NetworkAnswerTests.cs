using TanukiIsland.Desktop;
using Xunit;

namespace TanukiIsland.Tests.Desktop;

/// <summary>
/// The start's quick answer on the network reads each interface's entry as the system lists it: only an
/// interface that is up and is neither the loopback nor a tunnel counts, and an entry that cannot be
/// read counts as no network rather than failing the start.
/// </summary>
public class NetworkAnswerTests
{
    [Theory]
    [InlineData("1", "up", true)]          // ethernet, up
    [InlineData("1", "down", false)]
    [InlineData("1", "unknown", false)]    // the system's own answer needs "up" too
    [InlineData("772", "up", false)]       // the loopback
    [InlineData("768", "up", false)]       // an ip-in-ip tunnel
    [InlineData("776", "up", false)]       // an IPv6-in-IPv4 tunnel
    [InlineData("801", "up", true)]        // wireless
    [InlineData("not a number", "up", false)]
    [InlineData(null, "up", false)]        // no type file
    [InlineData("1", null, false)]         // no state file
    public void OnlyAnInterfaceThatIsUpAndLeadsOutOfTheMachineCounts(string? type, string? state, bool usable)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tanuki-net-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            if (type != null) File.WriteAllText(Path.Combine(dir, "type"), type + "\n");
            if (state != null) File.WriteAllText(Path.Combine(dir, "operstate"), state + "\n");
            Assert.Equal(usable, NetworkWatch.IsUsable(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
