using System.Runtime.InteropServices;

namespace Engine.Raylib.Platform.X11;

/// <summary>One device's event selection, as XISelectEvents takes it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct XIEventMask
{
    public int DeviceId;
    public int MaskLength;
    public byte* Mask;
}
