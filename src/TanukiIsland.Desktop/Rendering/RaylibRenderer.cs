using System.Numerics;
using Raylib_cs;
using TanukiIsland.Desktop.Text;
using TanukiIsland.Engine;
using Color = TanukiIsland.Engine.Core.Color;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list through raylib's batched quads. Everything samples the shared atlas
/// pages (sprites, glyphs, and a white cell for plain colours), so a frame is a handful of draw calls:
/// a new one only where the page changes or a clip rectangle starts or ends. Positions are reference
/// pixels scaled by the letterbox; text is placed on whole device pixels.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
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

    /// <summary>Unloads the kept picture and the kept bottom layers (the window must still be open).</summary>
    public void Dispose()
    {
        if (Raylib.IsWindowReady())
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
        }
        _picture = default;
        _layer = default;
        _pictureValid = false;
        _layerValid = false;
    }

    /// <summary>Draw calls of the last frame (page switches and clip changes split the batch).</summary>
    public int DrawCalls { get; private set; }
    public int Quads { get; private set; }
    /// <summary>Pixels covered by the last frame's quads, in view pixels (over the view's area: the overdraw).</summary>
    public double CoveredPixels { get; private set; }

    public void Render(DrawList list)
    {
        _atlas.EnsurePage();
        var items = list.Items;
        int from = FirstVisible(items);
        PrepareGlyphs(items, from);
        _atlas.UploadDirty();
        _white = _atlas[0].WhiteUv;
        DrawCalls = 0; Quads = 0; _covered = 0;
        SampledOutsideShortPages = false;
        _bound = 0; _open = false;
        _clips.Clear();
        if (_hidden.Length < items.Length) _hidden = new bool[Math.Max(items.Length, _hidden.Length * 2)];
        bool backHeld = _backHoldsShown;
        _backHoldsShown = false;
        ChangedWhole = true;
        ChangedCount = 0;
        if (KeepPicture && (BackBufferKept ? RenderInPlace(items, from, backHeld) : RenderChanges(items, from))) return;
        _pictureValid = false;
        LargestMove = float.PositiveInfinity;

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

        var test = new OpaqueTest(this);
        HiddenQuads = Occlusion.Mark(items, from, _hidden, Letterbox.ReferenceWidth, Letterbox.ReferenceHeight, ref test);
        if (CacheLayers) from = DrawCachedBackground(items, from);
        DrawRange(items, from, items.Length);
        Close();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        DrawCalls = Math.Max(DrawCalls, 1);
        CoveredPixels = _covered;
        RedrawnShare = 1f;
        WholeFrames++;
        RememberShown(items);
        _backHoldsShown = BackBufferKept;
    }

    // ---- frames that would look the same ----

    /// <summary>How far (in device pixels) a corner may have moved since the picture on screen before it shows.</summary>
    public const float UnseenMove = 0.3f;

    private DrawCommand[] _shown = new DrawCommand[1024];
    private int _shownCount = -1;
    private Letterbox _shownView;
    private int _shownGeneration = -1;

    /// <summary>
    /// Whether drawing <paramref name="list"/> would put the same picture on screen as the last frame
    /// drawn: the same commands in the same order, every corner within <see cref="UnseenMove"/> device
    /// pixels of where it was and every colour within a step of the screen's. Slow drifts add up against
    /// the picture on screen, so they show as soon as they are a visible step. The window then keeps the
    /// picture it has instead of drawing it again, which on a software renderer is most of a frame's cost.
    /// </summary>
    public bool LooksSame(DrawList list) => Compare(list.Items, stopAtFirst: true) == 0;

    private bool[] _changed = new bool[1024];

    /// <summary>
    /// How many commands of <paramref name="items"/> would look different from the picture on screen,
    /// each marked in <see cref="_changed"/>; -1 when the list is not the same sequence of commands
    /// (or the view or the art changed), so that it has to be drawn whole.
    /// </summary>
    private int Compare(ReadOnlySpan<DrawCommand> items, bool stopAtFirst)
    {
        LargestMove = float.PositiveInfinity;
        if (_shownCount != items.Length || _shownView != View || _shownGeneration != _atlas.Generation) return -1;
        if (_changed.Length < items.Length) _changed = new bool[Math.Max(items.Length, _changed.Length * 2)];
        float ds = MathF.Max(1e-6f, View.DeviceScale);
        int n = FrameChanges.Compare(items, _shown.AsSpan(0, _shownCount), UnseenMove / ds, _changed, out float largest, stopAtFirst);
        LargestMove = largest * ds;
        return n;
    }

    /// <summary>The farthest anything moved (device pixels) between the picture on screen and the last frame drawn; infinite when it was drawn whole.</summary>
    public float LargestMove { get; private set; } = float.PositiveInfinity;

    /// <summary>Notes <paramref name="list"/> as the picture now on screen (after drawing it).</summary>
    private void RememberShown(ReadOnlySpan<DrawCommand> items)
    {
        if (_shown.Length < items.Length) _shown = new DrawCommand[Math.Max(items.Length, _shown.Length * 2)];
        items.CopyTo(_shown);
        _shownCount = items.Length;
        _shownView = View;
        _shownGeneration = _atlas.Generation;
    }

    /// <summary>Forgets the picture on screen: the next frame is drawn whatever it holds.</summary>
    public void ForgetShown()
    {
        _shownCount = -1;
        _backHoldsShown = false;
    }

    // ---- redrawing only what changed ----

    /// <summary>Whether frames where little changed redraw only the changed parts of a kept picture (on by default).</summary>
    public bool KeepPicture { get; set; } = true;
    /// <summary>Above this share of the view, changed parts are not worth redrawing on their own: the frame is drawn whole.</summary>
    public const float ChangedShareLimit = 0.45f;
    /// <summary>Frames of the last kind: drawn whole / only their changed parts redrawn into the kept picture.</summary>
    public int WholeFrames { get; private set; }
    public int PartFrames { get; private set; }
    /// <summary>The share of the view redrawn by the last frame (1 when drawn whole).</summary>
    public float RedrawnShare { get; private set; } = 1f;

    private RenderTexture2D _picture;
    private bool _pictureValid;
    private readonly ChangedRects _rects = new();

    /// <summary>
    /// Whether the window's back buffer keeps its pixels from one frame to the next (the window shows
    /// parts of it rather than swapping). The back buffer is then the kept picture: a frame that changed
    /// a few parts redraws only those, in place, and the window shows only those.
    /// </summary>
    public bool BackBufferKept { get; set; }
    /// <summary>Whether the last frame changed the whole window, or only its <see cref="ChangedParts"/>.</summary>
    public bool ChangedWhole { get; private set; } = true;
    /// <summary>The parts of the window the last frame changed, in device pixels from the window's top-left.</summary>
    public ReadOnlySpan<(int X, int Y, int W, int H)> ChangedParts => _changedParts.AsSpan(0, ChangedCount);
    private int ChangedCount { get; set; }
    private readonly (int X, int Y, int W, int H)[] _changedParts = new (int, int, int, int)[ChangedRects.Max + 1];
    // The back buffer holds the picture last shown (it is kept and was drawn last frame).
    private bool _backHoldsShown;

    /// <summary>
    /// Draws the frame through the kept picture of the view when few of its parts changed: the
    /// rectangles around what changed (where it was and where it is) are drawn again into the picture,
    /// each with every command clipped to it, and the picture goes to the window as one quad. On a
    /// software renderer a frame costs what it covers, so a still title or island with a fire, a few
    /// sparkles and a walking tanuki costs a small part of a whole frame. False when the frame has to be
    /// drawn whole (it is then drawn straight to the window).
    /// </summary>
    private bool RenderChanges(ReadOnlySpan<DrawCommand> items, int from)
    {
        int changed = Compare(items, stopAtFirst: false);
        if (changed < 0) return false;
        var v = View;
        int w = (int)MathF.Ceiling(v.ViewWidth * v.RenderScale), h = (int)MathF.Ceiling(v.ViewHeight * v.RenderScale);
        if (w <= 0 || h <= 0) return false;
        float ds = v.DeviceScale;
        CollectChanges(items, from, ds, w, h);
        long area = _rects.Area;
        bool whole = !_pictureValid || _picture.Id == 0 || _picture.Texture.Width != w || _picture.Texture.Height != h;
        if (!whole && area > ChangedShareLimit * w * h) return false;

        if (_picture.Id == 0 || _picture.Texture.Width != w || _picture.Texture.Height != h)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(w, h);
            if (_picture.Id == 0) return false;
        }
        if (whole) { _rects.All(w, h); area = (long)w * h; }

        var test = new OpaqueTest(this);
        HiddenQuads = Occlusion.Mark(items, from, _hidden, Letterbox.ReferenceWidth, Letterbox.ReferenceHeight, ref test);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites have their corners the other way round
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.BeginTextureMode(_picture);
        // Drawn at the device resolution with the view's top-left at the picture's origin.
        View = new Letterbox(0, 0, ds, 1f, w, h);
        for (int r = 0; r < _rects.Count; r++)
        {
            var (x0, y0, x1, y1) = _rects[r];
            Redraw(items, from, (x0, y0, x1 - x0, y1 - y0), (x0, y0, x1, y1));
        }
        Raylib.EndTextureMode();
        View = v;

        double covered = _covered;
        _clip = ((int)v.OffsetX, (int)v.OffsetY, (int)MathF.Ceiling(v.ViewWidth), (int)MathF.Ceiling(v.ViewHeight));
        // The picture covers the view and the bars the rest; under them nothing needs clearing, but the
        // view's edges fall between pixels when the window is not the view's exact size.
        if (v.OffsetX != 0 || v.OffsetY != 0 || v.ViewWidth < v.WindowWidth || v.ViewHeight < v.WindowHeight) Raylib.ClearBackground(ToRaylib(ViewColor));
        FillBars(v);
        Raylib.EndBlendMode();
        if (BlitPicture)
        {
            Close();
            Rlgl.DrawRenderBatchActive();
            CopyPicture(v, w, h);
        }
        else
        {
            // Render textures are stored bottom row first; the picture is opaque and replaces what is there.
            Rlgl.DisableColorBlend();
            Bind(_picture.Texture.Id);
            EmitWindowRect(v.OffsetX, v.OffsetY, v.OffsetX + v.ViewWidth, v.OffsetY + v.ViewHeight, new Vector4(0, 1, 1, 0), Color.White);
            Close();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        DrawCalls = Math.Max(DrawCalls, 1);
        CoveredPixels = covered / (v.RenderScale * v.RenderScale) + v.ViewWidth * v.ViewHeight;
        RedrawnShare = area / (float)((long)w * h);
        if (whole) WholeFrames++; else PartFrames++;
        if (whole) RememberShown(items);
        else
        {
            // What did not change keeps the place it has on screen, so slow drifts still add up.
            for (int i = 0; i < items.Length; i++) if (_changed[i]) _shown[i] = items[i];
        }
        _pictureValid = true;
        return true;
    }

    /// <summary>
    /// Draws the frame in the kept back buffer when few of its parts changed: the rectangles around what
    /// changed are drawn again in place, each with every command clipped to it, and noted as the frame's
    /// changes for the window to show. False when the frame has to be drawn whole.
    /// </summary>
    private bool RenderInPlace(ReadOnlySpan<DrawCommand> items, int from, bool backHeld)
    {
        _pictureValid = false;
        var v = View;
        // The window's pixels are the device's here; elsewhere the kept picture is a texture of its own.
        if (!backHeld || v.RenderScale != 1f) return false;
        int changed = Compare(items, stopAtFirst: false);
        if (changed <= 0) return false;
        int w = (int)MathF.Ceiling(v.ViewWidth), h = (int)MathF.Ceiling(v.ViewHeight);
        if (w <= 0 || h <= 0) return false;
        float ds = v.DeviceScale;
        CollectChanges(items, from, ds, w, h);
        long area = _rects.Area;
        if (area > ChangedShareLimit * w * h || _rects.Count == 0) return false;

        var test = new OpaqueTest(this);
        HiddenQuads = Occlusion.Mark(items, from, _hidden, Letterbox.ReferenceWidth, Letterbox.ReferenceHeight, ref test);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites have their corners the other way round
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // The view's place in the window, as a whole frame clips it.
        int vx = (int)v.OffsetX, vy = (int)v.OffsetY;
        for (int r = 0; r < _rects.Count; r++)
        {
            var (x0, y0, x1, y1) = _rects[r];
            int wx0 = Math.Max(vx, (int)MathF.Floor(v.OffsetX + x0)), wy0 = Math.Max(vy, (int)MathF.Floor(v.OffsetY + y0));
            int wx1 = Math.Min(vx + w, (int)MathF.Ceiling(v.OffsetX + x1)), wy1 = Math.Min(vy + h, (int)MathF.Ceiling(v.OffsetY + y1));
            _changedParts[r] = (wx0, wy0, Math.Max(0, wx1 - wx0), Math.Max(0, wy1 - wy0));
            if (wx1 > wx0 && wy1 > wy0) Redraw(items, from, _changedParts[r], (x0, y0, x1, y1));
        }
        Raylib.EndBlendMode();
        DrawCalls = Math.Max(DrawCalls, 1);
        CoveredPixels = _covered;
        RedrawnShare = area / (float)((long)w * h);
        PartFrames++;
        // What did not change keeps the place it has on screen, so slow drifts still add up.
        for (int i = 0; i < items.Length; i++) if (_changed[i]) _shown[i] = items[i];
        ChangedWhole = false;
        ChangedCount = _rects.Count;
        _backHoldsShown = true;
        return true;
    }

    /// <summary>
    /// Works out, for a frame drawn in parts, where each command reaches (device pixels from the view's
    /// top-left, for culling) and the rectangles around what changed: where it was and where it is.
    /// </summary>
    private void CollectChanges(ReadOnlySpan<DrawCommand> items, int from, float ds, int w, int h)
    {
        if (_reach.Length < items.Length) _reach = new (float, float, float, float)[Math.Max(items.Length, _reach.Length * 2)];
        _rects.Clear();
        var shown = _shown.AsSpan(0, _shownCount);
        for (int i = Math.Min(from, items.Length); i < items.Length; i++) _reach[i] = Bounds(in items[i], ds);
        for (int i = 0; i < items.Length; i++)
        {
            if (!_changed[i]) continue;
            var (ax0, ay0, ax1, ay1) = i >= from ? _reach[i] : Bounds(in items[i], ds);
            _rects.Add(ax0, ay0, ax1, ay1, w, h);
            var (bx0, by0, bx1, by1) = Bounds(in shown[i], ds);
            _rects.Add(bx0, by0, bx1, by1, w, h);
        }
    }

    /// <summary>
    /// Draws the commands again inside <paramref name="clip"/> (the target's pixels) over the view's colour.
    /// Only what reaches into <paramref name="reach"/> (the same rectangle from the view's top-left) is
    /// sent: the rest would be cut away by the clip anyway.
    /// </summary>
    private void Redraw(ReadOnlySpan<DrawCommand> items, int from, (int X, int Y, int W, int H) clip, (float X0, float Y0, float X1, float Y1) reach)
    {
        _clips.Clear();
        _clip = clip;
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
        Raylib.ClearBackground(ToRaylib(ViewColor));
        Bind(_atlas[0].TextureId);
        _cull = (true, reach.X0, reach.Y0, reach.X1, reach.Y1);
        DrawRange(items, from, items.Length);
        _cull = default;
        Close();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Checks the frame just drawn in place against the same frame drawn whole: the back buffer is read,
    /// the list is drawn whole into a texture of the window's size and read too, and the pixels that
    /// differ by more than <paramref name="tolerance"/> in a channel are counted. Slow; for the window's
    /// self-check, never for play. Afterwards the list counts as the picture shown.
    /// </summary>
    public unsafe int DifferencesFromWhole(DrawList list, int tolerance)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Close();
        Rlgl.DrawRenderBatchActive();
        var shown = Raylib.LoadImageFromScreen();
        var target = Raylib.LoadRenderTexture(w, h);
        bool kept = BackBufferKept, keep = KeepPicture, layers = CacheLayers;
        // Drawn straight into the texture: the kept bottom layers would be drawn in a texture of their own.
        BackBufferKept = false;
        KeepPicture = false;
        CacheLayers = false;
        Raylib.BeginTextureMode(target);
        Render(list);
        Close();
        Raylib.EndTextureMode();
        BackBufferKept = kept;
        KeepPicture = keep;
        CacheLayers = layers;
        _backHoldsShown = kept;
        var whole = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref whole);
        int differing = 0;
        byte* a = (byte*)shown.Data, b = (byte*)whole.Data;
        if (shown.Width == whole.Width && shown.Height == whole.Height)
        {
            for (long i = 0, n = (long)w * h * 4; i < n; i += 4)
                if (Math.Abs(a[i] - b[i]) > tolerance || Math.Abs(a[i + 1] - b[i + 1]) > tolerance || Math.Abs(a[i + 2] - b[i + 2]) > tolerance) differing++;
        }
        else differing = w * h;
        Raylib.UnloadImage(shown);
        Raylib.UnloadImage(whole);
        Raylib.UnloadRenderTexture(target);
        return differing;
    }

    /// <summary>Whether the kept picture goes to the window as a pixel copy rather than as a textured quad.</summary>
    public bool BlitPicture { get; set; } = Environment.GetEnvironmentVariable("TANUKI_BLIT") != "0";

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    // The binding declares this one without its arguments; the drawing library's own takes the two rectangles' corners and the buffers to copy.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>
    /// Copies the kept picture pixel for pixel to the view's place in the window. Both are stored bottom
    /// row first, so the copy needs no flip; it is made at the device resolution, where the picture was drawn.
    /// </summary>
    private void CopyPicture(Letterbox v, int w, int h)
    {
        int x = (int)MathF.Round(v.OffsetX * v.RenderScale);
        int top = (int)MathF.Round(v.OffsetY * v.RenderScale);
        int y = Raylib.GetRenderHeight() - top - h;
        Rlgl.BindFramebuffer(ReadFramebuffer, _picture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // The library hands its arguments straight to the GL call, which takes corners, not sizes.
        BlitFramebuffer(0, 0, w, h, x, y, x + w, y + h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Quads++;
        _covered += v.ViewWidth * v.ViewHeight;
    }

    /// <summary>The device-pixel rectangle (from the view's top-left) a command may touch, with a pixel of margin for filtering.</summary>
    private (float X0, float Y0, float X1, float Y1) Bounds(in DrawCommand c, float ds)
    {
        float x0, y0, x1, y1;
        switch (c.Kind)
        {
            case DrawKind.Quad:
                x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
                x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
                y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
                y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
                break;
            case DrawKind.Text:
            {
                float advance = 0;
                if (c.Text != null)
                {
                    int end = Math.Min(c.Text.Length, c.Start + c.Length);
                    for (int j = Math.Max(0, c.Start); j < end; j++) advance += _metrics.Advance(c.Font, c.Size, c.Text[j]);
                }
                // Glyphs reach above and below the baseline, and past the advance (italics, outlines).
                float pad = c.OutlineWidth + c.Size * 0.25f;
                x0 = c.P0.X - pad; x1 = c.P0.X + advance + pad;
                y0 = c.P0.Y - c.Size * 1.3f - pad; y1 = c.P0.Y + c.Size * 0.5f + pad;
                break;
            }
            default:
                return (0, 0, float.MaxValue, float.MaxValue);
        }
        return (x0 * ds - 2, y0 * ds - 2, x1 * ds + 2, y1 * ds + 2);
    }

    /// <summary>Quads of the last frame that could not be seen (outside the view or their clip, or under an opaque panel) and were not drawn.</summary>
    public int HiddenQuads { get; private set; }
    private bool[] _hidden = new bool[1024];

    private readonly struct OpaqueTest : IOpaqueTest
    {
        private readonly RaylibRenderer _r;
        public OpaqueTest(RaylibRenderer r) => _r = r;
        public bool IsOpaque(in DrawCommand quad) => _r.IsOpaque(in quad);
        public Vector2 TexelSize(in DrawCommand quad)
        {
            if (quad.Page < 0 || quad.Page >= _r._atlas.Count) return Vector2.Zero;
            var page = _r._atlas[quad.Page];
            float texW = MathF.Abs(quad.Uv.Z - quad.Uv.X) * page.Width, texH = MathF.Abs(quad.Uv.W - quad.Uv.Y) * page.Height;
            float w = Vector2.Distance(quad.P0, quad.P1), h = Vector2.Distance(quad.P0, quad.P3);
            return new Vector2(texW > 0 ? w / texW : w, texH > 0 ? h / texH : h);
        }
    }

    /// <summary>Whether the still layers at the bottom of the picture are kept as one picture (on by default).</summary>
    public bool CacheLayers { get; set; } = true;
    /// <summary>Frames drawn with the kept bottom layers / frames that drew them into it first.</summary>
    public int BackgroundHits { get; private set; }
    public int BackgroundMisses { get; private set; }

    // The kept picture: commands [_layerFrom, _layerFrom + _layerCount) of the frame that made it.
    private RenderTexture2D _layer;
    private bool _layerValid;
    private int _layerFrom, _layerCount, _layerWidth, _layerHeight, _layerGeneration = -1;
    private float _layerArea;
    private Letterbox _layerViewOf;
    // Each bottom command's hash in the last frame, to see how far the picture stood still.
    private int[] _lastHashes = new int[MaxKeptCommands], _hashes = new int[MaxKeptCommands];
    private int _lastHashCount;
    private const int MaxKeptCommands = 320;

    /// <summary>
    /// The sea, the island and the ground fill the view several times over and rarely change, yet every
    /// layer is blended again each frame on a software renderer. The longest run of commands at the bottom
    /// that is the same as in the last frame is kept as one picture and drawn as a single opaque layer;
    /// when that run changes, it is drawn into the picture again first. Returns where the rest starts.
    /// </summary>
    private int DrawCachedBackground(ReadOnlySpan<DrawCommand> items, int from)
    {
        var v = View;
        float viewArea = Letterbox.ReferenceWidth * Letterbox.ReferenceHeight;
        // How far the bottom of the list is the same as last frame, ending outside any clip.
        int n = Math.Min(items.Length - from, MaxKeptCommands);
        int same = 0, depth = 0;
        bool matching = true;
        float area = 0, sameArea = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref items[from + i];
            int h = HashRange(items, from + i, from + i + 1);
            _hashes[i] = h;
            if (!matching) continue;
            if (i >= _lastHashCount || _lastHashes[i] != h) { matching = false; continue; }
            if (c.Kind == DrawKind.PushClip) depth++;
            else if (c.Kind == DrawKind.PopClip) depth--;
            else if (c.Kind == DrawKind.Quad && !_hidden[from + i]) area += QuadArea(in c);
            if (depth == 0) { same = i + 1; sameArea = area; }
        }
        (_hashes, _lastHashes) = (_lastHashes, _hashes);
        _lastHashCount = n;

        int w = (int)MathF.Ceiling(v.ViewWidth * v.RenderScale), h2 = (int)MathF.Ceiling(v.ViewHeight * v.RenderScale);
        if (w <= 0 || h2 <= 0) return from;
        // The kept picture still holds: it was made from the same commands, all of which stood still.
        bool holds = _layerValid && _layerFrom == from && _layerCount <= same && _layerWidth == w && _layerHeight == h2
            && _layerGeneration == _atlas.Generation && _layerViewOf == v;
        // Drawing the picture costs one layer: keep it only when it saves more than that.
        bool worth = sameArea >= 1.6f * viewArea;
        if (holds && !(worth && sameArea > _layerArea + 0.75f * viewArea))
        {
            BackgroundHits++;
            DrawLayer(v);
            return from + _layerCount;
        }
        if (!worth) { _layerValid = false; return from; }

        if (_layer.Id == 0 || _layerWidth != w || _layerHeight != h2)
        {
            if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
            _layer = Raylib.LoadRenderTexture(w, h2);
            _layerWidth = w; _layerHeight = h2;
        }
        if (_layer.Id == 0) return from;
        Close();
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(_layer);
        Raylib.ClearBackground(ToRaylib(ViewColor));
        // Drawn at the device resolution with the view's top-left at the picture's origin.
        var clip = _clip;
        View = new Letterbox(0, 0, v.Scale * v.RenderScale, 1f, w, h2);
        _clips.Clear();
        _clip = (0, 0, w, h2);
        Raylib.BeginScissorMode(0, 0, w, h2);
        double covered = _covered;
        DrawRange(items, from, from + same);
        Close();
        _covered = covered;
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        View = v;
        _clip = clip;
        Raylib.BeginScissorMode(_clip.X, _clip.Y, _clip.W, _clip.H);
        _layerFrom = from;
        _layerCount = same;
        _layerArea = sameArea;
        _layerGeneration = _atlas.Generation;
        _layerViewOf = v;
        _layerValid = true;
        BackgroundMisses++;
        DrawLayer(v);
        return from + same;
    }

    private void DrawLayer(Letterbox v)
    {
        // Render textures are stored bottom row first.
        Bind(_layer.Texture.Id);
        EmitWindowRect(v.OffsetX, v.OffsetY, v.OffsetX + v.ViewWidth, v.OffsetY + v.ViewHeight, new Vector4(0, 1, 1, 0), Color.White);
    }

    private static float QuadArea(in DrawCommand c) =>
        MathF.Abs((c.P1.X - c.P0.X) * (c.P3.Y - c.P0.Y) - (c.P1.Y - c.P0.Y) * (c.P3.X - c.P0.X));

    /// <summary>What the commands show: a hidden quad counts the same wherever it is and whatever it holds.</summary>
    private int HashRange(ReadOnlySpan<DrawCommand> items, int from, int to)
    {
        var h = new HashCode();
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref items[i];
            h.Add((int)c.Kind);
            if (_hidden[i]) { h.Add(-1); continue; }
            h.Add(c.Page);
            h.Add(c.P0); h.Add(c.P1); h.Add(c.P2); h.Add(c.P3);
            h.Add(c.Uv);
            h.Add(c.Color.R); h.Add(c.Color.G); h.Add(c.Color.B); h.Add(c.Color.A);
            if (c.Kind == DrawKind.Text && c.Text != null)
            {
                int start = Math.Clamp(c.Start, 0, c.Text.Length);
                int len = Math.Clamp(c.Length, 0, c.Text.Length - start);
                h.Add(string.GetHashCode(c.Text.AsSpan(start, len)));
                h.Add(c.Font); h.Add(c.Size); h.Add(c.OutlineWidth);
                h.Add(c.OutlineColor.R); h.Add(c.OutlineColor.G); h.Add(c.OutlineColor.B); h.Add(c.OutlineColor.A);
            }
        }
        h.Add(to - from);
        return h.ToHashCode();
    }

    // While a part of a frame is redrawn: that rectangle (device pixels from the view's top-left),
    // outside which quads and texts are not sent, and where each command reaches (see CollectChanges).
    private (bool On, float X0, float Y0, float X1, float Y1) _cull;
    private (float X0, float Y0, float X1, float Y1)[] _reach = new (float, float, float, float)[1024];

    private bool Culled(int i)
    {
        if (!_cull.On) return false;
        var (x0, y0, x1, y1) = _reach[i];
        return x1 <= _cull.X0 || x0 >= _cull.X1 || y1 <= _cull.Y0 || y0 >= _cull.Y1;
    }

    private void DrawRange(ReadOnlySpan<DrawCommand> items, int from, int to)
    {
        var v = View;
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if (c.Color.A <= 0.001f || _hidden[i] || Culled(i)) break;
                    if (c.Page >= 0 && c.Page < _atlas.Count)
                    {
                        if (!Trim(in c, out var p0, out var p1, out var p2, out var p3, out var uv)) break;
                        Bind(_atlas[c.Page].TextureId);
                        Emit(p0, p1, p2, p3, uv, c.Color);
                    }
                    else
                    {
                        if (_bound == 0) Bind(_atlas[0].TextureId);
                        Emit(c.P0, c.P1, c.P2, c.P3, new Vector4(_white, _white.X, _white.Y), c.Color);
                    }
                    break;
                case DrawKind.Text:
                    if (!Culled(i)) DrawText(in c);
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
                    if (depth == 0 && c.Color.A >= 1f && Occlusion.CoversCanvas(in c, Letterbox.ReferenceWidth, Letterbox.ReferenceHeight) && IsOpaque(in c)) first = i;
                    break;
            }
        }
        return first;
    }


    private readonly Dictionary<(int Page, Vector4 Uv), (int Version, bool Opaque)> _opaque = new();

    /// <summary>Whether the quad's texels are all opaque (plain colour quads are); worked out once per picture and page change.</summary>
    private bool IsOpaque(in DrawCommand c)
    {
        if (c.Page < 0 || c.Page >= _atlas.Count) return true;
        ForgetOldPictures();
        var page = _atlas[c.Page];
        var key = (c.Page, c.Uv);
        if (_opaque.TryGetValue(key, out var known) && known.Version == page.Version) return known.Opaque;
        int x0 = (int)MathF.Floor(MathF.Min(c.Uv.X, c.Uv.Z) * page.Width), x1 = (int)MathF.Ceiling(MathF.Max(c.Uv.X, c.Uv.Z) * page.Width);
        int y0 = (int)MathF.Floor(MathF.Min(c.Uv.Y, c.Uv.W) * page.Height), y1 = (int)MathF.Ceiling(MathF.Max(c.Uv.Y, c.Uv.W) * page.Height);
        bool opaque = page.IsOpaque(x0, y0, x1, y1);
        _opaque[key] = (page.Version, opaque);
        return opaque;
    }

    // Per picture (page and texture rectangle): the part of it that is not fully transparent, as
    // fractions of the rectangle, worked out once per atlas generation (cells never change in between).
    /// <summary>
    /// Pictures whose visible part is known, up to <see cref="VisibleKept"/> of them. A picture cut to a
    /// changing width (a gauge) is a new one at each width, so when the table is full it starts afresh
    /// rather than grow.
    /// </summary>
    private readonly Dictionary<(int Page, Vector4 Uv), (bool Visible, Vector4 Part, int Version)> _visible = new(VisibleKept);
    private const int VisibleKept = 2048;
    private int _visibleGeneration = -1;

    /// <summary>
    /// Shrinks a picture's quad to the part of the picture that is not fully transparent, with a texel
    /// of margin so the filtered edge stays as it was. Transparent pixels cost as much as any on a
    /// software renderer, and many pictures (glows, banners, whole-screen layers) are mostly margin.
    /// False when the picture has nothing to show.
    /// </summary>
    private bool Trim(in DrawCommand c, out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3, out Vector4 uv)
    {
        p0 = c.P0; p1 = c.P1; p2 = c.P2; p3 = c.P3; uv = c.Uv;
        ForgetOldPictures();
        var key = (c.Page, c.Uv);
        var page = _atlas[c.Page];
        // A picture found empty is looked at again once its page has changed, in case it was drawn since.
        if (!_visible.TryGetValue(key, out var part) || (!part.Visible && part.Version != page.Version))
        {
            var (visible, fraction) = VisiblePart(page, c.Uv);
            part = (visible, fraction, page.Version);
            if (_visible.Count >= VisibleKept) _visible.Clear();
            _visible[key] = part;
        }
        if (!part.Visible) return false;
        var f = part.Part;
        if (f.X <= 0 && f.Y <= 0 && f.Z >= 1 && f.W >= 1) return true;
        // The quad is a parallelogram: P0 at the rectangle's (left, top), P1 at (right, top), P3 at (left, bottom).
        var du = c.P1 - c.P0;
        var dv = c.P3 - c.P0;
        p0 = c.P0 + du * f.X + dv * f.Y;
        p1 = c.P0 + du * f.Z + dv * f.Y;
        p2 = c.P0 + du * f.Z + dv * f.W;
        p3 = c.P0 + du * f.X + dv * f.W;
        float uw = c.Uv.Z - c.Uv.X, vh = c.Uv.W - c.Uv.Y;
        uv = new Vector4(c.Uv.X + uw * f.X, c.Uv.Y + vh * f.Y, c.Uv.X + uw * f.Z, c.Uv.Y + vh * f.W);
        return true;
    }

    /// <summary>A new bake lays the pictures out afresh: what was found about the old ones no longer applies.</summary>
    private void ForgetOldPictures()
    {
        if (_visibleGeneration == _atlas.Generation) return;
        _visible.Clear();
        _opaque.Clear();
        _visibleGeneration = _atlas.Generation;
    }

    private static (bool Visible, Vector4 Part) VisiblePart(AtlasPage page, Vector4 uv)
    {
        float left = MathF.Min(uv.X, uv.Z) * page.Width, right = MathF.Max(uv.X, uv.Z) * page.Width;
        float top = MathF.Min(uv.Y, uv.W) * page.Height, bottom = MathF.Max(uv.Y, uv.W) * page.Height;
        int x0 = (int)MathF.Floor(left), x1 = (int)MathF.Ceiling(right), y0 = (int)MathF.Floor(top), y1 = (int)MathF.Ceiling(bottom);
        // Small pictures are not worth it (and their rectangles may be a texel or less, as plain colours are).
        if (x1 - x0 < 16 || y1 - y0 < 16) return (true, new Vector4(0, 0, 1, 1));
        if (!page.VisibleBounds(x0, y0, x1, y1, out var b)) return (false, default);
        // One texel of margin: the filtered edge blends with the transparent texel beside it.
        float bx0 = MathF.Max(left, b.X0 - 1), bx1 = MathF.Min(right, b.X1 + 1);
        float by0 = MathF.Max(top, b.Y0 - 1), by1 = MathF.Min(bottom, b.Y1 + 1);
        float w = right - left, h = bottom - top;
        float fx0 = (bx0 - left) / w, fx1 = (bx1 - left) / w, fy0 = (by0 - top) / h, fy1 = (by1 - top) / h;
        // In the quad's own terms: fractions from uv.X towards uv.Z and from uv.Y towards uv.W.
        if (uv.X > uv.Z) (fx0, fx1) = (1 - fx1, 1 - fx0);
        if (uv.Y > uv.W) (fy0, fy1) = (1 - fy1, 1 - fy0);
        return (true, new Vector4(fx0, fy0, fx1, fy1));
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

    /// <summary>A bar is not part of the picture: it is not counted in the quads or the covered pixels.</summary>
    private void EmitBar(float x0, float y0, float x1, float y1, Vector4 uv) => EmitRect(x0, y0, x1, y1, uv, BarColor);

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
        (_uScale, _vScale) = Stretch(texture);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        _open = true;
        _bound = texture;
        DrawCalls++;
    }

    /// <summary>
    /// How much texture coordinates are stretched across and down for <paramref name="texture"/>: 1, or for a
    /// page on a short texture its size over the texture's (the page's coordinates run over the whole page).
    /// </summary>
    private (float U, float V) Stretch(uint texture)
    {
        for (int i = 0; i < _atlas.Count; i++)
        {
            var page = _atlas[i];
            if (page.TextureId == texture)
                return page.IsShort ? (page.Width / (float)page.TextureColumns, page.Height / (float)page.TextureRows) : (1f, 1f);
        }
        return (1f, 1f);
    }

    /// <summary>The stretch of the bound texture's coordinates (see <see cref="Stretch"/>).</summary>
    private float _uScale = 1f, _vScale = 1f;

    /// <summary>
    /// Whether the last <see cref="Render"/> drew a cell that lies outside the short texture of its page:
    /// the picture is wrong there, and is to be drawn again once the page is on its whole texture.
    /// </summary>
    public bool SampledOutsideShortPages { get; private set; }

    private void CheckShortReach(Vector4 uv)
    {
        const float Edge = 1.0001f;
        if (MathF.Max(uv.X, uv.Z) * _uScale > Edge || MathF.Max(uv.Y, uv.W) * _vScale > Edge) SampledOutsideShortPages = true;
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
        if (_uScale != 1f || _vScale != 1f) CheckShortReach(uv);
        float left = uv.X * _uScale, right = uv.Z * _uScale, top = uv.Y * _vScale, bottom = uv.W * _vScale;
        Rlgl.TexCoord2f(left, top); Rlgl.Vertex2f(ox + p0.X * s, oy + p0.Y * s);
        Rlgl.TexCoord2f(left, bottom); Rlgl.Vertex2f(ox + p3.X * s, oy + p3.Y * s);
        Rlgl.TexCoord2f(right, bottom); Rlgl.Vertex2f(ox + p2.X * s, oy + p2.Y * s);
        Rlgl.TexCoord2f(right, top); Rlgl.Vertex2f(ox + p1.X * s, oy + p1.Y * s);
        Quads++;
        _covered += MathF.Abs((p1.X - p0.X) * (p3.Y - p0.Y) - (p1.Y - p0.Y) * (p3.X - p0.X)) * s * s;
    }

    private void EmitWindowRect(float x0, float y0, float x1, float y1, Vector4 uv, Color color)
    {
        EmitRect(x0, y0, x1, y1, uv, color);
        Quads++;
        _covered += (x1 - x0) * (y1 - y0);
    }

    private void EmitRect(float x0, float y0, float x1, float y1, Vector4 uv, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        float a = Math.Clamp(color.A, 0, 1);
        Rlgl.Color4ub(Byte(color.R * a), Byte(color.G * a), Byte(color.B * a), Byte(a));
        if (_uScale != 1f || _vScale != 1f) CheckShortReach(uv);
        float left = uv.X * _uScale, right = uv.Z * _uScale, top = uv.Y * _vScale, bottom = uv.W * _vScale;
        Rlgl.TexCoord2f(left, top); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(left, bottom); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(right, bottom); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(right, top); Rlgl.Vertex2f(x1, y0);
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
    public void PrepareGlyphs(DrawList list) => PrepareGlyphs(list.Items, FirstVisible(list.Items));

    private void PrepareGlyphs(ReadOnlySpan<DrawCommand> items, int from)
    {
        for (int i = from; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != DrawKind.Text || !Setup(in c, out var t)) continue;
            var text = c.Text!;
            // A number shows other digits soon: all of them are made the first time one is needed at a size.
            if (ReferenceEquals(text, TanukiIsland.Engine.UI.Text.NumberGlyphs)) { _glyphs.PrepareAll(c.Font, t.Bucket, t.Outline, text); continue; }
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
