using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hingeblade.Leaderboard.Verification;

/// <summary>
/// Verifies runs in a child process of its own, the worker's sandbox: the game's simulation keeps its state in
/// statics, so one process plays one run at a time, and a hostile run that hangs or eats memory takes down only
/// its child. The child starts with an empty data folder, no display and a memory cap, and is started again after
/// a crash or a time-out. One child serves many runs, so the start-up cost is paid once.
/// </summary>
public sealed class WorkerProcessVerifier : IRunVerifier
{
    public const string WorkerFlag = "--verify-worker";

    private readonly TimeSpan _timeout;
    private readonly string _sandbox;
    private Process? _child;

    public WorkerProcessVerifier(TimeSpan timeout)
    {
        _timeout = timeout;
        _sandbox = Directory.CreateTempSubdirectory("hingeblade-verify-").FullName;
    }

    public async Task<RunCheck> VerifyAsync(string replayText, CancellationToken cancel)
    {
        var child = _child is { HasExited: false } ? _child : _child = Start();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_timeout);
        try
        {
            await child.StandardInput.WriteAsync(replayText.Length.ToString(CultureInfo.InvariantCulture) + "\n");
            await child.StandardInput.WriteAsync(replayText.AsMemory(), timeout.Token);
            await child.StandardInput.FlushAsync(timeout.Token);
            string? line = await child.StandardOutput.ReadLineAsync(timeout.Token);
            if (line is null) throw new IOException("the verifier stopped: " + await ExitReason(child));
            return JsonSerializer.Deserialize(line, LeaderboardJson.Default.RunCheck)
                ?? throw new IOException("the verifier answered nothing");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            Stop();
            return RunCheck.Refused("TooLong", string.Create(CultureInfo.InvariantCulture,
                $"the run did not verify within {_timeout.TotalSeconds:0} s"));
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Stop();
            throw new IOException("the verifier failed: " + e.Message, e);
        }
    }

    private Process Start()
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _sandbox,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = new UTF8Encoding(false),
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(WorkerProcessVerifier).Assembly.Location);
        info.ArgumentList.Add(WorkerFlag);
        // Only what the runtime needs: no display, no settings, nothing of the service's own environment.
        info.Environment.Clear();
        foreach (var name in new[] { "PATH", "DOTNET_ROOT", "LANG", "TMPDIR" })
        {
            if (Environment.GetEnvironmentVariable(name) is { } value) info.Environment[name] = value;
        }
        info.Environment["HOME"] = _sandbox;
        info.Environment["HINGEBLADE_DATA_DIR"] = Path.Combine(_sandbox, "data");
        info.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        info.Environment["DOTNET_GCHeapHardLimit"] = "0x40000000"; // 1 GiB: a run needs a small part of it
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var process = Process.Start(info) ?? throw new IOException("the verifier process did not start");
        process.ErrorDataReceived += (_, _) => { }; // drained, so a chatty child never blocks on a full pipe
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<string> ExitReason(Process child)
    {
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(5));
        return string.Create(CultureInfo.InvariantCulture, $"exit status {child.ExitCode}");
    }

    /// <summary>The dotnet host this process runs under, to start the child the same way.</summary>
    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host) return host;
        if (Environment.GetEnvironmentVariable("DOTNET_ROOT") is { Length: > 0 } root)
        {
            string candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
            if (File.Exists(candidate)) return candidate;
        }
        return "dotnet";
    }

    private void Stop()
    {
        var child = _child;
        _child = null;
        if (child is null) return;
        try
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        child.Dispose();
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(_sandbox, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
