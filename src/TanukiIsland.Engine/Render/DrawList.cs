using System.Numerics;

namespace TanukiIsland.Engine.Render;

public enum DrawKind : byte { Quad, Text, PushClip, PopClip }

/// <summary>
/// One drawing command in reference-canvas pixels (1080 × 1920, origin top-left, y down).
/// Quads carry four corners (top-left, top-right, bottom-right, bottom-left) and a UV rectangle
/// on an atlas page; page −1 means a plain colour. Text carries a run of characters of a string.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public int Page;
    public Vector2 P0, P1, P2, P3;
    public Vector4 Uv;
    public Color Color;
    // text
    public string? Text;
    public int Start, Length;
    public int Font;
    public float Size;
    public float OutlineWidth;
    public Color OutlineColor;
    // clip rectangle: P0 = top-left, P1 = bottom-right
}

/// <summary>The frame's drawing commands in order. Reused from frame to frame, so steady frames allocate nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[1024];
    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);
    public ref DrawCommand this[int i] => ref _items[i];

    public void Clear() => Count = 0;

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }

    public void AddQuad(int page, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 uv, Color color)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.Quad; c.Page = page; c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3; c.Uv = uv; c.Color = color;
    }

    public void AddRect(float x, float y, float w, float h, Color color)
        => AddQuad(-1, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), default, color);

    public void AddText(string text, int start, int length, int font, float size, Vector2 baselineLeft, Color color, float outline = 0, Color outlineColor = default)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.Text; c.Text = text; c.Start = start; c.Length = length; c.Font = font; c.Size = size;
        c.P0 = baselineLeft; c.Color = color; c.OutlineWidth = outline; c.OutlineColor = outlineColor;
    }

    public void PushClip(float x, float y, float w, float h)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.PushClip; c.P0 = new(x, y); c.P1 = new(x + w, y + h);
    }

    public void PopClip()
    {
        ref var c = ref Add();
        c.Kind = DrawKind.PopClip;
    }
}

/// <summary>Draws a frame's commands. The desktop implements it; headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}

public sealed class NullRenderer : IRenderer
{
    public void Render(DrawList list) { }
}

/// <summary>Font metrics for laying out text. Font 0 is the body font, 1 the display font.</summary>
public interface IFontMetrics
{
    float Advance(int font, float size, char c);
    float Ascent(int font, float size);
    float LineHeight(int font, float size);
}

/// <summary>Metrics of a typical Japanese font, used where no real font is loaded (headless runs).</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float Advance(int font, float size, char c) =>
        c < 0x2E80 ? (c == ' ' ? size * 0.3f : size * 0.55f) : size;
    public float Ascent(int font, float size) => size * 0.88f;
    public float LineHeight(int font, float size) => size * 1.3f;
}
