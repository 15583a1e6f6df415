using System.Runtime.InteropServices;
using Dinoscope.Engine.Core;

namespace Dinoscope.Desktop.Input;

/// <summary>
/// Mouse button presses and wheel notches as the X server reports them, one by one. The window library keeps only each
/// button's state at the end of its event poll, so a press and its release that arrive between two frames
/// (a touchpad tap, a quick click) leave no trace there, and of several wheel notches in one frame it keeps the last. A second connection to the same display listens to
/// the raw button events, which the server hands to every client that asks, and counts the presses.
/// Without X (Wayland, Windows, no libXi) it stays silent and the window's own state is all there is.
/// </summary>
public sealed unsafe class X11ButtonPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int MaskLength = 4;

    private IntPtr _display;
    private int _opcode;
    private readonly bool[] _pressed = new bool[3];
    private int _wheel;

    public bool Available => _display != IntPtr.Zero;

    public static X11ButtonPresses Open()
    {
        var presses = new X11ButtonPresses();
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return presses;
        try { presses.Connect(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"quick clicks: no X input extension here ({e.GetType().Name}); clicks shorter than a frame may be missed");
            presses.Close();
        }
        return presses;
    }

    private void Connect()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) return;
        int ev, err;
        int opcode;
        if (XQueryExtension(_display, "XInputExtension", &opcode, &ev, &err) == 0) { Close(); return; }
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, &major, &minor) != 0) { Close(); return; }
        _opcode = opcode;
        byte* mask = stackalloc byte[MaskLength];
        for (int i = 0; i < MaskLength; i++) mask[i] = 0;
        mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        var m = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = MaskLength, Mask = mask };
        XISelectEvents(_display, XDefaultRootWindow(_display), &m, 1);
        XFlush(_display);
    }

    /// <summary>
    /// Reads what arrived since the last call; <paramref name="button"/> 0 left, 1 right, 2 middle (the engine's
    /// numbering) was pressed at least once since then.
    /// </summary>
    public void Drain()
    {
        Array.Clear(_pressed);
        _wheel = 0;
        if (_display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[256];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType == XIRawButtonPress && cookie->Data != null)
                {
                    int detail = ((XIRawEventHead*)cookie->Data)->Detail;
                    // X numbers the buttons left 1, middle 2, right 3; 4 and up are the wheel
                    int b = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (b >= 0) _pressed[b] = true;
                    else if (detail == 4) _wheel++;
                    else if (detail == 5) _wheel--;
                }
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    /// <summary>Wheel notches since the last <see cref="Drain"/>, away from the user positive.</summary>
    public int Wheel => _wheel;

    public bool Pressed(int button) => button >= 0 && button < _pressed.Length && _pressed[button];

    private void Close()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    public void Dispose() => Close();

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    // the leading fields of XIRawEvent, as far as the button number
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, int* major, int* minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
