using System.Numerics;

namespace TanukiIsland.Engine.Render;

/// <summary>Tells whether a quad's picture is opaque over its whole texture rectangle (plain colours are).</summary>
public interface IOpaqueTest
{
    bool IsOpaque(in DrawCommand quad);
    /// <summary>The size of one texel of the quad's picture in canvas pixels along x and y (0 for plain colours).</summary>
    Vector2 TexelSize(in DrawCommand quad);
}

/// <summary>
/// Finds the quads of a draw list that cannot be seen: wholly outside the canvas or their clip rectangle,
/// or wholly under a later opaque upright quad drawn outside any clip (a panel over the paused island, a
/// dialog's body). A software renderer pays for every covered pixel, hidden or not, so these are not drawn.
/// Text is never hidden (its extent is not known here), nor are clip commands.
/// </summary>
public static class Occlusion
{
    /// <summary>Opaque quads smaller than this share of the canvas are not looked at as covers.</summary>
    public const float MinCoverShare = 1f / 16f;
    /// <summary>The most covers kept per frame (the largest win).</summary>
    public const int MaxCovers = 8;
    private const int MaxClipDepth = 16;

    /// <summary>
    /// Sets <paramref name="hidden"/>[i] for each command i ≥ <paramref name="from"/> that cannot be seen; returns how many.
    /// </summary>
    public static int Mark<T>(ReadOnlySpan<DrawCommand> items, int from, Span<bool> hidden, float width, float height, ref T opaque)
        where T : IOpaqueTest
    {
        hidden.Slice(from, items.Length - from).Clear();
        int count = 0;

        // Forward: quads outside the canvas or their clip rectangle.
        Span<Box> clips = stackalloc Box[MaxClipDepth];
        int depth = 0, untracked = 0;
        var clip = new Box(0, 0, width, height);
        for (int i = from; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    if (depth == MaxClipDepth) { untracked++; break; }
                    clips[depth++] = clip;
                    clip = clip.Intersect(new Box(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P0.Y, c.P1.Y), MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P0.Y, c.P1.Y)));
                    break;
                case DrawKind.PopClip:
                    if (untracked > 0) untracked--;
                    else if (depth > 0) clip = clips[--depth];
                    break;
                case DrawKind.Quad:
                    if (clip.Area <= 0 || !Bounds(in c).Overlaps(clip)) { hidden[i] = true; count++; }
                    break;
            }
        }

        // Backward: quads under a later cover. Only quads outside any clip cover (a clip could cut them).
        Span<Box> covers = stackalloc Box[MaxCovers];
        int coverCount = 0, nesting = 0;
        float minArea = MinCoverShare * width * height;
        for (int i = items.Length - 1; i >= from; i--)
        {
            ref readonly var c = ref items[i];
            if (c.Kind == DrawKind.PopClip) { nesting++; continue; }
            if (c.Kind == DrawKind.PushClip) { nesting = Math.Max(0, nesting - 1); continue; }
            if (c.Kind != DrawKind.Quad || hidden[i]) continue;
            var b = Bounds(in c);
            bool under = false;
            for (int k = 0; k < coverCount && !under; k++) under = covers[k].Contains(b);
            if (under) { hidden[i] = true; count++; continue; }
            if (nesting > 0 || c.Color.A < 1f || b.Area < minArea || !IsUpright(in c, in b) || !opaque.IsOpaque(in c)) continue;
            // Inside by a texel (where filtering could mix in the picture's neighbours) and a pixel more.
            var t = opaque.TexelSize(in c);
            var inner = new Box(b.X0 + t.X + 1, b.Y0 + t.Y + 1, b.X1 - t.X - 1, b.Y1 - t.Y - 1);
            if (inner.Area <= 0) continue;
            if (coverCount < MaxCovers) covers[coverCount++] = inner;
            else
            {
                int smallest = 0;
                for (int k = 1; k < coverCount; k++) if (covers[k].Area < covers[smallest].Area) smallest = k;
                if (covers[smallest].Area < inner.Area) covers[smallest] = inner;
            }
        }
        return count;
    }

    /// <summary>A rectangle with its sides along the axes (each corner on the bounding box's edges).</summary>
    public static bool IsUpright(in DrawCommand c) => IsUpright(in c, Bounds(in c));

    /// <summary>An upright rectangle that contains the whole canvas of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static bool CoversCanvas(in DrawCommand c, float width, float height)
    {
        var b = Bounds(in c);
        return b.Contains(new Box(0, 0, width, height)) && IsUpright(in c, in b);
    }

    private static bool IsUpright(in DrawCommand c, in Box b)
    {
        static bool OnEdges(Vector2 p, in Box b) => (p.X == b.X0 || p.X == b.X1) && (p.Y == b.Y0 || p.Y == b.Y1);
        return OnEdges(c.P0, in b) && OnEdges(c.P1, in b) && OnEdges(c.P2, in b) && OnEdges(c.P3, in b);
    }

    private static Box Bounds(in DrawCommand c) => new(
        MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X)),
        MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y)),
        MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X)),
        MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y)));

    private readonly struct Box
    {
        public readonly float X0, Y0, X1, Y1;
        public Box(float x0, float y0, float x1, float y1) { X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; }
        public float Area => X1 > X0 && Y1 > Y0 ? (X1 - X0) * (Y1 - Y0) : 0;
        public bool Contains(in Box b) => b.X0 >= X0 && b.Y0 >= Y0 && b.X1 <= X1 && b.Y1 <= Y1;
        // Touching edges count as overlapping: a quad on the edge may still light a pixel there.
        public bool Overlaps(in Box b) => b.X0 <= X1 && b.X1 >= X0 && b.Y0 <= Y1 && b.Y1 >= Y0;
        public Box Intersect(in Box b) => new(MathF.Max(X0, b.X0), MathF.Max(Y0, b.Y0), MathF.Min(X1, b.X1), MathF.Min(Y1, b.Y1));
    }
}
