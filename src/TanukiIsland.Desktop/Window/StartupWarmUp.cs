using System.Globalization;
using System.Security.Cryptography;
using SkiaSharp;
using TanukiIsland.Game.Content.Art;

namespace TanukiIsland.Desktop.Window;

/// <summary>
/// A head start for a windowed run, on two threads of their own from the moment the command line is read:
/// <list type="bullet">
/// <item>the system libraries that the boot needs (the culture data's ICU, the cipher's OpenSSL, Skia) and
/// the network's first answer. A library is loaded, and a native call bound, under locks that the window
/// holds for tens of milliseconds while it loads the GL driver; done first, while the main thread is still
/// reading its data folder, the boot no longer waits behind the driver for each of them (the runtime also
/// tries a dozen ICU versions before it finds one);</item>
/// <item>the tanuki's skeleton description (about 20 ms, the same in every run), which the art of the
/// first-time screens paints from: the boot registers the art without making it.</item>
/// </list>
/// Whatever fails here fails again where it is used, and is reported there.
/// </summary>
internal static class StartupWarmUp
{
    private static Thread? _natives, _skeleton;
    private static bool _network;

    /// <param name="network">Whether the network's first answer is asked for too (not in an offline run).</param>
    public static void Start(bool network)
    {
        if (_natives != null) return;
        _network = network;
        _natives = new Thread(LoadNatives) { IsBackground = true, Name = "native warm-up" };
        _skeleton = new Thread(MakeSkeleton) { IsBackground = true, Name = "skeleton ahead" };
        _natives.Start();
        _skeleton.Start();
    }

    /// <summary>Lets the head start end before the process does (a short run must not exit in the middle of loading a library).</summary>
    public static void WaitToEnd()
    {
        _natives?.Join(TimeSpan.FromSeconds(2));
        _skeleton?.Join(TimeSpan.FromSeconds(2));
    }

    private static void LoadNatives()
    {
        try
        {
            // The culture data (the boot reads the user's culture and formats with it).
            _ = CultureInfo.CurrentUICulture.Name;
            _ = CultureInfo.CurrentCulture.CompareInfo.Compare("a", "b", CompareOptions.None);
            // The cipher of the saves and settings.
            using (var aes = Aes.Create()) _ = aes.KeySize;
            // The art's drawing library.
            using (var bitmap = new SKBitmap(1, 1)) _ = bitmap.ColorType;
            StartupTimeline.Mark("native libraries loaded");
            // The network's quick first answer (its files and their native calls); the platform takes it.
            if (_network) NetworkWatch.Start();
        }
#pragma warning disable CA1031 // a head start only: see the class's remarks
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private static void MakeSkeleton()
    {
        try
        {
            _ = TanukiSkeleton.Shared;
            StartupTimeline.Mark("skeleton made");
        }
#pragma warning disable CA1031 // a head start only: see the class's remarks
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
