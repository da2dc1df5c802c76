/*
 * Holds the CuePath constants and the rows of SoundBank in a one-to-one match, reading the
 * constants by reflection so that a new one is checked without touching the test.
 */
using System.Reflection;
using TanukiIsland.Game.Content.Sound;
using Xunit;

namespace TanukiIsland.Tests.Audio;

public class CuePathTests
{
    private static readonly (string Name, string Path)[] Constants = typeof(CuePath)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (f.Name, (string)f.GetRawConstantValue()!))
        .ToArray();

    [Fact]
    public void EveryCueConstantIsOneRowOfTheSoundTableAndEveryRowHasOne()
    {
        // A public static field that is not a const string would drop out of Constants unseen;
        // comparing the counts makes it fail here.
        Assert.Equal(typeof(CuePath).GetFields(BindingFlags.Public | BindingFlags.Static).Length, Constants.Length);
        var rows = SoundBank.AllCuePaths;
        Assert.Equal(rows.Count, rows.Distinct(StringComparer.Ordinal).Count());
        Assert.Empty(Constants.Where(c => !rows.Contains(c.Path)).Select(c => $"{c.Name} = {c.Path}: no row"));
        Assert.Empty(rows.Where(r => Constants.All(c => c.Path != r)).Select(r => $"{r}: no constant"));
        Assert.Empty(Constants.GroupBy(c => c.Path).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(c => c.Name))}"));
    }
}
