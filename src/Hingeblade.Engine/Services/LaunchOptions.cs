namespace Hingeblade.Engine;

/// <summary>The engine's own command-line options, read by the host before anything else starts.</summary>
public sealed record LaunchOptions
{
    /// <summary>The folder from <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>); null when not given.</summary>
    public string? DataDir { get; init; }

    /// <summary><c>--dev</c>: development keys and tools are on.</summary>
    public bool IsDevelopment { get; init; }

    /// <summary>The language for this run only ("en", "zh"), from the host's <c>--lang</c>; null keeps the player's choice.</summary>
    public string? Language { get; init; }

    /// <summary>Arguments this parser does not know, in order, for the host to handle or report.</summary>
    public IReadOnlyList<string> Unknown { get; init; } = [];

    /// <summary>Problems such as <c>--data-dir</c> without a folder; the host reports them and goes on.</summary>
    public IReadOnlyList<string> Errors { get; init; } = [];

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        string? dataDir = null;
        bool dev = false;
        var unknown = new List<string>();
        var errors = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == "--dev")
            {
                dev = true;
            }
            else if (arg == "--data-dir")
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) dataDir = args[++i];
                else errors.Add("--data-dir needs a folder after it.");
            }
            else if (arg.StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                string value = arg["--data-dir=".Length..];
                if (value.Length > 0) dataDir = value;
                else errors.Add("--data-dir= needs a folder after it.");
            }
            else
            {
                unknown.Add(arg);
            }
        }
        return new LaunchOptions { DataDir = dataDir, IsDevelopment = dev, Unknown = unknown, Errors = errors };
    }
}
