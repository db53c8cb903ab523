using System.Runtime.InteropServices;

namespace Fjordheim.Desktop.Tests;

/// <summary>
/// Input made up for a real window through the X server's test extension: the
/// events reach the game exactly as a person's would, as fast as they are sent.
/// </summary>
internal static class SyntheticX
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(nint display, nint window, out nint name);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11)] private static extern int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(nint display, uint button, int press, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int press, ulong delay);
    [DllImport(X11)] private static extern ulong XStringToKeysym(string name);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    /// <summary>Null when synthetic input can be sent, else why not.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "synthetic X input is for Linux";
        if (!NativeLibrary.TryLoad(Xtst, out var lib)) return "the X test extension's client library (libxtst6) is not installed";
        NativeLibrary.Free(lib);
        return null;
    }

    /// <summary>
    /// Moves the pointer to a point of the window titled <paramref name="title"/> and
    /// sends the button down and up back to back, so both arrive between two frames.
    /// </summary>
    public static bool Click(string display, string title, int x, int y)
    {
        nint dpy = XOpenDisplay(display);
        if (dpy == 0) return false;
        try
        {
            var root = XDefaultRootWindow(dpy);
            var window = Find(dpy, root, title);
            if (window == 0) return false;
            XTranslateCoordinates(dpy, window, root, x, y, out int rx, out int ry, out _);
            XTestFakeMotionEvent(dpy, -1, rx, ry, 0);
            XSync(dpy, 0);
            Thread.Sleep(100); // the game reads the pointer's place first, as a person's hand moves before it clicks
            XTestFakeButtonEvent(dpy, 1, 1, 0);
            XTestFakeButtonEvent(dpy, 1, 0, 0);
            XSync(dpy, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    /// <summary>Presses and releases a key (an X key name such as "F12") back to back, for the focused window.</summary>
    public static bool TapKey(string display, string keyName)
    {
        nint dpy = XOpenDisplay(display);
        if (dpy == 0) return false;
        try
        {
            byte code = XKeysymToKeycode(dpy, XStringToKeysym(keyName));
            if (code == 0) return false;
            XTestFakeKeyEvent(dpy, code, 1, 0);
            XTestFakeKeyEvent(dpy, code, 0, 0);
            XSync(dpy, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    private static nint Find(nint dpy, nint window, string title)
    {
        if (XFetchName(dpy, window, out var name) != 0 && name != 0)
        {
            string? n = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (n == title) return window;
        }
        if (XQueryTree(dpy, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Find(dpy, Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                if (found != 0) return found;
            }
        }
        finally
        {
            if (children != 0) XFree(children);
        }
        return 0;
    }
}

/// <summary>A window test driven by synthetic X input: skipped, with the reason, where it cannot be sent.</summary>
public sealed class SyntheticInputFactAttribute : FactAttribute
{
    public SyntheticInputFactAttribute()
    {
        string? why = DesktopProcess.FindOnPath("Xvfb") is null ? "Xvfb is not installed (apt-get install xvfb): synthetic input needs a display of its own" : SyntheticX.WhyUnavailable();
        if (why is not null) Skip = why;
    }
}
