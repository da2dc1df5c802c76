/*
 * Checks that the pictures the tutorial, the sequences and the settings panel refer to can be
 * found, and that the posed tanuki is really painted. The first test registers the art itself and
 * paints onto a checking canvas. The second boots a game, walks the sequence skins and the
 * instantiated templates, and gathers what lacks a sprite into one list that must stay empty.
 */
using TanukiIsland.Tests.Art;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Game.Content.Art;
using Xunit;

namespace TanukiIsland.Tests.Tutorial;

/// <summary>The tutorial, screen and sequence pictures: the banners show posed tanukis, and every picture the templates name exists.</summary>
[Collection("Game")]
public class TutorialArtTests
{
    [Fact]
    public void TheBannersExistAndShowTanukis()
    {
        // No game is booted in this test, so the art is registered by hand before sprites are
        // looked up by name.
        UiArt.Register(); IslandArt.Register(); ItemArt.Register();
        TutorialArt.Register();
        Assert.All(TutorialArt.Banners, b => Assert.NotNull(Resources.GetSprite(b)));
        // the banners' tanukis are the tanuki skeleton posed and painted part by part
        var tanuki = new CheckingCanvas();
        TutorialArt.Paint.Tanuki(tanuki, 2, 100, 200, 180, "dance_01", 0.3f, faceRight: true);
        Assert.Empty(tanuki.Faults);
        Assert.Equal(0, tanuki.Depth);
        // The lower bound catches a figure that paints without faults but has lost many of its
        // parts; 61 paints is the smallest count that passes.
        Assert.True(tanuki.Paints > 60, $"a posed tanuki paints only {tanuki.Paints} times");
    }

    [Fact]
    public void EveryPictureTheTemplatesAndSequencesNameExists()
    {
        var k = TutorialKit.InPlay();
        // Collecting the names instead of asserting at once lets one run report all the missing
        // pictures.
        var missing = new List<string>();
        foreach (var data in new[] { OpeningSequence.Stage, OpeningSequence.Front, EndingSequence.Stage, EndingSequence.Front })
            foreach (var skin in data.Skins.Values)
                foreach (var (_, _, att) in skin.Attachments)
                    if (att is RegionAttachment { SpriteName: { } s } && Resources.GetSprite(s) == null) missing.Add($"{data.Name}: {s}");
        foreach (var path in new[] { "Prefab/Main/TutorialDialog", "Prefab/Main/SleepDialog", OpeningSequence.TemplatePath, EndingSequence.TemplatePath })
        {
            var o = k.Scene.Instantiate(Resources.LoadPrefab(path)!, k.Gm.dialogParent!.Transform);
            var images = new List<Image>();
            o.GetComponentsInChildren(images);
            // An image without a sprite counts only when it is nearly opaque, so a faint or clear
            // one at alpha 0.9 or less passes. tutImage and objects whose names start with
            // "banner" are exempt.
            missing.AddRange(images.Where(i => i.Sprite == null && i.Color.A > 0.9f && i.Owner.Name != "tutImage" && !i.Owner.Name.StartsWith("banner", StringComparison.Ordinal))
                .Select(i => $"{path}: {i.Owner.Name}"));
            // Removed before the next template is created, so the dialogs don't pile up under the
            // same parent.
            k.Scene.Destroy(o);
        }
        // This panel is already part of the scene, so it is switched on instead of instantiated,
        // and its images get no exemption by name.
        k.Gm.settingPanel!.SetActive(true);
        var panelImages = new List<Image>();
        k.Gm.settingPanel.GetComponentsInChildren(panelImages);
        missing.AddRange(panelImages.Where(i => i.Sprite == null && i.Color.A > 0.9f).Select(i => "settings: " + i.Owner.Name));
        Assert.Empty(missing);
    }
}
