namespace Hingeblade.Leaderboard.Data;

/// <summary>A player's best run on a board, in its place.</summary>
public sealed record BoardEntry(int Rank, string Name, double Seconds, IReadOnlyList<double> Splits, DateTimeOffset Date, bool Verified, long Run);

/// <summary>The top of a board, its size, and one player's place when asked for.</summary>
public sealed record BoardPage(string Board, int Total, IReadOnlyList<BoardEntry> Top, BoardEntry? Player);

public sealed record BoardSummary(string Board, int Players, double Record);

/// <summary>A submitted run as a worker takes it from the queue.</summary>
public sealed record QueuedJob(long Id, long PlayerId, string Replay, long SubmittedMs, int Attempts);

/// <summary>Where a submission stands: queued, running or done, and once done what came of it.</summary>
public sealed record JobStatus(long Job, string State, string? Verdict, string? Message, string? Board, double? Seconds, long? Run, int? Rank, int? Of);

public sealed record HealthFigures(string Status, string Database, long VerifiedRuns, long Queued, long Players);

/// <summary>How a name and a token met: the player's id, or why the name cannot be used with this token.</summary>
public readonly record struct PlayerBinding(long? PlayerId, string? Refusal);
