/*
 * Checks the error-line rule by calling its Before and After by hand on two private fixture
 * methods, and checks that the log keeps counting through a flood. Both tests swap the
 * process-wide Log.Sink for one that drops the lines and put it back in a finally, so a failed
 * assertion can't leave later tests mute.
 */
using System.Reflection;
using TanukiIsland.Engine;
using Xunit;
using Xunit.Sdk;

namespace TanukiIsland.Tests.Hardening;

/// <summary>The rule that an error line fails the test it was written in, and its declared exceptions.</summary>
[Collection("Game")]
public class LoggedErrorsTests
{
    /// <summary>
    /// Only its MethodInfo is used. The rule looks for the attribute on the method, then on the
    /// declaring class, so putting the attribute on this class would excuse Plain too and break the
    /// first test.
    /// </summary>
    private static void Plain() { }
    [ExpectsLoggedErrors("a fixture for the rule")]
    private static void Declared() { }

    private static MethodInfo Method(string name) => typeof(LoggedErrorsTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    [Fact]
    [ExpectsLoggedErrors("it writes error lines to see the rule take them")]
    public void AnErrorFailsATestThatDoesNotDeclareIt()
    {
        var rule = new FailOnLoggedErrorsAttribute();
        var quiet = Log.Sink;
        Log.Sink = _ => { };
        try
        {
            rule.Before(Method(nameof(Plain)));
            rule.After(Method(nameof(Plain))); // nothing written: passes

            // Takes a new mark, so counting restarts here. The warning adds nothing: two Error
            // calls give the 2 in the message below.
            rule.Before(Method(nameof(Plain)));
            Log.Warn("a warning is not a fault");
            Log.Error("the first fault");
            Log.Error("its echo");
            var e = Assert.Throws<XunitException>(() => rule.After(Method(nameof(Plain))));
            Assert.Equal("the test logged 2 error lines, the first: [error] the first fault", e.Message);

            // One line is counted this time as well, but After finds the attribute on Declared and
            // returns without throwing.
            rule.Before(Method(nameof(Declared)));
            Log.Error("expected here");
            rule.After(Method(nameof(Declared)));
        }
        finally { Log.Sink = quiet; }
    }

    [Fact]
    [ExpectsLoggedErrors("it floods the log")]
    public void AFloodKeepsTheCountAndTheLatestLines()
    {
        var quiet = Log.Sink;
        Log.Sink = _ => { };
        try
        {
            var mark = Log.Mark();
            for (int i = 0; i < 500; i++) Log.Error("e" + i);
            var lines = new List<string>();
            // The return value counts all 500 lines, while the list gets only those still held,
            // ending with the newest, e499.
            Assert.Equal(500, Log.CopyErrorsSince(mark, lines));
            Assert.Equal("[error] e499", lines[^1]);
            Assert.True(lines.Count is > 0 and < 500);
            Assert.Equal(500, Log.ErrorsSince(mark, out var first));
            Assert.NotNull(first);
        }
        finally { Log.Sink = quiet; }
    }
}
