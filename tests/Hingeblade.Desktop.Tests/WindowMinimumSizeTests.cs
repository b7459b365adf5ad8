using System.Diagnostics;
using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>The window made smaller than its texts can be read at, from outside, as a window manager-less desktop allows.</summary>
public class WindowMinimumSizeTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    [RealWindowFact("xdotool")]
    public void A_window_squeezed_to_500_by_700_grows_back_to_the_smallest_legible_width()
    {
        using var window = RealWindow.Open("xdotool");
        var dir = Directory.CreateTempSubdirectory("hb-min-size").FullName;
        var shot = Path.Combine(dir, "last.png");
        var psi = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--frames", "420", "--screenshot", shot, "--windowed" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = window.Display;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            string pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string id = Xdotool(window.Display, "search", "--sync", "--limit", "1", "--onlyvisible", "--pid", pid).Trim();
            // Once the window has settled at its own size, squeeze it as a player dragging its corner would.
            Thread.Sleep(2000);
            Xdotool(window.Display, "windowsize", id, "500", "700");
            Assert.True(game.WaitForExit(60000), "the game did not finish its frames");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        string output = stdout.Result + stderr.Result;
        Assert.True(File.Exists(shot), $"no screenshot; exit {game.ExitCode}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((DesktopDisplay.MinWidth, 700), (image.Width, image.Height));
    }

    private static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(RealWindow.FindTool("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit(30000);
        return output.Result;
    }
}
