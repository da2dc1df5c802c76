namespace TanukiIsland.Engine.Render;

/// <summary>
/// Builds a frame's draw list: world pictures back to front by depth (larger z first), tinted by the
/// global light, then the UI canvases in sort order, each in hierarchy order with canvas-group alpha
/// and rectangular masks. Reuses its lists, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer
{
    private readonly List<WorldRenderer> _world = new(256);
    private readonly List<Canvas> _canvases = new(16);
    private static readonly Comparison<WorldRenderer> ByDepth = (a, b) =>
    {
        int c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };
    private static readonly Comparison<Canvas> ByOrder = (a, b) => { int c = a.SortOrder.CompareTo(b.SortOrder); return c != 0 ? c : a.Serial.CompareTo(b.Serial); };

    public DrawContext Context { get; }
    public SceneRenderer(DrawList list, Camera camera, IFontMetrics fonts) { Context = new DrawContext(list, camera, fonts); }

    public void Build(Scene scene)
    {
        var ctx = Context;
        ctx.List.Clear();
        ctx.WorldTint = scene.Light.Tint;
        _world.Clear();
        scene.FindComponents(_world);
        // Stable by depth, then order; insertion order breaks ties via index sort.
        _world.RemoveAll(static w => !w.IsActiveAndEnabled);
        _world.Sort(ByDepth);
        foreach (var w in _world) w.Draw(ctx);

        _canvases.Clear();
        scene.FindComponents(_canvases);
        _canvases.Sort(ByOrder);
        ctx.WorldTint = Color.White;
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            ctx.GroupAlpha = 1f;
            DrawUi(c.Owner, ctx);
        }
        _world.Clear();
    }

    private static void DrawUi(SceneObject o, DrawContext ctx)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        float saved = ctx.GroupAlpha;
        var comps = o._components;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is CanvasGroup g) ctx.GroupAlpha *= g.Alpha;
            else if (c is RectMask m && o.IsUi)
            {
                var r = o.Rect.LocalRect;
                var mat = o.Transform.LocalToWorld();
                var bl = System.Numerics.Vector2.Transform(new(r.X - m.Padding.X, r.Y - m.Padding.Y), mat);
                var tr = System.Numerics.Vector2.Transform(new(r.X + r.Z + m.Padding.Z, r.Y + r.W + m.Padding.W), mat);
                ctx.List.PushClip(bl.X, 1920f - tr.Y, tr.X - bl.X, tr.Y - bl.Y);
                masked = true;
            }
        }
        if (ctx.GroupAlpha > 0.001f)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed) gr.Draw(ctx);
            var children = o.Transform._children;
            for (int i = 0; i < children.Count; i++) DrawUi(children[i].Owner, ctx);
        }
        if (masked) ctx.List.PopClip();
        ctx.GroupAlpha = saved;
    }
}
