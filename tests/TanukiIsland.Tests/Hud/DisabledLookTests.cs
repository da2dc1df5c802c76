/*
 * Checks that a button's grey look, what a tap on it does and the hint it gives agree with each
 * other. The acorn refill is tested through real taps in a running game; the rating prompt is
 * built by hand on the main canvas and its handlers are called directly.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Hud;

/// <summary>A button that cannot be used looks so, by its state, and a tap on it says why instead of doing nothing.</summary>
[Collection("Game")]
public class DisabledLookTests
{
    /// <summary>
    /// One acorn below the maximum is enough to make the refill usable. A tap then opens a dialog
    /// and shows no toast; at the maximum it is the other way round.
    /// </summary>
    [Theory]
    [InlineData(Const.ACORN_ENERGY_MAX, false)]
    [InlineData(Const.ACORN_ENERGY_MAX - 1, true)]
    [InlineData(0, true)]
    public void TheAcornRefillIsGreyAndOffersNoAdvertWhileTheAcornsAreFull(int acorns, bool usable)
    {
        var f = HudFixture.Start();
        f.Save.acornEnergy = acorns;
        f.Frames(2);
        var heal = f.Heal.Owner;
        var image = heal.GetComponent<Image>();
        Assert.Equal(!usable, DisabledLook.IsGrey(image));
        f.Tap(heal);
        f.Frames(30);
        bool dialog = f.Scene.FindComponent<Dialog>() != null;
        Assert.Equal(usable, dialog);
        var toast = HintToast.Current!;
        Assert.Equal(!usable, toast.IsShown);
        if (!usable) Assert.Equal(GameManager.AcornFullHint, toast.Text);
    }

    [Fact]
    public void TheRatingPromptsSendIsGreyUntilAStarIsChosenAndATapSaysSo()
    {
        var f = HudFixture.Start();
        var o = f.Scene.Create("ratingPrompt", f.Gm.mainCanvas!.Transform);
        var window = UiFactory.Rect("window", o, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        // The click action is empty because the test calls OnSend itself.
        var send = UiFactory.Button("reviewSendButton", window, GameScene.S("cmn_btn_01"), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(340, 120), () => { }, "OnSend");
        var prompt = o.AddComponent(new RatingPrompt { sendButton = send });
        // Minus one is no star count, so the 3 at the end can only come from the callback.
        int given = -1;
        prompt.Open(s => given = s);
        var look = send.TargetGraphic as Image;
        Assert.True(DisabledLook.IsGrey(look));

        prompt.OnSend();
        Assert.True(prompt.IsOpen);
        Assert.Equal(RatingPrompt.ChooseStarHint, prompt.hintText!.Value);
        Assert.True(prompt.hintText.Owner.ActiveSelf);
        // Waiting 0.2 seconds past ShowSeconds makes sure the hint's time is over.
        f.Seconds(HintToast.ShowSeconds + 0.2f);
        Assert.False(prompt.hintText.Owner.ActiveSelf);

        prompt.OnStar(3);
        Assert.False(DisabledLook.IsGrey(look));
        prompt.OnSend();
        Assert.Equal(3, given);
        Assert.False(prompt.IsOpen);
    }
}
