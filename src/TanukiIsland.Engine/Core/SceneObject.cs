using System.Numerics;

namespace TanukiIsland.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform, children and components.
/// World objects use <see cref="Transform"/> (world units, y up); UI objects use
/// <see cref="RectTransform"/> (reference pixels, y up, anchors relative to the parent rectangle).
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new(4);
    internal bool _destroyed;
    internal bool _activeSelf = true;
    internal Scene? _scene;

    public SceneObject(string name, bool ui = false)
    {
        Name = name;
        Transform = ui ? new RectTransform(this) : new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public RectTransform Rect => Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' is not a UI object");
    public bool IsUi => Transform is RectTransform;
    public Scene? Scene => _scene;
    public bool IsDestroyed => _destroyed;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Owner._activeSelf || t.Owner._destroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        bool now = ActiveInHierarchy;
        if (was != now) _scene?.OnHierarchyActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("component already attached");
        component.Owner = this;
        _components.Add(component);
        _scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Owner._activeSelf) continue;
            var r = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t) into.Add(t);
        foreach (var child in Transform.Children) child.Owner.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by name; a path "A/B" walks names level by level.</summary>
    public SceneObject? Find(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in cur.Transform.Children) if (c.Owner.Name == part) { next = c.Owner; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Finds a descendant with this name at any depth (depth first).</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in Transform.Children)
        {
            if (c.Owner.Name == name) return c.Owner;
            var r = c.Owner.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>Position (x, y, depth z), scale, rotation about z in degrees, parent and children.</summary>
public class Transform
{
    internal readonly List<Transform> _children = new(2);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    internal Transform(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public Transform? Parent => _parent;
    /// <summary>The children in order; a <c>foreach</c> over them allocates nothing.</summary>
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Owner.Scene?.RootIndex(Owner) ?? 0;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }
    /// <summary>Rotation about z in degrees, counter-clockwise (y up).</summary>
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }

    /// <summary>World position. World objects: world units. UI objects: reference pixels of the canvas, y up from the bottom-left.</summary>
    /// <remarks>A UI rectangle's world position is its pivot, placed by its anchors and anchored position.</remarks>
    public Vector3 Position
    {
        get
        {
            var local = PivotInParentSpace();
            if (_parent == null) return new Vector3(local, _localPosition.Z);
            var p = Vector2.Transform(local, _parent.LocalToWorld());
            return new Vector3(p, _parent.Position.Z + _localPosition.Z);
        }
        set
        {
            var target = new Vector2(value.X, value.Y);
            float z = value.Z;
            if (_parent != null)
            {
                Matrix3x2.Invert(_parent.LocalToWorld(), out var inv);
                target = Vector2.Transform(target, inv);
                z -= _parent.Position.Z;
            }
            var shift = target - PivotInParentSpace();
            _localPosition = new Vector3(_localPosition.X + shift.X, _localPosition.Y + shift.Y, z);
        }
    }

    /// <summary>Where this object's origin sits in its parent's local space (the root's: world space).</summary>
    internal virtual Vector2 PivotInParentSpace() => new(_localPosition.X, _localPosition.Y);

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The matrix from this object's local space to world space (2D part).</summary>
    public virtual Matrix3x2 LocalToWorld()
    {
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        return _parent == null ? local : local * _parent.LocalToWorld();
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under itself");
        var world = Position;
        bool wasActive = Owner.ActiveInHierarchy;
        var scene = parent?.Owner.Scene ?? Owner.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else Owner.Scene?.RemoveRoot(Owner);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else scene?.AddRoot(Owner);
        if (worldPositionStays) Position = world;
        if (scene != null && Owner.Scene != scene) scene.Adopt(Owner);
        bool nowActive = Owner.ActiveInHierarchy;
        if (wasActive != nowActive) Owner.Scene?.OnHierarchyActiveChanged(Owner, nowActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { Owner.Scene?.SetRootIndex(Owner, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);
}

/// <summary>
/// A UI rectangle in reference pixels with y up: anchors (0..1 of the parent rectangle, (0,0) bottom-left),
/// pivot (0..1 of its own rectangle), anchored position (pivot relative to the anchor reference point) and size delta.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value, LocalPosition.Z);
    }

    /// <summary>Root rectangle size (set on the canvas root by the scene: 1080 × 1920).</summary>
    internal Vector2 RootSize = new(1080, 1920);

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>This rectangle's size in its own local units.</summary>
    public Vector2 Size
    {
        get
        {
            var ps = ParentRect?.Size ?? RootSize;
            return ps * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The local rectangle (x, y of the bottom-left corner, width, height) relative to the pivot.</summary>
    public Vector4 LocalRect
    {
        get
        {
            var s = Size;
            return new Vector4(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    internal override Vector2 PivotInParentSpace() => PivotInParent();

    /// <summary>Where the pivot sits in the parent's local space (origin at the parent's pivot).</summary>
    private Vector2 PivotInParent()
    {
        var parent = ParentRect;
        if (parent == null)
        {
            // Root rectangles are placed relative to the canvas' bottom-left corner.
            var rs = RootSize;
            var aMin = AnchorMin * rs; var aMax = AnchorMax * rs;
            var refPt = aMin + (aMax - aMin) * Pivot;
            return refPt + AnchoredPosition;
        }
        var pr = parent.LocalRect;
        var pMin = new Vector2(pr.X, pr.Y);
        var pSize = new Vector2(pr.Z, pr.W);
        var a0 = pMin + AnchorMin * pSize;
        var a1 = pMin + AnchorMax * pSize;
        return a0 + (a1 - a0) * Pivot + AnchoredPosition;
    }

    public override Matrix3x2 LocalToWorld()
    {
        var p = PivotInParent();
        var local = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                    * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(p.X, p.Y);
        return Parent == null ? local : local * Parent.LocalToWorld();
    }

    /// <summary>Sets anchors to stretch over the whole parent with no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>World-space corners (canvas pixels, y up): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect; var m = LocalToWorld();
        corners[0] = Vector2.Transform(new(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new(r.X, r.Y + r.W), m);
        corners[2] = Vector2.Transform(new(r.X + r.Z, r.Y + r.W), m);
        corners[3] = Vector2.Transform(new(r.X + r.Z, r.Y), m);
    }

    /// <summary>Whether a canvas point (y up) lies inside this rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToWorld(), out var inv)) return false;
        var p = Vector2.Transform(canvasPoint, inv);
        var r = LocalRect;
        return p.X >= r.X && p.X <= r.X + r.Z && p.Y >= r.Y && p.Y <= r.Y + r.W;
    }
}

/// <summary>A read-only view of a transform's children whose enumerator is a struct, so walking the tree makes no garbage.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;
    internal ChildList(List<Transform> list) { _list = list; }
    public int Count => _list.Count;
    public Transform this[int index] => _list[index];
    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
