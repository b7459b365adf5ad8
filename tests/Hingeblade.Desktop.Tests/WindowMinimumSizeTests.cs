using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>The window squeezed smaller than its texts can be read at, from outside, as a desktop without a window manager allows.</summary>
public class WindowMinimumSizeTests
{
    [RealWindowFact("xdotool")]
    public void A_window_squeezed_to_500_by_700_grows_back_to_the_smallest_legible_width()
    {
        using var window = RealWindow.Open("xdotool");
        var dir = Directory.CreateTempSubdirectory("hb-min-size").FullName;
        var shot = Path.Combine(dir, "last.png");
        using var game = RunningGame.Start(window.Display, "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--windowed");
        game.WaitForWindow();
        // Squeezed once the window is up at its own size, as a player dragging its corner would.
        Assert.True(game.WaitFor("started: scene"), $"the game did not start: {game.Output}");
        RunningGame.XDoTool(window.Display, RunningGame.Patience, "windowsize", game.Window!, "500", "700");
        Assert.True(game.WaitFor("it grows back to 800×700"), $"the window did not grow back: {game.Output}");
        Assert.True(game.Stop(), "the game did not stop on the signal");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((DesktopDisplay.MinWidth, 700), (image.Width, image.Height));
    }
}
