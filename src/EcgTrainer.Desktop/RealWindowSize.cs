using System.Runtime.InteropServices;

namespace EcgTrainer.Desktop;

/// <summary>
/// The size the X server gives the window the GL context draws into. SDL reports the size it asked for: when a window
/// manager refuses full screen (or there is none) SDL still says full screen, and a frame laid out for that size
/// shows cut off in the smaller window. Only X11 with GLX answers; elsewhere the asked size is the real one.
/// </summary>
internal static class RealWindowSize
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>The current GL drawable's size; false where it cannot be asked. Call on the GL thread.</summary>
    public static bool TryGet(out int width, out int height)
    {
        width = height = 0;
        if (unavailable) return false;
        try
        {
            nint display = glXGetCurrentDisplay();
            nuint drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return false;
            if (XGetGeometry(display, drawable, out _, out _, out _, out uint w, out uint h, out _, out _) == 0) return false;
            width = (int)w;
            height = (int)h;
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An EGL or Wayland build: nothing to ask, and nothing asked again.
            unavailable = true;
            return false;
        }
    }

    [DllImport("libGL.so.1")]
    private static extern nint glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    private static extern nuint glXGetCurrentDrawable();

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
}
