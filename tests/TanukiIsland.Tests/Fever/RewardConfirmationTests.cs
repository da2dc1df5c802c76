/*
 * Presses the fever and acorn refill buttons and follows each through its confirmation dialog,
 * checking the pause, the kind of reward asked for and which dialogs stay open. Each test starts
 * its own ServiceGame, presses a button on the game manager and lets Open step frames until the
 * dialog can be used. The save data, input and time scale are reached through static members, so
 * the tests share one collection and do not run side by side.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Services;
using Xunit;

namespace TanukiIsland.Tests.Fever;

/// <summary>The two reward confirmations: opening, two fingers, cancel, and OK with and without a video ready.</summary>
[Collection("Game")]
public class RewardConfirmationTests
{
    /// <summary>
    /// Waiting for the time scale as well as the dialog means that a test getting a dialog back has
    /// also shown that the game was paused.
    /// </summary>
    private static Dialog Open(ServiceGame g, string name)
    {
        g.RunUntil(() => g.DialogOpen(name) && Time.TimeScale == 0, 5, name + " open and the game paused");
        var root = g.Gm.dialogParent!;
        // A destroyed dialog can still be among the children under the same name, so it is passed
        // over.
        foreach (var c in root.Transform.Children)
            if (c.Owner.Name == name && !c.Owner.IsDestroyed) return c.Owner.GetComponent<Dialog>()!;
        throw new Xunit.Sdk.XunitException("no " + name);
    }

    [Theory]
    [InlineData("feverDialog", AdMob.RewardType.FEVER_IMMEDUATE, "FEVER_CLICK")]
    [InlineData("healingDialog", AdMob.RewardType.ACORN_HEAL, "ACORN_CLICK")]
    public void OkAsksForTheRewardedVideoOfItsKind(string name, AdMob.RewardType reward, string analytics)
    {
        using var g = new ServiceGame(prefs: ServiceGame.DefaultPrefs).Play();
        // Some acorns spent: with full acorns the refill offers nothing.
        CommonData._storageAll!.acornEnergy = 120;
        if (name == "feverDialog") g.Gm.OnImmediateFeverButton(); else g.Gm.OnAcornHealingButton();
        var d = Open(g, name);
        d.ConfirmationDialogOKOrHealing(name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(reward, g.Gm.adMob.rewardType);
        Assert.Contains(analytics, g.Gm.fbAnalytics!.Service.LoggedNames);
        g.Frames(2);
        Assert.False(g.DialogOpen(name));
        Assert.False(g.DialogOpen("cmCheckDialog"));
    }

    [Fact]
    public void WithNoVideoOkOpensTheAdvertNoticeAndTheGameIsPausedAgain()
    {
        using var g = new ServiceGame(adsFail: true, prefs: ServiceGame.DefaultPrefs).Play();
        g.Gm.OnImmediateFeverButton();
        Open(g, "feverDialog").ConfirmationDialogOK();
        Assert.Equal(1f, Time.TimeScale);
        // The game was running again after OK, so the wait in Open for a time scale of 0 is what
        // proves the second pause.
        var notice = Open(g, "cmCheckDialog");
        Assert.False(g.DialogOpen("feverDialog"));
        notice.CMDialogClose();
        g.RunUntil(() => !g.DialogOpen("cmCheckDialog"), 5, "the notice closed");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void CancelClosesAndRestoresTheTimeScale()
    {
        using var g = new ServiceGame(prefs: ServiceGame.DefaultPrefs).Play();
        CommonData._storageAll!.acornEnergy = 120;
        g.Gm.OnAcornHealingButton();
        Open(g, "healingDialog").OnDialogCancel();
        Assert.Equal(1f, Time.TimeScale);
        g.RunUntil(() => !g.DialogOpen("healingDialog"), 5, "closed");
        // Cancelling must leave no reward chosen, or a later video could be taken for this one.
        Assert.Equal(AdMob.RewardType.NONE, g.Gm.adMob.rewardType);
    }

    [Fact]
    public void TwoFingersOnTheScreenMakeBothButtonsDoNothing()
    {
        using var g = new ServiceGame(prefs: ServiceGame.DefaultPrefs).Play();
        Span<PointerSample> two = stackalloc PointerSample[] { new(0, new Vector2(100, 100), true), new(1, new Vector2(300, 300), true) };
        Input.Feed(two, two[0].Position);
        CommonData._storageAll!.acornEnergy = 120;
        g.Gm.OnImmediateFeverButton();
        g.Gm.OnAcornHealingButton();
        // The fingers are lifted before any frame runs, so dialogs still closed after 30 frames
        // show that the presses were dropped and not put off until release.
        Input.Feed(ReadOnlySpan<PointerSample>.Empty, Vector2.Zero);
        g.Frames(30);
        Assert.False(g.DialogOpen("feverDialog"));
        Assert.False(g.DialogOpen("healingDialog"));
        Assert.Equal(1f, Time.TimeScale);
    }
}

internal static class DialogTestExtensions
{
    /// <summary>
    /// Picks the OK handler that belongs to the dialog, so one theory can cover both; a name other
    /// than feverDialog goes to the healing handler.
    /// </summary>
    public static void ConfirmationDialogOKOrHealing(this Dialog d, string name)
    {
        if (name == "feverDialog") d.ConfirmationDialogOK(); else d.AcornAllHealingDialogOK();
    }
}
