/*
 * Follows the game through the stages of a fever: normal play, the fever stage, the finish
 * animation, the result and back to play. The tests tap the bundle through OnFeverFireWood, or use
 * BeginFever where the start itself is not in question, then step frames and compare the spawner's
 * mode with the game state, panels and sounds. The mode changes on a later frame than the call
 * that causes it, so the checks before and after a single frame matter. Time.TimeScale is static
 * and also plays a part: the tutorial sets it to 0, and the footer test pauses with it.
 */
using System.Globalization;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Fever;

/// <summary>The switch to the fever stage when the bundle is tapped, and to the result when the timer runs out.</summary>
[Collection("Game")]
public class FeverFlowTests
{
    [Fact]
    public void WithTheTutorialSeenTheFeverStartsOnTheNextFrameAndBuildsTheStage()
    {
        var f = FeverFixture.Start(tutorialSeen: true);
        f.Hud.Sounds();
        // Calls the bundle's entry directly because BeginFever would stop the spawn sequence, and
        // this test needs dancers to come on their own.
        f.Gm.OnFeverFireWood();
        Assert.Equal(AnimalSpawner.SpawnMode.NORMAL, f.Spawner.CurrentMode);
        f.Hud.Frames(1);
        Assert.Equal(AnimalSpawner.SpawnMode.FEVER, f.Spawner.CurrentMode);
        Assert.True(f.Spawner.feverBonFire!.ActiveSelf);
        Assert.False(f.Spawner.bonFire!.ActiveSelf);

        f.Hud.RunUntil(() => f.Gm.IsFeverRunning, 20);
        Assert.True(f.Gm.feverPanel!.ActiveSelf);
        Assert.False(f.Gm.gamePanel!.ActiveSelf);
        Assert.Contains("SE/se_009", f.Hud.Sounds());
        Assert.Equal("BGM/bgm_002", AudioManager.CurrentBgm);
        Assert.True(f.Gm.feverParticle!.IsPlaying);
        // Dancers come around the fever bonfire, never more than twenty.
        f.Hud.Seconds(30);
        int n = f.Spawner.AppearCharaList.Count;
        Assert.InRange(n, 1, 20);
        var fire = f.Spawner.feverBonFire.Transform.Position;
        foreach (var o in f.Spawner.AppearCharaList)
        {
            Assert.InRange(o.Transform.Position.X, fire.X - 3, fire.X + 3);
            Assert.InRange(o.Transform.Position.Y, fire.Y - 3, fire.Y + 3);
        }
    }

    [Fact]
    public void WithoutTheTutorialKeyTheFeverWaitsForTheTutorialToClose()
    {
        var f = FeverFixture.Start(tutorialSeen: false);
        f.Gm.OnFeverFireWood();
        // The three seconds are stepped as frames, so they pass although the open tutorial holds
        // the time scale at 0. The mode must still be NORMAL after them.
        f.Hud.Seconds(3);
        var tutorial = f.Hud.Scene.FindComponent<TutorialDialog>();
        Assert.NotNull(tutorial);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(AnimalSpawner.SpawnMode.NORMAL, f.Spawner.CurrentMode);

        // Closing stores the key at once, but the waiting fever only goes on at the next frame.
        tutorial!.OnCancel();
        Assert.True(Prefs.HasKey("InitFeverTime"));
        Assert.Equal(AnimalSpawner.SpawnMode.NORMAL, f.Spawner.CurrentMode);
        f.Hud.Frames(1);
        Assert.Equal(AnimalSpawner.SpawnMode.FEVER, f.Spawner.CurrentMode);
        f.Hud.RunUntil(() => f.Gm.IsFeverRunning, 20);
    }

    [Fact]
    public void TheStateTurnsClearOnlyAfterTheFinishAnimationAndTheCloseReturnsToPlay()
    {
        var f = FeverFixture.Start().BeginFever();
        f.Hud.Sounds();
        // Moves the timer to the full fever length instead of playing it out; the next frame
        // notices and switches the mode.
        f.EndFeverNow();
        f.Hud.Frames(1);
        Assert.Equal(AnimalSpawner.SpawnMode.FEVERRESULT, f.Spawner.CurrentMode);
        Assert.Contains("SE/se_014", f.Hud.Sounds());
        int frames = 0;
        while (f.Gm.CurrentState != GameManager.GameState.CLEAR && frames < 600)
        {
            // Checked on each frame before CLEAR, so a result that appears even one frame ahead of
            // the state fails here.
            Assert.Null(f.Result);
            f.Hud.Frames(1);
            frames++;
        }
        // Converts the counted frames to seconds at 60 a second; the wait must match the length of
        // the finish animation.
        Assert.InRange(frames / 60f, FeverSkeletons.FinishSeconds - 0.1f, FeverSkeletons.FinishSeconds + 0.2f);
        Assert.NotNull(f.Result);
        Assert.False(f.Header.Owner.ActiveSelf);
        Assert.False(f.Footer.Owner.ActiveSelf);
        Assert.True(AudioManager.IsPlaying("SE/se_007"));

        f.Hud.RunUntil(() => f.ResultClosable, 10);
        f.Result!.CloseResultPanel();
        Assert.False(AudioManager.IsPlaying("SE/se_007"));
        Assert.False(f.Gm.feverPanel!.ActiveSelf);
        // The panel goes off within the close call, but the return to NORMAL takes further frames
        // and has to be waited for.
        f.Hud.RunUntil(() => f.Spawner.CurrentMode == AnimalSpawner.SpawnMode.NORMAL, 10);
        Assert.Equal(GameManager.GameState.INGAME, f.Gm.CurrentState);
        Assert.True(f.Spawner.bonFire!.ActiveSelf);
        Assert.False(f.Spawner.feverBonFire!.ActiveSelf);
    }

    [Fact]
    public void TheFooterCountsThirtyNineToZeroAndItsGaugeEmptiesAsTheFeverEndsEvenWhilePaused()
    {
        var f = FeverFixture.Start(feverTime: 40);
        f.Gm.OnFeverFireWood();
        f.Hud.RunUntil(() => f.Gm.feverPanel!.ActiveSelf, 20);
        var shown = new List<string>();
        float lastFill = 1;
        int frame = 0;
        // The limit of 45 seconds ends the loop if the fever does not. Frames 600 to 1199 run with
        // the time scale at 0, so a total near 40 seconds shows that the fever clock ignores the
        // pause.
        while (f.Spawner.CurrentMode == AnimalSpawner.SpawnMode.FEVER && frame < 60 * 45)
        {
            // Ten seconds of the fever with the game paused: the clock runs on.
            Time.TimeScale = frame is >= 600 and < 1200 ? 0 : 1;
            f.Hud.Frames(1);
            frame++;
            var s = f.Footer.feverTimerText!.Value;
            // A text is added only when it differs from the last one, so the list holds the order
            // of changes. Forty seconds must give exactly 39 down to 0; a number that came back
            // would appear twice and fail.
            if (shown.Count == 0 || shown[^1] != s) shown.Add(s);
            // Keeps the fill from the last frame still in FEVER, to show that the gauge ran down
            // gradually and was not just cleared by the switch to the result.
            if (f.Spawner.CurrentMode == AnimalSpawner.SpawnMode.FEVER) lastFill = f.Footer.feverTimerGauge!.FillAmount;
        }
        Time.TimeScale = 1;
        Assert.InRange(frame / 60f, 39.9f, 40.1f);
        Assert.Equal(Enumerable.Range(0, 40).Reverse().Select(i => i.ToString(CultureInfo.InvariantCulture)), shown);
        Assert.InRange(f.Footer.feverTimerGauge!.FillAmount, 0f, 0.001f);
        Assert.InRange(lastFill, 0f, 0.01f);
    }
}
