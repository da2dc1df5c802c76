using System.Numerics;

namespace TanukiIsland.Engine.Render;

/// <summary>What a renderer draws into: the frame's draw list, the camera, the light tint and font metrics.</summary>
public sealed class DrawContext
{
    public DrawContext(DrawList list, Camera camera, IFontMetrics fonts) { List = list; Camera = camera; Fonts = fonts; }
    public DrawList List { get; }
    public Camera Camera { get; }
    public IFontMetrics Fonts { get; set; }
    /// <summary>World pictures are multiplied by this (the global light).</summary>
    public Color WorldTint { get; set; } = Color.White;
    /// <summary>Alpha of enclosing canvas groups while drawing UI.</summary>
    public float GroupAlpha { get; set; } = 1f;

    /// <summary>Adds a sprite quad from a local-space rectangle (y up) transformed by a world matrix, in world units.</summary>
    public void WorldQuad(Sprite? sprite, Matrix3x2 m, float x0, float y0, float x1, float y1, Color color, bool flipX = false)
    {
        var uv = sprite?.Uv ?? default;
        if (flipX) uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
        var p0 = Camera.WorldToScreen(Vector2.Transform(new(x0, y1), m));
        var p1 = Camera.WorldToScreen(Vector2.Transform(new(x1, y1), m));
        var p2 = Camera.WorldToScreen(Vector2.Transform(new(x1, y0), m));
        var p3 = Camera.WorldToScreen(Vector2.Transform(new(x0, y0), m));
        List.AddQuad(sprite?.Page ?? -1, p0, p1, p2, p3, uv, color * WorldTint);
    }

    /// <summary>Canvas point (y up, from the bottom-left) to draw-list pixels (y down).</summary>
    public static Vector2 CanvasToScreen(Vector2 p) => new(p.X, 1920f - p.Y);
}

/// <summary>A world picture: drawn back to front by depth (larger z first), then by <see cref="SortingOrder"/>.</summary>
public abstract class WorldRenderer : Component
{
    /// <summary>Among equal depths, higher orders are drawn later (in front).</summary>
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;
    public float Depth => Transform.Position.Z;
    public abstract void Draw(DrawContext ctx);
}

/// <summary>A sprite in the world. One world unit is 100 reference pixels of the sprite.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public const float PixelsPerUnit = 100f;
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    /// <summary>Overrides the drawn size in world units (zero = the sprite's native size).</summary>
    public Vector2 Size { get; set; }

    public override void Draw(DrawContext ctx)
    {
        if (Sprite == null || Color.A <= 0) return;
        var w = Size.X > 0 ? Size.X : Sprite.Width / PixelsPerUnit;
        var h = Size.Y > 0 ? Size.Y : Sprite.Height / PixelsPerUnit;
        // Pivot is given from the top-left; world space is y up.
        var x0 = -Sprite.Pivot.X * w; var y1 = Sprite.Pivot.Y * h;
        ctx.WorldQuad(Sprite, Transform.LocalToWorld(), x0, y1 - h, x0 + w, y1, Color, FlipX);
    }
}

/// <summary>A UI picture drawn in hierarchy order inside its canvas.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointer events stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;
    public abstract void Draw(DrawContext ctx);

    /// <summary>Draw-list corners of a local rectangle (y up) of this element: TL, TR, BR, BL.</summary>
    protected void Corners(float x0, float y0, float x1, float y1, out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 bl)
    {
        var m = Transform.LocalToWorld();
        tl = DrawContext.CanvasToScreen(Vector2.Transform(new(x0, y1), m));
        tr = DrawContext.CanvasToScreen(Vector2.Transform(new(x1, y1), m));
        br = DrawContext.CanvasToScreen(Vector2.Transform(new(x1, y0), m));
        bl = DrawContext.CanvasToScreen(Vector2.Transform(new(x0, y0), m));
    }
}
