/*
 * Builds the Linux archive with the packaging script, unpacks it in a temporary folder, deletes
 * the build output and starts the game from what is left. Run handles every child process here,
 * from the script to the game, with a time limit for each. Besides the exit status, the test
 * checks which runtime library the live process has loaded and whether the title was drawn, since
 * a start that borrowed an installed runtime would otherwise look just as good.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>The Linux package as a player gets it: made by the packaging script, unpacked elsewhere, started there.</summary>
public class PackageTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds Hingeblade.slnx. Outside the
    /// repository it reaches the root, where Parent is null, and throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hingeblade.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("The test runs from inside the repository.");
    }

    /// <summary>
    /// Sets the redirection itself, so callers supply just the program, arguments and environment.
    /// Returns standard output followed by standard error as one text; running over the limit kills
    /// the process tree and fails the test.
    /// </summary>
    private static (int ExitCode, string Output) Run(ProcessStartInfo psi, TimeSpan limit, Action<Process>? whileRunning = null)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Runs to its end before the wait below begins, so the time it takes is not counted
        // against the limit.
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not finish within {limit.TotalSeconds} s.");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [RealWindowFact]
    public void The_linux_package_starts_from_its_unpacked_folder_without_the_sdk()
    {
        using var window = RealWindow.Open();
        string root = RepositoryRoot();
        var tmp = Directory.CreateTempSubdirectory("hb-package").FullName;
        try
        {
            var dist = Path.Combine(tmp, "dist");
            var make = new ProcessStartInfo("bash") { ArgumentList = { Path.Combine(root, "tools", "package.sh"), "linux-x64" } };
            // Sends the archive to the temporary folder, which keeps the test's output out of the
            // repository.
            make.Environment["HINGEBLADE_DIST"] = dist;
            var (made, madeOutput) = Run(make, TimeSpan.FromMinutes(8));
            Assert.True(made == 0, $"packaging failed ({made}): {madeOutput}");
            var archive = Assert.Single(Directory.GetFiles(dist, "hingeblade-*-linux-x64.tar.gz"));

            var unpacked = Path.Combine(tmp, "player");
            Directory.CreateDirectory(unpacked);
            Assert.Equal(0, Run(new ProcessStartInfo("tar") { ArgumentList = { "-xzf", archive, "-C", unpacked } }, TimeSpan.FromMinutes(1)).ExitCode);
            // The archive must unpack into one top folder and not scatter its files.
            var folder = Assert.Single(Directory.GetDirectories(unpacked));
            foreach (var file in new[] { "Hingeblade", "hingeblade.desktop", "io.itch.hingeblade.metainfo.xml", "install.sh", "LICENSES/OFL.txt", "LICENSES/MS-PL.txt", "icons/hicolor/512x512/apps/io.itch.hingeblade.png", "icons/hicolor/16x16/apps/io.itch.hingeblade.png" })
                Assert.True(File.Exists(Path.Combine(folder, file)), $"the package lacks {file}");
            // The build folder is gone before the start, so nothing can come from there.
            Directory.Delete(dist, recursive: true);

            var binary = Path.Combine(folder, "Hingeblade");
            var version = Run(new ProcessStartInfo(binary) { ArgumentList = { "--version" } }, TimeSpan.FromSeconds(30));
            Assert.Equal(0, version.ExitCode);
            // The pattern is tied to the start but not the end, so a suffix after the three
            // numbers is accepted, as in Hingeblade 1.2.3-beta.
            Assert.Matches(@"^Hingeblade \d+\.\d+\.\d+", version.Output.Trim());

            var shot = Path.Combine(tmp, "title.png");
            var start = new ProcessStartInfo(binary) { ArgumentList = { "--data-dir", Path.Combine(tmp, "data"), "--frames", "120", "--screenshot", shot, "--windowed" } };
            // A player's machine: no SDK on the path, no runtime pointed at.
            start.Environment["PATH"] = "/usr/bin:/bin";
            start.Environment.Remove("DOTNET_ROOT");
            start.Environment.Remove("DOTNET_HOST_PATH");
            start.Environment["DISPLAY"] = window.Display;
            start.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
            string? runtime = null;
            // The runtime's path has to be read while the game is alive, because its entry under
            // /proc goes away with the process.
            var (code, output) = Run(start, TimeSpan.FromSeconds(90), p => runtime = LoadedRuntime(p));
            Assert.True(code == 0, $"exit {code}: {output}");
            // A null means that the library was not seen before the game ended or the search timed
            // out, and fails the same way as a path outside the package.
            Assert.True(runtime is not null && runtime.StartsWith(folder, StringComparison.Ordinal), $"the runtime came from '{runtime}', not the package");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            // A zero exit status does not show that anything was drawn, so the title area of the
            // picture is checked as well.
            Assert.True(SmokeTests.Brightest(image, 440, 200, 400, 120) > 120, "no title where the game's name should be");
        }
        finally
        {
            Directory.Delete(tmp, recursive: true);
        }
    }

    /// <summary>Where the running game's runtime library was loaded from, read from its memory map.</summary>
    private static string? LoadedRuntime(Process p)
    {
        // The library is mapped a moment after the process starts, so the map is read again every
        // 50 milliseconds until it appears, the game exits or 30 seconds pass.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            try
            {
                // A line holds addresses, rights, offset, device and inode before the path, none
                // of which contains a slash. Cutting from the first slash therefore leaves the
                // path: a line ending in 1234 /tmp/game/libcoreclr.so gives
                // /tmp/game/libcoreclr.so.
                var line = File.ReadLines($"/proc/{p.Id}/maps").FirstOrDefault(l => l.EndsWith("/libcoreclr.so", StringComparison.Ordinal));
                if (line is not null) return line[line.IndexOf('/', StringComparison.Ordinal)..];
            }
            catch (IOException)
            {
                // The game can exit between the HasExited test and the read, and its map is then
                // gone; there is nothing left to wait for.
                return null;
            }
            Thread.Sleep(50);
        }
        return null;
    }
}
