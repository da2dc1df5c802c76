using System.Numerics;

namespace TanukiIsland.Engine.Render;

/// <summary>
/// Two bits a pixel of an RGBA picture: whether the pixel is fully opaque and whether it shows at all.
/// It answers the questions the renderer asks of a texture's pixels (is this rectangle all opaque,
/// where in it is anything visible) exactly, in a sixteenth of the pixels' memory, so that the pixels
/// themselves need not be kept once they are on the GPU.
/// </summary>
public sealed class OpacityMask
{
    private readonly ulong[] _opaque, _visible;
    private readonly int _words;

    public OpacityMask(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a {width}x{height} mask");
        Width = width;
        Height = height;
        _words = (width + 63) / 64;
        _opaque = new ulong[(long)_words * height];
        _visible = new ulong[(long)_words * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The memory the two masks take.</summary>
    public long Bytes => (_opaque.LongLength + _visible.LongLength) * sizeof(ulong);

    /// <summary>Every pixel transparent.</summary>
    public void Clear()
    {
        Array.Clear(_opaque);
        Array.Clear(_visible);
    }

    /// <summary>
    /// Takes the pixels of the rectangle (x, y, w, h), clipped to the mask: <paramref name="pixels"/> holds them
    /// row after row, <paramref name="stride"/> pixels apart, the first one at (x, y). Each pixel is a
    /// little-endian RGBA value (alpha in the top byte). Rows are independent: several threads may set
    /// rectangles that share no row.
    /// </summary>
    public void Set(int x, int y, int w, int h, ReadOnlySpan<uint> pixels, int stride)
    {
        int cx0 = Math.Max(0, x), cy0 = Math.Max(0, y);
        int cx1 = Math.Min(Width, x + w), cy1 = Math.Min(Height, y + h);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        for (int row = cy0; row < cy1; row++)
        {
            var line = pixels.Slice((row - y) * stride + (cx0 - x), cx1 - cx0);
            int rowWord = row * _words;
            for (int wi = cx0 >> 6; wi <= (cx1 - 1) >> 6; wi++)
            {
                int from = Math.Max(cx0, wi << 6), to = Math.Min(cx1, (wi + 1) << 6);
                ulong opaque = 0, visible = 0;
                for (int px = from; px < to; px++)
                {
                    uint p = line[px - cx0];
                    ulong bit = 1UL << (px & 63);
                    if (p >= 0xFF000000u) opaque |= bit;
                    if (p >= 0x01000000u) visible |= bit;
                }
                ulong range = RangeBits(from & 63, to - (wi << 6));
                ref ulong o = ref _opaque[rowWord + wi];
                ref ulong v = ref _visible[rowWord + wi];
                o = (o & ~range) | opaque;
                v = (v & ~range) | visible;
            }
        }
    }

    /// <summary>Bits [from, to) of a word (0 ≤ from &lt; to ≤ 64).</summary>
    private static ulong RangeBits(int from, int to)
    {
        ulong upTo = to >= 64 ? ulong.MaxValue : (1UL << to) - 1;
        return upTo & ~((1UL << from) - 1);
    }

    /// <summary>Whether every pixel of [x0, x1) × [y0, y1) (clipped to the mask) is fully opaque; false for an empty rectangle.</summary>
    public bool IsOpaque(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Clamp(x0, 0, Width); x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height); y1 = Math.Clamp(y1, 0, Height);
        if (x1 <= x0 || y1 <= y0) return false;
        for (int row = y0; row < y1; row++)
        {
            int rowWord = row * _words;
            for (int wi = x0 >> 6; wi <= (x1 - 1) >> 6; wi++)
            {
                ulong range = RangeBits(Math.Max(x0, wi << 6) & 63, Math.Min(x1, (wi + 1) << 6) - (wi << 6));
                if ((_opaque[rowWord + wi] & range) != range) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The smallest rectangle within [x0, x1) × [y0, y1) that holds every pixel that is not fully
    /// transparent, or false when there is none.
    /// </summary>
    public bool VisibleBounds(int x0, int y0, int x1, int y1, out (int X0, int Y0, int X1, int Y1) bounds)
    {
        x0 = Math.Clamp(x0, 0, Width); x1 = Math.Clamp(x1, 0, Width);
        y0 = Math.Clamp(y0, 0, Height); y1 = Math.Clamp(y1, 0, Height);
        int bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = -1, by1 = -1;
        if (x1 > x0)
        {
            int firstWord = x0 >> 6, lastWord = (x1 - 1) >> 6;
            for (int row = y0; row < y1; row++)
            {
                int rowWord = row * _words;
                int first = -1, last = -1;
                for (int wi = firstWord; wi <= lastWord; wi++)
                {
                    ulong bits = _visible[rowWord + wi] & RangeBits(Math.Max(x0, wi << 6) & 63, Math.Min(x1, (wi + 1) << 6) - (wi << 6));
                    if (bits == 0) continue;
                    first = (wi << 6) + BitOperations.TrailingZeroCount(bits);
                    break;
                }
                if (first < 0) continue;
                for (int wi = lastWord; wi >= first >> 6; wi--)
                {
                    ulong bits = _visible[rowWord + wi] & RangeBits(Math.Max(x0, wi << 6) & 63, Math.Min(x1, (wi + 1) << 6) - (wi << 6));
                    if (bits == 0) continue;
                    last = (wi << 6) + 63 - BitOperations.LeadingZeroCount(bits);
                    break;
                }
                if (row < by0) by0 = row;
                by1 = row;
                if (first < bx0) bx0 = first;
                if (last > bx1) bx1 = last;
            }
        }
        if (bx1 < 0) { bounds = default; return false; }
        bounds = (bx0, by0, bx1 + 1, by1 + 1);
        return true;
    }
}
