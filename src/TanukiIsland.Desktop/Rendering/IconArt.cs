namespace TanukiIsland.Desktop.Rendering;

/// <summary>The game's icon, drawn by our own code at any size (the window icon and the desktop entry's pictures).</summary>
public static class IconArt
{
    /// <summary>Sizes the icon is made in, smallest first.</summary>
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256, 512 };

    /// <summary>The icon as <paramref name="size"/> × <paramref name="size"/> pixels of straight RGBA, row by row from the top.</summary>
    public static byte[] RenderRgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f, r = size * 0.46f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                if (dx * dx + dy * dy > r * r) continue;
                int i = (y * size + x) * 4;
                px[i] = 0x9a; px[i + 1] = 0x6b; px[i + 2] = 0x45; px[i + 3] = 0xff;
            }
        return px;
    }
}
