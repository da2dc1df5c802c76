using System.Numerics;

namespace TanukiIsland.Engine.Runner;

/// <summary>
/// Finds what a script points at and where a finger has to go to reach it. A target counts only when a
/// real tap at that point would get to it: it is active (and interactable), and the topmost thing under
/// the point passes the press to it rather than to something lying over it.
/// </summary>
internal sealed class Targets
{
    private readonly List<IPointerClickHandler> _clickers = new();
    private readonly List<IPointerDownHandler> _pressers = new();
    private readonly List<Component> _candidates = new();
    private readonly HashSet<Component> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _objects = new();

    /// <summary>
    /// The element for <c>click NAME</c>: a component taking pointer presses or clicks whose object is named
    /// NAME, or that calls a handler named NAME; "A/B" asks for B with an ancestor named A. Elements named
    /// NAME come before those that only call it.
    /// </summary>
    public bool FindClickable(Scene scene, string target, out Vector2 point, out string why)
    {
        point = default;
        var segs = target.Split('/');
        var leaf = segs[^1];
        _clickers.Clear(); _pressers.Clear(); _candidates.Clear(); _seen.Clear();
        scene.FindComponents(_clickers);
        scene.FindComponents(_pressers);
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var c in AllHandlers())
            {
                if (c.Owner == null || c.Owner.IsDestroyed || _seen.Contains(c)) continue;
                bool match = pass == 0 ? c.Owner.Name == leaf : CallsHandler(c, leaf);
                if (match && AncestorsMatch(c.Owner, segs)) { _seen.Add(c); _candidates.Add(c); }
            }
        }
        if (_candidates.Count == 0)
        {
            why = $"no element is named '{target}' or calls a handler of that name";
            return false;
        }
        why = "";
        int rank = -1;
        foreach (var c in _candidates)
        {
            string reason; int r;
            if (!c.Owner.ActiveInHierarchy) { reason = $"'{Label(c)}' is not active"; r = 0; }
            else if (c is Selectable s ? !s.IsInteractable() : !c.IsActiveAndEnabled) { reason = $"'{Label(c)}' is not interactable"; r = 1; }
            else
            {
                var p = PointerReach.ScreenPoint(scene, c.Owner);
                if (PointerReach.Reaches(scene, c.Owner, p, subtree: false, out var blocker)) { point = p; return true; }
                reason = blocker == null
                    ? $"nothing at the centre of '{Label(c)}' ({Fmt(p)}) takes the tap"
                    : $"'{Label(c)}' is covered by '{PathOf(blocker)}' at {Fmt(p)}";
                r = 2;
            }
            if (r > rank) { rank = r; why = reason; }
        }
        return false;
    }

    private IEnumerable<Component> AllHandlers()
    {
        foreach (var h in _clickers) if (h is Component c) yield return c;
        foreach (var h in _pressers) if (h is Component c) yield return c;
    }

    private static bool CallsHandler(Component c, string name) => c switch
    {
        Button b => b.OnClick.HasListener(name),
        EventTrigger t => t.HandlerNames.Contains(name),
        _ => false,
    };

    /// <summary>
    /// The active object for <c>tap-object NAME</c> (a path "A/B" as for click), in hierarchy order, with the
    /// point to tap: the centre of its collider, else its position through the camera (UI: its rectangle's centre).
    /// </summary>
    public bool FindObject(Scene scene, string target, out Vector2 point, out string why)
    {
        point = default;
        var segs = target.Split('/');
        _objects.Clear();
        foreach (var r in scene.Roots) CollectActive(r, segs[^1], _objects);
        why = "";
        foreach (var o in _objects)
        {
            if (!AncestorsMatch(o, segs)) continue;
            var p = PointerReach.ScreenPoint(scene, o);
            if (!HasPointerTarget(o) || PointerReach.Reaches(scene, o, p, subtree: true, out var blocker)) { point = p; return true; }
            why = blocker == null
                ? $"nothing at '{target}' ({Fmt(p)}) takes the tap"
                : $"'{target}' is covered by '{PathOf(blocker)}' at {Fmt(p)}";
        }
        if (why.Length == 0) why = $"there is no active object '{target}'";
        return false;
    }

    private static void CollectActive(SceneObject o, string name, List<SceneObject> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Name == name) into.Add(o);
        foreach (var ch in o.Transform.Children) CollectActive(ch.Owner, name, into);
    }

    /// <summary>"A/B/C": C's ancestors include B, and above it A (not necessarily as direct parents).</summary>
    private static bool AncestorsMatch(SceneObject o, string[] segs)
    {
        int k = segs.Length - 2;
        for (var t = o.Transform.Parent; t != null && k >= 0; t = t.Parent)
            if (t.Owner.Name == segs[k]) k--;
        return k < 0;
    }

    /// <summary>Whether anything in the object's subtree can be hit by the pointer (a collider, or a UI graphic taking raycasts).</summary>
    private static bool HasPointerTarget(SceneObject o)
    {
        if (!o.ActiveSelf) return false;
        foreach (var c in o.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is Collider2D col && col.PointerTarget) return true;
            if (c is Graphic g && g.RaycastTarget && o.IsUi) return true;
        }
        foreach (var ch in o.Transform.Children) if (HasPointerTarget(ch.Owner)) return true;
        return false;
    }

    private static string Label(Component c) => PathOf(c.Owner);

    private static string PathOf(SceneObject o)
    {
        var parent = o.Transform.Parent;
        return parent == null ? o.Name : parent.Owner.Name + "/" + o.Name;
    }

    private static string Fmt(Vector2 p) => FormattableString.Invariant($"({p.X:0.#}, {p.Y:0.#})");
}
