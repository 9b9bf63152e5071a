using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The primary button's presses and releases as the X server saw them, in order, read on a connection of our own
/// (raw input events of every pointer, chosen on the root window). raylib keeps only the button's state at each
/// poll, so a press and release that both come between two polls would otherwise be lost. A change counts only
/// while the pointer is over a window of this process. Null where there is no X display or no input extension.
/// </summary>
sealed unsafe partial class X11ButtonEvents : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1, LeftButton = 1;
    const nint AnyPropertyType = 0;

    readonly nint _display, _root, _pidAtom;
    readonly int _opcode;
    readonly ulong _pid = (ulong)Environment.ProcessId;
    bool _closed;

    X11ButtonEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
        _pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
    }

    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 ||
                XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor).CompareTo((2, 1)) < 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // Raw events reach every client that asks for them on the root window, grabs or not (input 2.1 on).
            var events = new X11ButtonEvents(display, opcode);
            byte* mask = stackalloc byte[3];
            mask[0] = mask[1] = mask[2] = 0;
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = mask };
            XISelectEvents(display, events._root, &selection, 1);
            XFlush(display);
            return events;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Appends the presses (true) and releases (false) of the primary button since the last call, oldest first.</summary>
    public void Drain(List<bool> into)
    {
        if (_closed) return;
        bool? overUs = null;
        var ev = stackalloc byte[192];   // an XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (EventCookie*)ev;
            if (cookie->Head.Type != GenericEvent || cookie->Head.Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->Head.EvType is not (RawButtonPress or RawButtonRelease)) continue;
                if (((RawEvent*)cookie->Data)->Detail != LeftButton) continue;
                overUs ??= PointerOverOwnWindow();
                if (overUs == true) into.Add(cookie->Head.EvType == RawButtonPress);
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    /// <summary>Walks down from the root through the windows under the pointer until one names its process.</summary>
    internal bool PointerOverOwnWindow()
    {
        var window = _root;
        for (int depth = 0; depth < 6; depth++)
        {
            if (XQueryPointer(_display, window, out _, out var child, out _, out _, out _, out _, out _) == 0 || child == 0) return false;
            if (ProcessOf(child) is { } pid) return pid == _pid;
            window = child;
        }
        return false;
    }

    ulong? ProcessOf(nint window)
    {
        if (XGetWindowProperty(_display, window, _pidAtom, 0, 1, 0, AnyPropertyType, out _, out int format,
                out var items, out _, out var data) != 0 || data == 0) return null;
        try { return format == 32 && items >= 1 ? *(ulong*)data : null; }
        finally { XFree(data); }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    /// <summary>The fields every generic event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct GenericHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventCookie { public GenericHead Head; public uint Cookie; public void* Data; }

    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent { public GenericHead Head; public nuint Time; public int DeviceId; public int SourceId; public int Detail; public int Flags; }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, EventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, EventCookie* cookie);
    [LibraryImport(X11)] private static partial int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [LibraryImport(X11)] private static partial int XFree(nint data);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
