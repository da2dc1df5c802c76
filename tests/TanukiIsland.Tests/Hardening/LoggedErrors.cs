using System.Reflection;
using TanukiIsland.Engine;
using Xunit.Sdk;

namespace TanukiIsland.Tests;

/// <summary>
/// Fails every test in which the game wrote an <c>[error]</c> line: the frame goes on after a component
/// throws, so without this a fault would pass unseen. A test that means to provoke errors carries
/// <see cref="ExpectsLoggedErrorsAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    private static ErrorMark _mark;

    public override void Before(MethodInfo methodUnderTest) => _mark = Log.Mark();

    public override void After(MethodInfo methodUnderTest)
    {
        int n = Log.ErrorsSince(_mark, out var first);
        if (n == 0) return;
        var expected = methodUnderTest.GetCustomAttribute<ExpectsLoggedErrorsAttribute>()
            ?? methodUnderTest.DeclaringType?.GetCustomAttribute<ExpectsLoggedErrorsAttribute>();
        if (expected != null) return;
        throw new XunitException($"the test logged {n} error line{(n == 1 ? "" : "s")}, the first: {first}");
    }
}

/// <summary>The test (or every test of the class) provokes error lines on purpose; say why.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ExpectsLoggedErrorsAttribute : Attribute
{
    public ExpectsLoggedErrorsAttribute(string why) { Why = why; }
    public string Why { get; }
}
