using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Art;

/// <summary>The shared palette: every sprite, and the interface where it tints, picks its colours from here.</summary>
public static class Pal
{
    public static readonly Color Line = Color.Hex("#5A3B2A");
    public static readonly Color White = Color.Hex("#FFFFFF");
    public static readonly Color SkyTop = Color.Hex("#7FB8E0"), SkyLow = Color.Hex("#F6C89A");
    public static readonly Color SeaDeep = Color.Hex("#3E8FB8"), SeaShallow = Color.Hex("#7CC8D8");
    public static readonly Color Foam = White.WithAlpha(0.7f);
    public static readonly Color Sand = Color.Hex("#F3DDA6"), SandShadow = Color.Hex("#E2C283");
    public static readonly Color Grass = Color.Hex("#8CC864"), GrassDark = Color.Hex("#6DA84C");
    public static readonly Color Leaf = Color.Hex("#5FAE5A"), LeafDark = Color.Hex("#4A9148"), Trunk = Color.Hex("#8A5A3B");
    public static readonly Color Pond = Color.Hex("#5DB7D6"), PondRim = Color.Hex("#9AD4E4");
    public static readonly Color FireCore = Color.Hex("#FFE27A"), FireMid = Color.Hex("#FF9E3D"), FireEdge = Color.Hex("#E8552E");
    public static readonly Color Glow = Color.Hex("#FFB457");
    public static readonly Color Panel = Color.Hex("#FFF6E2"), PanelBorder = Color.Hex("#C89B6D"), PanelShadow = Color.Hex("#EAD7B5");
    public static readonly Color Cream2 = Color.Hex("#FFE9C4");
    public static readonly Color Go = Color.Hex("#6BBE6D"), Alt = Color.Hex("#F0A040"), Off = Color.Hex("#B8B0A4");
    public static readonly Color Price = Color.Hex("#C95A3F");
    public static readonly Color Coin = Color.Hex("#FFD34D"), CoinRim = Color.Hex("#D99A1E");
    public static readonly Color Night = Color.Hex("#3B2A5A"), Magenta = Color.Hex("#FF7AC8"), Gold = Color.Hex("#FFD34D");
    public static readonly Color Stone = Color.Hex("#B9AFA2"), StoneDark = Color.Hex("#968A7C");
    public static readonly Color Wood = Color.Hex("#B07A4A"), WoodLight = Color.Hex("#E9C58F");
    public static readonly Color Red = Color.Hex("#E4573F"), Pink = Color.Hex("#F59AB5"), Blue = Color.Hex("#62AEE0");
    public static readonly Color Blush = Color.Hex("#F08A8A");
    // shared by several sheets
    /// <summary>The pale gold of glints, sparkles and shining things.</summary>
    public static readonly Color Shine = Color.Hex("#FFF0A0");
    /// <summary>The night of the sleep dialog, the loading screen and the ending: its sky, its stars and its moon.</summary>
    public static readonly Color NightSky = Color.Hex("#2F2550"), Starlight = Color.Hex("#FFF3D6"), Moonlight = Color.Hex("#FFF1CF");
    /// <summary>The groove of an empty gauge or slider, dark to light.</summary>
    public static readonly Color Trough = Color.Hex("#6A4A36"), TroughLight = Color.Hex("#8A664C");
    /// <summary>Acorn caps and small wooden boxes.</summary>
    public static readonly Color Walnut = Color.Hex("#9A6A45"), WalnutDark = Color.Hex("#7A4E32");
    public static readonly Color Lilac = Color.Hex("#B58CE0");
    public static readonly Color Heart = Color.Hex("#F0708A");
    /// <summary>The warm dark that dims the screen behind a dialog (used with an alpha).</summary>
    public static readonly Color Dim = new(0.16f, 0.1f, 0.08f);
}

/// <summary>
/// Drawing helpers shared by the sprite definitions: fills with an outline, cel shading,
/// smooth organic outlines, leaves, sparkles and text labels. A path is always rebuilt for
/// each paint call, and the canvas transform never changes between building a path and
/// painting it.
/// </summary>
internal static class Kit
{
    /// <summary>Default outline width at reference size.</summary>
    public const float Line = 6f;

    public static Color Dark(Color c, float t = 0.25f) => Color.Lerp(c, Pal.Line, t).WithAlpha(c.A);
    public static Color Light(Color c, float t = 0.3f) => Color.Lerp(c, Pal.White, t).WithAlpha(c.A);

    /// <summary>A repeatable value in 0..1 for a seed (scatter without a random generator).</summary>
    public static float Hash(int i)
    {
        uint x = (uint)i * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    // ---- paths -------------------------------------------------------------------------

    public static Action<IVectorCanvas> Circle(float x, float y, float r) => c => c.AddCircle(x, y, r);
    public static Action<IVectorCanvas> Ellipse(float x, float y, float rx, float ry) => c => c.AddEllipse(x, y, rx, ry);
    public static Action<IVectorCanvas> RRect(float x, float y, float w, float h, float r) => c => c.AddRoundRect(x, y, w, h, r);

    /// <summary>A closed polygon through (x, y) pairs.</summary>
    public static Action<IVectorCanvas> Poly(params float[] p) => c =>
    {
        c.MoveTo(p[0], p[1]);
        for (int i = 2; i + 1 < p.Length; i += 2) c.LineTo(p[i], p[i + 1]);
        c.ClosePath();
    };

    /// <summary>A closed smooth curve that uses the (x, y) pairs as control points (rounded corners everywhere).</summary>
    public static Action<IVectorCanvas> Smooth(params float[] p) => c => SmoothPath(c, p);

    public static void SmoothPath(IVectorCanvas c, IReadOnlyList<float> p)
    {
        int n = p.Count / 2;
        float Mx(int i) => (p[(i % n) * 2] + p[((i + 1) % n) * 2]) * 0.5f;
        float My(int i) => (p[(i % n) * 2 + 1] + p[((i + 1) % n) * 2 + 1]) * 0.5f;
        c.MoveTo(Mx(0), My(0));
        for (int i = 1; i <= n; i++) c.QuadTo(p[(i % n) * 2], p[(i % n) * 2 + 1], Mx(i), My(i));
        c.ClosePath();
    }

    /// <summary>An open smooth curve through the end points, using the inner pairs as controls.</summary>
    public static Action<IVectorCanvas> Curve(params float[] p) => c =>
    {
        c.MoveTo(p[0], p[1]);
        int n = p.Length / 2;
        if (n == 2) { c.LineTo(p[2], p[3]); return; }
        for (int i = 1; i < n - 1; i++)
        {
            float ex = i == n - 2 ? p[(n - 1) * 2] : (p[i * 2] + p[(i + 1) * 2]) * 0.5f;
            float ey = i == n - 2 ? p[(n - 1) * 2 + 1] : (p[i * 2 + 1] + p[(i + 1) * 2 + 1]) * 0.5f;
            c.QuadTo(p[i * 2], p[i * 2 + 1], ex, ey);
        }
    };

    /// <summary>A rounded, slightly wobbly island-like outline: a superellipse with gentle waves.</summary>
    public static Action<IVectorCanvas> Organic(float cx, float cy, float rx, float ry, float square, float wobble, int seed, int points = 28)
    {
        var p = new float[points * 2];
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            float e = 2f / square;
            float k = 1 + wobble * (MathF.Sin(a * 3 + seed) * 0.6f + MathF.Sin(a * 7 + seed * 2.1f) * 0.4f);
            p[i * 2] = cx + rx * k * MathF.Sign(ca) * MathF.Pow(MathF.Abs(ca), e);
            p[i * 2 + 1] = cy + ry * k * MathF.Sign(sa) * MathF.Pow(MathF.Abs(sa), e);
        }
        return Smooth(p);
    }

    /// <summary>A cloud or bush outline: an ellipse of round bumps.</summary>
    public static Action<IVectorCanvas> Bumps(float cx, float cy, float rx, float ry, int bumps, float depth, float phase = 0) => c =>
    {
        float A(int i) => phase + i * MathF.Tau / bumps;
        c.MoveTo(cx + rx * MathF.Cos(A(0)), cy + ry * MathF.Sin(A(0)));
        for (int i = 0; i < bumps; i++)
        {
            float m = (A(i) + A(i + 1)) * 0.5f, k = 1 + depth;
            float jitter = 1 + 0.08f * MathF.Sin(i * 2.3f + phase * 5);
            c.QuadTo(cx + rx * k * jitter * MathF.Cos(m), cy + ry * k * jitter * MathF.Sin(m), cx + rx * MathF.Cos(A(i + 1)), cy + ry * MathF.Sin(A(i + 1)));
        }
        c.ClosePath();
    };

    /// <summary>A pointed leaf from its stem point, along an angle in degrees (0 = right, clockwise).</summary>
    public static Action<IVectorCanvas> LeafShape(float x, float y, float len, float width, float angle) => c =>
    {
        float a = angle * MathF.PI / 180f, ux = MathF.Cos(a), uy = MathF.Sin(a), vx = -uy, vy = ux;
        (float, float) P(float u, float v) => (x + ux * u + vx * v, y + uy * u + vy * v);
        var (tx, ty) = P(len, 0);
        var (c1x, c1y) = P(len * 0.3f, width); var (c2x, c2y) = P(len * 0.8f, width * 0.7f);
        var (d1x, d1y) = P(len * 0.8f, -width * 0.7f); var (d2x, d2y) = P(len * 0.3f, -width);
        c.MoveTo(x, y);
        c.CubicTo(c1x, c1y, c2x, c2y, tx, ty);
        c.CubicTo(d1x, d1y, d2x, d2y, x, y);
        c.ClosePath();
    };

    /// <summary>A star of <paramref name="n"/> points; a small inner radius gives a twinkle.</summary>
    public static Action<IVectorCanvas> Star(float x, float y, float r, float inner, int n = 5, float rot = -90) => c =>
    {
        for (int i = 0; i < n * 2; i++)
        {
            float a = (rot + i * 180f / n) * MathF.PI / 180f, rr = (i & 1) == 0 ? r : inner;
            if (i == 0) c.MoveTo(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a)); else c.LineTo(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
        }
        c.ClosePath();
    };

    /// <summary>A four-point sparkle with curved sides.</summary>
    public static Action<IVectorCanvas> Sparkle(float x, float y, float r) => c =>
    {
        float k = r * 0.18f;
        c.MoveTo(x, y - r);
        c.QuadTo(x + k, y - k, x + r, y); c.QuadTo(x + k, y + k, x, y + r);
        c.QuadTo(x - k, y + k, x - r, y); c.QuadTo(x - k, y - k, x, y - r);
        c.ClosePath();
    };

    // ---- painting -----------------------------------------------------------------------

    /// <summary>Fills a path and outlines it in the outline colour.</summary>
    public static void Paint(this IVectorCanvas c, Action<IVectorCanvas> path, Color fill, float line = Line)
    {
        c.BeginPath(); path(c); c.Fill(fill);
        if (line > 0) c.Outline(path, line);
    }

    public static void Outline(this IVectorCanvas c, Action<IVectorCanvas> path, float line = Line, Color? color = null)
    {
        c.BeginPath(); path(c); c.Stroke(color ?? Pal.Line, line);
    }

    /// <summary>Fills a path with a vertical gradient between two heights, then outlines it.</summary>
    public static void PaintV(this IVectorCanvas c, Action<IVectorCanvas> path, float y0, float y1, Color top, Color bottom, float line = Line)
    {
        c.BeginPath(); path(c); c.FillLinear(0, y0, 0, y1, top, bottom);
        if (line > 0) c.Outline(path, line);
    }

    public static void PaintR(this IVectorCanvas c, Action<IVectorCanvas> path, float cx, float cy, float r, Color inner, Color outer, float line = Line)
    {
        c.BeginPath(); path(c); c.FillRadial(cx, cy, r, inner, outer);
        if (line > 0) c.Outline(path, line);
    }

    /// <summary>
    /// Cel shading: the shape in its shade colour, covered by itself in the lit colour moved by
    /// (dx, dy) inside its own outline, so a crescent of shade stays on the far side; then the outline.
    /// </summary>
    public static void Cel(this IVectorCanvas c, Action<IVectorCanvas> path, Color lit, Color shade, float dx = -8, float dy = -10, float line = Line)
    {
        c.BeginPath(); path(c); c.Fill(shade);
        c.Save();
        c.BeginPath(); path(c); c.Clip();
        c.Translate(dx, dy);
        c.BeginPath(); path(c); c.Fill(lit);
        c.Restore();
        if (line > 0) c.Outline(path, line);
    }

    /// <summary>Paints <paramref name="inside"/> clipped to a path.</summary>
    public static void Inside(this IVectorCanvas c, Action<IVectorCanvas> path, Action inside)
    {
        c.Save();
        c.BeginPath(); path(c); c.Clip();
        inside();
        c.Restore();
    }

    /// <summary>A soft white gloss spot (top-left light).</summary>
    public static void Gloss(this IVectorCanvas c, float x, float y, float rx, float ry, float alpha = 0.55f)
    {
        c.BeginPath(); c.AddEllipse(x, y, rx, ry); c.Fill(Pal.White.WithAlpha(alpha));
    }

    public static void Line2(this IVectorCanvas c, float x0, float y0, float x1, float y1, Color color, float width)
    {
        c.BeginPath(); c.MoveTo(x0, y0); c.LineTo(x1, y1); c.Stroke(color, width);
    }

    public static void StrokeCurve(this IVectorCanvas c, Color color, float width, params float[] p)
    {
        c.BeginPath(); Curve(p)(c); c.Stroke(color, width);
    }

    /// <summary>A soft elliptical ground shadow.</summary>
    public static void GroundShadow(this IVectorCanvas c, float x, float y, float rx, float ry, float alpha = 0.22f)
    {
        c.Save();
        c.Translate(x, y); c.Scale(1, ry / rx);
        c.BeginPath(); c.AddCircle(0, 0, rx); c.FillRadial(0, 0, rx, Pal.Line.WithAlpha(alpha), Pal.Line.WithAlpha(0));
        c.BeginPath(); c.AddCircle(0, 0, rx * 0.72f); c.Fill(Pal.Line.WithAlpha(alpha * 0.45f));
        c.Restore();
    }

    /// <summary>A label centred in a box: white glyphs with a brown outline (button style).</summary>
    public static void Label(this IVectorCanvas c, string text, float w, float h, float size, Color? fill = null, float outline = 0, Color? outlineColor = null)
    {
        if (outline <= 0) outline = MathF.Max(4, size * 0.11f);
        float baseline = h * 0.5f + size * 0.36f;
        c.DrawText(text, w * 0.5f, baseline, size, fill ?? Pal.White, TextAlign.Center, 1, outline, outlineColor ?? Pal.Line);
    }

    /// <summary>Draws with the canvas moved and scaled (for shapes drawn in a unit box).</summary>
    public static void At(this IVectorCanvas c, float x, float y, float scale, Action<IVectorCanvas> draw, float rotate = 0)
    {
        c.Save();
        c.Translate(x, y);
        if (rotate != 0) c.Rotate(rotate);
        c.Scale(scale, scale);
        draw(c);
        c.Restore();
    }
}

/// <summary>A list of sprite definitions with the helper that adds one.</summary>
internal sealed class SpriteDefs
{
    public readonly List<SpriteDef> Items = new();

    public void Add(string name, int w, int h, Action<IVectorCanvas> draw, float px = 0.5f, float py = 0.5f, Vector4 border = default)
        => Items.Add(new SpriteDef(name, w, h, draw, new Vector2(px, py), border));

    /// <summary>Adds a label drawn as a picture: the text centred in a w × h box, button style.</summary>
    public void AddLabel(string name, string text, int w, int h, float size, Color? fill = null)
        => Add(name, w, h, c => c.Label(text, w, h, size, fill));

    public void Register(string atlas)
    {
        foreach (var d in Items) Resources.AddSprite(d, atlas);
    }
}
