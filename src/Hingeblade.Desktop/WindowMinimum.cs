using System.Runtime.InteropServices;

namespace Hingeblade.Desktop;

/// <summary>
/// Keeps the window from being dragged smaller than <see cref="DesktopDisplay.MinWidth"/> by <see cref="DesktopDisplay.MinHeight"/>:
/// nothing can be played in a smaller one, and a kept run records the size, which a replay must be able to take.
/// </summary>
internal static class WindowMinimum
{
    public static void Apply(Microsoft.Xna.Framework.GameWindow window, Log log)
    {
        try
        {
            SdlLibrary.Register();
            SDL_SetWindowMinimumSize(window.Handle, DesktopDisplay.MinWidth, DesktopDisplay.MinHeight);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"The window's smallest size cannot be set ({e.Message}).");
        }
    }

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowMinimumSize(IntPtr window, int width, int height);
}
