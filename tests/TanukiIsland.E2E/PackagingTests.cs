/*
 * Checks the version number and the icon export that packaging relies on, partly by running the
 * executable and partly by calling its code inside the test process. For the second way
 * DesktopAssembly loads the built assembly into a load context of its own and reaches its types by
 * name through reflection, so renaming a type or member there breaks these tests only when they
 * run. The exported .ico and .icns files are read back byte by byte, and PngSize checks the PNG
 * pictures found in them and beside them.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.Loader;
using System.Text.RegularExpressions;
using Xunit;

namespace TanukiIsland.E2E;

/// <summary>
/// The built desktop assembly loaded into this process (with its own dependencies and native libraries), for
/// calling its command line and tools directly.
/// </summary>
internal static class DesktopAssembly
{
    /// <summary>
    /// Loaded once, on first use, and shared by the tests; asking for DesktopApp.Dll may first
    /// build the executable.
    /// </summary>
    private static readonly Lazy<Assembly> _assembly = new(() => new Context(DesktopApp.Dll).LoadFromAssemblyPath(DesktopApp.Dll));

    public static Type Type(string name) => _assembly.Value.GetType("TanukiIsland.Desktop." + name, throwOnError: true)!;

    /// <summary>
    /// Finds public static methods by name alone, so an overload would make the lookup ambiguous.
    /// What the method throws arrives wrapped in a TargetInvocationException.
    /// </summary>
    public static object? Call(string type, string method, params object?[] args) =>
        Type(type).GetMethod(method, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, args);

    private sealed class Context(string mainPath) : AssemblyLoadContext("desktop")
    {
        private readonly AssemblyDependencyResolver _resolver = new(mainPath);

        /// <summary>
        /// Null hands the request to the default context. Framework types are then the same on both
        /// sides, which lets a test pass its own StringWriter to the loaded code.
        /// </summary>
        protected override Assembly? Load(AssemblyName name) =>
            _resolver.ResolveAssemblyToPath(name) is { } path ? LoadFromAssemblyPath(path) : null;

        /// <summary>
        /// Zero means not found here, and the runtime goes on with its usual search for native
        /// libraries.
        /// </summary>
        protected override IntPtr LoadUnmanagedDll(string name) =>
            _resolver.ResolveUnmanagedDllToPath(name) is { } path ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;
    }
}

/// <summary>The version number and the icon files the packaged builds are made with.</summary>
public sealed class PackagingTests : IDisposable
{
    /// <summary>
    /// Not created here: the export has to make it itself. When a test never needed it, the delete
    /// in Dispose throws DirectoryNotFoundException, which is an IOException and is swallowed.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tanuki-e2e-icon-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static (bool Ok, string? Error, object Options) Parse(params string[] args)
    {
        // Reflection writes out parameters back into the argument array, so after the call slot 1
        // holds the options and slot 2 the error.
        var call = new object?[] { args, null, null };
        bool ok = (bool)DesktopAssembly.Type("CommandLine").GetMethod("TryParse")!.Invoke(null, call)!;
        return (ok, (string?)call[2], call[1]!);
    }

    private static T Option<T>(object options, string name) => (T)options.GetType().GetProperty(name)!.GetValue(options)!;

    [Fact]
    public void Version_prints_one_line_and_exits_0()
    {
        var r = DesktopApp.RunApp(new[] { "--version" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(0, r.ExitCode);
        Assert.Matches(@"^Tanuki Island \d+\.\d+\.\d+\r?\n$", r.Stdout);
    }

    [Fact]
    public void Export_icon_writes_every_size_and_the_icon_files()
    {
        var r = DesktopApp.RunApp(new[] { "--export-icon", _dir }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(_dir, "tanuki-island-512.png")), string.Join(", ", Directory.GetFiles(_dir).Select(Path.GetFileName)));
        Assert.NotEmpty(Directory.GetFiles(_dir, "*.ico"));
    }

    /// <summary>
    /// A null error means the arguments must parse. In "--export-icon --version" the second word is
    /// an option, so it must not be swallowed as the path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--version" }, null)]
    [InlineData(new[] { "--export-icon", "icons" }, null)]
    [InlineData(new[] { "--export-icon=icons" }, null)]
    [InlineData(new[] { "--export-icon" }, "--export-icon needs a path")]
    [InlineData(new[] { "--export-icon", "--version" }, "--export-icon needs a path")]
    [InlineData(new[] { "--version=2" }, "--version takes no value")]
    [InlineData(new[] { "--export-icon", "icons", "--bench" }, "cannot be combined")]
    [InlineData(new[] { "--export-icon", "icons", "--export-sounds", "sounds" }, "cannot be combined")]
    public void The_version_and_icon_options_parse_and_their_misuse_says_what_is_wrong(string[] args, string? error)
    {
        var (ok, message, options) = Parse(args);
        Assert.Equal(error == null, ok);
        // After a refusal only the message is checked; the options are not looked at.
        if (error != null) { Assert.Contains(error, message); return; }
        if (args[0] == "--version") Assert.True(Option<bool>(options, "Version"));
        else Assert.Equal("icons", Option<string>(options, "ExportIconDir"));
    }

    [Fact]
    public void The_version_is_the_one_number_of_the_build_without_its_source_revision()
    {
        var props = File.ReadAllText(Path.Combine(DesktopApp.RepoRoot(), "Directory.Build.props"));
        // Without a match the group is an empty string, which the pattern check on the next line
        // turns into a failure.
        var expected = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+", expected);
        var versionType = DesktopAssembly.Type("AppVersion");
        // Exact equality is the point: a build may append "+" and the source revision to its
        // informational version, and that must not show here.
        Assert.Equal(expected, versionType.GetProperty("Number")!.GetValue(null));
        Assert.Equal("Tanuki Island " + expected, versionType.GetProperty("Line")!.GetValue(null));
        Assert.Contains("--version", (string)DesktopAssembly.Type("CommandLine").GetField("Usage")!.GetValue(null)!);
    }

    [Fact]
    public void The_icon_is_a_rounded_tile_with_clear_corners_at_every_size()
    {
        var sizes = (int[])DesktopAssembly.Type("Rendering.IconArt").GetField("Sizes")!.GetValue(null)!;
        Assert.Equal(new[] { 16, 32, 48, 64, 128, 256, 512 }, sizes);
        foreach (int size in sizes)
        {
            var px = (byte[])DesktopAssembly.Call("Rendering.IconArt", "RenderRgba", size)!;
            Assert.Equal(size * size * 4, px.Length);
            // Rows of 4-byte pixels from the top, alpha last: at 16 px the centre (8, 8) is byte
            // (8 × 16 + 8) × 4 + 3 = 547.
            byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
            Assert.Equal(0, Alpha(0, 0));
            Assert.Equal(0, Alpha(size - 1, size - 1));
            Assert.Equal(255, Alpha(size / 2, size / 2));
            // The face holds its dark mask and outline, not only fur and sky: some pixels are dark brown.
            int dark = 0;
            for (int i = 0; i < px.Length; i += 4)
                if (px[i + 3] > 200 && px[i] < 110 && px[i + 1] < 80 && px[i + 2] < 60) dark++;
            // At least a twentieth of the picture, in whole numbers: 12 of the 256 pixels at 16
            // px.
            Assert.True(dark >= size * size / 20, $"{size} px: only {dark} dark pixels");
        }
        // A size of 0 must be refused; the exception comes through reflection, so the real one is
        // the inner exception.
        var e = Assert.Throws<TargetInvocationException>(() => DesktopAssembly.Call("Rendering.IconArt", "RenderRgba", 0));
        Assert.IsType<ArgumentOutOfRangeException>(e.InnerException);
    }

    [Fact]
    public void Export_writes_the_pngs_an_ico_and_an_icns_that_their_readers_accept()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, DesktopAssembly.Call("Tools.IconExport", "Run", _dir, stdout, stderr));
        Assert.Equal("", stderr.ToString());

        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
            Assert.Equal((size, size), PngSize(File.ReadAllBytes(Path.Combine(_dir, $"tanuki-island-{size}.png"))));

        // .ico: a directory of pictures, each within the file; 256 px as PNG, the others as bitmaps of twice the height (colour and mask).
        var ico = File.ReadAllBytes(Path.Combine(_dir, "tanuki-island.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var seen = new List<int>();
        // Where the first picture must begin: after the 6-byte header and 16 bytes per entry, so
        // at 102 for six pictures. The loop then moves it to the end of each picture.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width has one byte, so 256 does not fit and is stored as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset); // packed one after another, no overlaps
            end = offset + length;
            Assert.True(end <= ico.Length);
            var image = ico.AsSpan(offset, length).ToArray();
            if (size == 256) Assert.Equal((256, 256), PngSize(image));
            else
            {
                Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(image));
                Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(4)));
                Assert.Equal(size * 2, BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(8)));
                // Header, 4 bytes of colour per pixel, then a mask of one bit per pixel with rows
                // padded to 4 bytes. For 16 px that is 40 + 1024 + 64 = 1128; for 48 px a mask row
                // takes 8 bytes, giving 40 + 9216 + 384 = 9640.
                Assert.Equal(40 + size * size * 4 + (size + 31) / 32 * 4 * size, length);
                // The bottom-left pixel (first row stored) is a clear corner, and its mask bit says so.
                Assert.Equal(0, image[40 + 3]);
                // The mask follows the colours, and the highest bit of its first byte belongs to
                // the leftmost pixel; a set bit means transparent.
                Assert.NotEqual(0, image[40 + size * size * 4] & 0x80);
            }
            seen.Add(size);
        }
        // Nothing may trail the last picture.
        Assert.Equal(ico.Length, end);
        // The order counts as well: the pictures must run from small to large, without repeats.
        Assert.Equal(new[] { 16, 32, 48, 64, 128, 256 }, seen);

        // .icns: big-endian lengths that add up to the file; every entry a PNG of its type's size.
        var icns = File.ReadAllBytes(Path.Combine(_dir, "tanuki-island.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Several types share a pixel size, such as icp5 and ic11 at 32, so entries are tracked by
        // type and not by size.
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        // Entries start after the 4-byte mark and the 4-byte total length.
        int o = 8;
        while (o < icns.Length)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, o, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(o + 4));
            // Remove looks up the size and strikes the type off in one step, so an unknown type
            // and a second entry of the same type both fail. What is left over at the end was
            // missing from the file.
            Assert.True(expected.Remove(type, out int size), $"unexpected or repeated entry {type}");
            // An entry's length includes its own 8 bytes of type and length, so the PNG is 8
            // shorter, while the step to the next entry is the full length.
            Assert.Equal((size, size), PngSize(icns.AsSpan(o + 8, length - 8).ToArray()));
            o += length;
        }
        Assert.Equal(icns.Length, o);
        Assert.Empty(expected);
    }

    [Fact]
    public void Export_into_a_place_that_is_a_file_says_so_and_fails()
    {
        Directory.CreateDirectory(_dir);
        // A folder cannot be made beneath a plain file, so the export fails here whatever rights
        // the user has.
        var blocker = Path.Combine(_dir, "taken");
        File.WriteAllText(blocker, "not a folder");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(1, DesktopAssembly.Call("Tools.IconExport", "Run", Path.Combine(blocker, "icons"), stdout, stderr));
        Assert.StartsWith("cannot write the icon into", stderr.ToString());
        // The failed export must leave the file that stood in its way as it was.
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    private static (int, int) PngSize(byte[] png)
    {
        // The 8-byte PNG signature comes first, then the IHDR chunk: its length, its name at byte
        // 12, and width and height as big-endian numbers at 16 and 20. The pixel data is not
        // decoded.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
