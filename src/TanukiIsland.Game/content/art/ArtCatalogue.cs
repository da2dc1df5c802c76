using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// Every sprite sheet and every skeleton the game draws, in one list. The start-up registers them all
/// at once, before anything is built or baked, so that every host and every test that boots the game
/// sees the same sprites; a sheet is added here and nowhere else.
/// <para>A new sheet: a static class with its atlas name and its <see cref="SpriteDefs"/>, then one
/// line in <see cref="Sheets"/>. A new skeleton: its builder next to the art it draws with, then one
/// line in <see cref="Skeletons"/> (a test checks that every region it shows names a sprite of a sheet).</para>
/// </summary>
public static class ArtCatalogue
{
    /// <summary>A sprite sheet: its atlas and its sprites' definitions.</summary>
    public sealed record Sheet(string Atlas, Func<IReadOnlyList<SpriteDef>> Sprites);

    /// <summary>A skeleton the game shows and what makes it (made on first use, from the sprites of <see cref="Sheets"/>).</summary>
    public sealed record SkeletonSource(string Name, Func<SkeletonData> Make);

    /// <summary>
    /// Every sheet, in the order its sprites are registered (and so first placed on the texture atlas):
    /// the interface, the island, the items, fever time, the tanuki and its menu icons, the effects, the
    /// main screen, the first-time screens, the menu and the adverts. No sprite name is in two sheets.
    /// </summary>
    public static IReadOnlyList<Sheet> Sheets { get; } = new Sheet[]
    {
        new(UiArt.Atlas, () => UiArt.Defs),
        new(IslandArt.Atlas, () => IslandArt.Defs),
        new(ItemArt.Atlas, () => ItemArt.Defs),
        new(FeverArt.Atlas, () => FeverArt.Defs),
        new(TanukiArt.Atlas, () => TanukiArt.PartDefs),
        new(TanukiArt.CharaAtlas, () => TanukiArt.IconDefs),
        new(EffectArt.Atlas, () => EffectArt.Defs),
        new(HudArt.Atlas, () => HudArt.Defs),
        new(TutorialArt.Atlas, () => TutorialArt.Defs),
        new(MenuArt.Atlas, () => MenuArt.Defs),
        new(AdArt.Atlas, () => AdArt.Defs),
    };

    /// <summary>Every skeleton, with the builder that makes it.</summary>
    public static IReadOnlyList<SkeletonSource> Skeletons { get; } = new SkeletonSource[]
    {
        new(TanukiSkeleton.Name, () => TanukiSkeleton.Create()),
        new("coin_effect", () => EffectSkeletons.CoinEffect()),
        new("click_effect", () => EffectSkeletons.ClickEffect()),
        new("acorn_button", () => HudSkeletons.AcornButton),
        new("spawn_levelup", () => HudSkeletons.LevelUp),
        new("goldleaf", () => HudSkeletons.GoldLeaf),
        new("fever_panel", () => FeverSkeletons.Panel),
        new("fever_header", () => FeverSkeletons.Header),
        new("menu_celebration", () => MenuArt.Celebration),
    };

    /// <summary>
    /// Adds every sheet's sprites to the resources, each in its atlas, and makes what the first-time
    /// screens' pictures paint from (other sheets' sprites and the posed tanuki) before the baker draws
    /// on several threads. Harmless twice: a sprite is added once per name.
    /// </summary>
    public static void RegisterAll()
    {
        foreach (var sheet in Sheets)
            foreach (var def in sheet.Sprites()) Resources.AddSprite(def, sheet.Atlas);
        TutorialArt.Paint.Prepare();
    }
}
