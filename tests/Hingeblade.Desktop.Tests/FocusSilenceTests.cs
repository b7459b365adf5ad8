using System.Diagnostics;

namespace Hingeblade.Desktop.Tests;

/// <summary>The real game's sound, through OpenAL's wave driver, while a second window takes the focus away.</summary>
public class FocusSilenceTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    private static void X(string display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(15000);
    }

    [RealWindowFact("xdotool", "xmessage")]
    public void The_title_music_plays_while_the_window_has_the_focus_and_fades_out_once_another_window_takes_it()
    {
        using var window = RealWindow.Open("xdotool", "xmessage");
        var dir = Directory.CreateTempSubdirectory("hb-focus-sound").FullName;
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");
        var psi = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--windowed" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = window.Display;
        psi.Environment["ALSOFT_CONF"] = conf;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        string pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Process? other = null;
        double lostAt, endedAt;
        var clock = Stopwatch.StartNew();
        try
        {
            X(window.Display, "xdotool", "search", "--sync", "--onlyvisible", "--pid", pid);
            X(window.Display, "xdotool", "search", "--onlyvisible", "--pid", pid, "windowfocus", "--sync");
            // The title music is up after its one-second fade; let it play a while with the focus.
            Thread.Sleep(5000);
            var msg = new ProcessStartInfo(RealWindow.FindTool("xmessage")!) { UseShellExecute = false, ArgumentList = { "-geometry", "120x40+0+0", "elsewhere" } };
            msg.Environment["DISPLAY"] = window.Display;
            other = Process.Start(msg);
            X(window.Display, "xdotool", "search", "--sync", "--onlyvisible", "--name", "xmessage", "windowfocus", "--sync");
            lostAt = clock.Elapsed.TotalSeconds;
            Thread.Sleep(4000);
            endedAt = clock.Elapsed.TotalSeconds;
            RealWindow.SendSignal(game.Id, RealWindow.SIGTERM);
            Assert.True(game.WaitForExit(30000), "the game did not stop on SIGTERM");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            if (other is { HasExited: false }) other.Kill();
            other?.Dispose();
        }

        string output = stdout.Result + stderr.Result;
        var (samples, rate) = Wav.Read(wav);
        double seconds = samples.Length / 2.0 / rate;
        Assert.True(seconds > 6, $"only {seconds:F1} s of sound were written: {output}");
        // The file ends with the game; measured back from its end, the last seconds after the focus went elsewhere
        // (past the fade, with a second's slack either way) are silent, and the seconds before it carry the music.
        double silentFrom = seconds - (endedAt - lostAt) + 1.5, silentTo = seconds - 0.5;
        double loudFrom = Math.Max(2, seconds - (endedAt - lostAt) - 3.5), loudTo = seconds - (endedAt - lostAt) - 1;
        float before = Wav.Peak(samples, rate, loudFrom, loudTo), after = Wav.Peak(samples, rate, silentFrom, silentTo);
        Assert.True(before > 0.02f, $"no music while the window had the focus (peak {before:F4} from {loudFrom:F1} to {loudTo:F1} s of {seconds:F1}): {output}");
        Assert.True(after < 1e-3f, $"still sounding after the focus went elsewhere (peak {after:F4} from {silentFrom:F1} to {silentTo:F1} s of {seconds:F1})");
    }
}

/// <summary>Reads what OpenAL's wave driver writes: WAVE_FORMAT_EXTENSIBLE, 16-bit integer or 32-bit float, stereo.</summary>
internal static class Wav
{
    public static (float[] Samples, int Rate) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        int bits = 16, rate = 44100;
        for (int i = 12; i + 8 <= b.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, i, 4);
            int size = BitConverter.ToInt32(b, i + 4);
            if (id == "fmt ")
            {
                rate = BitConverter.ToInt32(b, i + 8 + 4);
                bits = BitConverter.ToInt16(b, i + 8 + 14);
            }
            if (id == "data")
            {
                int end = Math.Min(b.Length, i + 8 + size), step = bits / 8;
                var samples = new float[(end - i - 8) / step];
                for (int j = 0; j < samples.Length; j++)
                {
                    int at = i + 8 + j * step;
                    samples[j] = bits == 32 ? BitConverter.ToSingle(b, at) : BitConverter.ToInt16(b, at) / 32768f;
                }
                return (samples, rate);
            }
            i += 8 + size;
        }
        return ([], rate);
    }

    /// <summary>Largest absolute sample of interleaved stereo between two times in seconds.</summary>
    public static float Peak(float[] samples, int rate, double from, double to)
    {
        int a = Math.Max(0, (int)(from * rate) * 2), z = Math.Min(samples.Length, (int)(to * rate) * 2);
        float peak = 0f;
        for (int i = a; i < z; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }
}
