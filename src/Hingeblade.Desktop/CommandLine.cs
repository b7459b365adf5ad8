using System.Globalization;
using System.Reflection;

namespace Hingeblade.Desktop;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record HostOptions
{
    public string? DataDir { get; init; }
    public bool Dev { get; init; }
    public string? Scene { get; init; }

    /// <summary>True or false when asked for; null keeps the stored choice.</summary>
    public bool? Fullscreen { get; init; }

    public ulong? Seed { get; init; }

    /// <summary>Run this many frames, then quit cleanly.</summary>
    public long? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here on quit.</summary>
    public string? Screenshot { get; init; }

    public string? Replay { get; init; }

    /// <summary>Verify this kept run headless and print one line; no window opens.</summary>
    public string? Verify { get; init; }

    /// <summary>"en" or "zh" for this run only; null keeps the stored choice (or the system's language).</summary>
    public string? Language { get; init; }
    /// <summary>A Tiled map on disk to play as the level, reloaded whenever it is saved.</summary>
    public string? Map { get; init; }

    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>Ask the region service at this https base address once at start; the answer goes to the log.</summary>
    public string? RegionService { get; init; }

    /// <summary>Throw on the first frame, to check crash reporting end to end.</summary>
    public bool CrashTest { get; init; }

    /// <summary>No vertical sync whatever the settings say (the play benchmark, which also lifts the frame pace; not on the command line).</summary>
    public bool NoVerticalSync { get; init; }

    /// <summary>Run the frames but draw and present nothing (the play benchmark's baseline; not on the command line).</summary>
    public bool SkipDrawing { get; init; }
}

public static class CommandLine
{
    /// <summary>"Hingeblade 0.1.0": the version set once for the whole build, without the source revision.</summary>
    public static string VersionLine
    {
        get
        {
            string version = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            int plus = version.IndexOf('+', StringComparison.Ordinal);
            return "Hingeblade " + (plus >= 0 ? version[..plus] : version);
        }
    }

    public const string Usage =
        """
        usage: Hingeblade [options]
          --data-dir DIR     settings, logs, screenshots and crash reports go here
          --dev              development keys on
          --scene NAME       open that scene on its own (Splash: the publisher screens)
          --windowed         start in a window
          --fullscreen       start fullscreen
          --seed N           seed the game's random numbers
          --frames N         run N frames, then quit
          --screenshot FILE  write a PNG of the last frame on quit
          --replay FILE      play recorded input
          --verify FILE      play a kept run headless, as fast as it goes, and say whether it verifies
                             (exit status 0 only for a verified run of the main game)
          --region-service URL
                             ask the region service at this https address once; the answer goes to the log
          --version          print the version
          --lang en|zh       play in English or Simplified Chinese this run
          --map FILE         play a Tiled map (.tmx or .tmj) from disk; saving it reloads it
          --help             show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null options and a one-line reason.</summary>
    public static (HostOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (a)
            {
                case "--dev": o = o with { Dev = true }; break;
                case "--windowed": o = o with { Fullscreen = false }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--crash-test": o = o with { CrashTest = true }; break;
                case "--region-service":
                {
                    var v = Value();
                    if (!Hingeblade.Publishing.RegionClient.TryGetRequestUri(v, out _, out var reason)) return (null, $"--region-service: {reason}");
                    o = o with { RegionService = v };
                    break;
                }
                case "--data-dir" or "--scene" or "--screenshot" or "--replay" or "--verify" or "--seed" or "--frames" or "--lang" or "--map":
                {
                    var v = Value();
                    if (v is null) return (null, $"{a} needs a value");
                    // An empty value is a mistake (an unset shell variable), not a wish for the default.
                    if (string.IsNullOrWhiteSpace(v)) return (null, $"{a} needs a value, got an empty one");
                    switch (a)
                    {
                        case "--data-dir": o = o with { DataDir = v }; break;
                        case "--scene": o = o with { Scene = v }; break;
                        case "--screenshot": o = o with { Screenshot = v }; break;
                        case "--replay": o = o with { Replay = v }; break;
                        case "--verify": o = o with { Verify = v }; break;
                        case "--lang":
                            if (v is not ("en" or "zh")) return (null, $"--lang needs en or zh, got '{v}'");
                            o = o with { Language = v };
                            break;
                        case "--map": o = o with { Map = v }; break;
                        case "--seed":
                            if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) return (null, $"--seed needs a whole number, got '{v}'");
                            o = o with { Seed = seed };
                            break;
                        case "--frames":
                            if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0) return (null, $"--frames needs a positive whole number, got '{v}'");
                            o = o with { Frames = frames };
                            break;
                    }
                    break;
                }
                default:
                    return (null, $"unknown option '{a}'");
            }
        }
        if (o.Map is not null && o.Scene is not null) return (null, "--map plays the map as the level; leave out --scene");
        if (o.Verify is not null && (o.Replay ?? o.Map ?? o.Scene) is not null) return (null, "--verify plays the run in the scene it names; leave out --replay, --map and --scene");
        return (o, null);
    }
}
