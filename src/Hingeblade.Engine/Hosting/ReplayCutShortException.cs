namespace Hingeblade.Engine.Hosting;

/// <summary>A replay file that stops before its closing <c>end</c> line: a run cut off while it was written or copied.</summary>
public sealed class ReplayCutShortException(string message) : FormatException(message);
