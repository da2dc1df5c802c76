/*
 * Checks the menu's drawn sprites and its celebration skeleton without starting a game: names must
 * be unique and complete, and the animation must lead from an empty pose to pictures that exist.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Art;
using Xunit;

namespace TanukiIsland.Tests.Menu;

[Collection("Engine")]
public class MenuArtTests
{
    [Fact]
    public void TheMenuSpritesAreDefinedOnce()
    {
        var names = MenuArt.Defs.Select(d => d.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Except leaves the required names that are not defined, so an empty result means they are
        // present.
        Assert.Empty(new[] { "menu_img_star_01", "menu_img_question", "menu_img_itemframe_01", "menu_img_itemframe_02" }.Except(names));
    }

    [Fact]
    public void TheCelebrationHasItsAnimationsAndShowsNothingBeforeThem()
    {
        MenuArt.Register();
        var data = MenuArt.Celebration;
        foreach (var name in new[] { "menu_invitation", "menu_levelup", "menu_shine", "menu_present" }) Assert.NotNull(data.FindAnimation(name));
        var sk = new Skeleton(data);
        Assert.All(sk.Slots, s => Assert.Null(s.Attachment));
        var state = new AnimationState(data);
        var once = state.SetAnimation(0, "menu_invitation", false);
        // Two seconds carry the one-shot past its end; Apply then writes the pose to the skeleton,
        // whose slots were empty until now.
        state.Update(2f);
        state.Apply(sk);
        Assert.True(once.IsComplete);
        // The ribbon stays when the one-shot has ended; every picture it shows exists.
        Assert.Equal("welcome", sk.FindSlot("ribbon")!.Attachment!.Name);
        foreach (var slot in sk.Slots)
            if (slot.Attachment is RegionAttachment r) Assert.NotNull(Resources.GetSprite(r.SpriteName!));
    }
}
