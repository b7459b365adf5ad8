namespace Hingeblade.Engine.Hosting;

/// <summary>Keeps the input of completed runs as replays, so a run can be played again and proven.</summary>
public interface IRunArchive
{
    /// <summary>
    /// Writes the input recorded so far as a replay named by the finish, with the run's time and splits when it
    /// ended (a verifier plays it again to check them); returns its file name, or null.
    /// </summary>
    string? SaveRun(DateTimeOffset finish, float? time = null, float[]? splits = null);

    /// <summary>Deletes all but the newest kept runs, and never the file <paramref name="keep"/>.</summary>
    void Prune(string? keep);
}
