/*
 * Runs the built game as a child process and judges it by exit status, output and the files it
 * leaves. Start prepares the environment and arguments; Run adds a 60 second limit and collects
 * both streams, and OurLines picks the game's own messages out of them. Cases that must be refused
 * get no display, while those that must really play get one from RealWindow. The signal test uses
 * Start directly, since it has to act while the game is still running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hingeblade.Desktop.Tests;

/// <summary>The executable under a bad command line, no display and signals: one clear line, the right status.</summary>
public class HostileStartTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    private static Process Start(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo(Executable) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each argument whole, so a path with spaces or the empty --data-dir
        // value arrives as one argument.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so both variables go first; a null
        // display then really means none, even when the tests run on a desktop.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        return Process.Start(psi)!;
    }

    private static (int ExitCode, string Out, string Err) Run(string? display, params string[] args)
    {
        using var p = Start(display, args);
        // Both pipes are drained while the game runs; a full pipe would otherwise block the child
        // and look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"Hingeblade {string.Join(' ', args)} did not finish within 60 s.");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Other lines on the stream, such as a library's own warnings, do not count towards the one
    /// line allowed.
    /// </summary>
    private static string[] OurLines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("Hingeblade:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void An_unusable_data_folder_or_screenshot_path_stops_before_the_start_with_one_line_and_status_2()
    {
        var dir = Directory.CreateTempSubdirectory("hb-hostile").FullName;
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        // A regular file stands where a folder is needed, the folder name is empty, or the
        // picture's path is itself a folder.
        string[][] cases =
        [
            ["--data-dir", Path.Combine(file, "data")],
            ["--data-dir", ""],
            ["--data-dir", Path.Combine(dir, "data"), "--screenshot", Path.Combine(file, "shot.png")],
            ["--data-dir", Path.Combine(dir, "data"), "--screenshot", dir],
        ];
        foreach (var args in cases)
        {
            var (code, output, error) = Run(null, [.. args, "--frames", "5"]);
            Assert.True(code == 2, $"{string.Join(' ', args)}: exit {code}: {output}{error}");
            Assert.Single(OurLines(error));
            Assert.DoesNotContain("Shut down cleanly", output);
            Assert.DoesNotContain("will not be kept", output + error);
        }
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure. C# has no octal literals, so callers write mode 666
    /// as 0x1B6.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, uint mode);

    [LinuxFact]
    public void A_folder_pipe_or_device_given_as_map_or_replay_is_one_line_and_status_2_at_once()
    {
        RealWindow.RequireLinux();
        var dir = Directory.CreateTempSubdirectory("hb-special").FullName;
        var pipe = Path.Combine(dir, "pipe.tmj");
        Assert.Equal(0, MkFifo(pipe, 0x1B6));
        (string Option, string Path, string Says)[] cases =
        [
            ("--map", dir, "is a folder"),
            ("--map", pipe, "is a named pipe, not a regular file"),
            ("--map", "/dev/zero", "is a device, not a regular file"),
            ("--replay", dir, "is a folder"),
            ("--replay", pipe, "is a named pipe, not a regular file"),
        ];
        foreach (var (option, path, says) in cases)
        {
            // Opening a pipe with no writer blocks and /dev/zero has no end, so a game that simply
            // read the path would hang. The 10 second bound also catches a slow refusal that stays
            // within Run's limit.
            var clock = Stopwatch.StartNew();
            var (code, output, error) = Run(null, "--data-dir", Path.Combine(dir, "data"), "--frames", "5", option, path);
            Assert.True(code == 2, $"{option} {path}: exit {code}: {output}{error}");
            Assert.Contains(says, Assert.Single(OurLines(error)));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{option} {path} took {clock.Elapsed}");
        }
    }

    [RealWindowFact]
    public void Bad_bytes_or_a_pipe_in_place_of_the_data_files_never_stop_the_game()
    {
        using var window = RealWindow.Open();
        var dir = Directory.CreateTempSubdirectory("hb-datafiles").FullName;
        // The byte 0xFF occurs nowhere in valid UTF-8; here it splits a key inside otherwise
        // well-formed JSON.
        File.WriteAllBytes(Path.Combine(dir, "settings.json"), [.. "{\"version\":1,\"values\":{\"Move"u8, 0xFF, .. "Left\":{\"int\":97}}}"u8]);
        Assert.Equal(0, MkFifo(Path.Combine(dir, "publisher.json"), 0x1B6));
        Assert.Equal(0, MkFifo(Path.Combine(dir, "records.json"), 0x1B6));
        var (code, output, error) = Run(window.Display, "--data-dir", dir, "--frames", "30", "--windowed");
        Assert.True(code == 0, $"exit {code}: {output}{error}");
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Contains("not UTF-8", output + error);
    }

    [LinuxFact]
    public void With_no_display_the_game_says_so_and_exits_non_zero()
    {
        RealWindow.RequireLinux();
        var dir = Directory.CreateTempSubdirectory("hb-nodisplay").FullName;
        var (code, output, error) = Run(null, "--data-dir", dir, "--frames", "5");
        Assert.True(code != 0, $"exit 0 with no display: {output}{error}");
        Assert.Contains("no display", Assert.Single(OurLines(error)));
        Assert.DoesNotContain("Shut down cleanly", output);
    }

    /// <summary>
    /// The status follows the shell's convention of 128 plus the signal number: 15 gives 143 and 2
    /// gives 130.
    /// </summary>
    [RealWindowTheory]
    [InlineData(15, 143)]
    [InlineData(2, 130)]
    public void A_termination_signal_shuts_down_as_quit_does(int signal, int status)
    {
        using var window = RealWindow.Open();
        var dir = Directory.CreateTempSubdirectory("hb-signal").FullName;
        // The frame budget is far too large to run out here, so it is the signal that ends the
        // game.
        using var p = Start(window.Display, "--data-dir", dir, "--frames", "100000", "--windowed");
        var started = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        // The handler runs on another thread. TrySetResult tolerates a second matching line, and
        // Data is null at the end of the stream.
        p.OutputDataReceived += (_, e) =>
        {
            lock (output) output.AppendLine(e.Data);
            if (e.Data?.Contains("started: scene", StringComparison.Ordinal) == true) started.TrySetResult();
        };
        // Error lines are discarded but still read, so that the pipe cannot fill up and stall the
        // game.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.True(started.Task.Wait(TimeSpan.FromSeconds(30)), "the game did not start");
        Thread.Sleep(500);

        Assert.Equal(0, RealWindow.SendSignal(p.Id, signal));

        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not stop on the signal");
        p.WaitForExit();
        Assert.Equal(status, p.ExitCode);
        string log = File.ReadAllText(Path.Combine(dir, FileLogSink.FileName));
        Assert.Contains("Stopping on a signal", log);
        Assert.EndsWith("Shut down cleanly.\n", log);
    }
}
