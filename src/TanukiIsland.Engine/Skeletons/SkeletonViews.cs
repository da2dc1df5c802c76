using System.Numerics;

namespace TanukiIsland.Engine.Skeletons;

/// <summary>A skeleton component the <see cref="SkeletonSystem"/> advances.</summary>
internal interface ISkeletonView
{
    bool IsDestroyed { get; }
    /// <summary>One frame: advance the animation state, pose, update the bones. <paramref name="justAdded"/>: poses without advancing.</summary>
    void AdvanceFrame(bool justAdded);
}

/// <summary>
/// Advances every skeleton view of a scene once per frame, in the frame's systems phase (after the
/// late-frame calls, before destroyed objects are removed and the frame is drawn). The first
/// skeleton view that wakes in a scene adds it; find it with <c>scene.GetSystem&lt;SkeletonSystem&gt;()</c>.
/// Views made during this phase (by an animation's handlers) are posed at time 0 at once and start
/// moving on the next frame. Inactive or disabled views are left as they are.
/// </summary>
public sealed class SkeletonSystem : IFrameSystem
{
    private readonly List<ISkeletonView> _views = new(64);
    private bool _dirty;
    private static readonly Predicate<ISkeletonView> IsGone = static v => v.IsDestroyed;

    /// <summary>The scene's skeleton system, added on first use.</summary>
    public static SkeletonSystem For(Scene scene)
    {
        var s = scene.GetSystem<SkeletonSystem>();
        if (s == null) { s = new SkeletonSystem(); scene.AddSystem(s); }
        return s;
    }

    /// <summary>Views registered (including ones destroyed this frame).</summary>
    public int Count => _views.Count;

    internal void Register(ISkeletonView view) { if (!_views.Contains(view)) _views.Add(view); }
    internal void Unregister() => _dirty = true;

    public void Advance()
    {
        int initial = _views.Count;
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (v.IsDestroyed) { _dirty = true; continue; }
            v.AdvanceFrame(i >= initial);
        }
        if (_dirty) { _views.RemoveAll(IsGone); _dirty = false; }
    }
}

/// <summary>What both skeleton views share: the data, the posed skeleton, its animation state and the stepping.</summary>
internal sealed class SkeletonPlayer
{
    private readonly Component _owner;
    private readonly Action<TrackEntry, SkeletonEvent> _onEvent;

    public SkeletonPlayer(Component owner) { _owner = owner; _onEvent = Dispatch; }

    public SkeletonData? Data;
    public Skeleton? Skeleton;
    public AnimationState? State;
    public float TimeScale = 1;

    public void Initialize(SkeletonData? data, string? skin, string? animation, bool loop)
    {
        Data = data;
        if (data == null) { Skeleton = null; State = null; return; }
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        State.Event += _onEvent;
        if (!string.IsNullOrEmpty(skin)) { Skeleton.SetSkin(skin); Skeleton.SetSlotsToSetupPose(); }
        if (!string.IsNullOrEmpty(animation)) State.SetAnimation(0, animation, loop);
        Pose(0);
    }

    /// <summary>Back to what <see cref="Initialize"/> made, keeping the skeleton and state objects: setup pose, default skin, no track but the given animation.</summary>
    public void Restart(string? animation, bool loop)
    {
        if (Skeleton == null || State == null) return;
        State.ClearTracks();
        Skeleton.SetSkin((Skin?)null);
        Skeleton.SetToSetupPose();
        if (!string.IsNullOrEmpty(animation)) State.SetAnimation(0, animation, loop);
        Pose(0);
    }

    public void Pose(float delta)
    {
        if (Skeleton == null || State == null) return;
        if (delta != 0) State.Update(delta * TimeScale);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Timeline events also reach the components of the same object that take animation events.</summary>
    private void Dispatch(TrackEntry entry, SkeletonEvent e)
    {
        var comps = _owner.Owner._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimationEventReceiver r && comps[i].Enabled && !comps[i].IsDestroyed) r.OnAnimationEvent(e.Name);
    }

    public InvalidOperationException NoData() => new($"the skeleton view on '{_owner.Owner.Name}' has no skeleton data");

    /// <summary>
    /// Adds a quad per visible region attachment, back to front. <paramref name="toTarget"/> maps
    /// skeleton space to world units (world view) or canvas pixels with y up (UI view).
    /// </summary>
    public static void DrawSlots(DrawContext ctx, Skeleton skeleton, Matrix3x2 toTarget, Color tint, bool canvas)
    {
        var order = skeleton.DrawOrder;
        var lookup = skeleton.Data.SpriteLookup;
        var skeletonColor = skeleton.Color * tint;
        for (int i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            if (slot.Attachment is not RegionAttachment region) continue;
            var color = skeletonColor * slot.Color * region.Color;
            if (canvas) color.A *= ctx.GroupAlpha;
            if (color.A <= 0.001f) continue;
            Sprite? sprite = null;
            if (region.SpriteName != null)
            {
                sprite = region.ResolveSprite(lookup);
                if (sprite == null)
                {
                    if (!region._warned) { region._warned = true; Log.Warn($"skeleton '{skeleton.Data.Name}': no sprite '{region.SpriteName}' for attachment '{region.Name}'"); }
                    continue;
                }
            }
            if (!region.TryGetLocalMatrix(sprite, out var local)) continue;
            var m = local * slot.Bone.World * toTarget;
            // A mirrored matrix (facing flipped by a negative scale) would reverse the quad's winding;
            // walk the rectangle the other way with the texture flipped so every quad keeps one winding.
            bool mirrored = m.GetDeterminant() < 0;
            float x0 = mirrored ? 0.5f : -0.5f, x1 = -x0;
            if (!canvas) { ctx.WorldQuad(sprite, m, x0, -0.5f, x1, 0.5f, color, mirrored); continue; }
            var uv = sprite?.Uv ?? default;
            if (mirrored) uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
            var tl = DrawContext.CanvasToScreen(Vector2.Transform(new Vector2(x0, 0.5f), m));
            var tr = DrawContext.CanvasToScreen(Vector2.Transform(new Vector2(x1, 0.5f), m));
            var br = DrawContext.CanvasToScreen(Vector2.Transform(new Vector2(x1, -0.5f), m));
            var bl = DrawContext.CanvasToScreen(Vector2.Transform(new Vector2(x0, -0.5f), m));
            ctx.List.AddQuad(sprite?.Page ?? -1, tl, tr, br, bl, uv, color);
        }
    }
}

/// <summary>
/// The world view of a skeleton: poses it every frame from its animation state and draws each
/// visible attachment as a world quad (slot colour × component colour × the global light), sorted
/// with the other world pictures by its object's depth. Facing is the object's horizontal scale
/// (1 faces as drawn, −1 mirrored). The state advances in scaled time, so time scale 0 freezes it,
/// unless <see cref="UseUnscaledTime"/> is set. Advanced by the scene's <see cref="SkeletonSystem"/>.
/// </summary>
public sealed class SkeletonAnimation : WorldRenderer, ISkeletonView
{
    private readonly SkeletonPlayer _player;
    private SkeletonSystem? _system;

    public SkeletonAnimation() { _player = new SkeletonPlayer(this); }

    /// <summary>Setting the data makes a new skeleton and animation state (setup pose, no animation).</summary>
    public SkeletonData? SkeletonData { get => _player.Data; set => Initialize(value); }
    public Skeleton Skeleton => _player.Skeleton ?? throw _player.NoData();
    public AnimationState AnimationState => _player.State ?? throw _player.NoData();
    public bool IsValid => _player.Skeleton != null;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Multiplies the frame time given to the animation state.</summary>
    public float TimeScale { get => _player.TimeScale; set => _player.TimeScale = value; }

    /// <summary>Makes a new skeleton from <paramref name="data"/>, optionally with a skin and an animation on track 0, posed at once.</summary>
    public void Initialize(SkeletonData? data, string? skin = null, string? animation = null, bool loop = true)
        => _player.Initialize(data, skin, animation, loop);

    /// <summary>
    /// Brings the view back to what <see cref="Initialize"/> made with its data, reusing the skeleton and the
    /// animation state (no garbage): the setup pose, the default skin, and only <paramref name="animation"/>
    /// on track 0, posed at once. For an object that is reused in place of a new one.
    /// </summary>
    public void Restart(string? animation = null, bool loop = true) => _player.Restart(animation, loop);

    /// <summary>Advances by <paramref name="delta"/> seconds, poses and updates the bones (the system calls this every frame).</summary>
    public void UpdateSkeleton(float delta) => _player.Pose(delta);

    void ISkeletonView.AdvanceFrame(bool justAdded)
    {
        if (!IsActiveAndEnabled || _player.Skeleton == null) return;
        _player.Pose(justAdded ? 0 : UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    protected internal override void Awake()
    {
        _system = SkeletonSystem.For(Scene);
        _system.Register(this);
    }

    protected internal override void OnDestroy() => _system?.Unregister();

    public override void Draw(DrawContext ctx)
    {
        var sk = _player.Skeleton;
        if (sk == null || Color.A <= 0) return;
        SkeletonPlayer.DrawSlots(ctx, sk, Transform.LocalToWorld(), Color, canvas: false);
    }
}

/// <summary>
/// The UI view of a skeleton: the same as <see cref="SkeletonAnimation"/>, drawn in its canvas at
/// the rectangle's pivot, <see cref="PixelsPerUnit"/> canvas pixels per skeleton unit, with the
/// canvas groups' alpha. It plays on unscaled time by default (UI animates while the game is
/// paused); clear <see cref="UseUnscaledTime"/> to follow the time scale. Not a pointer target by default.
/// </summary>
public sealed class SkeletonGraphic : Graphic, ISkeletonView
{
    private readonly SkeletonPlayer _player;
    private SkeletonSystem? _system;

    public SkeletonGraphic() { _player = new SkeletonPlayer(this); RaycastTarget = false; }

    public SkeletonData? SkeletonData { get => _player.Data; set => Initialize(value); }
    public Skeleton Skeleton => _player.Skeleton ?? throw _player.NoData();
    public AnimationState AnimationState => _player.State ?? throw _player.NoData();
    public bool IsValid => _player.Skeleton != null;
    public bool UseUnscaledTime { get; set; } = true;
    public float TimeScale { get => _player.TimeScale; set => _player.TimeScale = value; }
    /// <summary>Canvas pixels per skeleton unit (100 matches the world's scale).</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    public void Initialize(SkeletonData? data, string? skin = null, string? animation = null, bool loop = true)
        => _player.Initialize(data, skin, animation, loop);

    public void UpdateSkeleton(float delta) => _player.Pose(delta);

    void ISkeletonView.AdvanceFrame(bool justAdded)
    {
        if (!IsActiveAndEnabled || _player.Skeleton == null) return;
        _player.Pose(justAdded ? 0 : UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    protected internal override void Awake()
    {
        _system = SkeletonSystem.For(Scene);
        _system.Register(this);
    }

    protected internal override void OnDestroy() => _system?.Unregister();

    public override void Draw(DrawContext ctx)
    {
        var sk = _player.Skeleton;
        if (sk == null || Color.A <= 0) return;
        var toCanvas = Matrix3x2.CreateScale(PixelsPerUnit) * Transform.LocalToWorld();
        SkeletonPlayer.DrawSlots(ctx, sk, toCanvas, Color, canvas: true);
    }
}
