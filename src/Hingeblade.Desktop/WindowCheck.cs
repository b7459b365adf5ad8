using System.Runtime.InteropServices;

namespace Hingeblade.Desktop;

/// <summary>
/// Whether the game really got a window. With no display SDL falls back to an off-screen surface and the game would
/// run on unseen; those drivers are taken as "no window".
/// </summary>
internal static class WindowCheck
{
    private static readonly string[] Invisible = ["offscreen", "dummy", "evdev"];

    /// <summary>Why no visible window could be made, or null when there is one.</summary>
    public static string? Problem()
    {
        SdlLibrary.Register();
        string? driver;
        try
        {
            driver = Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // not SDL underneath; trust the window
        }
        if (driver is null) return "no display to open a window on (no video driver started; is DISPLAY or WAYLAND_DISPLAY set?)";
        return Array.IndexOf(Invisible, driver) >= 0 ? $"no display to open a window on (only SDL's '{driver}' driver started; is DISPLAY or WAYLAND_DISPLAY set?)" : null;
    }

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetCurrentVideoDriver();
}

/// <summary>The game could not open a visible window.</summary>
public sealed class NoWindowException(string reason) : Exception($"Cannot start: {reason}.");
