/*
 * Asks SDL which display a window sits on and what mode that display runs, turning an SDL error or
 * a missing library or entry point into 0.
 */
using System.Runtime.InteropServices;

namespace Hingeblade.Desktop;

/// <summary>The refresh rate of the display the window is on, as SDL reports it; 0 when it does not know.</summary>
internal static class DisplayRefresh
{
    public static int Rate(Microsoft.Xna.Framework.GameWindow window)
    {
        try
        {
            SdlLibrary.Register();
            int display = SDL_GetWindowDisplayIndex(window.Handle);
            // The index is tested first, so a failed lookup is never passed on to the mode query.
            if (display < 0 || SDL_GetCurrentDisplayMode(display, out var mode) != 0) return 0;
            return Math.Max(0, mode.RefreshRate);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// SDL fills this struct in place, so field order and widths must stay as they are or
    /// RefreshRate reads other bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowDisplayIndex(IntPtr window);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);
}
