namespace Hingeblade.Desktop;

/// <summary>The window size a replay's recorded screen asks for, kept within the desktop and above the window's minimum.</summary>
internal static class ReplayWindow
{
    public static (int Width, int Height) Fit(int width, int height, int desktopWidth, int desktopHeight) =>
        (Math.Clamp(width, DesktopDisplay.MinWidth, Math.Max(DesktopDisplay.MinWidth, desktopWidth)),
         Math.Clamp(height, DesktopDisplay.MinHeight, Math.Max(DesktopDisplay.MinHeight, desktopHeight)));
}
