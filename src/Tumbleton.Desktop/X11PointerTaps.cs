using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using static Tumbleton.Desktop.X11;
using Tumbleton.Engine;

namespace Tumbleton.Desktop;

/// <summary>
/// Left-button presses straight from the X server, on a thread of their own, each stamped as it arrives. GLFW
/// folds a press and release that reach it in one poll into "not pressed", so a touchpad's tap-to-click was never
/// seen; the XInput2 raw events of the root window come one by one, to any number of listeners.
/// </summary>
internal sealed unsafe class X11PointerTaps
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly ConcurrentQueue<double> presses = new();
    private readonly IntPtr display;
    private readonly int opcode;

    private X11PointerTaps(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Listens when the window runs under X with XInput2; null elsewhere (Wayland, other systems, no libXi).</summary>
    public static X11PointerTaps? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }

            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            XFlush(display);
            var taps = new X11PointerTaps(display, opcode);
            var thread = new Thread(taps.Listen) { IsBackground = true, Name = "X11 pointer taps" };
            thread.Start();
            return taps;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Moves the presses that came since the last frame into <paramref name="state"/>, on the engine's real clock.</summary>
    public void Drain(InputState state, bool accept)
    {
        while (presses.TryDequeue(out double time))
        {
            if (accept)
            {
                state.AddTap(time, pointer: true);
            }
        }
    }

    // blocks in the X library; the thread ends with the process
    private void Listen()
    {
        byte* ev = stackalloc byte[192];
        while (true)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode || XGetEventData(display, ev) == 0)
            {
                continue;
            }

            // XGenericEventCookie: evtype at 36, data at 48; XIRawEvent: detail (the button) at 56
            int evtype = *(int*)(ev + 36);
            byte* data = *(byte**)(ev + 48);
            if (evtype == RawButtonPress && *(int*)(data + 56) == LeftButton)
            {
                presses.Enqueue(Time.RealClock.Now);
            }

            XFreeEventData(display, ev);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")]
    private static extern UIntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, byte* ev);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, byte* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, byte* cookie);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, UIntPtr window, ref EventMask mask, int count);
}
