using System.Numerics;

namespace TanukiIsland.Engine.UI;

/// <summary>A UI root: its rectangle is the 1080 × 1920 reference canvas; canvases draw over the world in sort order.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}

/// <summary>Multiplies the alpha of everything below it; can block pointer events and interaction.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing of its children to its rectangle (grown by <see cref="Padding"/>: left, bottom, right, top).</summary>
public sealed class RectMask : Component
{
    public Vector4 Padding { get; set; }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour) filling the element's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1 of the picture shown, from the left (horizontal) or the bottom (vertical).</summary>
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        Rect.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
        Rect.AnchorMax = Rect.AnchorMin;
    }

    public override void Draw(DrawContext ctx)
    {
        var color = Color; color.A *= ctx.GroupAlpha;
        if (color.A <= 0.001f) return;
        var r = Rect.LocalRect;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Z, y1 = r.Y + r.W;
        var page = Sprite?.Page ?? -1;
        var uv = Sprite?.Uv ?? default;
        if (PreserveAspect && Sprite != null && Sprite.Height > 0)
        {
            float aspect = Sprite.Width / Sprite.Height, w = r.Z, h = r.W;
            if (w / h > aspect) { var nw = h * aspect; x0 += (w - nw) / 2; x1 = x0 + nw; }
            else { var nh = w / aspect; y0 += (h - nh) / 2; y1 = y0 + nh; }
        }
        if (Type == ImageType.Sliced && Sprite != null && Sprite.Border != Vector4.Zero) { DrawSliced(ctx, x0, y0, x1, y1, color); return; }
        if (Type == ImageType.Filled)
        {
            var f = Math.Clamp(FillAmount, 0, 1);
            if (f <= 0) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                x1 = x0 + (x1 - x0) * f;
                uv = new Vector4(uv.X, uv.Y, uv.X + (uv.Z - uv.X) * f, uv.W);
            }
            else
            {
                y1 = y0 + (y1 - y0) * f;
                uv = new Vector4(uv.X, uv.W + (uv.Y - uv.W) * f, uv.Z, uv.W);
            }
        }
        Corners(x0, y0, x1, y1, out var tl, out var tr, out var br, out var bl);
        ctx.List.AddQuad(page, tl, tr, br, bl, uv, color);
    }

    private void DrawSliced(DrawContext ctx, float x0, float y0, float x1, float y1, Color color)
    {
        var s = Sprite!;
        var b = s.Border; // left, top, right, bottom in sprite pixels
        var uv = s.Uv;
        float uL = uv.X + (uv.Z - uv.X) * (b.X / s.Width), uR = uv.Z - (uv.Z - uv.X) * (b.Z / s.Width);
        float vT = uv.Y + (uv.W - uv.Y) * (b.Y / s.Height), vB = uv.W - (uv.W - uv.Y) * (b.W / s.Height);
        float w = x1 - x0, h = y1 - y0;
        float scale = Math.Min(1f, Math.Min(w / Math.Max(1, b.X + b.Z), h / Math.Max(1, b.Y + b.W)));
        Span<float> xs = stackalloc float[] { x0, x0 + b.X * scale, x1 - b.Z * scale, x1 };
        Span<float> ys = stackalloc float[] { y1, y1 - b.Y * scale, y0 + b.W * scale, y0 }; // top to bottom (y up)
        Span<float> us = stackalloc float[] { uv.X, uL, uR, uv.Z };
        Span<float> vs = stackalloc float[] { uv.Y, vT, vB, uv.W };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                Corners(xs[ix], ys[iy + 1], xs[ix + 1], ys[iy], out var tl, out var tr, out var br, out var bl);
                ctx.List.AddQuad(s.Page, tl, tr, br, bl, new Vector4(us[ix], vs[iy], us[ix + 1], vs[iy + 1]), color);
            }
    }
}

/// <summary>
/// The UI raycaster: walks canvases front to back and returns the topmost element under the point
/// whose graphic is a raycast target (respecting canvas groups and masks).
/// </summary>
public sealed class UiRaycaster : IUiRaycaster
{
    private readonly List<Canvas> _canvases = new();

    public SceneObject? Raycast(Scene scene, Vector2 screen)
    {
        var p = new Vector2(screen.X, 1920f - screen.Y);
        _canvases.Clear();
        scene.FindComponents(_canvases);
        _canvases.Sort(static (a, b) => b.SortOrder.CompareTo(a.SortOrder));
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            var hit = Hit(c.Owner, p);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? Hit(SceneObject o, Vector2 p)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && (!group.BlocksRaycasts)) return null;
        var mask = o.GetComponent<RectMask>();
        if (mask != null && o.IsUi && !o.Rect.Contains(p)) return null;
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var h = Hit(children[i].Owner, p);
            if (h != null) return h;
        }
        var g = o.GetComponent<Graphic>();
        if (g != null && g.Enabled && g.RaycastTarget && o.IsUi && o.Rect.Contains(p)) return o;
        return null;
    }
}
