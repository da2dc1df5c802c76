/*
 * Walks the C# sources of three projects under src and compares the first namespace declared in
 * each with the one its folder path calls for. RepoRoot finds the source tree and Segment turns a
 * folder name into a namespace part. Mismatches are gathered before the assertion, so one failing
 * case names all of its project's misplaced files.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace TanukiIsland.Tests.Engine;

// A file's namespace is its project's followed by its folders (first letter raised, "ui" as "UI"),
// so a type is found where its namespace says. Namespaces.props imports them all.
public sealed partial class NamespaceLayoutTests
{
    /// <summary>
    /// Multiline lets ^ match at a line's start, below the usings; the capture ends before a
    /// semicolon or brace.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [Theory]
    [InlineData("TanukiIsland.Engine")]
    [InlineData("TanukiIsland.Game")]
    [InlineData("TanukiIsland.Desktop")]
    public void Every_file_declares_the_namespace_of_its_folder(string project)
    {
        var root = Path.Combine(RepoRoot(), "src", project);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            var parts = rel.Split(Path.DirectorySeparatorChar);
            // Only a top-level bin or obj is skipped, as generated sources there follow no folder
            // rule.
            if (parts[0] is "bin" or "obj") continue;
            // The last part is the file name and is dropped: ui/menu/A.cs in TanukiIsland.Game
            // expects TanukiIsland.Game.UI.Menu.
            var expected = string.Join('.', new[] { project }.Concat(parts[..^1].Select(Segment)));
            var m = NamespaceLine().Match(File.ReadAllText(file));
            // A file with no namespace line passes.
            if (m.Success && m.Groups[1].Value != expected) wrong.Add($"{rel}: {m.Groups[1].Value}, expected {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    private static string Segment(string folder) =>
        folder == "ui" ? "UI" : char.ToUpperInvariant(folder[0]) + folder[1..];

    private static string RepoRoot()
    {
        // Tests start in their build output folder, so climb until the solution file appears.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TanukiIsland.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }
}
