/*
 * Follows tanukis through a visit at the bonfire: sitting down, roasting, eating, disappearing and
 * paying. SendToFire brings one there by a tap, and the tests then step frames until a named
 * animation plays or a state is reached. The saved record holds the coins and friendship counts,
 * which change at different moments: friendship at the start of a visit, coins after its end.
 * Other tests break the visit off by clearing the island or going to the title, or check the coin
 * label, the presentation of new kinds and the choice of seat.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>The visit at the fire: its order, the food, the coin label, the pay, and what interrupts it.</summary>
[Collection("Game")]
public class BonfireVisitTests
{
    /// <summary>A tanuki of kind 1 sent to the fire from just beside it.</summary>
    private static AnimalController SendToFire(IslandFixture f, Animal.STATE origin = Animal.STATE.APPEAR_TREE)
    {
        var fire = f.BonFire;
        var c = f.PlaceStanding(fire.X + 1.5f, fire.Y);
        // The origin must be set before the tap, because the food roasted at the fire depends on
        // it.
        c.animal!.initState = origin;
        f.Tap(c);
        // Stops at the first frame in the fire state, so callers see the visit from its beginning.
        f.RunUntil(() => c.animal.state == Animal.STATE.FIRE_AREA, 2);
        return c;
    }

    /// <summary>
    /// Null when nothing plays on the main track, so waiting for a name simply goes on.
    /// </summary>
    private static string? Current(AnimalController c) => c.animal!.SkeletonAnimation!.AnimationState.GetCurrent(0)?.Animation.Name;
    /// <summary>
    /// Null means the slot is empty; the slot itself has to exist in the skeleton.
    /// </summary>
    private static string? Slot(AnimalController c, string slot) => c.animal!.SkeletonAnimation!.Skeleton.FindSlot(slot)!.AttachmentName;

    [Theory]
    [InlineData(Animal.STATE.APPEAR_TREE, 1, "chestnut_badk")]
    [InlineData(Animal.STATE.APPEAR_TREE, 8, "Barbecue Skewers_badk")]
    [InlineData(Animal.STATE.APPEAR_POND, 3, "shrimp_badk")]
    [InlineData(Animal.STATE.APPEAR_POND, 8, "shell_badk")]
    public void TheVisitRoastsTheFoodOfItsOriginAndLevelThenPaysAfterDisappearing(Animal.STATE origin, int level, string food)
    {
        var f = IslandFixture.Start();
        var s = CommonData._storageAll!;
        // The level is set before the visit because it decides both the food and the pay. For a
        // tree tanuki, level 1 gives a chestnut and level 8 skewers.
        s.animalWrap!.animals[0].level = level;
        s.coin = 100;
        var c = SendToFire(f, origin);
        // The friendship is counted when the visit starts.
        Assert.Equal(1, s.animalWrap.animals[0].meetCount);
        Assert.False(c.shadow!.ActiveSelf);
        int coin = c.animal!.coinGet;
        Assert.Equal(CommonData.animals[0].coinGet(level), coin);

        f.RunUntil(() => Current(c) == "bake_01", 3);
        // The food moves between slots as the visit goes on: in food_back2 while roasting, in
        // food_back while eating, and in neither once the meal is finished.
        Assert.Equal(food, Slot(c, "food_back2"));
        f.RunUntil(() => Current(c) == "eat_01", 3);
        Assert.Null(Slot(c, "food_back2"));
        Assert.Equal(food, Slot(c, "food_back"));
        f.RunUntil(() => Current(c) == "eat_finish_01", 3);
        Assert.Null(Slot(c, "food_back"));
        f.RunUntil(() => Current(c) == "disappear_01", 3);
        Assert.True(c.singleCoin!.ActiveSelf);
        Assert.Equal(Utilties.FormatNumber(coin), c.singleCoinTextMesh!.Value);
        // Kept now because the tanuki has left the island by the time its completion is checked.
        var disappear = c.animal.SkeletonAnimation!.AnimationState.GetCurrent(0)!;

        // The coins come only once the disappear animation has completed, with the lower count.
        int paidFrames = 0;
        // Before each frame without pay the tanuki must still be counted. The loop ends on the
        // frame the coins change, and the count must be 0 by then, so pay and count change
        // together. The limit of 200 keeps a visit that never pays from looping for ever.
        while (s.coin == 100)
        {
            Assert.Equal(1, f.Spawner.popCount);
            f.Frames(1);
            Assert.True(++paidFrames < 200);
        }
        Assert.Equal(100 + coin, s.coin);
        Assert.True(disappear.IsComplete);
        Assert.Equal(0, f.Spawner.popCount);
        Assert.Empty(f.Spawner.AppearCharaList);
        Assert.True(TanukiLeaving.HasLeft(c));
        Assert.Equal(1, f.Gm.isInitAfterFirstTanukiGot);
        Assert.Equal(Utilties.FormatNumber(100 + coin), f.Gm.haveCoinText!.Value);
    }

    [Theory]
    [InlineData(0, -0.4f)]
    [InlineData(7, -0.4f)]
    [InlineData(999, -0.4f)]
    [InlineData(1000, -0.55f)]
    [InlineData(12345, -0.68f)]
    [InlineData(999999, -0.81f)]
    [InlineData(1234567, 0f)]
    public void TheCoinLabelShiftsByTheNumbersLength(int coins, float x)
    {
        var f = IslandFixture.Start();
        var c = f.PlaceStanding(1, 2);
        c.animal!.coinGet = coins;
        var label = c.singleCoinTextMesh!.Transform;
        // The seven-digit case starts away from zero, so ending at zero shows that the label was
        // really put back, in height as well as sideways, and not merely left alone.
        label.LocalPosition = coins >= 1_000_000 ? new Vector3(0.3f, 0.2f, 0) : Vector3.Zero;
        // The shift follows the length of the number, not its size: 0, 7 and 999 share -0.4, while
        // 1000 is one digit longer and moves to -0.55.
        c.SetCoinNum();
        Assert.Equal(new Vector3(x, 0, 0), label.LocalPosition);
    }

    [Fact]
    public void ClearingTheIslandMidVisitPaysNothing()
    {
        var f = IslandFixture.Start();
        var s = CommonData._storageAll!;
        long coins = s.coin;
        var c = SendToFire(f);
        f.Seconds(2);
        f.Spawner.ModeChangeAppearChara();
        // Long enough for the rest of the visit to have run, so a late payment would show. The
        // friendship counted at the start is kept.
        f.Seconds(8);
        Assert.True(TanukiLeaving.HasLeft(c));
        Assert.Equal(coins, s.coin);
        Assert.Equal(1, s.animalWrap!.animals[0].meetCount);
        Assert.Equal(0, f.Spawner.popCount);
    }

    [Fact]
    public void TheTitleFreezesTanukisAndPlayResumesThem()
    {
        var f = IslandFixture.Start();
        var s = CommonData._storageAll!;
        long coins = s.coin;
        var roasting = SendToFire(f);
        f.RunUntil(() => Current(roasting) == "bake_01", 3);
        var walker = f.PlaceStanding(2, 3);
        // Gives the walker a step to make; otherwise its standing still at the title would prove
        // nothing.
        walker.addX = 0.01f;

        f.Gm.OnBackTitleBtn();
        f.RunUntil(() => f.Gm.CurrentState == GameManager.GameState.TITLE, 5);
        f.Frames(2);
        Assert.Equal(AnimalSpawner.SpawnMode.NONE, f.Spawner.CurrentMode);
        Assert.Equal(Animal.STATE.STOP, roasting.animal!.state);
        Assert.Equal(Animal.STATE.STOP, walker.animal!.state);
        // Freezing also takes the food away, and the visit is not resumed from this point but
        // begun afresh.
        Assert.Null(Slot(roasting, "food_back2"));
        Assert.Equal("wait_02", Current(walker));
        var held = walker.Transform.Position;
        f.Seconds(10);
        Assert.Equal(held, walker.Transform.Position);
        Assert.Equal(coins, s.coin);
        // A tap at the title does nothing.
        walker.onPointerClick();
        Assert.Equal(Animal.STATE.STOP, walker.animal.state);

        f.Gm.OnStartButton();
        f.RunUntil(() => f.Gm.CurrentState == GameManager.GameState.INGAME, 5);
        // Stopped as soon as play returns, so that the placed tanukis are not joined by newly
        // spawned ones.
        f.Spawner.StopNormalSpawning();
        // The one at the fire starts its visit again (and counts the friendship again); the other stands still.
        f.RunUntil(() => TanukiLeaving.HasLeft(roasting), 15);
        // Two visits were started and one was completed, hence two meetings but a single payment.
        Assert.Equal(2, s.animalWrap!.animals[0].meetCount);
        Assert.True(s.coin > coins);
        Assert.Equal(Animal.STATE.STOP, walker.animal.state);
        Assert.Equal(held.X, walker.Transform.Position.X, 3);
        f.Tap(walker);
        Assert.Equal(Animal.STATE.GO_BONFIRE, walker.animal.state);
    }

    [Fact]
    public void ANewlyInvitedKindIsPresentedOnceUntilAVisitIsPaid()
    {
        var f = IslandFixture.Start();
        var s = CommonData._storageAll!;
        s.animalWrap!.animals[4].isMeet = 1;   // kind 5 invited, never visited
        int made = 0;
        // The factory counts how often the detail dialog is built, which is how a presentation is
        // detected.
        f.Gm.tanukiDetailDialog = new Prefab("test/detail", () => { made++; return new SceneObject("detail", ui: true); });
        var five = CommonData.animals[4];
        f.Gm.IsNewlyInvitedTanukiWithMet(five);
        // The flag set by the first call blocks the second, though the kind still counts as never
        // visited.
        f.Gm.IsNewlyInvitedTanukiWithMet(five);
        Assert.Equal(1, made);
        Assert.True(f.Gm.isInitInvitedTanukiGet);
        // The first kind, and kinds not invited or already met, are never presented.
        f.Gm.isInitInvitedTanukiGet = false;
        f.Gm.IsNewlyInvitedTanukiWithMet(CommonData.animals[0]);
        f.Gm.IsNewlyInvitedTanukiWithMet(CommonData.animals[6]);
        s.animalWrap.animals[4].meetCount = 2;
        f.Gm.IsNewlyInvitedTanukiWithMet(five);
        Assert.Equal(1, made);
        Assert.False(f.Gm.isInitInvitedTanukiGet);
        // A paid visit rebuilds the lottery only after a presentation.
        f.Gm.isInitInvitedTanukiGet = true;
        f.Gm.IsPopTableUpdate();
        // The lottery entry carries the meeting count changed above, which shows that the table
        // was rebuilt from the saved record. Id 5 belongs to index 4.
        Assert.Equal(2, CommonData.lottey.First(e => e.id == 5).meetCount);
        Assert.False(f.Gm.isInitInvitedTanukiGet);
    }

    /// <summary>
    /// Sent from above, straight above, from the side or from below: the tanuki roasts on the seat
    /// nearest to where it reached the fire, on the side it came from, never where the flame hides it;
    /// a seat behind the fire is drawn behind it.
    /// </summary>
    [Theory]
    [InlineData(-1.0f, 2.5f)]
    [InlineData(0f, 2.5f)]
    [InlineData(0.8f, 2.0f)]
    [InlineData(2.0f, 0.2f)]
    [InlineData(0.3f, -2.5f)]
    public void ATanukiRoastsOnTheNearestSeatWhereTheFlameDoesNotHideIt(float dx, float dy)
    {
        var f = IslandFixture.Start();
        var fire = f.BonFire;
        var c = f.PlaceStanding(fire.X + dx, fire.Y + dy);
        f.Tap(c);
        f.RunUntil(() => c.animal!.state == Animal.STATE.FIRE_AREA, 3);
        // Taken on arrival, before the tanuki moves to its seat, since the nearest seat is judged
        // from here.
        var arrived = IslandFixture.Pos(c);
        f.RunUntil(() => Current(c) == "bake_01", 3);
        var p = IslandFixture.Pos(c);
        Assert.InRange(c.fireSeat, 0, CrowdLayout.Seats.Length - 1);
        Assert.True(Vector2.Distance(fire + CrowdLayout.Seats[c.fireSeat], p) < 1e-3f, $"roasting at {p}, off its seat");
        // The predicate reports no seat as taken, which fits a fire with a single visitor.
        Assert.Equal(CrowdLayout.NearestFreeSeat(arrived, fire, _ => false), c.fireSeat);
        Assert.False(CrowdLayout.HiddenByFlame(p - fire), $"roasting at {p} behind the flame at {fire}");
        // Tanukis sent from 0 or 0.3 to the side have no clear side to keep, so they are left out.
        if (MathF.Abs(dx) > 0.5f) Assert.Equal(MathF.Sign(dx), MathF.Sign(p.X - fire.X));
        bool behind = p.Y > fire.Y;
        // A larger z is farther back, so a seat higher than the fire must also have the greater z.
        Assert.Equal(behind, c.Transform.Position.Z > f.Spawner.BonFire!.Transform.Position.Z);
    }
}
