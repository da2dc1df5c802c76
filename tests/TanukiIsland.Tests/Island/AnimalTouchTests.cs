/*
 * Plays finger input on placed tanukis and checks which are lifted, how many can be held, and
 * where they go on release. A press followed by a release in place acts as a tap and sends the
 * tanuki walking to the fire; a moving finger lifts what it passes, and the release sends those
 * running. Each test places its own tanukis through the fixture and steps frames so that the input
 * takes effect. Holding is recorded twice, as a flag on each tanuki and as the spawner's count,
 * and the two must agree.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>Taps, drags and swipes: what lifts a tanuki, the limit of held ones, and the release.</summary>
[Collection("Game")]
public class AnimalTouchTests
{
    /// <summary>
    /// Counts the flags on the tanukis themselves, as an independent check on the spawner's running
    /// holdingCount.
    /// </summary>
    private static int Held(IslandFixture f) =>
        f.Spawner.AppearCharaList.Count(o => o.GetComponent<AnimalController>()!.isHolding);

    [Fact]
    public void ATapSendsTheTanukiWalkingToTheFire()
    {
        var f = IslandFixture.Start();
        var c = f.PlaceStanding(2.5f, 3);
        f.Tap(c);
        Assert.Equal(Animal.STATE.GO_BONFIRE, c.animal!.state);
        Assert.True(c.isShortClick);
        Assert.Equal(Animal.MOTION.WALK, c.animal.nowMotion);
        Assert.Equal("acorn_02", c.clickAnimation!.AnimationState.GetCurrent(111111)!.Animation.Name);
        var before = IslandFixture.Pos(c);
        f.Seconds(0.5f);
        Assert.Equal(1.5f, Vector2.Distance(before, IslandFixture.Pos(c)), 1);   // 3 units a second
        // Facing left must be the opposite of the fire lying to the right, whichever side the fire
        // is on.
        Assert.False(c.animal.FacingLeft == (f.BonFire.X > before.X));           // it faces the fire
        f.RunUntil(() => c.animal.state == Animal.STATE.FIRE_AREA, 3);
    }

    [Theory]
    [InlineData("held")]
    [InlineData("fire")]
    public void ATapOnAHeldOrRoastingTanukiDoesNothing(string what)
    {
        var f = IslandFixture.Start();
        var c = f.PlaceStanding(1.5f, 2.5f);
        if (what == "held")
        {
            // Both calls are needed for a properly held tanuki: setHolding sets the flag and
            // raises the spawner's count, which is expected to be 1 below, and setState puts the
            // state machine in step.
            c.setHolding(true);
            c.setState(Animal.STATE.HOLDING);
        }
        else c.setState(Animal.STATE.FIRE_AREA);
        var state = c.animal!.state;
        AudioManager.Reset();
        c.onPointerClick();
        Assert.Equal(state, c.animal.state);
        Assert.False(c.isShortClick);
        Assert.Equal(what == "held" ? 1 : 0, f.Spawner.holdingCount);
        // A refused tap must not play the click animation either; an accepted one puts "acorn_02"
        // on this track.
        Assert.Null(c.clickAnimation!.AnimationState.GetCurrent(111111));
    }

    [Fact]
    public void AFingerRestingOnATanukiLiftsNothing()
    {
        var f = IslandFixture.Start();
        var c = f.PlaceStanding(1, 2);
        f.PressWorld(c.Owner.GetComponent<Collider2D>()!.Center);
        // Half a minute of waiting is not needed: these frames only show that pressing without
        // moving lifts nothing, however the press later ends.
        f.Frames(30);
        Assert.False(c.isHolding);
        Assert.Equal(0, f.Spawner.holdingCount);
        Assert.Equal(Animal.STATE.WALK, c.animal!.state);
        f.Release();
        f.Frames(1);
        // Pressed and lifted in place, it is a tap.
        Assert.Equal(Animal.STATE.GO_BONFIRE, c.animal.state);
    }

    [Fact]
    public void ASwipeLiftsEveryTanukiItPassesAndTheReleaseSendsThemAllRunning()
    {
        var f = IslandFixture.Start();
        var row = new[] { f.PlaceStanding(-3, -3.4f), f.PlaceStanding(-1.8f, -3.4f), f.PlaceStanding(-0.6f, -3.4f) };
        var aside = f.PlaceStanding(-2, 3);
        // The path runs 0.4 above the row's positions and from left to right, so row[0] is lifted
        // first and takes the slot at the fingertip. The one at y 3 is far off the path and must
        // stay down.
        f.Swipe(new Vector2(-3.9f, -3f), new Vector2(0.2f, -3f), 30);
        Assert.All(row, c => Assert.Equal(Animal.STATE.HOLDING, c.animal!.state));
        Assert.Equal(3, f.Spawner.holdingCount);
        Assert.False(aside.isHolding);
        // They hang as a bunch under the finger, the first one lifted under the fingertip.
        var finger = new Vector2(0.2f, -3f);
        Assert.True(Vector2.Distance(finger, IslandFixture.Pos(row[0])) < 0.05f);
        Assert.All(row, c => Assert.True(Vector2.Distance(finger + CrowdLayout.HeldOffset(c.heldSlot), IslandFixture.Pos(c)) < 0.05f));
        Assert.All(row, c => Assert.Equal(Animal.MOTION.HANGING, c.animal!.nowMotion));

        f.Release();
        f.Frames(1);
        Assert.All(row, c => Assert.Equal(Animal.STATE.GO_BONFIRE_DRAG, c.animal!.state));
        Assert.All(row, c => Assert.False(c.isHolding));
        Assert.Equal(0, f.Spawner.holdingCount);
        // At 60 frames a second, 12 frames are 0.2 seconds, enough for 4 units at this speed.
        f.Frames(12);   // 20 units a second: at the fire in a fraction of a second
        Assert.All(row, c => Assert.Equal(Animal.STATE.FIRE_AREA, c.animal!.state));
    }

    [Fact]
    public void ADragLiftsOneTanukiThatPicksUpThoseItTouches()
    {
        var f = IslandFixture.Start();
        var dragged = f.PlaceStanding(-3, 3);
        var met = f.PlaceStanding(-1, 2.2f);
        f.Swipe(IslandFixture.Pos(dragged) + new Vector2(0, 0.4f), new Vector2(-1, 2.0f), 20);
        Assert.True(dragged.isHolding);
        Assert.True(met.isHolding);
        Assert.Equal(2, f.Spawner.holdingCount);
        // The shadow is shown while the tanuki hangs and is hidden again once it has been released
        // and runs.
        Assert.True(dragged.shadow!.ActiveSelf);
        f.Release();
        f.Frames(1);
        Assert.Equal(0, f.Spawner.holdingCount);
        Assert.False(dragged.shadow.ActiveSelf);
    }

    /// <summary>
    /// The limit of 25 applies to contact only. Starting from 24, contact brings the count to 25
    /// and the finger still adds one, giving 26; starting from 25, contact adds none and the finger
    /// again makes it 26.
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(24, true)]   // at 24 held one more joins by contact
    [InlineData(3, true)]
    public void With25HeldContactLiftsNoMoreButTheFingerStillDoes(int heldAtStart, bool touchedLifted)
    {
        var f = IslandFixture.Start();
        // The largest case places 27 tanukis, the 25 held and the two to be met, so the maximum is
        // raised above that.
        CommonData.animalMax = 40;
        var held = new List<AnimalController>();
        // They stand in rows of five, 0.3 apart, each row 0.1 higher: number 7 is at x -3.4, y
        // 5.1.
        for (int i = 0; i < heldAtStart; i++) held.Add(f.PlaceStanding(-4 + (i % 5) * 0.3f, 5 + (i / 5) * 0.1f));
        // Touched by the held bunch above the finger's path, before the other, which lies on the path;
        // high enough over the fire that even the largest bunch stays clear of it.
        var touched = f.PlaceStanding(1, 4.7f);
        var swiped = f.PlaceStanding(2.5f, 4);
        var from = new Vector2(-2, 4.25f);
        f.PressWorld(from);
        foreach (var c in held) { c.setHolding(true); c.setState(Animal.STATE.HOLDING); }
        f.Frames(1);
        Assert.Equal(heldAtStart, f.Spawner.holdingCount);
        // The move is cut into 40 steps of 0.13 units, with a frame after each, so that contacts
        // along the way are noticed instead of being jumped over.
        for (int k = 1; k <= 40; k++)
        {
            f.MoveWorld(Vector2.Lerp(from, new Vector2(3.2f, 4.25f), k / 40f));
            f.Frames(1);
        }
        Assert.Equal(touchedLifted, touched.isHolding);
        Assert.True(swiped.isHolding);
        int expected = heldAtStart + 1 + (touchedLifted ? 1 : 0);
        Assert.Equal(expected, f.Spawner.holdingCount);
        Assert.Equal(expected, Held(f));
        f.Release();
        f.Frames(1);
        Assert.Equal(0, f.Spawner.holdingCount);
        Assert.Equal(0, Held(f));
    }

    [Fact]
    public void TheSwipeSoundPlaysOnlyTheFirstTimeATanukiIsSwept()
    {
        var f = IslandFixture.Start();
        var c = f.PlaceStanding(0.5f, 3);
        var output = new RecordingAudioOutput();
        AudioManager.SetOutput(output);
        f.Swipe(new Vector2(-1, 3.3f), new Vector2(0.5f, 3.3f), 10);
        Assert.True(c.isHolding);
        // Put down by hand before the finger lifts, so the release finds nothing held and does not
        // send it running to the fire. It is then moved back to its first place for an identical
        // second swipe.
        c.setHolding(false);
        IslandFixture.Stand(c);
        f.Release();
        f.Frames(1);
        c.Transform.Position = new Vector3(0.5f, 3, -7);
        f.Frames(1);
        f.Swipe(new Vector2(-1, 3.3f), new Vector2(0.5f, 3.3f), 10);
        Assert.True(c.isHolding);
        // The output is read once, after both swipes, so the count of one covers them together.
        Assert.Equal(1, output.DrainPlayed().Count(s => s == "SE/se_012"));
    }

    [Fact]
    public void ReleasedInThePondATanukiSurfacesBeforeSwimming()
    {
        var f = IslandFixture.Start();
        var c = f.Place(1.1f, -2.6f, Animal.STATE.APPEAR_POND);
        f.Seconds(1.2f);
        Assert.Equal(Animal.MOTION.POND_SWIM, c.animal!.nowMotion);
        f.Swipe(new Vector2(0.2f, -2.1f), new Vector2(1.6f, -2.7f), 10);
        Assert.True(c.isHolding);
        f.Release();
        f.Frames(1);
        Assert.True(c.isPondArea);
        // Release starts the surfacing animation again, although the tanuki was already swimming
        // before it was lifted.
        Assert.Equal("appear_pond_01", c.animal.SkeletonAnimation!.AnimationState.GetCurrent(0)!.Animation.Name);
    }
}
