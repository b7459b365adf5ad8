using System.Text.Json.Serialization;
using Hingeblade.Leaderboard.Api;
using Hingeblade.Leaderboard.Data;
using Hingeblade.Leaderboard.Verification;

namespace Hingeblade.Leaderboard;

/// <summary>Every shape the service reads or writes as JSON, in camel case, without reflection.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(RunCheck))]
[JsonSerializable(typeof(double[]))]
[JsonSerializable(typeof(BoardPage))]
[JsonSerializable(typeof(BoardSummary[]))]
[JsonSerializable(typeof(JobStatus))]
[JsonSerializable(typeof(HealthFigures))]
[JsonSerializable(typeof(SubmissionAccepted))]
[JsonSerializable(typeof(Problem))]
[JsonSerializable(typeof(BoardEntry))]
public sealed partial class LeaderboardJson : JsonSerializerContext;
