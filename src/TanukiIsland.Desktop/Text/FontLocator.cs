using System.Diagnostics;
using System.Globalization;

namespace TanukiIsland.Desktop.Text;

/// <summary>A font file and the face within it (collections hold several).</summary>
public readonly record struct FontFace(string Path, int Index);

/// <summary>What the search found: the body face, the display face (a bold weight when there is one), and where they came from.</summary>
public sealed record FontChoice(FontFace Body, FontFace Display, bool DisplayIsBold, string Family, string Source);

/// <summary>
/// Finds a Japanese font, in this order: the configured font path (the <c>--font</c> option, then the
/// <c>fontPath</c> setting), the fonts fontconfig knows for Japanese (a rounded family first), then the
/// usual Windows and macOS font folders. Every candidate is checked before it is taken (a readable
/// font file whose face has Japanese glyphs); a configured font that fails is named with the reason and
/// the search goes on as if it were not set, and the font then used is named too.
/// </summary>
public static class FontLocator
{
    public const string MissingFontMessage =
        "No Japanese font found: install fonts-noto-cjk (Debian/Ubuntu) or set fontPath in settings.json.";

    /// <summary>The <c>fontPath</c> setting (settings.json), when set.</summary>
    public static string? SettingsFontPath { get; set; }
    /// <summary>The <c>--font</c> command-line option; wins over the setting.</summary>
    public static string? OverrideFontPath { get; set; }

    /// <summary>Runs the search, checking each candidate with <see cref="FontSet.Refusal"/>. Null when no Japanese font was found.</summary>
    public static FontChoice? Locate() => Locate(FontSet.Refusal);

    /// <summary>
    /// Runs the search; <paramref name="refusal"/> says why a face cannot serve (null when it can).
    /// Null when no Japanese font was found.
    /// </summary>
    public static FontChoice? Locate(Func<FontFace, string?> refusal)
    {
        var refused = new List<string>();
        foreach (var (configured, origin) in new[] { (OverrideFontPath, "--font"), (SettingsFontPath, "fontPath") })
        {
            if (string.IsNullOrWhiteSpace(configured)) continue;
            string? why;
            FontFace face = default;
            try
            {
                face = new FontFace(Path.GetFullPath(configured), 0);
                why = refusal(face);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
            {
                why = "it is not a usable file name";
            }
            if (why == null)
                return new FontChoice(face, face, false, Path.GetFileNameWithoutExtension(configured), "configured font path");
            TanukiIsland.Engine.Core.Log.Warn($"the font {configured} ({origin}) is not used: {why}; looking for another Japanese font");
            refused.Add(configured);
        }
        FontChoice? found = null;
        if (!OperatingSystem.IsWindows())
        {
            found = FromFontconfig();
            if (found != null && refusal(found.Body) is { } why)
            {
                TanukiIsland.Engine.Core.Log.Warn($"the font {found.Body.Path} that fontconfig offers is not used: {why}");
                found = null;
            }
        }
        if (found == null)
        {
            found = FromKnownFolders();
            if (found != null && refusal(found.Body) is { } why)
            {
                TanukiIsland.Engine.Core.Log.Warn($"the font {found.Body.Path} is not used: {why}");
                found = null;
            }
        }
        if (found != null && refused.Count > 0)
            TanukiIsland.Engine.Core.Log.Info($"using the font {found.Family} ({found.Body.Path}) instead");
        return found;
    }

    /// <summary>Any face fontconfig offers (its default match), for when no Japanese one exists: Latin text and digits still show.</summary>
    public static FontFace? AnyFace()
    {
        if (OperatingSystem.IsWindows()) return null;
        var output = Run("fc-match", "-f", "%{file}\t%{index}");
        var parts = output?.Trim().Split('\t');
        if (parts == null || parts.Length < 2 || !File.Exists(parts[0])) return null;
        return new FontFace(parts[0], int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0);
    }

    // ---- fontconfig ----

    internal sealed record ListedFace(string File, int Index, string Family, int Weight);

    private static FontChoice? FromFontconfig()
    {
        var output = Run("fc-list", ":lang=ja", "-f", "%{file}\t%{index}\t%{family[0]}\t%{weight}\n");
        if (string.IsNullOrWhiteSpace(output)) return null;
        return Choose(ParseFcList(output));
    }

    /// <summary>Lines of "file TAB index TAB family TAB weight"; a variable font's weight is a range "[40 210]".</summary>
    internal static List<ListedFace> ParseFcList(string output)
    {
        var faces = new List<ListedFace>();
        foreach (var raw in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = raw.TrimEnd('\r').Split('\t');
            if (parts.Length < 4 || parts[2].Length == 0) continue;
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index);
            int weight = 80;
            var w = parts[3].Trim('[', ']').Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length > 0 && double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var w0))
                weight = w.Length > 1 && double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var w1) ? (int)((w0 + w1) / 2) : (int)w0;
            if (File.Exists(parts[0])) faces.Add(new ListedFace(parts[0], index, parts[2].Trim(), weight));
        }
        return faces;
    }

    /// <summary>How well a family fits the game's look: rounded first, then Japanese gothic faces.</summary>
    internal static int FamilyScore(string family)
    {
        var f = family.ToLowerInvariant();
        int score = 0;
        if (f.Contains("rounded") || f.Contains("maru") || f.Contains('丸')) score += 100;
        if (f.Contains(" jp") || f.EndsWith("jp", StringComparison.Ordinal) || f.Contains("japanese") || f.Contains("gothic") || f.Contains("ゴシック")) score += 20;
        if (f.Contains(" kr") || f.Contains(" sc") || f.Contains(" tc") || f.Contains(" hk")) score -= 30;
        if (f.Contains("mono")) score -= 10;
        if (f.Contains("serif") || f.Contains("mincho") || f.Contains("明朝")) score -= 20;
        if (f.Contains("sans")) score += 5;
        return score;
    }

    internal static FontChoice? Choose(List<ListedFace> faces)
    {
        if (faces.Count == 0) return null;
        var family = faces.Select(f => f.Family).Distinct()
            .OrderByDescending(FamilyScore).ThenBy(f => f, StringComparer.Ordinal).First();
        var ofFamily = faces.Where(f => f.Family == family).ToList();
        var body = ofFamily.OrderBy(f => Math.Abs(f.Weight - 80)).ThenBy(f => f.File, StringComparer.Ordinal).First();
        var bold = ofFamily.Where(f => f.Weight >= 180).OrderBy(f => Math.Abs(f.Weight - 200)).ThenBy(f => f.File, StringComparer.Ordinal).FirstOrDefault();
        var b = new FontFace(body.File, body.Index);
        return bold != null
            ? new FontChoice(b, new FontFace(bold.File, bold.Index), true, family, "fontconfig")
            : new FontChoice(b, b, false, family, "fontconfig");
    }

    // ---- the usual folders of Windows and macOS ----

    private static readonly (string Body, string? Bold)[] WindowsFonts =
    {
        ("BIZ-UDGothicR.ttc", "BIZ-UDGothicB.ttc"),
        ("YuGothM.ttc", "YuGothB.ttc"),
        ("meiryo.ttc", "meiryob.ttc"),
        ("msgothic.ttc", null),
    };

    private static readonly (string Body, string? Bold)[] MacFonts =
    {
        ("ヒラギノ丸ゴ ProN W4.ttc", null),
        ("ヒラギノ角ゴシック W3.ttc", "ヒラギノ角ゴシック W6.ttc"),
        ("Hiragino Sans GB.ttc", null),
        ("Osaka.ttf", null),
    };

    private static FontChoice? FromKnownFolders()
    {
        var folders = new List<string>();
        (string Body, string? Bold)[] names;
        if (OperatingSystem.IsWindows())
        {
            folders.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (local.Length > 0) folders.Add(Path.Combine(local, "Microsoft", "Windows", "Fonts"));
            names = WindowsFonts;
        }
        else if (OperatingSystem.IsMacOS())
        {
            folders.Add("/System/Library/Fonts");
            folders.Add("/System/Library/Fonts/Supplemental");
            folders.Add("/Library/Fonts");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (home.Length > 0) folders.Add(Path.Combine(home, "Library", "Fonts"));
            names = MacFonts;
        }
        else return null;

        foreach (var (bodyName, boldName) in names)
            foreach (var folder in folders)
            {
                if (string.IsNullOrEmpty(folder)) continue;
                var body = Path.Combine(folder, bodyName);
                if (!File.Exists(body)) continue;
                var bold = boldName != null ? Path.Combine(folder, boldName) : null;
                var face = new FontFace(body, 0);
                return bold != null && File.Exists(bold)
                    ? new FontChoice(face, new FontFace(bold, 0), true, Path.GetFileNameWithoutExtension(body), "system font folder")
                    : new FontChoice(face, face, false, Path.GetFileNameWithoutExtension(body), "system font folder");
            }
        return null;
    }

    private static string? Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
#pragma warning disable RS0030 // the tool has exited: its output is at its end
            return stdout.Result;
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
