using TanukiIsland.Desktop.Window;
using Xunit;

namespace TanukiIsland.Tests.Desktop;

/// <summary>
/// The window skips the compose table through the process's environment; a program the game starts (the
/// browser, the notice tool) must get the user's environment, not that.
/// </summary>
public class ComposeTableTests
{
    [Theory]
    // Set by the game: taken out.
    [InlineData(true, "/dev/null", null)]
    // The user's own table, or the game did not set it: kept as it is.
    [InlineData(true, "/home/someone/.XCompose", "/home/someone/.XCompose")]
    [InlineData(false, "/dev/null", "/dev/null")]
    [InlineData(true, null, null)]
    public void A_started_program_gets_the_users_compose_table(bool setHere, string? before, string? after)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/someone" };
        if (before != null) env[ComposeTable.Variable] = before;
        ComposeTable.Clean(env, setHere);
        Assert.Equal(after, env.TryGetValue(ComposeTable.Variable, out var v) ? v : null);
        Assert.Equal("/home/someone", env["HOME"]);
    }
}
