using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>The X server's own pointer, moved and clicked by a test (as a tool that clicks would), on a connection of its own.</summary>
sealed partial class XTestPointer : IDisposable
{
    const string X11 = "libX11.so.6", XTst = "libXtst.so.6";
    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(XTst)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(XTst)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    readonly nint _display = XOpenDisplay(0);

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases the left button at once, with nothing between the two.</summary>
    public void Clicks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            XTestFakeButtonEvent(_display, 1, 1, 0);
            XTestFakeButtonEvent(_display, 1, 0, 0);
        }
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);
}
