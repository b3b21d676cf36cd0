using System.Runtime.InteropServices;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Sees mouse clicks that begin and end between two frames. Raylib keeps only the buttons' state at
/// each poll, so a press and release that both land between two polls (a touchpad tap, a quick click at
/// a low frame rate) never shows. On X11 this watches the X input extension's raw button events on a
/// connection of its own (raw events go to every client that asks, beside the window's own handling)
/// and reports a press whose release came before raylib ever saw the button down. Where there is no X
/// display or no input extension it reports nothing and says so once.
/// </summary>
public sealed unsafe class ShortClicks : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    IntPtr display;
    readonly IntPtr ev;
    readonly int opcode;
    readonly bool[] pending = new bool[3], sawDown = new bool[3], taps = new bool[3];

    /// <summary>False when short clicks cannot be seen on this system.</summary>
    public bool Active => display != IntPtr.Zero;
    /// <summary>Why it is not active, for one log line; null when it is.</summary>
    public string? Unavailable { get; }

    public ShortClicks()
    {
        ev = Marshal.AllocHGlobal(256);
        try
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) { Unavailable = "no X display"; return; }
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { Unavailable = "the X display could not be opened"; return; }
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Unavailable = "the X server has no input extension 2.2";
                XCloseDisplay(display); display = IntPtr.Zero;
                return;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Unavailable = "the X libraries are missing (" + e.Message + ")";
            display = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Reads the raw button events since the last call. <paramref name="heldNow"/> is raylib's view of
    /// the left, right and middle buttons this frame; <paramref name="counts"/> (the window has focus and
    /// the pointer is over it) decides whether a short click found now is the game's. Fills
    /// <paramref name="into"/> with this frame's short clicks.
    /// </summary>
    public void Collect(ReadOnlySpan<bool> heldNow, bool counts, Span<bool> into)
    {
        for (int b = 0; b < 3; b++) taps[b] = false;
        if (display != IntPtr.Zero)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                if (*(int*)ev != GenericEvent || *(int*)((byte*)ev + 32) != opcode) continue;
                if (XGetEventData(display, ev) == 0) continue;
                int type = *(int*)((byte*)ev + 36);
                byte* data = *(byte**)((byte*)ev + 48);
                // X buttons 1, 2, 3 are left, middle, right; the engine counts left, right, middle.
                int detail = data == null ? 0 : *(int*)(data + 56);
                int b = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b >= 0)
                {
                    if (type == XI_RawButtonPress) { pending[b] = true; sawDown[b] = false; }
                    else if (type == XI_RawButtonRelease)
                    {
                        if (pending[b] && !sawDown[b] && !heldNow[b] && counts) taps[b] = true;
                        pending[b] = false;
                    }
                }
                XFreeEventData(display, ev);
            }
        }
        for (int b = 0; b < 3; b++)
        {
            // A press raylib has seen held is an ordinary click: its release is raylib's to report.
            if (heldNow[b]) sawDown[b] = true;
            into[b] = taps[b];
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) { XCloseDisplay(display); display = IntPtr.Zero; }
        Marshal.FreeHGlobal(ev);
    }
}
