/*
 * Starts the built game on a test display, presses Space until a run is going, then gives the
 * focus to a small xmessage window. The game is left to use up its 900 frames and write a last
 * screenshot, which is searched for the gold of the pause heading. The picture is the evidence, so
 * the game needs no test hook for its state.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>The real game in a real window, with a second window taking the focus away during a run.</summary>
public class FocusPauseTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    /// <summary>
    /// Runs one tool against the given display and waits up to 15 seconds. Its exit status is not
    /// looked at; a key press that had no effect shows up later in the picture.
    /// </summary>
    private static void X(string display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(15000);
    }

    [RealWindowFact("xdotool", "xmessage")]
    public void Losing_the_focus_during_a_run_opens_the_pause_screen()
    {
        using var window = RealWindow.Open("xdotool", "xmessage");
        var dir = Directory.CreateTempSubdirectory("hb-focus").FullName;
        var shot = Path.Combine(dir, "last.png");
        var psi = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--frames", "900", "--screenshot", shot, "--windowed" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = window.Display;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        using var game = Process.Start(psi)!;
        // Reading both pipes starts before any waiting, because a game that fills an unread pipe
        // would block and not reach its last frame.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        string pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Process? other = null;
        try
        {
            // With --sync the search blocks until the game's window is visible, so no key is sent
            // before there is a window to take it.
            X(window.Display, "xdotool", "search", "--sync", "--onlyvisible", "--pid", pid);
            // Space starts the run once the title is up and does nothing after; a busy machine may load slowly.
            for (int i = 0; i < 6; i++)
            {
                Thread.Sleep(1000);
                X(window.Display, "xdotool", "search", "--onlyvisible", "--pid", pid, "windowfocus", "--sync");
                X(window.Display, "xdotool", "key", "space");
            }
            // Small and in the top left corner, so it takes the focus without lying over the part
            // of the picture that is searched.
            var msg = new ProcessStartInfo(RealWindow.FindTool("xmessage")!) { UseShellExecute = false, ArgumentList = { "-geometry", "120x40+0+0", "elsewhere" } };
            msg.Environment["DISPLAY"] = window.Display;
            other = Process.Start(msg);
            X(window.Display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "xmessage", "windowfocus", "--sync");
            // The game ends by itself after its frames; the screenshot is read after that, when
            // the file is complete.
            Assert.True(game.WaitForExit(60000), "the game did not finish its frames");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            if (other is { HasExited: false }) other.Kill();
            other?.Dispose();
        }

        string output = stdout.Result + stderr.Result;
        Assert.True(File.Exists(shot), $"no screenshot; exit {game.ExitCode}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The pause screen's gold heading stands at the top of its panel.
        int gold = 0;
        for (int y = 100; y < 150; y++)
        {
            for (int x = 560; x < 720; x++)
            {
                // Three bytes a pixel, row after row: at a width of 1280, x 560 and y 100 give
                // (100 * 1280 + 560) * 3 = 385680.
                int i = (y * image.Width + x) * 3;
                // The low blue limit separates gold from white, which would pass the red and green
                // limits. More than 100 of the 8000 pixels searched must match.
                if (image.Data[i] > 200 && image.Data[i + 1] > 170 && image.Data[i + 2] < 150) gold++;
            }
        }
        Assert.True(gold > 100, $"no pause heading after the focus went away ({gold} gold pixels): {output}");
    }
}
