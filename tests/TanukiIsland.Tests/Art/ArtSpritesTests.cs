/*
 * Checks the art catalogue against the names the game uses. All() flattens the sheets into atlas
 * and sprite definition pairs, and each test compares that list with something else: the required
 * names, the registered sprites, or the sprites that the skeletons show. Only the registration
 * test writes to the static Resources; the other two read the catalogue alone.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Art;
using Xunit;

namespace TanukiIsland.Tests.Art;

[Collection("Engine")]
public class ArtSpritesTests
{
    private static readonly string[] Required =
    {
        "cmn_btn_01", "cmn_btn_02", "cmn_btn_03", "cmn_btn_04", "cmn_btn_05", "cmn_btn_06",
        "ui_panel", "ui_dialog_frame", "ui_header_bar", "ui_footer_bar", "ui_coin_icon", "ui_acorn_icon",
        "ui_balloon_icon", "ui_menu_tent", "ui_settings_gear", "ui_back_arrow", "ui_close_x", "ui_badge",
        "ui_gauge_frame", "ui_gauge_fill", "ui_loading_bg", "title_logo", "title_vignette", "ui_connection_icon",
        "text_img_next", "text_img_close", "text_img_nomoney", "text_img_levelmax", "text_img_invitation",
        "text_img_start", "text_img_ok", "text_img_cancel",
        "main_bg_sea", "main_obj_island", "main_obj_tree_01", "main_obj_tree_prt_01", "main_obj_flower_01",
        "main_obj_flower_02", "main_obj_pond_01", "main_obj_pond_02", "main_obj_pond_03", "main_obj_stump_01",
        "main_obj_shadow", "main_obj_bonfire", "main_obj_fire_01", "main_obj_fire_02", "main_obj_fire_03",
        "main_obj_fire_04", "main_obj_fire_glow", "main_obj_fever_bonfire", "main_obj_fever_fire_01",
        "main_obj_fever_fire_02", "main_obj_fever_fire_03", "main_obj_fever_fire_04", "main_obj_goldleaf",
        "main_obj_balloon", "main_obj_firewood", "acorn_effect",
    };

    /// <summary>
    /// The sequence is lazy, so each call walks the sheets and asks for their sprites again.
    /// </summary>
    private static IEnumerable<(string atlas, SpriteDef def)> All() =>
        ArtCatalogue.Sheets.SelectMany(sheet => sheet.Sprites().Select(d => (sheet.Atlas, d)));

    [Fact]
    public void EverySpriteTheGameNamesIsDefinedOnce()
    {
        var names = All().Select(a => a.def.Name).ToList();
        // The counts differ as soon as two definitions share a name, even in different sheets.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // Range takes a start and a count, so this runs from 2 to 20: item_img_02 with
        // item_stump_02 up to item_img_20 with item_stump_20, 38 names.
        var items = Enumerable.Range(2, 19).SelectMany(i => new[] { $"item_img_{i:00}", $"item_stump_{i:00}" });
        // Except works one way: a missing name fails, while extra sprites in the sheets pass.
        Assert.Empty(Required.Concat(items).Except(names));
    }

    [Fact]
    public void RegisteringTwiceKeepsOneSpritePerNameInItsAtlas()
    {
        ArtCatalogue.RegisterAll();
        ArtCatalogue.RegisterAll();
        foreach (var (atlas, d) in All())
        {
            var sprite = Resources.GetSprite(d.Name);
            Assert.NotNull(sprite);
            Assert.Same(sprite, Resources.GetAtlas(atlas).GetSprite(d.Name));
        }
        // Counts only registered sprites whose names are in the catalogue, so sprites registered
        // from elsewhere don't matter. A second copy left by the repeated registration would raise
        // the count.
        Assert.Equal(All().Count(), Resources.AllSprites.Count(s => All().Any(a => a.def.Name == s.Name)));
    }

    [Fact]
    public void EverySkeletonIsNamedOnceAndShowsOnlySpritesOfTheSheets()
    {
        var names = All().Select(a => a.def.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(ArtCatalogue.Skeletons.Count, ArtCatalogue.Skeletons.Select(k => k.Name).Distinct().Count());
        var faults = new List<string>();
        foreach (var source in ArtCatalogue.Skeletons)
        {
            var data = source.Make();
            if (data.Name != source.Name) faults.Add($"{source.Name}: made as \"{data.Name}\"");
            foreach (var skin in data.Skins.Values)
                foreach (var a in skin.Attachments)
                    if (a.Attachment is RegionAttachment { SpriteName: { } sprite } && !names.Contains(sprite))
                        faults.Add($"{source.Name}: {skin.Name}/{a.Name} shows \"{sprite}\", which no sheet has");
        }
        Assert.Empty(faults);
    }
}
