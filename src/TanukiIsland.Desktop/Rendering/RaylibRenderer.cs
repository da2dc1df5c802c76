using System.Numerics;
using Raylib_cs;
using TanukiIsland.Desktop.Text;
using TanukiIsland.Engine;
using Color = TanukiIsland.Engine.Color;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list through raylib's batched quads. Everything samples the shared atlas
/// pages (sprites, glyphs, and a white cell for plain colours), so a frame is a handful of draw calls:
/// a new one only where the page changes or a clip rectangle starts or ends. Positions are reference
/// pixels scaled by the letterbox; text is placed on whole device pixels.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    /// <summary>The window behind the 9:16 view: the outline colour, darkened.</summary>
    public static readonly Color BarColor = new(0x5A / 255f * 0.45f, 0x3B / 255f * 0.45f, 0x2A / 255f * 0.45f);
    /// <summary>The view where nothing is drawn: the outline colour.</summary>
    public static readonly Color ViewColor = Color.Hex("#5A3B2A");

    private readonly AtlasSet _atlas;
    private readonly GlyphCache _glyphs;
    private readonly SkiaFontMetrics _metrics;
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private uint _bound;
    private bool _open;
    private Vector2 _white;
    private (int X, int Y, int W, int H) _clip;

    public RaylibRenderer(AtlasSet atlas, GlyphCache glyphs, SkiaFontMetrics metrics)
    {
        _atlas = atlas;
        _glyphs = glyphs;
        _metrics = metrics;
    }

    public Letterbox View { get; set; } = Letterbox.Fit(540, 960);

    /// <summary>Draw calls of the last frame (page switches and clip changes split the batch).</summary>
    public int DrawCalls { get; private set; }
    public int Quads { get; private set; }
    /// <summary>Pixels covered by the last frame's quads, in view pixels (over the view's area: the overdraw).</summary>
    public double CoveredPixels { get; private set; }

    public void Render(DrawList list)
    {
        _atlas.EnsurePage();
        PrepareGlyphs(list);
        _atlas.UploadDirty();
        _white = _atlas[0].WhiteUv;
        DrawCalls = 0; Quads = 0; _covered = 0;
        _bound = 0; _open = false;
        _clips.Clear();

        // The window is cleared to the view's colour, and only the bars beside or above the view, if any,
        // are filled: a full-window quad under the picture would cost a whole layer of blending.
        Raylib.ClearBackground(ToRaylib(ViewColor));
        Rlgl.DisableBackfaceCulling(); // mirrored sprites have their corners the other way round
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var v = View;
        _clip = ((int)v.OffsetX, (int)v.OffsetY, (int)MathF.Ceiling(v.ViewWidth), (int)MathF.Ceiling(v.ViewHeight));
        FillBars(v);
        Raylib.BeginScissorMode(_clip.X, _clip.Y, _clip.W, _clip.H);
        Bind(_atlas[0].TextureId);

        var items = list.Items;
        for (int i = FirstVisible(items); i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if (c.Color.A <= 0.001f) break;
                    if (c.Page >= 0 && c.Page < _atlas.Count)
                    {
                        Bind(_atlas[c.Page].TextureId);
                        Emit(c.P0, c.P1, c.P2, c.P3, c.Uv, c.Color);
                    }
                    else
                    {
                        if (_bound == 0) Bind(_atlas[0].TextureId);
                        Emit(c.P0, c.P1, c.P2, c.P3, new Vector4(_white, _white.X, _white.Y), c.Color);
                    }
                    break;
                case DrawKind.Text:
                    DrawText(in c);
                    break;
                case DrawKind.PushClip:
                {
                    var a = v.ToWindow(c.P0);
                    var b = v.ToWindow(c.P1);
                    int x0 = (int)MathF.Floor(Math.Min(a.X, b.X)), y0 = (int)MathF.Floor(Math.Min(a.Y, b.Y));
                    int x1 = (int)MathF.Ceiling(Math.Max(a.X, b.X)), y1 = (int)MathF.Ceiling(Math.Max(a.Y, b.Y));
                    _clips.Push(_clip);
                    int nx0 = Math.Max(x0, _clip.X), ny0 = Math.Max(y0, _clip.Y);
                    int nx1 = Math.Min(x1, _clip.X + _clip.W), ny1 = Math.Min(y1, _clip.Y + _clip.H);
                    SetClip((nx0, ny0, Math.Max(0, nx1 - nx0), Math.Max(0, ny1 - ny0)));
                    break;
                }
                case DrawKind.PopClip:
                    if (_clips.Count > 0) SetClip(_clips.Pop());
                    break;
            }
        }
        Close();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        DrawCalls = Math.Max(DrawCalls, 1);
        CoveredPixels = _covered;
    }

    private double _covered;

    /// <summary>
    /// Where drawing starts: at the last quad that covers the whole view with opaque pixels outside any
    /// clip (a full-screen picture), since nothing drawn before it would be seen. On a software renderer
    /// every covered pixel costs, so the layers under a full-screen picture are not drawn at all.
    /// </summary>
    private int FirstVisible(ReadOnlySpan<DrawCommand> items)
    {
        int depth = 0, first = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip: depth++; break;
                case DrawKind.PopClip: depth = Math.Max(0, depth - 1); break;
                case DrawKind.Quad:
                    if (depth == 0 && c.Color.A >= 1f && CoversView(in c) && IsOpaque(in c)) first = i;
                    break;
            }
        }
        return first;
    }

    /// <summary>An upright rectangle that contains the whole reference canvas.</summary>
    private static bool CoversView(in DrawCommand c)
    {
        float minX = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float maxX = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float minY = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float maxY = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        if (minX > 0 || minY > 0 || maxX < Letterbox.ReferenceWidth || maxY < Letterbox.ReferenceHeight) return false;
        // Upright: each corner sits on the box's edges in x and in y.
        static bool OnEdges(Vector2 p, float x0, float x1, float y0, float y1) => (p.X == x0 || p.X == x1) && (p.Y == y0 || p.Y == y1);
        return OnEdges(c.P0, minX, maxX, minY, maxY) && OnEdges(c.P1, minX, maxX, minY, maxY)
            && OnEdges(c.P2, minX, maxX, minY, maxY) && OnEdges(c.P3, minX, maxX, minY, maxY);
    }

    private readonly Dictionary<(int Page, Vector4 Uv), (int Version, bool Opaque)> _opaque = new();

    /// <summary>Whether the quad's texels are all opaque (plain colour quads are); worked out once per picture and page change.</summary>
    private bool IsOpaque(in DrawCommand c)
    {
        if (c.Page < 0 || c.Page >= _atlas.Count) return true;
        var page = _atlas[c.Page];
        var key = (c.Page, c.Uv);
        if (_opaque.TryGetValue(key, out var known) && known.Version == page.Version) return known.Opaque;
        int x0 = (int)MathF.Floor(MathF.Min(c.Uv.X, c.Uv.Z) * page.Width), x1 = (int)MathF.Ceiling(MathF.Max(c.Uv.X, c.Uv.Z) * page.Width);
        int y0 = (int)MathF.Floor(MathF.Min(c.Uv.Y, c.Uv.W) * page.Height), y1 = (int)MathF.Ceiling(MathF.Max(c.Uv.Y, c.Uv.W) * page.Height);
        bool opaque = page.IsOpaque(x0, y0, x1, y1);
        _opaque[key] = (page.Version, opaque);
        return opaque;
    }

    /// <summary>The window outside the view (the letterbox bars) in the bar colour.</summary>
    private void FillBars(Letterbox v)
    {
        float ww = v.WindowWidth, wh = v.WindowHeight;
        float x0 = v.OffsetX, y0 = v.OffsetY, x1 = v.OffsetX + v.ViewWidth, y1 = v.OffsetY + v.ViewHeight;
        if (x0 <= 0 && y0 <= 0 && x1 >= ww && y1 >= wh) return;
        var uv = new Vector4(_white, _white.X, _white.Y);
        Bind(_atlas[0].TextureId);
        if (x0 > 0) EmitBar(0, 0, x0, wh, uv);
        if (x1 < ww) EmitBar(x1, 0, ww, wh, uv);
        if (y0 > 0) EmitBar(x0, 0, x1, y0, uv);
        if (y1 < wh) EmitBar(x0, y1, x1, wh, uv);
        Close();
    }

    private void EmitBar(float x0, float y0, float x1, float y1, Vector4 uv)
    {
        EmitWindowRect(x0, y0, x1, y1, uv, BarColor);
        Quads--;
        _covered -= (x1 - x0) * (y1 - y0);
    }

    /// <summary>
    /// Draws one invisible quad from <paramref name="texture"/> with the state frames draw with, into the
    /// back buffer, which the next frame clears. A software renderer compiles its drawing code for a
    /// state at the first draw in it: done while the window waits for the first frame, it is not paid
    /// by that frame. Main thread, with the window open; nothing is shown.
    /// </summary>
    public static void WarmUp(uint texture, int width, int height)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.BeginScissorMode(0, 0, Math.Max(1, width), Math.Max(1, height));
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 8);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(8, 8);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(8, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
    }

    private void SetClip((int X, int Y, int W, int H) clip)
    {
        if (clip == _clip) return;
        Close();
        _clip = clip;
        // Changing the scissor draws what is batched so far.
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
    }

    private void Bind(uint texture)
    {
        if (texture == _bound && _open) return;
        if (_open) Rlgl.End();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        _open = true;
        _bound = texture;
        DrawCalls++;
    }

    private void Close()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
        _bound = 0;
    }

    private void Emit(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 uv, Color color)
    {
        var v = View;
        float s = v.Scale, ox = v.OffsetX, oy = v.OffsetY;
        Rlgl.CheckRenderBatchLimit(4);
        float a = Math.Clamp(color.A, 0, 1);
        // Pages hold premultiplied colour, so the tint is premultiplied too.
        Rlgl.Color4ub(Byte(color.R * a), Byte(color.G * a), Byte(color.B * a), Byte(a));
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(ox + p0.X * s, oy + p0.Y * s);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(ox + p3.X * s, oy + p3.Y * s);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(ox + p2.X * s, oy + p2.Y * s);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(ox + p1.X * s, oy + p1.Y * s);
        Quads++;
        _covered += MathF.Abs((p1.X - p0.X) * (p3.Y - p0.Y) - (p1.Y - p0.Y) * (p3.X - p0.X)) * s * s;
    }

    private void EmitWindowRect(float x0, float y0, float x1, float y1, Vector4 uv, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        float a = Math.Clamp(color.A, 0, 1);
        Rlgl.Color4ub(Byte(color.R * a), Byte(color.G * a), Byte(color.B * a), Byte(a));
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(x1, y0);
        Quads++;
        _covered += (x1 - x0) * (y1 - y0);
    }

    private static byte Byte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    // ---- text ----

    private readonly struct TextSetup
    {
        public readonly int Bucket, Outline;
        public readonly float K;
        public TextSetup(int bucket, int outline, float k) { Bucket = bucket; Outline = outline; K = k; }
    }

    private bool Setup(in DrawCommand c, out TextSetup setup)
    {
        setup = default;
        if (c.Text == null || c.Length <= 0 || c.Size <= 0) return false;
        float device = c.Size * View.DeviceScale;
        if (device < 1f) return false;
        int bucket = GlyphCache.Bucket(device);
        float k = device / bucket;
        int outline = c.OutlineWidth > 0 && c.OutlineColor.A > 0.001f ? GlyphCache.OutlineKey(c.OutlineWidth * View.DeviceScale / k) : 0;
        setup = new TextSetup(bucket, outline, k);
        return true;
    }

    /// <summary>
    /// Rasterises the glyphs a draw list needs at the view's resolution, so that the pages go up once before
    /// anything is drawn. Needs no window (the first frame's glyphs are made before it opens).
    /// </summary>
    public void PrepareGlyphs(DrawList list)
    {
        var items = list.Items;
        for (int i = FirstVisible(items); i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != DrawKind.Text || !Setup(in c, out var t)) continue;
            var text = c.Text!;
            int end = Math.Min(text.Length, c.Start + c.Length);
            for (int j = Math.Max(0, c.Start); j < end; j++)
            {
                char ch = text[j];
                _glyphs.Get(c.Font, t.Bucket, 0, ch);
                if (t.Outline > 0) _glyphs.Get(c.Font, t.Bucket, t.Outline, ch);
            }
        }
    }

    private void DrawText(in DrawCommand c)
    {
        if (!Setup(in c, out var t)) return;
        if (t.Outline > 0) DrawRun(in c, t, t.Outline, c.OutlineColor);
        if (c.Color.A > 0.001f) DrawRun(in c, t, 0, c.Color);
    }

    private void DrawRun(in DrawCommand c, TextSetup t, int outline, Color color)
    {
        var v = View;
        float rs = v.RenderScale;
        float devScale = v.DeviceScale;
        var text = c.Text!;
        int end = Math.Min(text.Length, c.Start + c.Length);
        // Pen and baseline in device pixels; each glyph starts on a whole pixel so it stays sharp.
        float penDev = (v.OffsetX + c.P0.X * v.Scale) * rs;
        float baseDev = MathF.Round((v.OffsetY + c.P0.Y * v.Scale) * rs);
        float k = t.K;
        float inv = 1f / rs;
        for (int j = Math.Max(0, c.Start); j < end; j++)
        {
            char ch = text[j];
            var g = _glyphs.Get(c.Font, t.Bucket, outline, ch);
            if (!g.IsEmpty)
            {
                float ox = MathF.Round(penDev) + g.Left * k, oy = baseDev + g.Top * k;
                Bind(_atlas[g.Page].TextureId);
                EmitWindowRect(ox * inv, oy * inv, (ox + g.Width * k) * inv, (oy + g.Height * k) * inv, g.Uv, color);
            }
            penDev += _metrics.Advance(c.Font, c.Size, ch) * devScale;
        }
    }
}
