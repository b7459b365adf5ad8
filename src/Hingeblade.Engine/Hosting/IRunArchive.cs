namespace Hingeblade.Engine.Hosting;

/// <summary>Keeps the input of completed runs as replays, so a run can be played again and proven.</summary>
public interface IRunArchive
{
    /// <summary>Writes the input recorded so far as a replay named by the finish; returns its file name, or null.</summary>
    string? SaveRun(DateTimeOffset finish);

    /// <summary>Deletes all but the newest kept runs, and never the file <paramref name="keep"/>.</summary>
    void Prune(string? keep);
}
