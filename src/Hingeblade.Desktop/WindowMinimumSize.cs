/*
 * Hands the window's native handle and the minimum from DesktopDisplay to SDL2, logging a missing
 * library or export instead of failing.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Hingeblade.Desktop;

/// <summary>Keeps the window from being dragged smaller than the size at which every text stays legible.</summary>
internal static class WindowMinimumSize
{
    public static void Apply(GameWindow window, Log log)
    {
        // Without a native window there is nothing to limit, so this leaves silently.
        if (window.Handle == IntPtr.Zero) return;
        // The runtime binds SDL2 on the first call, so both exceptions surface here.
        try
        {
            SDL_SetWindowMinimumSize(window.Handle, DesktopDisplay.MinWidth, DesktopDisplay.MinHeight);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"The window's smallest size could not be set ({e.Message}); it may be dragged smaller than its texts need.");
        }
    }

    /// <summary>
    /// SDL expects an SDL_Window pointer as the handle.
    /// </summary>
    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowMinimumSize(IntPtr window, int minWidth, int minHeight);
}
