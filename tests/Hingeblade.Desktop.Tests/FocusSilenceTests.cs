using System.Diagnostics;

namespace Hingeblade.Desktop.Tests;

/// <summary>The real game's sound, through OpenAL's wave driver, while a second window takes the focus away.</summary>
public class FocusSilenceTests
{
    [RealWindowFact("xdotool", "xmessage")]
    public void The_music_plays_while_the_window_has_the_focus_and_fades_out_once_another_window_takes_it()
    {
        using var window = RealWindow.Open("xdotool", "xmessage");
        var dir = Directory.CreateTempSubdirectory("hb-focus-sound").FullName;
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");
        using var game = RunningGame.StartWith(window.Display, [("ALSOFT_CONF", conf)], "--data-dir", Path.Combine(dir, "data"), "--windowed");
        Process? other = null;
        try
        {
            game.WaitForWindow();
            game.StartRun();
            other = window.FocusElsewhere();
            Assert.True(game.WaitFor("Sound fades out: another window has the focus."), $"the sound did not fade: {game.Output}");
            // The file needs some silence to show: the wave driver writes in real time. How long makes no difference
            // to what is measured, only to how much of it there is.
            Thread.Sleep(2500);
            Assert.True(game.Stop(), "the game did not stop on the signal");
        }
        finally
        {
            if (other is { HasExited: false }) other.Kill();
            other?.Dispose();
        }

        var (samples, rate) = Wav.Read(wav);
        double seconds = samples.Length / 2.0 / rate;
        // Before: the run's music and its start sound. After: from the fade's end to the file's end, nothing.
        int lastLoud = Wav.LastFrameAbove(samples, 1e-3f);
        Assert.True(Wav.Peak(samples, rate, 0, seconds) > 0.05f, $"no sound while the window had the focus: {game.Output}");
        double silentFor = seconds - lastLoud / (double)rate;
        Assert.True(silentFor >= 1.5, $"only the last {silentFor:F2} s of {seconds:F1} s are silent: the sound went on after the focus left");
        // The fade's shape is the mixer's (AudioMixerTests); a real device's file may carry gaps where the machine was slow.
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

    /// <summary>The last stereo frame in which either channel reaches <paramref name="threshold"/>; 0 when none does.</summary>
    public static int LastFrameAbove(float[] samples, float threshold)
    {
        for (int i = samples.Length - 1; i >= 0; i--)
        {
            if (MathF.Abs(samples[i]) >= threshold) return i / 2;
        }
        return 0;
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
