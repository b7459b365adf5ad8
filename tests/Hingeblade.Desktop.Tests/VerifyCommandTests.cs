/*
 * Runs the game's verify command in a child process and checks its exit code and the single line
 * it prints. The files come from the recorded run found by FullRun: the run itself, a copy with
 * one digit changed and a copy without its last line, besides an overlong file and a missing one.
 * Verify keeps the two output streams apart, because the tests count the lines of standard output
 * alone.
 */
using System.Diagnostics;

namespace Hingeblade.Desktop.Tests;

/// <summary>
/// <c>--verify FILE</c> in a process with no display: one line, exit 0 only for a verified counted run; the recorded
/// run verifies, a copy altered in one digit is refused where it differs, and hostile files are refused by the
/// same reader as <c>--replay</c>.
/// </summary>
public class VerifyCommandTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    internal static (int ExitCode, string Out, string Err) Verify(string file)
    {
        var psi = new ProcessStartInfo(Executable) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--verify");
        psi.ArgumentList.Add(file);
        // Both variables go, so that neither an X11 nor a Wayland session inherited from the test
        // run can be used.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a full pipe cannot block the child.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"--verify {file} did not finish within 120 s.");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Climbs from the test's output directory towards the root and takes the first directory that
    /// holds the recording. Parent is null at the root, which ends the loop and leads to the
    /// exception.
    /// </summary>
    private static string FullRun()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "replays", "full-run.replay");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("assets/replays/full-run.replay");
    }

    [Fact]
    public void The_recorded_run_verifies_without_a_display_and_a_copy_with_one_digit_changed_is_refused_where_it_differs()
    {
        var (code, output, error) = Verify(FullRun());
        Assert.True(code == 0, $"exit {code}: {output}{error}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The \1 repeats the first captured number, so 48 of 48 matches and 47 of 48 does not.
        Assert.Matches(@"verified: \d+:\d\d\.\d{3} \(\d+\.\d{3} s\), simulation [0-9a-f]{16}, Hingeblade \S+, scene Main, (\d+) of \1 checks matched\.$", line);

        var dir = Directory.CreateTempSubdirectory("hb-verify").FullName;
        string altered = Path.Combine(dir, "altered.replay");
        string text = File.ReadAllText(FullRun());
        // The leading line feed ties the match to the start of a line; otherwise "1600 check"
        // would match too. The index ends up on the first character of the recorded value.
        int at = text.IndexOf("\n600 check ", StringComparison.Ordinal) + "\n600 check ".Length;
        // A 0 becomes 1 and anything else becomes 0, so the copy differs whatever was recorded,
        // and its length stays the same.
        File.WriteAllText(altered, text[..at] + (text[at] == '0' ? '1' : '0') + text[(at + 1)..]);
        (code, output, error) = Verify(altered);
        Assert.True(code == 1, $"exit {code}: {output}{error}");
        // Frame 600 is reported as 10 s, which is 60 frames a second.
        Assert.Contains("differs from its recording at 10 s (frame 600): the physics state hash", output);
    }

    [Fact]
    public void Files_that_are_no_run_are_refused_with_one_line_and_status_1()
    {
        var dir = Directory.CreateTempSubdirectory("hb-verify").FullName;
        string cut = Path.Combine(dir, "cut.replay");
        string text = File.ReadAllText(FullRun());
        // Trailing line feeds are trimmed first, so that the cut takes off the last line with
        // content and not just an empty end.
        File.WriteAllText(cut, text[..text.TrimEnd('\n').LastIndexOf('\n')]);
        string longLine = Path.Combine(dir, "long.replay");
        File.WriteAllText(longLine, "hingeblade-replay 1\n# " + new string('x', 10_000) + "\n");
        // The third file is never created, which makes it the unreadable case.
        foreach (var (file, why) in new[] { (cut, "cut short"), (longLine, "longer than"), (Path.Combine(dir, "missing.replay"), "cannot read") })
        {
            var (code, output, error) = Verify(file);
            Assert.True(code == 1, $"{file}: exit {code}: {output}{error}");
            Assert.Contains(why, Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
    }
}
