using System.Runtime.InteropServices;

namespace Hingeblade.Desktop;

/// <summary>
/// Catches mouse-button and finger presses as SDL delivers them. The once-a-frame mouse state misses a click that
/// goes down and up between two frames; this does not, so a quick tap still reaches the UI.
/// </summary>
internal static class SdlButtonWatch
{
    private const uint MouseButtonDown = 0x401;
    private const uint FingerDown = 0x700;

    private static readonly EventFilter s_filter = OnEvent; // kept alive for as long as SDL holds it
    private static int s_pressed; // bit per mouse button 0..6
    private static bool s_installed;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    public static void Install(Log log)
    {
        if (s_installed) return;
        SdlLibrary.Register();
        try
        {
            SDL_AddEventWatch(s_filter, IntPtr.Zero);
            s_installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"Cannot watch mouse presses ({e.Message}); very short clicks may be missed.");
        }
    }

    /// <summary>Set in <see cref="TakePresses"/>'s result when a finger went down, beside the primary button's bit.</summary>
    public const int FingerBit = 1 << 30;

    /// <summary>Buttons (bit n = mouse button n) pressed since the last call, with <see cref="FingerBit"/> for a finger.</summary>
    public static int TakePresses() => Interlocked.Exchange(ref s_pressed, 0);

    private static int OnEvent(IntPtr userdata, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e);
        if (type == MouseButtonDown)
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then the button byte.
            int sdlButton = Marshal.ReadByte(e, 16);
            int button = sdlButton switch { 1 => 0, 3 => 1, 2 => 2, 4 => 3, 5 => 4, _ => -1 };
            if (button >= 0) Interlocked.Or(ref s_pressed, 1 << button);
        }
        else if (type == FingerDown)
        {
            Interlocked.Or(ref s_pressed, 1 | FingerBit);
        }
        return 1;
    }

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userdata);
}
