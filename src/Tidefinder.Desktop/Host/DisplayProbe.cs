using System.Runtime.InteropServices;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is: raylib's window set-up does not
/// survive a display that fails to open (it crashes inside the call instead of reporting), so on Linux
/// the X display is opened and closed once here first. raylib's own GLFW speaks only X11, so a Wayland
/// desktop is reached through XWayland's DISPLAY.
/// </summary>
internal static unsafe class DisplayProbe
{
    private const string XlibName = "libX11.so.6";

    /// <summary>Null when a window can be tried; otherwise the one line to tell the player why not.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? x11 = System.Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return string.IsNullOrEmpty(wayland)
                ? "Tidefinder needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set."
                : "Tidefinder draws through X11: on a Wayland desktop it needs XWayland's DISPLAY, and only WAYLAND_DISPLAY is set.";
        }

        return CanOpenX11Display()
            ? null
            : $"Tidefinder cannot open the X display \"{x11}\" named by DISPLAY (is the display server running, and may this user connect to it?).";
    }

    private static bool CanOpenX11Display()
    {
        if (!NativeLibrary.TryLoad(XlibName, out nint xlib))
        {
            // Without Xlib raylib cannot open a window either; saying so beats its crash.
            return false;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out nint close))
            {
                return false;
            }

            // A null name means "the display named by DISPLAY", exactly what GLFW will open next.
            nint display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0)
            {
                return false;
            }

            _ = ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(xlib);
        }
    }
}
