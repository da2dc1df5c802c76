using System.Runtime.InteropServices;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// Zeroed memory for pixels that live only until they are uploaded. On Linux a block of a
/// <see cref="MapFrom"/> bytes or more is mapped from the system on its own and unmapped when freed, so
/// that it leaves the process at once: the C allocator keeps blocks freed by many threads in its heaps,
/// and a bake's worth of cells freed that way would stay in the process as if the atlas were held twice.
/// Smaller blocks, and other systems, use the native allocator. A mapped block comes with its pages in
/// place (one call, rather than a fault at the first touch of each page, which costs microseconds on a
/// virtual machine and holds up the other threads' faults and mappings meanwhile).
/// </summary>
internal static unsafe partial class PixelMemory
{
    public const int MapFrom = 64 * 1024;
    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20, MapPopulate = 0x8000;
    private static bool _mapping = OperatingSystem.IsLinux();

    public static byte* AllocZeroed(long bytes)
    {
        bytes = Math.Max(bytes, 1);
        if (_mapping && bytes >= MapFrom)
        {
            try
            {
                var p = mmap(IntPtr.Zero, (nuint)bytes, ProtRead | ProtWrite, MapPrivate | MapAnonymous | MapPopulate, -1, 0);
                if (p != new IntPtr(-1) && p != IntPtr.Zero) return (byte*)p;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _mapping = false;
            }
            // Refused (no memory, a limit): the allocator below throws the usual way if it cannot either.
            return Mark((byte*)NativeMemory.AllocZeroed((nuint)bytes));
        }
        return (byte*)NativeMemory.AllocZeroed((nuint)bytes);
    }

    public static void Free(byte* p, long bytes)
    {
        if (p == null) return;
        bytes = Math.Max(bytes, 1);
        if (_mapping && bytes >= MapFrom && !Unmark(p))
        {
            munmap((IntPtr)p, (nuint)bytes);
            return;
        }
        NativeMemory.Free(p);
    }

    // The rare large block that the system would not map comes from the allocator and goes back to it.
    private static readonly HashSet<IntPtr> _fromAllocator = new();
    private static byte* Mark(byte* p)
    {
        lock (_fromAllocator) _fromAllocator.Add((IntPtr)p);
        return p;
    }
    private static bool Unmark(byte* p)
    {
        lock (_fromAllocator) return _fromAllocator.Count > 0 && _fromAllocator.Remove((IntPtr)p);
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int munmap(IntPtr addr, nuint length);
}
