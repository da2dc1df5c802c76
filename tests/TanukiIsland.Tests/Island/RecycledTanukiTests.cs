using System.Globalization;
using System.Numerics;
using System.Text;
using TanukiIsland.Tests.Fever;
using Xunit;

namespace TanukiIsland.Tests.Island;

/// <summary>
/// A tanuki that left the island is sent out again in place of a new one: after its first frame it must
/// be indistinguishable from a tanuki made new at the same place, whatever its last visit or dance left behind.
/// </summary>
[Collection("Game")]
public class RecycledTanukiTests
{
    [Fact]
    public void ATanukiBackFromAVisitStartsAsANewOne()
    {
        var f = IslandFixture.Start();
        var used = f.PlaceStanding(1.5f, 2.5f);
        // Leave marks everywhere: a tap (tap effect, run to the fire), the whole visit (seat, food, coins, labels).
        f.Tap(used);
        f.RunUntil(() => TanukiLeaving.HasLeft(used), 20);
        Assert.DoesNotContain(used.Owner, f.Spawner.AppearCharaList);

        // Not in the frame it left: whatever looked at it then still sees it gone.
        f.Spawner.resetPointList();
        Assert.True(f.Spawner.SpawnAnimalNormal());
        Assert.NotSame(used.Owner, f.Spawner.AppearCharaList[^1]);
        f.ClearTanukis();
        f.Frames(1);
        f.RunUntil(() => f.Spawner.SpawnAnimalNormal(), 5);
        var again = f.Spawner.AppearCharaList[^1].GetComponent<AnimalController>()!;
        Assert.Same(used, again);
        Assert.True(again.Owner.ActiveSelf);
        var at = again.Transform.Position;
        var appear = again.animal!.state;
        Assert.Equal(1, f.Spawner.popCount);

        var fresh = f.Place(at.X, at.Y, appear, start: false);
        f.Frames(1);
        Assert.NotSame(fresh, again);
        Assert.Equal(Snapshot(fresh), Snapshot(again));
        Assert.Equal(2, f.Spawner.popCount);
    }

    [Fact]
    public void ADancerBackFromAPairStartsAsANewOne()
    {
        var f = FeverFixture.Start().BeginFever();
        var a = f.Dancer(-2f, 0f);
        var b = f.Dancer(2f, 0f);
        f.Hud.RunUntil(() => a.animal!.state == Animal.STATE.FEVER_DANCE && b.animal!.state == Animal.STATE.FEVER_DANCE, 5);
        a.PairCoinObjectSet(b);
        f.Hud.RunUntil(() => TanukiLeaving.HasLeft(a) && TanukiLeaving.HasLeft(b), 10);
        f.Hud.Frames(1);

        f.Hud.RunUntil(() => f.Spawner.SpawnAnimalFever(), 5);
        var again = f.Spawner.AppearCharaList[^1].GetComponent<AnimalController>()!;
        Assert.True(again == a || again == b);
        var at = again.Transform.Position;

        // Apart, or the two would touch and pair at once.
        var fresh = f.Dancer(at.X > 0 ? at.X - 3 : at.X + 3, at.Y);
        f.Hud.Frames(1);
        Assert.Equal(Snapshot(fresh), Snapshot(again));
        // Both go on to dance and can be collected as a new one is.
        f.Hud.RunUntil(() => again.animal!.state == Animal.STATE.FEVER_DANCE && fresh.animal!.state == Animal.STATE.FEVER_DANCE, 5);
        again.onPointerClick();
        f.Hud.RunUntil(() => TanukiLeaving.HasLeft(again), 10);
    }

    /// <summary>
    /// Everything a new tanuki starts with, save what is drawn at random for each (kind, facing) and where it stands:
    /// the controller's state, the model's, every part's place and visibility, labels, running tweens, colliders
    /// and the three skeletons' tracks, bones and slots.
    /// </summary>
    private static string Snapshot(AnimalController c)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var a = c.animal!;
        sb.Append(ci, $"state {a.state} init {a.initState} motion {a.nowMotion}\n");
        sb.Append(ci, $"move {c.addX:0.###} {c.addY:0.###} {c.moveSec} timer {c.timer:0.###} turn {c.ScaleChangeTimer:0.###}\n");
        sb.Append(ci, $"flags {c.isHolding} {c.isShortClick} {c.isPondArea} {c.isCalledOnceClick} {c.isCalledOnce} {c.isCalledOnce2} {c.IsFeverTimeClick} {c.isBonFireContact}\n");
        sb.Append(ci, $"old {c.oldState} slot {c.heldSlot} seat {c.fireSeat} visit {c.fireAreaCoroutine?.IsRunning} entry {c.gTrackEntry?.Animation.Name}\n");
        sb.Append(ci, $"velocity {c.rb!.Velocity} root scale {c.Transform.LocalScale}\n");
        foreach (var t in c.Transform.Children) Part(sb, t, "");
        var colliders = new List<Collider2D>();
        c.Owner.GetComponentsInChildren(colliders);
        foreach (var col in colliders) sb.Append(ci, $"collider {col.Owner.Name} {col.Enabled}\n");
        return sb.ToString();
    }

    private static void Part(StringBuilder sb, Transform t, string indent)
    {
        var ci = CultureInfo.InvariantCulture;
        var o = t.Owner;
        var scale = t.LocalScale;
        // The skeleton's x scale is the facing, drawn at random.
        if (o.Name == "skeleton") scale = new Vector3(MathF.Abs(scale.X), scale.Y, scale.Z);
        sb.Append(ci, $"{indent}{o.Name} active {o.ActiveSelf} at {Round(t.LocalPosition)} scale {scale} tweens {CountTweens(o)}\n");
        if (o.GetComponent<WorldText>() is { } text) sb.Append(ci, $"{indent}  text '{text.Value}'\n");
        if (o.GetComponent<SkeletonAnimation>() is { IsValid: true } sa)
        {
            var state = sa.AnimationState;
            foreach (int track in new[] { 0, 1, 111111 })
                if (state.GetCurrent(track) is { } e)
                    sb.Append(ci, $"{indent}  track {track} {e.Animation.Name} loop {e.Loop} time {e.TrackTime:0.####} done {e.CompleteCount} queued {e.Next != null}\n");
            foreach (var b in sa.Skeleton.Bones) sb.Append(ci, $"{indent}  bone {b.Name} {b.X:0.###} {b.Y:0.###} {b.Rotation:0.##} {b.ScaleX:0.###} {b.ScaleY:0.###}\n");
            foreach (var s in sa.Skeleton.Slots) sb.Append(ci, $"{indent}  slot {s.Name} {s.AttachmentName} {s.Color}\n");
        }
        foreach (var ch in t.Children) Part(sb, ch, indent + "  ");
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>How many tweens run on the part: counted by killing them, so only at the end of a snapshot's use.</summary>
    private static int CountTweens(SceneObject o) => Tweens.KillAll(o);
}
