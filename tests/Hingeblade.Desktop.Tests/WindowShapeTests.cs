using System.Diagnostics;
using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>The real game paused in windows of three shapes: the interface stays whole inside the picture of the world.</summary>
public class WindowShapeTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    // The pause screen's stone panel: 900 × 580 canvas units in a 700-unit-high canvas, ringed by a one-art-pixel
    // outline (4 units) and then its lit rim on the left and top.
    private const float PanelHalfWidth = 450f, PanelHalfHeight = 290f, ArtPixel = 4f;
    private static readonly (int R, int G, int B) Outline = (20, 16, 28), Rim = (107, 100, 131);

    [RealWindowFact]
    public void The_pause_panel_and_the_hud_corners_stay_whole_at_four_to_three_sixteen_to_ten_and_twenty_one_to_nine()
    {
        using var window = RealWindow.OpenSized("1920x1080");
        foreach (var (w, h) in new[] { (960, 720), (1280, 800), (1680, 720) })
        {
            var image = PausedShot(window.Display, w, h);
            Assert.Equal((w, h), (image.Width, image.Height));
            string at = $"at {w}×{h}";

            // The interface's area is the world's 16:9 picture; the bars around it stay black.
            float areaW = MathF.Min(w, MathF.Round(h * 16f / 9f)), areaH = MathF.Min(h, MathF.Round(w * 9f / 16f));
            float left = MathF.Floor((w - areaW) / 2f), top = MathF.Floor((h - areaH) / 2f);
            float s = areaH / 700f;
            if (left >= 2f) Assert.True(IsBlack(image, (int)(left / 2f), h / 2), $"the side bar is drawn on {at}");
            if (top >= 2f) Assert.True(IsBlack(image, w / 2, (int)(top / 2f)), $"the top bar is drawn on {at}");

            // The panel sits in the middle of that area with its outline and rim where they belong on all four sides.
            float cx = left + areaW / 2f, cy = top + areaH / 2f;
            int panelLeft = (int)MathF.Round(cx - PanelHalfWidth * s), panelTop = (int)MathF.Round(cy - PanelHalfHeight * s);
            int panelRight = (int)MathF.Round(cx + PanelHalfWidth * s), panelBottom = (int)MathF.Round(cy + PanelHalfHeight * s);
            int px = (int)MathF.Round(ArtPixel * s);
            Assert.True(Near(image, panelLeft + px / 2, (int)cy, Outline) && Near(image, panelLeft + px + px / 2, (int)cy, Rim), $"the panel's left edge is not where it belongs {at}");
            Assert.True(Near(image, (int)cx, panelTop + px / 2, Outline) && Near(image, (int)cx, panelTop + px + px / 2, Rim), $"the panel's top edge is not where it belongs {at}");
            Assert.True(Near(image, panelRight - px / 2 - 1, (int)cy, Outline), $"the panel's right edge is not where it belongs {at}");
            Assert.True(Near(image, (int)cx, panelBottom - px / 2 - 1, Outline), $"the panel's bottom edge is not where it belongs {at}");

            // Top left: the hit-point heart (dimmed by the veil, still red); top right: the light resume button, both
            // inside the area and clear of the panel.
            var heart = Count(image, (int)(left + 8 * s), (int)(top + 8 * s), (int)(56 * s), (int)(50 * s), (r, g, b) => r > 60 && r > 2 * g && r > 2 * b);
            Assert.True(heart > 10 * s * s, $"no heart in the top-left corner {at} ({heart} red pixels)");
            var resume = Count(image, (int)(left + areaW - 86 * s), (int)(top + 12 * s), (int)(76 * s), (int)(72 * s), (r, g, b) => r > 140 && g > 140 && b > 160);
            Assert.True(resume > 60 * s * s, $"no resume button in the top-right corner {at} ({resume} light pixels)");
            Assert.True(panelRight < left + areaW - 166 * s, $"the panel reaches over to the corner buttons {at}");
        }
    }

    /// <summary>A run started and paused in a window of the given size, read back from the game's own last picture.</summary>
    private static ImageResult PausedShot(string display, int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("hb-shape").FullName;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            $"{{\"version\": 1, \"values\": {{\"WindowWidth\": {{\"int\": {width}}}, \"WindowHeight\": {{\"int\": {height}}}}}}}");
        // Past the loading fade a key starts the run; Escape pauses; the screen has long settled by the last frame.
        var replay = Path.Combine(dir, "pause.replay");
        File.WriteAllText(replay, "hingeblade-replay 1\nseed 3\n90 tap Space\n150 tap Escape\n");
        var shot = Path.Combine(dir, "paused.png");
        var psi = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", data, "--frames", "210", "--screenshot", shot, "--replay", replay, "--windowed" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game at {width}×{height} did not finish within 60 s");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result}{stderr.Result}");
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool IsBlack(ImageResult image, int x, int y) => Pixel(image, x, y) == (0, 0, 0);

    private static bool Near(ImageResult image, int x, int y, (int R, int G, int B) expected)
    {
        if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) return false;
        var p = Pixel(image, x, y);
        return Math.Abs(p.R - expected.R) <= 10 && Math.Abs(p.G - expected.G) <= 10 && Math.Abs(p.B - expected.B) <= 10;
    }

    private static int Count(ImageResult image, int x0, int y0, int w, int h, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + h); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + w); x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if (match(r, g, b)) n++;
            }
        }
        return n;
    }
}
