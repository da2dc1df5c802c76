using System.Collections;

namespace TanukiIsland.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Override the calls you need; the scene calls them in
/// frame order (see <see cref="Scene.Tick"/>).
/// </summary>
public abstract class Component
{
    internal bool _awoken, _started, _enabledCalled, _destroyed;
    private static int _nextSerial;
    /// <summary>Creation order, used to keep draw order stable among equals.</summary>
    internal readonly int Serial = Interlocked.Increment(ref _nextSerial);
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public RectTransform Rect => Owner.Rect;
    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException($"'{Owner.Name}' is not in a scene");
    public string Name => Owner.Name;

    /// <summary>Enabled flag; a disabled component gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner?.Scene != null && Owner.ActiveInHierarchy && _awoken)
            {
                if (value) { _enabledCalled = true; OnEnable(); }
                else { _enabledCalled = false; OnDisable(); }
            }
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && Owner != null && Owner.ActiveInHierarchy;
    public bool IsDestroyed => _destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnTriggerExit(Collider2D other) { }
    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a resumable sequence on this component. It runs at once up to its first wait.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine);
    public void StopSequence(SequenceHandle? handle) { if (handle != null) Owner.Scene?.Sequences.Stop(handle); }
    public void StopAllSequences() => Owner.Scene?.Sequences.StopAll(this);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
}
