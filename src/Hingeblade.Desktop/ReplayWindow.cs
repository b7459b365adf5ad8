namespace Hingeblade.Desktop;

/// <summary>
/// The window size a replay's recorded screen asks for: the same, or scaled down to fit the desktop with its shape
/// kept (the picture is drawn at the recorded size and shown scaled), and never below the window's minimum.
/// </summary>
internal static class ReplayWindow
{
    public static (int Width, int Height) Fit(int width, int height, int desktopWidth, int desktopHeight)
    {
        float scale = Math.Min(1f, Math.Min(desktopWidth / (float)width, desktopHeight / (float)height));
        return (Math.Max(DesktopDisplay.MinWidth, (int)(width * scale)), Math.Max(DesktopDisplay.MinHeight, (int)(height * scale)));
    }
}
