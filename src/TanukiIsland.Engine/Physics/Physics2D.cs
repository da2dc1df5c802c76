/*
 * Moves bodies, finds which colliders overlap and tells components when a contact begins or ends.
 * Colliders enter through Register and leave through Unregister; Step then moves the bodies, tests
 * the collider pairs and compares the contacts found with those of the step before. A contact is a
 * pair of collider ids packed into one long, and _byId leads back from the ids to the colliders.
 * Contacts also end outside Step, when a collider is unregistered or its object is deactivated.
 * Pointer queries read the same collider list but use current positions, not the bounds stored by
 * Step.
 */
using System.Numerics;

namespace TanukiIsland.Engine.Physics;

/// <summary>A 2D collider on a world object. Triggers report contacts; any collider can be a pointer target.</summary>
public abstract class Collider2D : Component
{
    private static int _nextId;
    /// <summary>
    /// Unique across all scenes and starting at 1. Contact keys rely on it being positive and
    /// fixed.
    /// </summary>
    internal readonly int Id = Interlocked.Increment(ref _nextId);
    public bool IsTrigger { get; set; } = true;
    public Vector2 Offset { get; set; }
    /// <summary>Whether pointer events may hit this collider.</summary>
    public bool PointerTarget { get; set; } = true;
    internal abstract bool Overlaps(Collider2D other);
    public abstract bool OverlapPoint(Vector2 world);
    /// <summary>World centre.</summary>
    public Vector2 Center
    {
        get
        {
            var m = Transform.LocalToWorld();
            return Vector2.Transform(Offset, m);
        }
    }
    /// <summary>
    /// Absolute values, so that an object mirrored by a negative scale keeps a positive size.
    /// </summary>
    internal Vector2 WorldScale { get { var s = Transform.LossyScale; return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)); } }
    /// <summary>Axis-aligned bounds in world units: min x, min y, max x, max y.</summary>
    public abstract Vector4 Bounds { get; }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
    /// <summary>
    /// A circle stays a circle under uneven scale by taking the larger axis: radius 0.5 at scale
    /// (2, 3) becomes 1.5.
    /// </summary>
    public float WorldRadius { get { var s = WorldScale; return Radius * MathF.Max(s.X, s.Y); } }
    public override Vector4 Bounds { get { var c = Center; var r = WorldRadius; return new(c.X - r, c.Y - r, c.X + r, c.Y + r); } }
    /// <summary>
    /// Compares squares to spare the square root; a point on the rim counts as inside.
    /// </summary>
    public override bool OverlapPoint(Vector2 world) => Vector2.DistanceSquared(world, Center) <= WorldRadius * WorldRadius;
    internal override bool Overlaps(Collider2D other)
    {
        if (other is CircleCollider2D c)
        {
            var r = WorldRadius + c.WorldRadius;
            return Vector2.DistanceSquared(Center, c.Center) <= r * r;
        }
        // Other shapes decide for themselves, so their Overlaps must handle a circle without
        // handing it back, or the two would call each other endlessly.
        return other.Overlaps(this);
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    public override Vector4 Bounds
    {
        // Only centre and scale enter, so the box stays axis-aligned when its object turns. Size
        // (2, 1) at scale (3, 1) gives half extents (3, 0.5).
        get { var c = Center; var h = Size * WorldScale * 0.5f; return new(c.X - h.X, c.Y - h.Y, c.X + h.X, c.Y + h.Y); }
    }
    public override bool OverlapPoint(Vector2 world)
    {
        var b = Bounds;
        return world.X >= b.X && world.X <= b.Z && world.Y >= b.Y && world.Y <= b.W;
    }
    internal override bool Overlaps(Collider2D other)
    {
        var b = Bounds;
        if (other is BoxCollider2D o)
        {
            var ob = o.Bounds;
            return b.X <= ob.Z && ob.X <= b.Z && b.Y <= ob.W && ob.Y <= b.W;
        }
        if (other is CircleCollider2D c)
        {
            var cc = c.Center; var r = c.WorldRadius;
            // Clamping the circle's centre to the box gives the box's nearest point. For a box
            // from (0, 0) to (2, 2) and a circle of radius 1 at (3, 1) that is (2, 1), at distance
            // 1, so they just touch.
            var nx = Math.Clamp(cc.X, b.X, b.Z); var ny = Math.Clamp(cc.Y, b.Y, b.W);
            var dx = cc.X - nx; var dy = cc.Y - ny;
            return dx * dx + dy * dy <= r * r;
        }
        // A collider kind not handled above counts as not overlapping, so a new kind needs its own
        // case here.
        return false;
    }
}

/// <summary>A 2D body: the engine moves its object by its velocity each frame (scaled time).</summary>
public sealed class Body2D : Component
{
    /// <summary>
    /// World units per second; gravity and collisions do not change it here.
    /// </summary>
    public Vector2 Velocity { get; set; }
    public bool Simulated { get; set; } = true;
}

/// <summary>Moves bodies and reports trigger contacts once when they begin and once when they end.</summary>
public sealed class Physics2D
{
    private readonly Scene _scene;
    private readonly List<Collider2D> _colliders = new(64);
    // With room for a busy island from the start, so that a tanuki touching more things than any before
    // it does not grow them in the middle of play.
    private HashSet<long> _contacts = new(ContactRoom);
    /// <summary>
    /// Collects the contacts of the running step, then changes places with _contacts, so both sets
    /// are reused.
    /// </summary>
    private HashSet<long> _next = new(ContactRoom);
    private readonly Dictionary<int, Collider2D> _byId = new(ContactRoom);
    private readonly List<Body2D> _bodies = new(ContactRoom);
    /// <summary>
    /// Scratch list shared by Step and EndContactsOf, cleared by each before it is filled.
    /// </summary>
    private readonly List<long> _ended = new(ContactRoom);
    private const int ContactRoom = 128;
    // Per step: each collider's bounds and liveness, worked out once instead of once per pair.
    private Vector4[] _bounds = new Vector4[64];
    private bool[] _live = new bool[64];

    public Physics2D(Scene scene) { _scene = scene; }
    public int ColliderCount => _colliders.Count;
    public int ContactCount => _contacts.Count;

    internal void Register(Collider2D c) { _colliders.Add(c); _byId[c.Id] = c; }
    internal void Unregister(Collider2D c)
    {
        _colliders.Remove(c);
        // Must come before the id is removed, since the exit notice looks both colliders up by id.
        EndContactsOf(c);
        _byId.Remove(c.Id);
    }
    /// <summary>
    /// Forgets the contacts without sending exit notices.
    /// </summary>
    internal void Clear() { _colliders.Clear(); _contacts.Clear(); _next.Clear(); _byId.Clear(); }

    /// <summary>
    /// Ends contacts of the object's own colliders and of those anywhere below it, since they go
    /// inactive with it.
    /// </summary>
    internal void OnDeactivated(SceneObject obj)
    {
        foreach (var c in _colliders)
            if (c.Owner == obj || IsUnder(c.Owner, obj)) EndContactsOf(c);
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent) if (t.Owner == ancestor) return true;
        return false;
    }

    private void EndContactsOf(Collider2D c)
    {
        _ended.Clear();
        // The upper half of a key is the smaller id and the lower half the larger, so both have to
        // be checked.
        foreach (var key in _contacts) if ((int)(key >> 32) == c.Id || (int)key == c.Id) _ended.Add(key);
        foreach (var key in _ended)
        {
            _contacts.Remove(key);
            if (_byId.TryGetValue((int)(key >> 32), out var a) && _byId.TryGetValue((int)key, out var b)) SendExit(a, b);
        }
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        // Sorting the ids gives a pair the same key whichever way round it is met: 7 and 3 become
        // 3 in the upper half and 7 in the lower.
        int x = Math.Min(a.Id, b.Id), y = Math.Max(a.Id, b.Id);
        return ((long)x << 32) | (uint)y;
    }

    internal void Step(float dt)
    {
        _bodies.Clear();
        _scene.FindComponents(_bodies);
        foreach (var b in _bodies)
        {
            if (!b.IsActiveAndEnabled || !b.Simulated || b.Velocity == Vector2.Zero) continue;
            var p = b.Transform.Position;
            // Keeps Z, which is depth and not part of the motion.
            b.Transform.Position = new Vector3(p.X + b.Velocity.X * dt, p.Y + b.Velocity.Y * dt, p.Z);
        }

        _next.Clear();
        int n = _colliders.Count;
        // Grows to twice the need, so 70 colliders get 140 slots. Nothing is copied because the
        // entries in use are rewritten below.
        if (_bounds.Length < n) { _bounds = new Vector4[n * 2]; _live = new bool[n * 2]; }
        // Comes after the bodies have moved, so the bounds match this step's positions.
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _live[i] = c.IsActiveAndEnabled;
            if (_live[i]) _bounds[i] = c.Bounds;
        }
        for (int i = 0; i < n; i++)
        {
            if (!_live[i]) continue;
            var a = _colliders[i];
            var ab = _bounds[i];
            // Starting at i + 1 meets each pair once and never pairs a collider with itself.
            for (int j = i + 1; j < n; j++)
            {
                if (!_live[j]) continue;
                var b = _colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (b.Owner == a.Owner) continue;
                var bb = _bounds[j];
                // Cheap rejection before the exact shape test. Strict comparisons let touching
                // edges through, as the shape tests count them as overlap.
                if (ab.X > bb.Z || bb.X > ab.Z || ab.Y > bb.W || bb.Y > ab.W) continue;
                if (a.Overlaps(b)) _next.Add(Key(a, b));
            }
        }
        foreach (var key in _next)
        {
            // Already touching in the step before, so its beginning has been reported.
            if (_contacts.Contains(key)) continue;
            var a = _byId[(int)(key >> 32)]; var b = _byId[(int)key];
            Send(a, b, enter: true);
        }
        _ended.Clear();
        // Contacts known before but not found now have ended; they must be gathered before the
        // swap, while both sets keep their roles.
        foreach (var key in _contacts) if (!_next.Contains(key)) _ended.Add(key);
        (_contacts, _next) = (_next, _contacts);
        foreach (var key in _ended)
            if (_byId.TryGetValue((int)(key >> 32), out var a) && _byId.TryGetValue((int)key, out var b)) SendExit(a, b);
    }

    private static void SendExit(Collider2D a, Collider2D b) => Send(a, b, enter: false);

    private static void Send(Collider2D a, Collider2D b, bool enter)
    {
        Notify(a.Owner, b, enter);
        // The first handler may have destroyed either collider, in which case the other side is
        // not told.
        if (a.IsDestroyed || b.IsDestroyed) return;
        Notify(b.Owner, a, enter);
    }

    private static void Notify(SceneObject obj, Collider2D other, bool enter)
    {
        var list = obj._components;
        // Goes by index because a handler may add or remove components, which would break a
        // foreach over the list.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._destroyed || !c.Enabled || c is Collider2D) continue;
            // Caught for each component, so one failing handler does not keep the others from
            // being told.
            try { if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other); }
            catch (Exception e) { Log.Error($"trigger handler of {c.GetType().Name} failed: {e}"); }
        }
    }

    /// <summary>The front-most pointer-target collider containing the world point (smallest depth).</summary>
    public Collider2D? PointerTarget(Vector2 world)
    {
        Collider2D? best = null; float bestZ = float.MaxValue;
        foreach (var c in _colliders)
        {
            if (!c.PointerTarget || !c.IsActiveAndEnabled || !c.OverlapPoint(world)) continue;
            var z = c.Transform.Position.Z;
            // At equal depth the collider registered later wins, because the comparison includes
            // equality.
            if (z <= bestZ) { best = c; bestZ = z; }
        }
        return best;
    }

    public void OverlapPoint(Vector2 world, List<Collider2D> into)
    {
        // Adds to the list without clearing it, and ignores the PointerTarget flag.
        foreach (var c in _colliders) if (c.IsActiveAndEnabled && c.OverlapPoint(world)) into.Add(c);
    }
}
