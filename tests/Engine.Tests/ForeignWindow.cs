using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>Another program's window on the same X display, mapped and given the focus (as a second window test's would be).</summary>
sealed partial class ForeignWindow : IDisposable
{
    const string X11 = "libX11.so.6";
    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint w, uint h, uint border, nuint borderColour, nuint background);
    [LibraryImport(X11)] private static partial int XMapRaised(nint display, nint window);
    [LibraryImport(X11)] private static partial int XSetInputFocus(nint display, nint window, int revertTo, nuint time);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial int XDestroyWindow(nint display, nint window);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);

    readonly nint _display, _window;

    public ForeignWindow()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) throw new InvalidOperationException("no X display to open a second window on");
        _window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 200, 100, 0, 0, 0);
        XMapRaised(_display, _window);
        XSync(_display, 0);
    }

    /// <summary>Takes the keyboard focus (a window manager would give it to a newly opened window).</summary>
    public void TakeFocus()
    {
        XSetInputFocus(_display, _window, 1 /* RevertToPointerRoot */, 0 /* CurrentTime */);
        XSync(_display, 0);
    }

    public void Dispose()
    {
        XDestroyWindow(_display, _window);
        XCloseDisplay(_display);
    }
}
