using System.Numerics;

namespace TanukiIsland.Engine.Runner;

/// <summary>
/// Where a finger has to go to press an object, and whether a press there would really get to it: the
/// event system's raycast finds the object as the receiver of the press or the click rather than something
/// lying over it. Shared by the script runner and the autoplayer, which both play through real presses.
/// </summary>
public static class PointerReach
{
    /// <summary>The screen point (1080 × 1920, y down) of a UI element's centre or a world object's collider.</summary>
    public static Vector2 ScreenPoint(Scene scene, SceneObject o)
    {
        if (o.IsUi)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            o.Rect.GetWorldCorners(corners);
            var c = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
            return new Vector2(c.X, 1920f - c.Y);
        }
        var col = o.GetComponent<Collider2D>();
        var world = col != null && col.IsActiveAndEnabled ? col.Center : new Vector2(o.Transform.Position.X, o.Transform.Position.Y);
        return scene.Camera.WorldToScreen(world);
    }

    /// <summary>
    /// Whether a press at <paramref name="p"/> goes to <paramref name="target"/> (or, for <paramref name="subtree"/>,
    /// to anything inside it); otherwise <paramref name="blocker"/> is what takes it, if anything.
    /// </summary>
    public static bool Reaches(Scene scene, SceneObject target, Vector2 p, bool subtree, out SceneObject? blocker)
    {
        blocker = null;
        if (!scene.Events.Enabled) return false;
        var hit = scene.Events.RaycastAll(p);
        if (hit == null) return false;
        if (subtree && IsWithin(hit, target)) return true;
        var down = Receiver<IPointerDownHandler>(hit);
        var click = Receiver<IPointerClickHandler>(hit);
        if ((down ?? click) == target || click == target) return true;
        blocker = down ?? click ?? hit;
        return false;
    }

    /// <summary>Whether <paramref name="o"/> is <paramref name="ancestor"/> or lies inside it.</summary>
    public static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent) if (t.Owner == ancestor) return true;
        return false;
    }

    private static SceneObject? Receiver<T>(SceneObject hit) where T : class
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            foreach (var c in t.Owner.Components)
                if (c is T && c.IsActiveAndEnabled) return t.Owner;
        return null;
    }
}
