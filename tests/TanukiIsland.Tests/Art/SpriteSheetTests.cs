using Xunit;

namespace TanukiIsland.Tests.Art;

/// <summary>
/// Every sprite sheet the game registers while it boots, each checked sprite by sprite: sized, its
/// pivot and nine-slice borders inside the sprite, in exactly one sheet, and drawing cleanly.
/// A new sheet is covered as soon as the game registers it.
/// </summary>
[Collection("Game")]
public class SpriteSheetTests
{
    /// <summary>Sprites that were registered without a sheet are checked under this name (and are a fault).</summary>
    private const string NoSheet = "(no sheet)";

    public static TheoryData<string> Sheets()
    {
        var data = new TheoryData<string>();
        var sheets = BootAndReadSheets();
        foreach (var name in sheets.Keys.Order(StringComparer.Ordinal)) data.Add(name);
        if (Sheetless(sheets).Count > 0) data.Add(NoSheet);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sheets), DisableDiscoveryEnumeration = true)]
    public void EverySpriteOfTheSheetIsSizedFitsItsSheetAndDrawsCleanly(string sheet)
    {
        var sheets = BootAndReadSheets();
        Assert.True(sheet == NoSheet || sheets.ContainsKey(sheet), $"the sheet {sheet} is no longer registered");
        var faults = new List<string>();
        if (sheet == NoSheet)
        {
            foreach (var s in Sheetless(sheets)) faults.Add($"{s.Name}: registered in no sheet");
            Assert.Empty(faults);
            return;
        }
        var sprites = sheets[sheet].Sprites.ToList();
        Assert.NotEmpty(sprites);
        foreach (var s in sprites)
        {
            var d = s.Def;
            var elsewhere = sheets.Where(kv => kv.Key != sheet && kv.Value.GetSprite(d.Name) != null).Select(kv => kv.Key).ToList();
            if (elsewhere.Count > 0) faults.Add($"{d.Name}: also in {string.Join(", ", elsewhere)}");
            if (_registered!.Sprites.Count(o => o.Name == d.Name) != 1) faults.Add($"{d.Name}: another sprite has its name");
            if (d.Width <= 0 || d.Height <= 0) faults.Add($"{d.Name}: size {d.Width}x{d.Height}");
            if (d.Pivot.X is < 0 or > 1 || d.Pivot.Y is < 0 or > 1) faults.Add($"{d.Name}: pivot {d.Pivot}");
            var b = d.Border;
            if (b != default && (b.X < 0 || b.Y < 0 || b.Z < 0 || b.W < 0 || b.X + b.Z >= d.Width || b.Y + b.W >= d.Height))
                faults.Add($"{d.Name}: border {b} does not fit {d.Width}x{d.Height}");
            var canvas = new CheckingCanvas();
            try { d.Draw(canvas); }
            catch (Exception e) { faults.Add($"{d.Name}: {e.GetType().Name} {e.Message}"); continue; }
            if (canvas.Depth != 0) faults.Add($"{d.Name}: {canvas.Depth} saves left open");
            if (canvas.Paints == 0) faults.Add($"{d.Name}: paints nothing");
            faults.AddRange(canvas.Faults.Distinct().Select(f => $"{d.Name}: {f}"));
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void TheHudFeverAndAdvertSheetsAreAmongThoseChecked()
    {
        var sheets = BootAndReadSheets();
        Assert.Empty(new[] { HudArt.Atlas, FeverArt.Atlas, AdArt.Atlas, MenuArt.Atlas, TutorialArt.Atlas, UiArt.Atlas }.Except(sheets.Keys));
    }

    private sealed record Registered(Dictionary<string, SpriteAtlas> Sheets, List<Sprite> Sprites);

    // One boot serves every row: the sheets and sprites are kept as the boot left them.
    private static Registered? _registered;

    /// <summary>The sheets as the game leaves them after its boot registered its content.</summary>
    private static Dictionary<string, SpriteAtlas> BootAndReadSheets()
    {
        if (_registered != null) return _registered.Sheets;
        using (var game = new GameHarness()) game.Frame();
        var sheets = Resources.Atlases.Where(a => a.Count > 0).ToDictionary(a => a.Name, a => a, StringComparer.Ordinal);
        _registered = new Registered(sheets, Resources.AllSprites.ToList());
        return sheets;
    }

    private static List<Sprite> Sheetless(Dictionary<string, SpriteAtlas> sheets) =>
        _registered!.Sprites.Where(s => !sheets.Values.Any(a => ReferenceEquals(a.GetSprite(s.Name), s))).ToList();
}
