/*
 * Reads the thread's allocation counter before and after an engine operation and expects no
 * difference. Creating the objects allocates, so it is kept outside the measured stretch, and the
 * engine gets a tick or a whole round first to grow its lists. Only the current thread is counted,
 * so work on other threads doesn't disturb the figure. The scenes use static engine state, hence
 * the shared "Engine" collection.
 */
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>The engine's own bookkeeping makes no garbage: walking the tree, starting and removing objects.</summary>
[Collection("Engine")]
public class EngineGarbageTests
{
    private sealed class Quiet : Component { }

    private static Scene NewScene() => TestScenes.Fresh();

    /// <summary>
    /// The tree has 102 objects on three levels. "Missing" matches none of them, so that search
    /// can't stop early and has to visit the whole tree.
    /// </summary>
    [Fact]
    public void FindingByTagOrNameInADeepTreeAllocatesNothing()
    {
        var scene = NewScene();
        var parent = scene.Create("root");
        for (int i = 0; i < 50; i++)
        {
            var c = scene.Create("n" + i, parent.Transform);
            scene.Create("leaf" + i, c.Transform);
        }
        scene.Create("pond", parent.Transform).Tag = "Pond";
        scene.Tick(1 / 60f);
        Assert.NotNull(scene.FindWithTag("Pond"));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            scene.FindWithTag("Pond");
            scene.FindWithTag("Missing");
            scene.Find("leaf49");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Two frames are measured in each round: the one that starts 20 new components and the one
    /// that removes their objects. The Destroy calls come before the counter is read again, so only
    /// the removal at the end of the tick counts.
    /// </summary>
    [Fact]
    public void TheFramesThatStartAndRemoveObjectsAllocateNothingThemselves()
    {
        var scene = NewScene();
        for (int round = 0; round < 3; round++)
        {
            var made = new List<SceneObject>();
            for (int i = 0; i < 20; i++)
            {
                var o = scene.Create("o" + i);
                o.AddComponent(new Quiet());
                made.Add(o);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Tick(1 / 60f);
            long starting = GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var o in made) scene.Destroy(o);
            before = GC.GetAllocatedBytesForCurrentThread();
            scene.Tick(1 / 60f);
            long removing = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round grows the engine's lists; after that they are reused.
            if (round == 0) continue;
            Assert.Equal(0, starting);
            Assert.Equal(0, removing);
        }
    }

    /// <summary>
    /// The centres are at most 0.11 apart and the radius is 0.5, so all twelve circles overlap: 12
    /// × 11 / 2 = 66 contacts. Switching off the first ends 11 of them and the second 10 more. The
    /// measured stretch holds both calls and the next tick, so the cost is caught wherever the
    /// contacts are ended.
    /// </summary>
    [Fact]
    public void AnObjectThatTouchesManyOthersIsPutAwayWithoutGarbage()
    {
        // A tanuki in the middle of a fever crowd leaves: every contact it had ends at once.
        var scene = NewScene();
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var o = scene.Create("t" + i);
            o.AddComponent(new CircleCollider2D { Radius = 0.5f, IsTrigger = true });
            o.Transform.LocalPosition = new System.Numerics.Vector3(i * 0.01f, 0, 0);
            crowd.Add(o);
        }
        scene.Tick(1 / 60f);
        Assert.Equal(66, scene.Physics.ContactCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        crowd[0].SetActive(false);
        crowd[1].SetActive(false);
        scene.Tick(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
