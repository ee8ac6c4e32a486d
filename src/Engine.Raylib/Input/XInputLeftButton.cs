using System.Runtime.InteropServices;
using Engine.Raylib.Platform.X11;

namespace Engine.Raylib.Input;

/// <summary>
/// The left button from the X server's raw button events, read on a connection of the host's own (the one that checked the display).
/// The window library keeps only the button's state at each event poll, so a press and release
/// that arrive together (a quick click, a touchpad tap, a synthetic click) vanish there; raw
/// events keep every press and release. They are applied one frame after they are read, so that
/// the window library has by then seen the pointer move that came before them.
/// </summary>
internal sealed unsafe class XInputLeftButton : ILeftButtonSource
{
    private const int LeftButton = 1;
    private const int MaxEventsPerFrame = 32;

    private readonly nint display;
    private readonly int opcode;
    private readonly byte* xevent;
    private readonly bool[] read = new bool[MaxEventsPerFrame];
    private int readCount;
    private bool down;

    private XInputLeftButton(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        xevent = (byte*)NativeMemory.AllocZeroed(XLib.EventSize);
    }

    /// <summary>
    /// Listens to the raw button events on <paramref name="display"/>, an open connection that it then
    /// owns and closes; null (and the connection left to the caller) where the display has none (no
    /// input extension 2.0).
    /// </summary>
    public static XInputLeftButton? TryListen(nint display)
    {
        try
        {
            if (XLib.XQueryExtension(display, XInput2.ExtensionName, out int opcode, out _, out _) == 0 || !Select(display))
                return null;
            return new XInputLeftButton(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Forgets the events that came before the window was on the screen, so none of them counts as a click in it.</summary>
    public void DropPending()
    {
        Drain();
        readCount = 0;
    }

    public ButtonActivity Read(bool pointerInWindow)
    {
        bool pressed = false, released = false;
        for (int i = 0; i < readCount; i++)
        {
            if (read[i] && !down && pointerInWindow)
            {
                down = pressed = true;
            }
            else if (!read[i] && down)
            {
                down = false;
                released = true;
            }
        }
        readCount = 0;
        Drain();
        return new ButtonActivity(down, pressed, released);
    }

    public void Dispose()
    {
        XLib.XCloseDisplay(display);
        NativeMemory.Free(xevent);
    }

    private static bool Select(nint display)
    {
        int major = 2, minor = 2;
        if (XInput2.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            return false;
        byte* bits = stackalloc byte[4];
        bits[XInput2.RawButtonPress >> 3] |= (byte)(1 << (XInput2.RawButtonPress & 7));
        bits[XInput2.RawButtonRelease >> 3] |= (byte)(1 << (XInput2.RawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XInput2.AllMasterDevices, MaskLength = 4, Mask = bits };
        if (XInput2.XISelectEvents(display, XLib.XDefaultRootWindow(display), &mask, 1) != 0)
            return false;
        XLib.XFlush(display);
        return true;
    }

    private void Drain()
    {
        while (XLib.XPending(display) > 0)
        {
            XLib.XNextEvent(display, xevent);
            if (*(int*)xevent != XLib.GenericEvent || *(int*)(xevent + XLib.CookieExtensionOffset) != opcode)
                continue;
            int type = *(int*)(xevent + XLib.CookieEventTypeOffset);
            if ((type != XInput2.RawButtonPress && type != XInput2.RawButtonRelease) || XLib.XGetEventData(display, xevent) == 0)
                continue;
            byte* data = *(byte**)(xevent + XLib.CookieDataOffset);
            int button = *(int*)(data + XInput2.RawEventDetailOffset);
            XLib.XFreeEventData(display, xevent);
            // Should a frame bring more events than fit, the latest ones are the ones that matter.
            if (button == LeftButton)
                Record(type == XInput2.RawButtonPress);
        }
    }

    private void Record(bool press)
    {
        if (readCount == MaxEventsPerFrame)
        {
            Array.Copy(read, 1, read, 0, MaxEventsPerFrame - 1);
            readCount--;
        }
        read[readCount++] = press;
    }
}
