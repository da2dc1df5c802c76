using System.Buffers.Binary;
using TanukiIsland.Desktop.Rendering;

namespace TanukiIsland.Desktop.Tools;

/// <summary>
/// <c>--export-icon DIR</c>: writes the icon for the packaged builds: one PNG per size of <see cref="IconArt.Sizes"/>
/// (tanuki-island-NN.png, for the Linux desktop entry), a Windows icon (tanuki-island.ico, built into the .exe)
/// and a macOS icon (tanuki-island.icns, for the app bundle).
/// </summary>
public static class IconExport
{
    public const string BaseName = "tanuki-island";

    public static string PngName(int size) => $"{BaseName}-{size}.png";

    public static int Run(string outputDir, TextWriter output, TextWriter error)
    {
        string root;
        try
        {
            root = Path.GetFullPath(outputDir);
            Directory.CreateDirectory(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cannot write the icon into {outputDir}: {e.Message}");
            return 1;
        }

        try
        {
            var pngs = new Dictionary<int, byte[]>();
            byte[] Png(int size) => pngs.TryGetValue(size, out var p) ? p : pngs[size] = IconArt.RenderPng(size);

            foreach (int size in IconArt.Sizes)
                File.WriteAllBytes(Path.Combine(root, PngName(size)), Png(size));
            File.WriteAllBytes(Path.Combine(root, BaseName + ".ico"), BuildIco(IconArt.Sizes.Where(s => s <= 256), IconArt.RenderRgba, Png));
            File.WriteAllBytes(Path.Combine(root, BaseName + ".icns"), BuildIcns(Png));
            output.WriteLine($"wrote {IconArt.Sizes.Length} PNG(s), {BaseName}.ico and {BaseName}.icns to {root}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot write the icon into {root}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// A Windows icon file: the 256 px picture as PNG (as Windows expects it at that size), the smaller ones as
    /// 32-bit bitmaps with their transparency mask, which every reader of the format understands.
    /// </summary>
    public static byte[] BuildIco(IEnumerable<int> sizes, Func<int, byte[]> rgba, Func<int, byte[]> png)
    {
        var images = sizes.Distinct().OrderBy(s => s).Select(s =>
        {
            if (s < 1 || s > 256) throw new ArgumentOutOfRangeException(nameof(sizes), s, "an icon file holds pictures of 1 to 256 px");
            return (Size: s, Data: s == 256 ? png(s) : Dib(s, rgba(s)));
        }).ToList();

        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);            // reserved
        w.Write((ushort)1);            // an icon (2 would be a cursor)
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size == 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);          // no palette
            w.Write((byte)0);
            w.Write((ushort)1);        // colour planes
            w.Write((ushort)32);       // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images) w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>One icon picture as a bottom-up BGRA bitmap (the header gives twice the height: the colour rows, then the 1-bit mask).</summary>
    private static byte[] Dib(int size, byte[] rgba)
    {
        int maskStride = (size + 31) / 32 * 4;
        var data = new byte[40 + size * size * 4 + maskStride * size];
        var span = data.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span[0..], 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], size * size * 4 + maskStride * size);
        int o = 40;
        for (int y = size - 1; y >= 0; y--)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                data[o++] = rgba[i + 2];
                data[o++] = rgba[i + 1];
                data[o++] = rgba[i];
                data[o++] = rgba[i + 3];
            }
        for (int y = size - 1; y >= 0; y--, o += maskStride)
            for (int x = 0; x < size; x++)
                if (rgba[(y * size + x) * 4 + 3] == 0) data[o + x / 8] |= (byte)(0x80 >> (x % 8));
        return data;
    }

    /// <summary>The macOS icon file's entries: PNG pictures by type, the "@2x" types reusing the doubled size.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>A macOS icon file: "icns", the file's length, then each entry's type, length and PNG, all lengths big-endian.</summary>
    public static byte[] BuildIcns(Func<int, byte[]> png)
    {
        var entries = IcnsEntries.Select(e => (e.Type, Data: png(e.Size))).ToList();
        int total = 8 + entries.Sum(e => 8 + e.Data.Length);
        var file = new byte[total];
        var span = file.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32BigEndian(span[4..], total);
        int o = 8;
        foreach (var (type, data) in entries)
        {
            for (int k = 0; k < 4; k++) file[o + k] = (byte)type[k];
            BinaryPrimitives.WriteInt32BigEndian(span[(o + 4)..], 8 + data.Length);
            data.CopyTo(span[(o + 8)..]);
            o += 8 + data.Length;
        }
        return file;
    }
}
