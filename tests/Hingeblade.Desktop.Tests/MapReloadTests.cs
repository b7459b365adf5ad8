using System.Diagnostics;
using System.Text;
using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>The real game playing a map from disk in a real window: saving the file changes what is on screen.</summary>
public class MapReloadTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    public sealed class NeedsKeysFactAttribute : FactAttribute
    {
        public NeedsKeysFactAttribute()
        {
            if (RealWindow.Unavailable() is { } reason) Skip = reason;
            else if ((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).All(d => !File.Exists(Path.Combine(d, "xdotool"))))
                Skip = "needs xdotool to press keys (apt-get install -y xdotool)";
        }
    }

    /// <summary>Holds the key a moment: the host reads the keyboard's state once a frame, so a tap between two frames is missed.</summary>
    private static void Key(string display, string pid, string key)
    {
        foreach (var args in new[] { new[] { "search", "--onlyvisible", "--pid", pid, "windowfocus", "--sync" }, new[] { "keydown", key, "sleep", "0.2", "keyup", key } })
        {
            var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            p.WaitForExit(15000);
        }
    }

    [NeedsKeysFact]
    public void Saving_the_map_reloads_it_in_the_running_game()
    {
        using var window = RealWindow.Open();
        var dir = Directory.CreateTempSubdirectory("hb-map").FullName;
        var shipped = Path.Combine(AppContext.BaseDirectory, "maps");
        foreach (var f in new[] { "FirstMap.tmx", "cave.tsx", "cave.png" }) File.Copy(Path.Combine(shipped, f), Path.Combine(dir, f));
        var map = Path.Combine(dir, "FirstMap.tmx");
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "after.png");

        var psi = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--data-dir", data, "--frames", "900", "--screenshot", shot, "--windowed", "--map", map }) psi.ArgumentList.Add(arg);
        psi.Environment["DISPLAY"] = window.Display;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        var output = new StringBuilder();
        bool Said(string text)
        {
            lock (output) return output.ToString().Contains(text, StringComparison.Ordinal);
        }
        bool WaitFor(string text, int seconds)
        {
            for (int i = 0; i < seconds * 10 && !Said(text); i++) Thread.Sleep(100);
            return Said(text);
        }
        using var game = new Process { StartInfo = psi };
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Assert.True(WaitFor("Playing the map", 30), output.ToString());
            // Space starts the run once the title is up and does nothing after; a busy machine may load slowly.
            for (int i = 0; i < 4; i++)
            {
                Thread.Sleep(1000);
                Key(window.Display, pid, "space");
            }
            Key(window.Display, pid, "F12");
            Assert.True(WaitFor("Screenshot written", 10), output.ToString());

            // The save, as Tiled writes it (TMX, CSV): a block of rock fills the room right of where the player stands.
            var lines = File.ReadAllLines(map);
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].StartsWith("1,0,0,0,0", StringComparison.Ordinal)) lines[i] = "1,0,0,0," + string.Join(',', Enumerable.Repeat("1", 26)) + (lines[i].EndsWith(',') ? "," : "");
            }
            File.WriteAllLines(map, lines);
            Assert.True(WaitFor("Map file: reloaded FirstMap.tmx", 10), output.ToString());
            Assert.True(game.WaitForExit(60000), "the game did not finish its frames");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var before = Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png").Single();
        Assert.True(File.Exists(shot), output.ToString());
        var a = ImageResult.FromMemory(File.ReadAllBytes(before), ColorComponents.RedGreenBlue);
        var b = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // Right of the player, above the floor: open sky before the save, rock after.
        int changed = 0, total = 0;
        for (int y = 150; y < 350; y += 2)
        {
            for (int x = 760; x < 1100; x += 2)
            {
                int i = (y * a.Width + x) * 3;
                int diff = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
                if (diff > 40) changed++;
                total++;
            }
        }
        Assert.True(changed > total / 4, $"only {changed} of {total} pixels changed after the save");
        Directory.Delete(dir, recursive: true); // kept when the test fails, to look at
    }
}
