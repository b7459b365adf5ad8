using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>The real game playing a map from disk in a real window: saving the file changes what is on screen.</summary>
public class MapReloadTests
{
    [RealWindowFact("xdotool")]
    public void Saving_the_map_reloads_it_in_the_running_game()
    {
        using var window = RealWindow.Open("xdotool");
        var dir = Directory.CreateTempSubdirectory("hb-map").FullName;
        var shipped = Path.Combine(AppContext.BaseDirectory, "maps");
        foreach (var f in new[] { "FirstMap.tmx", "cave.tsx", "cave.png" }) File.Copy(Path.Combine(shipped, f), Path.Combine(dir, f));
        var map = Path.Combine(dir, "FirstMap.tmx");
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "after.png");

        // No frame budget: the game runs until the reload has happened, then the test stops it and it takes its picture.
        using (var game = RunningGame.Start(window.Display, "--data-dir", data, "--screenshot", shot, "--windowed", "--map", map))
        {
            Assert.True(game.WaitFor("Playing the map"), game.Output);
            game.StartRun();
            Assert.True(game.Press("F12", "Screenshot written"), game.Output);

            // The save, as Tiled writes it (TMX, CSV): a block of rock fills the room right of where the player stands.
            var lines = File.ReadAllLines(map);
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].StartsWith("1,0,0,0,0", StringComparison.Ordinal)) lines[i] = "1,0,0,0," + string.Join(',', Enumerable.Repeat("1", 26)) + (lines[i].EndsWith(',') ? "," : "");
            }
            File.WriteAllLines(map, lines);
            Assert.True(game.WaitFor("Map file: reloaded FirstMap.tmx"), game.Output);
            Assert.True(game.Stop(), "the game did not stop on the signal");
            Assert.True(File.Exists(shot), game.Output);
        }

        var before = Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png").Single();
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
