using System.Diagnostics;
using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>The real game in a real window, with a second window taking the focus away during a run.</summary>
public class FocusPauseTests
{
    [RealWindowFact("xdotool", "xmessage", "import")]
    public void Losing_the_focus_during_a_run_opens_the_pause_screen()
    {
        using var window = RealWindow.Open("xdotool", "xmessage", "import");
        var dir = Directory.CreateTempSubdirectory("hb-focus").FullName;
        var shot = Path.Combine(dir, "last.png");
        // No frame budget: the game runs until the test has seen what it came for and stops it.
        using var game = RunningGame.Start(window.Display, "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--windowed");
        Process? other = null;
        try
        {
            game.WaitForWindow();
            game.StartRun();
            other = window.FocusElsewhere();
            Assert.True(game.WaitFor("Paused: the window lost the focus."), $"the game did not pause: {game.Output}");
            // The panel slides in on real time: wait until the window shows its heading standing still.
            Assert.True(HeadingSettles(window.Display, game.Window!), $"the pause heading never settled on the screen: {game.Output}");
            Assert.True(game.Stop(), "the game did not stop on the signal");
        }
        finally
        {
            if (other is { HasExited: false }) other.Kill();
            other?.Dispose();
        }

        string output = game.Output;
        Assert.True(File.Exists(shot), $"no screenshot; exit {game.Process.ExitCode}: {output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int gold = GoldInHeading(image);
        Assert.True(gold > 100, $"no pause heading after the focus went away ({gold} gold pixels): {output}");
    }

    /// <summary>The pause screen's gold heading stands at the top of its panel.</summary>
    private static int GoldInHeading(ImageResult image)
    {
        int gold = 0;
        for (int y = 100; y < 150; y++)
        {
            for (int x = 560; x < 720; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (image.Data[i] > 200 && image.Data[i + 1] > 170 && image.Data[i + 2] < 150) gold++;
            }
        }
        return gold;
    }

    /// <summary>Grabs the window until two pictures in a row show the heading, and show it in the same place.</summary>
    private static bool HeadingSettles(string display, string gameWindow)
    {
        var until = DateTime.UtcNow + RunningGame.Patience;
        byte[]? last = null;
        while (DateTime.UtcNow < until)
        {
            var picture = Grab(display, gameWindow);
            if (picture is null || picture.Width < 720 || picture.Height < 150) continue;
            var heading = Heading(picture);
            if (GoldInHeading(picture) > 100 && last is not null && heading.AsSpan().SequenceEqual(last)) return true;
            last = heading;
        }
        return false;
    }

    private static byte[] Heading(ImageResult image)
    {
        var bytes = new List<byte>();
        for (int y = 100; y < 150; y++) bytes.AddRange(image.Data.AsSpan((y * image.Width + 560) * 3, 160 * 3).ToArray());
        return bytes.ToArray();
    }

    private static ImageResult? Grab(string display, string gameWindow)
    {
        var psi = new ProcessStartInfo(RealWindow.FindTool("import")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-window", gameWindow, "png:-" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        using var png = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(png);
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15000))
        {
            p.Kill();
            return null;
        }
        copy.Wait();
        try
        {
            return png.Length == 0 ? null : ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlue);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
