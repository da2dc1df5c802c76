using System.Runtime.InteropServices;

namespace TanukiIsland.Desktop.Window;

/// <summary>
/// Puts parts of the window's back buffer on screen without swapping, where the system's GL offers a
/// copy of a part of it (an X11 GL whose extensions name the sub-buffer copy, as the software renderers
/// do). Nothing ever swaps the buffers then, so the back buffer keeps the picture on screen from one
/// frame to the next: a frame that changed a few small places draws and sends only those, where a swap
/// would send the whole window and leave the back buffer undefined.
/// </summary>
internal sealed unsafe class SubBufferPresenter
{
    private const string Glx = "libGLX.so.0";
    private readonly IntPtr _display, _drawable;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> _copy;

    private SubBufferPresenter(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>
    /// The presenter for the window's current GL context, or null where there is none to be had (not an
    /// X11 GL, no such extension, or <c>TANUKI_SUBBUFFER=0</c>): the window then swaps as usual.
    /// </summary>
    public static SubBufferPresenter? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("TANUKI_SUBBUFFER") == "0") return null;
        try
        {
            IntPtr display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
            // The extension must be named: the function's address is given for any name.
            var names = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display)));
            if (names == null || !names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            IntPtr copy;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = glXGetProcAddressARB(name);
            return copy == IntPtr.Zero ? null : new SubBufferPresenter(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Puts the rectangles (device pixels from the window's top-left) of the back buffer on screen; the
    /// first call flushes what was drawn before it. False when the system refused one: the window had
    /// changed its size before the buffer did (the X errors of the copies are taken here, not by the
    /// default handler, which would end the process). The window then swaps for a while.
    /// </summary>
    public bool Present(ReadOnlySpan<(int X, int Y, int W, int H)> parts, int windowHeight)
    {
        s_errors = 0;
        var previous = XSetErrorHandler(&OnError);
        try
        {
            foreach (var (x, y, w, h) in parts)
                if (w > 0 && h > 0) _copy(_display, _drawable, x, windowHeight - y - h, w, h);
            // The copies' errors, if any, come back by here.
            XSync(_display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        return s_errors == 0;
    }

    [ThreadStatic] private static int s_errors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr error)
    {
        s_errors++;
        return 0;
    }

    [DllImport(Glx)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Glx)] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Glx)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Glx)] private static extern IntPtr glXGetProcAddressARB(byte* name);
    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern void XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
}
