using System.Numerics;

namespace TanukiIsland.Engine.Render;

/// <summary>
/// What a frame's draw list changes against the picture on screen. A command looks the same when it is
/// of the same kind, shows the same texels or text, and each corner is within a given distance and each
/// colour channel within a step of the screen's 256 of where the shown one was.
/// </summary>
public static class FrameChanges
{
    /// <summary>How much a colour channel may change (of 1) unseen: under one step of the screen's 256.</summary>
    public const float UnseenTint = 0.6f / 255f;

    /// <summary>
    /// Marks in <paramref name="changed"/> each command of <paramref name="now"/> that would look different
    /// from the same command of <paramref name="shown"/>, and returns how many; -1 when the lists are not
    /// the same sequence of commands (or a clip moved), so that the frame has to be drawn whole.
    /// <paramref name="move"/> is the distance a corner may move unseen, in the commands' units;
    /// <paramref name="largestMove"/> the farthest a changed command moved. With
    /// <paramref name="stopAtFirst"/> it returns at the first change.
    /// </summary>
    public static int Compare(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> shown, float move, Span<bool> changed, out float largestMove, bool stopAtFirst = false)
    {
        largestMove = float.PositiveInfinity;
        if (now.Length != shown.Length || changed.Length < now.Length) return -1;
        float move2 = move * move, max2 = 0;
        int count = 0;
        for (int i = 0; i < now.Length; i++)
        {
            ref readonly var a = ref now[i];
            ref readonly var b = ref shown[i];
            if (a.Kind != b.Kind) return -1;
            bool differs = false;
            switch (a.Kind)
            {
                case DrawKind.Quad:
                    differs = a.Page != b.Page || a.Uv != b.Uv || !Near(a.Color, b.Color)
                        || Vector2.DistanceSquared(a.P0, b.P0) > move2 || Vector2.DistanceSquared(a.P1, b.P1) > move2
                        || Vector2.DistanceSquared(a.P2, b.P2) > move2 || Vector2.DistanceSquared(a.P3, b.P3) > move2;
                    if (differs) max2 = MathF.Max(max2, MathF.Max(Vector2.DistanceSquared(a.P0, b.P0), Vector2.DistanceSquared(a.P2, b.P2)));
                    break;
                case DrawKind.Text:
                    // Text is placed on whole pixels: any move of its pen may show.
                    differs = a.P0 != b.P0 || a.Font != b.Font || a.Size != b.Size || a.OutlineWidth != b.OutlineWidth
                        || !Near(a.Color, b.Color) || !Near(a.OutlineColor, b.OutlineColor) || !SameText(in a, in b);
                    if (differs) max2 = MathF.Max(max2, Vector2.DistanceSquared(a.P0, b.P0));
                    break;
                case DrawKind.PushClip:
                    // A clip that moves changes what everything inside it shows.
                    if (a.P0 != b.P0 || a.P1 != b.P1) return -1;
                    break;
            }
            changed[i] = differs;
            if (!differs) continue;
            count++;
            if (stopAtFirst) break;
        }
        largestMove = MathF.Sqrt(max2);
        return count;
    }

    public static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) <= UnseenTint && MathF.Abs(a.G - b.G) <= UnseenTint && MathF.Abs(a.B - b.B) <= UnseenTint && MathF.Abs(a.A - b.A) <= UnseenTint;

    /// <summary>Whether two text commands show the same characters (the same string, or equal runs of two).</summary>
    public static bool SameText(in DrawCommand a, in DrawCommand b)
    {
        if (a.Length != b.Length) return false;
        if (ReferenceEquals(a.Text, b.Text) && a.Start == b.Start) return true;
        if (a.Text == null || b.Text == null) return a.Text == b.Text;
        int sa = Math.Clamp(a.Start, 0, a.Text.Length), sb = Math.Clamp(b.Start, 0, b.Text.Length);
        int la = Math.Clamp(a.Length, 0, a.Text.Length - sa), lb = Math.Clamp(b.Length, 0, b.Text.Length - sb);
        return a.Text.AsSpan(sa, la).SequenceEqual(b.Text.AsSpan(sb, lb));
    }
}

/// <summary>
/// The rectangles of a picture to draw again, in whole pixels within a w × h picture. Rectangles that
/// overlap or nearly touch are joined (one larger rectangle costs less than two passes over the commands);
/// past <see cref="Max"/> of them, they become their common bounds.
/// </summary>
public sealed class ChangedRects
{
    public const int Max = 8;
    /// <summary>Gaps up to this many pixels between two rectangles are not worth a pass of their own.</summary>
    public const int JoinGap = 8;
    private readonly (int X0, int Y0, int X1, int Y1)[] _rects = new (int, int, int, int)[Max + 1];

    public int Count { get; private set; }
    public (int X0, int Y0, int X1, int Y1) this[int i] => _rects[i];

    /// <summary>Pixels covered (the rectangles never overlap once joined).</summary>
    public long Area
    {
        get
        {
            long a = 0;
            for (int i = 0; i < Count; i++) a += (long)(_rects[i].X1 - _rects[i].X0) * (_rects[i].Y1 - _rects[i].Y0);
            return a;
        }
    }

    public void Clear() => Count = 0;

    /// <summary>The whole w × h picture as the one rectangle.</summary>
    public void All(int w, int h) { _rects[0] = (0, 0, w, h); Count = 1; }

    /// <summary>Adds the rectangle [x0, x1) × [y0, y1), widened to whole pixels and cut to the w × h picture.</summary>
    public void Add(float x0, float y0, float x1, float y1, int w, int h)
    {
        var r = (X0: Math.Clamp((int)MathF.Floor(x0), 0, w), Y0: Math.Clamp((int)MathF.Floor(y0), 0, h),
                 X1: Math.Clamp((int)MathF.Ceiling(x1), 0, w), Y1: Math.Clamp((int)MathF.Ceiling(y1), 0, h));
        if (r.X1 <= r.X0 || r.Y1 <= r.Y0) return;
        for (int i = 0; i < Count;)
        {
            var o = _rects[i];
            if (r.X0 > o.X1 + JoinGap || o.X0 > r.X1 + JoinGap || r.Y0 > o.Y1 + JoinGap || o.Y0 > r.Y1 + JoinGap) { i++; continue; }
            // Joined: the larger rectangle may now reach others, so look through them all again.
            r = (Math.Min(r.X0, o.X0), Math.Min(r.Y0, o.Y0), Math.Max(r.X1, o.X1), Math.Max(r.Y1, o.Y1));
            _rects[i] = _rects[--Count];
            i = 0;
        }
        _rects[Count++] = r;
        if (Count <= Max) return;
        var all = _rects[0];
        for (int i = 1; i < Count; i++)
            all = (Math.Min(all.X0, _rects[i].X0), Math.Min(all.Y0, _rects[i].Y0), Math.Max(all.X1, _rects[i].X1), Math.Max(all.Y1, _rects[i].Y1));
        _rects[0] = all;
        Count = 1;
    }
}
