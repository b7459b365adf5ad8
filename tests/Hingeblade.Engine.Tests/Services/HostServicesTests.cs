/*
 * Starts the whole set of host services from command-line arguments and follows it through
 * shutdown. One test runs two starts on the same folder, so settings and log pass from the first
 * to the second; the other gives a path that cannot serve as a folder.
 */
using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine.Tests.Services;

public class HostServicesTests
{
    [Fact]
    public void A_clean_exit_saves_changed_settings_and_the_next_run_finds_them()
    {
        using var folder = new TempFolder();
        string[] args = ["--data-dir", folder.Path, "--dev"];

        using (var first = HostServices.Start(args, new CapturingLogSink()))
        {
            Assert.Equal(folder.Path, first.DataFolder);
            Assert.True(first.App.IsDevelopment);
            // ApplyTo hands the services to the world, so a setting changed through the world is
            // the one that Shutdown saves.
            var world = TestWorlds.Create(first.ApplyTo(new WorldOptions()));
            world.Settings.SetFloat("MusicVol", 0.25f);
            Assert.Same(first.Log, world.Log);
            // No test code calls Save; the changed volume reaches the disk through this call.
            first.Shutdown();
        }

        var console = new CapturingLogSink();
        using var second = HostServices.Start(["--data-dir", folder.Path], console);
        Assert.Equal(0.25f, second.Settings.GetFloat("MusicVol", 1f));
        Assert.False(second.App.IsDevelopment);
        // The second start has already rotated the log, so the first run's closing line is found
        // in the previous file.
        Assert.Contains("Shut down cleanly.", File.ReadAllText(folder.File(FileLogSink.PreviousFileName)));
        Assert.DoesNotContain(console.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void An_unusable_data_folder_leaves_the_game_running_on_memory_settings()
    {
        using var folder = new TempFolder();
        // A path already taken by a file cannot become a directory, which makes the start fail on
        // every platform.
        string notAFolder = folder.File("occupied");
        File.WriteAllText(notAFolder, "a file where the folder should be");
        var console = new CapturingLogSink();

        using var services = HostServices.Start(["--data-dir", notAFolder], console);

        Assert.Null(services.DataFolder);
        Assert.Null(services.Settings.FilePath);
        Assert.True(console.Contains(LogLevel.Error, notAFolder));
        // Changes a setting so that Shutdown has something to save, and the file in the way must
        // still be untouched.
        services.Settings.SetInt("Coin", 1);
        services.Shutdown();
        Assert.Equal("a file where the folder should be", File.ReadAllText(notAFolder));
    }
}
