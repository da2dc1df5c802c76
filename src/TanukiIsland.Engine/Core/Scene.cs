using System.Numerics;

namespace TanukiIsland.Engine.Core;

/// <summary>Something that advances once per frame after the late-frame calls (tweens, animation players).</summary>
public interface IFrameSystem
{
    void Advance();
}

/// <summary>
/// The scene: root objects, the frame loop and the systems that run in it.
/// One frame (see <see cref="Tick"/>): host input → per-frame calls → sequences resumed →
/// body integration and trigger events → late-frame calls → tweens and animations advanced →
/// destroyed objects removed → draw.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new(64);
    private readonly List<Component> _components = new(256);
    // Each is swapped with its spare while its batch runs, so that a batch needs no copy.
    private List<Component> _pendingStart = new(64), _startBatch = new(64);
    private List<SceneObject> _toDestroy = new(16), _destroyBatch = new(16);
    private readonly Stack<List<Component>> _spareComponentLists = new();
    private readonly List<IFrameSystem> _systems = new();
    private bool _componentsDirty;

    public Scene()
    {
        Sequences = new SequenceRunner();
        Physics = new Physics2D(this);
        Events = new EventSystem(this);
        Camera = new Camera();
        Light = new GlobalLight();
    }

    /// <summary>The scene the game runs in (set by the host at start-up).</summary>
    public static Scene? Current { get; set; }

    public SequenceRunner Sequences { get; }
    public Physics2D Physics { get; }
    public EventSystem Events { get; }
    public Camera Camera { get; }
    public GlobalLight Light { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public int ComponentCount => _components.Count;
    /// <summary>Called by the frame loop at the point where frame order says "tweens and animations advanced".</summary>
    public void AddSystem(IFrameSystem system) => _systems.Add(system);
    public T? GetSystem<T>() where T : class, IFrameSystem { foreach (var s in _systems) if (s is T t) return t; return null; }

    /// <summary>Records the order of frame phases when set (tests).</summary>
    public Action<string>? PhaseProbe { get; set; }

    // ---- objects -------------------------------------------------------------------------

    /// <summary>Adds a new object (with its children) to the scene, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject Add(SceneObject obj, Transform? parent = null)
    {
        if (parent != null) obj.Transform.SetParent(parent);
        if (obj.Transform.Parent == null && !_roots.Contains(obj)) _roots.Add(obj);
        Adopt(obj);
        return obj;
    }

    public SceneObject Create(string name, Transform? parent = null, bool ui = false) => Add(new SceneObject(name, ui), parent);

    /// <summary>Makes an object from a template and adds it.</summary>
    public SceneObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        var obj = prefab.Build();
        return Add(obj, parent);
    }

    internal void Adopt(SceneObject obj)
    {
        if (obj._scene != this)
        {
            obj._scene = this;
            foreach (var c in obj._components) OnComponentAdded(c);
        }
        foreach (var ch in obj.Transform.Children) Adopt(ch.Owner);
    }

    internal void AddRoot(SceneObject obj) { if (!_roots.Contains(obj)) _roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);
    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        _componentsDirty = true;
        if (c is Collider2D col) Physics.Register(col);
        if (c.Owner.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (!c._awoken)
        {
            c._awoken = true;
            try { c.Awake(); } catch (Exception e) { Log.Error($"Awake of {c.GetType().Name} on '{c.Owner.Name}' failed: {e}"); }
        }
        if (c.Enabled && !c._enabledCalled && c.Owner.ActiveInHierarchy && !c._destroyed)
        {
            c._enabledCalled = true;
            try { c.OnEnable(); } catch (Exception e) { Log.Error($"OnEnable of {c.GetType().Name} failed: {e}"); }
        }
        if (!c._started) _pendingStart.Add(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool active)
    {
        foreach (var c in obj._components)
        {
            if (c._destroyed) continue;
            if (active) Wake(c);
            else
            {
                if (c._enabledCalled)
                {
                    c._enabledCalled = false;
                    try { c.OnDisable(); } catch (Exception e) { Log.Error($"OnDisable failed: {e}"); }
                }
                Sequences.StopAll(c);
            }
        }
        if (!active) Physics.OnDeactivated(obj);
        foreach (var ch in obj.Transform.Children)
            if (ch.Owner._activeSelf) OnHierarchyActiveChanged(ch.Owner, active);
    }

    /// <summary>Destroys an object (and its children) at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj._destroyed || _toDestroy.Contains(obj)) return;
        _toDestroy.Add(obj);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c._destroyed) return;
        c._destroyed = true;
        Sequences.StopAll(c);
        if (c._enabledCalled) { c._enabledCalled = false; try { c.OnDisable(); } catch (Exception e) { Log.Error(e.ToString()); } }
        try { c.OnDestroy(); } catch (Exception e) { Log.Error(e.ToString()); }
        c.Owner._components.Remove(c);
        if (c is Collider2D col) Physics.Unregister(col);
        _componentsDirty = true;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots) { var f = FindTag(r, tag); if (f != null) return f; }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var r in _roots) FindAllTag(r, tag, into);
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (o.Tag == tag && o.ActiveInHierarchy && !o._destroyed) return o;
        foreach (var c in o.Transform.Children) { var f = FindTag(c.Owner, tag); if (f != null) return f; }
        return null;
    }

    private static void FindAllTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (o.Tag == tag && !o._destroyed) into.Add(o);
        foreach (var c in o.Transform.Children) FindAllTag(c.Owner, tag, into);
    }

    /// <summary>Finds an object by name anywhere in the scene (active ones first). A path "A/B" finds B under an ancestor named A.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.LastIndexOf('/');
        if (slash < 0)
        {
            SceneObject? inactive = null;
            foreach (var r in _roots)
            {
                var f = FindName(r, nameOrPath, ref inactive);
                if (f != null) return f;
            }
            return inactive;
        }
        var ancestorName = nameOrPath[..slash];
        var leaf = nameOrPath[(slash + 1)..];
        var all = new List<SceneObject>();
        foreach (var r in _roots) CollectByName(r, leaf, all);
        foreach (var o in all)
            for (var p = o.Transform.Parent; p != null; p = p.Parent)
                if (p.Owner.Name == ancestorName || (ancestorName.Contains('/') && Find(ancestorName) == p.Owner)) return o;
        return null;
    }

    private static SceneObject? FindName(SceneObject o, string name, ref SceneObject? inactive)
    {
        if (o.Name == name && !o._destroyed)
        {
            if (o.ActiveInHierarchy) return o;
            inactive ??= o;
        }
        foreach (var c in o.Transform.Children) { var f = FindName(c.Owner, name, ref inactive); if (f != null) return f; }
        return null;
    }

    internal static void CollectByName(SceneObject o, string name, List<SceneObject> into)
    {
        if (o.Name == name && !o._destroyed) into.Add(o);
        foreach (var c in o.Transform.Children) CollectByName(c.Owner, name, into);
    }

    /// <summary>Every live component of type T (active or not).</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) into.Add(t);
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed && c.Owner.ActiveInHierarchy) return t;
        return null;
    }

    // ---- frame -----------------------------------------------------------------------------

    private Component[] _iter = new Component[256];
    private int _iterCount;

    private void Snapshot()
    {
        if (_componentsDirty)
        {
            _components.RemoveAll(static c => c._destroyed);
            _componentsDirty = false;
        }
        if (_iter.Length < _components.Count) _iter = new Component[_components.Count * 2];
        _components.CopyTo(_iter);
        _iterCount = _components.Count;
    }

    /// <summary>Runs one frame of <paramref name="realDt"/> real seconds (input has already been fed by the host).</summary>
    public void Tick(float realDt)
    {
        Time.Advance(realDt);
        Events.Process();
        PhaseProbe?.Invoke("input");

        RunStarts();
        Snapshot();
        for (int i = 0; i < _iterCount; i++)
        {
            var c = _iter[i];
            if (c._destroyed || !c._started || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
            try { c.Update(); } catch (Exception e) { Log.Error($"Update of {c.GetType().Name} on '{c.Owner.Name}' failed: {e}"); }
        }
        PhaseProbe?.Invoke("update");

        Sequences.Resume();
        PhaseProbe?.Invoke("sequences");

        Physics.Step(Time.DeltaTime);
        PhaseProbe?.Invoke("physics");

        Snapshot();
        for (int i = 0; i < _iterCount; i++)
        {
            var c = _iter[i];
            if (c._destroyed || !c._started || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
            try { c.LateUpdate(); } catch (Exception e) { Log.Error($"LateUpdate of {c.GetType().Name} failed: {e}"); }
        }
        PhaseProbe?.Invoke("late");

        for (int i = 0; i < _systems.Count; i++) _systems[i].Advance();
        PhaseProbe?.Invoke("systems");

        Sequences.ResumeEndOfFrame();
        RemoveDestroyed();
        PhaseProbe?.Invoke("destroy");
        Array.Clear(_iter, 0, _iterCount);
    }

    private void RunStarts()
    {
        // Start runs before the first per-frame call; starts may add components, so loop until none are left.
        for (int guard = 0; guard < 8 && _pendingStart.Count > 0; guard++)
        {
            var batch = _pendingStart;
            _pendingStart = _startBatch;
            _startBatch = batch;
            try
            {
                foreach (var c in batch)
                {
                    if (c._started || c._destroyed) continue;
                    if (!c.Owner.ActiveInHierarchy) { continue; }
                    c._started = true;
                    try { c.Start(); } catch (Exception e) { Log.Error($"Start of {c.GetType().Name} on '{c.Owner.Name}' failed: {e}"); }
                }
            }
            finally { batch.Clear(); }
        }
    }

    private void RemoveDestroyed()
    {
        if (_toDestroy.Count == 0) return;
        var list = _toDestroy;
        _toDestroy = _destroyBatch;
        _destroyBatch = list;
        try
        {
            foreach (var o in list) DestroyNow(o);
        }
        finally { list.Clear(); }
    }

    /// <summary>
    /// A copy of the object's components, for calls that may add or remove components while they run.
    /// The lists are reused: hand each back with <see cref="ReturnComponents"/>, so this makes no garbage.
    /// </summary>
    internal List<Component> CopyComponents(SceneObject o)
    {
        var list = _spareComponentLists.Count > 0 ? _spareComponentLists.Pop() : new List<Component>(8);
        list.AddRange(o._components);
        return list;
    }

    internal void ReturnComponents(List<Component> list)
    {
        list.Clear();
        _spareComponentLists.Push(list);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        for (int i = o.Transform._children.Count - 1; i >= 0; i--) DestroyNow(o.Transform._children[i].Owner);
        Sequences.StopAllOf(o);
        // A copy, as the calls may add components (destroying is recursive, so each level has its own).
        var components = CopyComponents(o);
        foreach (var c in components)
        {
            if (c._destroyed) continue;
            c._destroyed = true;
            if (c._enabledCalled) { c._enabledCalled = false; try { c.OnDisable(); } catch (Exception e) { Log.Error(e.ToString()); } }
            try { c.OnDestroy(); } catch (Exception e) { Log.Error(e.ToString()); }
            if (c is Collider2D col) Physics.Unregister(col);
        }
        ReturnComponents(components);
        o._destroyed = true;
        Physics.OnDeactivated(o);
        if (o.Transform.Parent != null) o.Transform.Parent._children.Remove(o.Transform);
        else _roots.Remove(o);
        _componentsDirty = true;
    }

    /// <summary>Destroys everything at once (restart and tests).</summary>
    public void Clear()
    {
        foreach (var r in _roots.ToArray()) DestroyNow(r);
        _roots.Clear();
        _components.Clear();
        _pendingStart.Clear();
        _toDestroy.Clear();
        Sequences.Clear();
        Physics.Clear();
    }

    // ---- app life cycle -----------------------------------------------------------------------

    public void SendApplicationPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));
    public void SendApplicationFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));
    public void SendApplicationQuit() => Broadcast(c => c.OnApplicationQuit());

    private void Broadcast(Action<Component> call)
    {
        foreach (var c in _components.ToArray())
        {
            if (c._destroyed || !c.IsActiveAndEnabled) continue;
            try { call(c); } catch (Exception e) { Log.Error($"{c.GetType().Name}: {e}"); }
        }
    }
}

/// <summary>A template of scene objects: a factory the scene calls to make a new copy.</summary>
public sealed class Prefab
{
    private readonly Func<SceneObject> _build;
    public Prefab(string path, Func<SceneObject> build) { Path = path; _build = build; }
    public string Path { get; }
    public SceneObject Build() => _build();
    public override string ToString() => Path;
}

/// <summary>The world camera: centred on a point, showing a fixed height of world units on the 1080 × 1920 reference canvas.</summary>
public sealed class Camera
{
    public Vector2 Center { get; set; } = Vector2.Zero;
    /// <summary>World units shown vertically.</summary>
    public float ViewHeight { get; set; } = 19.2f;
    /// <summary>A shake offset in world units (vibration), added when drawing.</summary>
    public Vector2 ShakeOffset { get; set; }
    public float PixelsPerUnit => 1920f / ViewHeight;

    /// <summary>World point to reference-canvas pixels (origin top-left, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        var d = world - Center + ShakeOffset;
        return new Vector2(540f + d.X * ppu, 960f - d.Y * ppu);
    }

    /// <summary>Reference-canvas pixels (origin top-left, y down) to a world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        return new Vector2((screen.X - 540f) / ppu + Center.X, (960f - screen.Y) / ppu + Center.Y);
    }
}

/// <summary>The scene's global 2D light: world pictures are tinted by colour × intensity.</summary>
public sealed class GlobalLight
{
    public float Intensity { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public Color Tint => new(Math.Min(1, Color.R * Intensity), Math.Min(1, Color.G * Intensity), Math.Min(1, Color.B * Intensity), 1);
}
