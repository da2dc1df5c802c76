using TanukiIsland.Tests.Art;
using TanukiIsland.Engine;
using TanukiIsland.Game.Content.Art;
using Xunit;

namespace TanukiIsland.Tests.Menu;

[Collection("Engine")]
public class MenuArtTests
{
    [Fact]
    public void TheMenuSpritesExistAndDrawCleanly()
    {
        var names = MenuArt.Defs.Select(d => d.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Empty(new[] { "menu_img_star_01", "menu_img_question", "menu_img_itemframe_01", "menu_img_itemframe_02" }.Except(names));
        var faults = new List<string>();
        foreach (var d in MenuArt.Defs)
        {
            var b = d.Border;
            if (b != default && (b.X + b.Z >= d.Width || b.Y + b.W >= d.Height)) faults.Add($"{d.Name}: border does not fit");
            var c = new CheckingCanvas();
            d.Draw(c);
            if (c.Depth != 0) faults.Add($"{d.Name}: {c.Depth} saves left open");
            if (c.Paints == 0) faults.Add($"{d.Name}: paints nothing");
            faults.AddRange(c.Faults.Distinct().Select(f => $"{d.Name}: {f}"));
        }
        Assert.Empty(faults);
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
        state.Update(2f);
        state.Apply(sk);
        Assert.True(once.IsComplete);
        // The ribbon stays when the one-shot has ended; every picture it shows exists.
        Assert.Equal("welcome", sk.FindSlot("ribbon")!.Attachment!.Name);
        foreach (var slot in sk.Slots)
            if (slot.Attachment is RegionAttachment r) Assert.NotNull(Resources.GetSprite(r.SpriteName!));
    }
}
