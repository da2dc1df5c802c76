/*
 * Checks how dancers are collected in a fever: by a tap, by releasing a drag, or by dragging one
 * into another. FeverFixture starts a quiet fever, in which no dancer comes on its own, and Dancer
 * places them at chosen spots, so coins and gauge depend only on the test's gestures. Drag moves
 * the pointer frame by frame and leaves it pressed, so a test can look at the held state before it
 * releases. The last tests check how the pair label is shifted to suit the length of its number.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Island;
using Xunit;

namespace TanukiIsland.Tests.Fever;

/// <summary>Dancers: appearing and dancing, the tap, the released drag and the pair.</summary>
[Collection("Game")]
public class FeverCollectionTests
{
    [Fact]
    public void ADancerAppearsThenDancesAndTurnsAroundEveryThreeSeconds()
    {
        var f = FeverFixture.Start().BeginFever();
        var d = f.Dancer(1.5f, -1f);
        f.Hud.Frames(1);
        Assert.Equal(Animal.STATE.APPEAR_FEVER, d.animal!.state);
        f.Hud.RunUntil(() => d.animal!.state == Animal.STATE.FEVER_DANCE, 5);
        Assert.Contains(d.animal!.nowMotion, new[] { Animal.MOTION.DANCE1, Animal.MOTION.DANCE2 });
        var t = d.animal.SkeletonAnimation!.Transform;
        float facing = t.LocalScale.X;
        // Samples on both sides of the three second mark, at 2.9 and 3.1 seconds after the dance
        // began. The facing is the sign of the skeleton's x scale.
        f.Hud.Seconds(2.9f);
        Assert.Equal(facing, t.LocalScale.X);
        f.Hud.Seconds(0.2f);
        Assert.Equal(facing == -1 ? 1 : -1, t.LocalScale.X);
    }

    /// <summary>
    /// Both rows expect the same result, so a dancer can be collected before its appear animation
    /// has ended.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TappingTwiceCollectsOnceEvenDuringTheAppearAnimation(bool waitForDance)
    {
        var f = FeverFixture.Start().BeginFever();
        var d = f.Dancer(1.5f, -1f);
        var other = f.Dancer(-2f, 1.5f);
        f.Hud.Frames(1);
        if (waitForDance) f.Hud.RunUntil(() => d.animal!.state == Animal.STATE.FEVER_DANCE, 5);
        else Assert.Equal(Animal.STATE.APPEAR_FEVER, d.animal!.state);
        // The reward and the screen position are read before the first tap, because that tap
        // already changes the dancer's state. The second tap goes to the same spot and must add
        // nothing.
        int coin = d.animal!.coinGet;
        var at = f.ScreenOf(d);
        f.Hud.Tap(at);
        f.Hud.Tap(at);
        Assert.Equal(Animal.STATE.FEVER_FINISH, d.animal.state);
        Assert.Equal(coin, f.Header.currentCoin);
        // One tanuki fills a twentieth of the gauge: 1 / 20 = 0.05.
        Assert.Equal(0.05f, f.Header.GaugeFill, 4);
        Assert.Equal(coin.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), f.Header.getingCoin!.Value);
        f.Hud.RunUntil(() => TanukiLeaving.HasLeft(d), 10);
        Assert.Equal(coin, f.Header.currentCoin);
        Assert.DoesNotContain(d.Owner, f.Spawner.AppearCharaList);
        // Two dancers were counted in when placed; only the collected one is counted out.
        Assert.Equal(1, f.Spawner.popCount);
        Assert.Equal(Animal.STATE.FEVER_DANCE, other.animal!.state);
    }

    [Fact]
    public void ReleasingADraggedDancerAwayFromOthersCollectsItAlone()
    {
        var f = FeverFixture.Start().BeginFever();
        var d = f.Dancer(1.5f, -1f);
        f.Hud.RunUntil(() => d.animal!.state == Animal.STATE.FEVER_DANCE, 5);
        var from = f.ScreenOf(d);
        Drag(f, from, from + new Vector2(-120, 60), 20);
        // Drag has not let go of the pointer, so the dancer is still held and the spawner counts
        // it; collection comes with the release.
        Assert.True(d.isHolding);
        Assert.Equal(1, f.Spawner.holdingCount);
        f.Hud.Release();
        f.Hud.Frames(2);
        Assert.False(d.isHolding);
        Assert.Equal(0, f.Spawner.holdingCount);
        Assert.Equal(Animal.STATE.FEVER_FINISH, d.animal!.state);
        Assert.Equal(d.animal.coinGet, f.Header.currentCoin);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void DraggingADancerIntoAnotherCollectsBothAsAPair(int vibrationSetting, bool vibrates)
    {
        var f = FeverFixture.Start().BeginFever();
        f.Save.isSettingVibration = vibrationSetting;
        var dragged = f.Dancer(-1.5f, -1f);
        var dancer = f.Dancer(1.5f, -1f);
        f.Hud.RunUntil(() => dancer.animal!.state == Animal.STATE.FEVER_DANCE, 5);
        // A changed Uid shows that a new vibration has started; 0 stands for none existing yet.
        // Comparing with the value from before the drag keeps an older vibration from counting.
        uint before = Vibration.Existing?.Uid ?? 0;
        Drag(f, f.ScreenOf(dragged), f.ScreenOf(dancer), 90);
        f.Hud.Frames(2);

        Assert.Equal(Animal.STATE.FEVER_FINISH, dragged.animal!.state);
        Assert.Equal(Animal.STATE.FEVER_FINISH, dancer.animal!.state);
        // The pair is collected on contact: the hold has ended although the pointer is still down.
        // The release further on must not pay a second time.
        Assert.False(dragged.isHolding);
        Assert.Equal(0, f.Spawner.holdingCount);
        int sum = dragged.animal.coinGet + dancer.animal.coinGet;
        Assert.Equal(sum, f.Header.currentCoin);
        Assert.Equal(0.10f, f.Header.GaugeFill, 4);
        // The dragged one stood left: it faces right and shows the sum over the right label; the dancer shows none.
        Assert.True(dragged.pairCoin2!.ActiveSelf);
        Assert.Equal(sum.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), dragged.pairCoin2Text!.Value);
        Assert.Equal(-1f, dragged.animal.SkeletonAnimation!.Transform.LocalScale.X);
        Assert.Equal(1f, dancer.animal.SkeletonAnimation!.Transform.LocalScale.X);
        Assert.False(dancer.pairCoin1!.ActiveSelf || dancer.pairCoin2!.ActiveSelf);
        Assert.Equal(vibrates, (Vibration.Existing?.Uid ?? 0) != before);

        f.Hud.Release();
        f.Hud.RunUntil(() => TanukiLeaving.HasLeft(dragged) && TanukiLeaving.HasLeft(dancer), 10);
        Assert.Equal(sum, f.Header.currentCoin);
    }

    /// <summary>
    /// The shift depends on the number of digits and, up to four digits, on the side: 420 gives
    /// -0.1 on the right but -0.35 on the left, while 12345 gives -0.55 on both.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 0.3f)]
    [InlineData(false, 5, 0.1f)]
    [InlineData(true, 42, 0f)]
    [InlineData(true, 420, -0.1f)]
    [InlineData(false, 420, -0.35f)]
    [InlineData(true, 4200, -0.3f)]
    [InlineData(false, 4200, -0.5f)]
    [InlineData(true, 12345, -0.55f)]
    [InlineData(false, 12345, -0.55f)]
    [InlineData(false, 123456, -0.65f)]
    public void PairLabelsShiftByTheDigitsOfTheSum(bool right, int sum, float shift)
        => Assert.Equal(shift, AnimalController.PairLabelShift(right, sum)!.Value, 4);

    [Fact]
    public void APairOfSevenDigitsPutsItsLabelAtTheOrigin()
    {
        Assert.Null(AnimalController.PairLabelShift(true, 1_234_567));
        var f = FeverFixture.Start().BeginFever();
        var d = f.Dancer(0, 0);
        f.Hud.Frames(1);
        // Starts from an offset position so that a reset to the origin can be seen. The five digit
        // sum afterwards moves only x to -0.55, with y and z at 0.
        d.pairCoin1!.Transform.LocalPosition = new Vector3(-0.3f, 1.2f, -0.06f);
        d.SetCoinPairNum(d.pairCoin1, 2_000_000);
        Assert.Equal(Vector3.Zero, d.pairCoin1.Transform.LocalPosition);
        d.SetCoinPairNum(d.pairCoin1, 12_345);
        Assert.Equal(new Vector3(-0.55f, 0, 0), d.pairCoin1.Transform.LocalPosition);
    }

    /// <summary>
    /// Presses on the start for one frame, reaches the target halfway through the frames and rests
    /// there for the other half: with 90 frames it arrives at step 45, and Min holds it at the end.
    /// The pointer stays down, so the caller must release it.
    /// </summary>
    private static void Drag(FeverFixture f, Vector2 from, Vector2 to, int frames)
    {
        f.Hud.Press(from);
        f.Hud.Frames(1);
        for (int i = 1; i <= frames; i++)
        {
            f.Hud.Press(Vector2.Lerp(from, to, Math.Min(1f, i / (frames * 0.5f))));
            f.Hud.Frames(1);
        }
    }
}
