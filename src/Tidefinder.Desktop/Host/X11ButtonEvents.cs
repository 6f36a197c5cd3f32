using System.Runtime.InteropServices;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Every press and release of the primary button, in order, as the X server reports them. raylib looks at
/// the button once a frame, so a press and release between two looks (a touchpad's tap-to-click, a quick
/// click at a low frame rate) never reaches it; this listens on a connection of its own for the input
/// extension's raw button events, which every client may select on the root window without taking them
/// from anyone, raylib included.
/// </summary>
/// <remarks>
/// Raw events belong to the whole screen, not to our window: the reader decides whether a change was meant
/// for the game (the pointer over the window). Where there is no X server (Windows, macOS, a Wayland session
/// without X) or no input extension, <see cref="TryOpen"/> answers null and raylib's own look stands.
/// </remarks>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;

    // An XEvent is a union of 24 longs; the cookie's fields sit at fixed offsets inside it (LP64).
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;

    // XIRawEvent: the button number follows the time, the device and the source.
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private bool disposed;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A listener, or null (with the reason in the log) where raw button events cannot be had.</summary>
    public static X11ButtonEvents? TryOpen(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            return Open(log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write(LogLevel.Warning, $"Quick taps may be missed: the X input library could not be loaded ({e.Message}).");
            return null;
        }
    }

    /// <summary>Appends the primary button's changes since the last call, oldest first: true for down.</summary>
    public void Drain(List<bool> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (disposed)
        {
            return;
        }

        byte* buffer = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (*(int*)buffer != GenericEvent || *(int*)(buffer + CookieExtension) != opcode || XGetEventData(display, buffer) == 0)
            {
                continue;
            }

            int type = *(int*)(buffer + CookieEventType);
            byte* raw = *(byte**)(buffer + CookieData);
            if ((type == RawButtonPress || type == RawButtonRelease) && raw is not null && *(int*)(raw + RawDetail) == PrimaryButton)
            {
                changes.Add(type == RawButtonPress);
            }

            XFreeEventData(display, buffer);
        }
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            XCloseDisplay(display);
        }
    }

    private static X11ButtonEvents? Open(ILog log)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            log.Write(LogLevel.Warning, "Quick taps may be missed: no second connection to the X display could be made.");
            return null;
        }

        int major = 2;
        int minor = 1;
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            log.Write(LogLevel.Warning, "Quick taps may be missed: the X server has no input extension 2.1.");
            XCloseDisplay(display);
            return null;
        }

        byte* bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (RawButtonPress % 8);
        bits[2] = 1 << (RawButtonRelease % 8);
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
        return new X11ButtonEvents(display, opcode);
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
