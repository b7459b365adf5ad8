using System.Globalization;

namespace Hingeblade.Leaderboard;

/// <summary>How a service runs: where it listens, where it keeps its data, how hard it works and how much it takes.</summary>
public sealed record LeaderboardOptions
{
    public const string DatabaseVariable = "HINGEBLADE_LEADERBOARD_DATABASE";
    public const string DataDirVariable = "HINGEBLADE_LEADERBOARD_DATA_DIR";

    /// <summary>The loopback by default: a community server puts a TLS proxy in front (see the README).</summary>
    public string Urls { get; init; } = "http://127.0.0.1:5080";

    public string DataDir { get; init; } = DefaultDataDir();

    /// <summary>A PostgreSQL connection string; null keeps the boards in SQLite in <see cref="DataDir"/>.</summary>
    public string? Database { get; init; }

    /// <summary>Verifications at once: one per core by default, each in its own child process.</summary>
    public int Workers { get; init; } = Environment.ProcessorCount;

    /// <summary>The longest a run may take to verify; the longest run a board takes plays in a few seconds.</summary>
    public TimeSpan VerifyTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>After this a job held by a worker that stopped answering is taken up by another instance.</summary>
    public TimeSpan Lease => VerifyTimeout * 3;

    public int SubmitsPerAddressPerMinute { get; init; } = 20;
    public int SubmitsPerTokenPerMinute { get; init; } = 5;
    public int ReadsPerAddressPerMinute { get; init; } = 600;

    /// <summary>How long a board read is served from memory before the database is asked again.</summary>
    public TimeSpan ReadCacheFor { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The clock of the read cache, leases and dates; tests turn it by hand.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Makes the verifier of each worker; the default plays runs in a child process of the game's simulation.</summary>
    public Func<Verification.IRunVerifier>? VerifierFactory { get; init; }

    public static string DefaultDataDir()
    {
        string root = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(root, "hingeblade-leaderboard");
    }

    /// <summary>The options of a command line; a mistake names the option.</summary>
    /// <exception cref="ArgumentException">An unknown option or a value that does not fit.</exception>
    public static LeaderboardOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new LeaderboardOptions();
        if (environment(DatabaseVariable) is { Length: > 0 } db) options = options with { Database = db };
        if (environment(DataDirVariable) is { Length: > 0 } dir) options = options with { DataDir = dir };
        for (int i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0) throw new ArgumentException($"{args[i]} needs a value");
                return args[++i];
            }
            int Count(int min, int max)
            {
                string option = args[i];
                string text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new ArgumentException($"{option} takes a whole number from {min} to {max}, not '{text}'");
                return n;
            }
            options = args[i] switch
            {
                "--urls" => options with { Urls = Value() },
                "--port" => options with { Urls = "http://127.0.0.1:" + Count(1, 65535).ToString(CultureInfo.InvariantCulture) },
                "--data-dir" => options with { DataDir = Value() },
                "--database" => options with { Database = Value() },
                "--workers" => options with { Workers = Count(1, 1024) },
                "--submits-per-address" => options with { SubmitsPerAddressPerMinute = Count(1, 1_000_000) },
                "--submits-per-token" => options with { SubmitsPerTokenPerMinute = Count(1, 1_000_000) },
                "--reads-per-address" => options with { ReadsPerAddressPerMinute = Count(1, 1_000_000) },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        return options;
    }

    public const string Usage = """
        Usage: dotnet run --project src/Hingeblade.Leaderboard -- [options]
          --urls URL                 listen there (default http://127.0.0.1:5080)
          --port N                   listen on the loopback at port N
          --data-dir DIR             keep the SQLite database there (or HINGEBLADE_LEADERBOARD_DATA_DIR)
          --database CONNECTION      use PostgreSQL (or HINGEBLADE_LEADERBOARD_DATABASE), e.g. "Host=/run/postgresql;Database=boards"
          --workers N                verifications at once (default: one per core)
          --submits-per-address N    submissions a minute from one address (default 20)
          --submits-per-token N      submissions a minute from one player (default 5)
          --reads-per-address N      reads a minute from one address (default 600)
        """;
}
