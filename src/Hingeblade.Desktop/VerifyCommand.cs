using Hingeblade.Core;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Desktop;

/// <summary>
/// <c>--verify FILE</c>: reads a kept run through the same reader as <c>--replay</c> (which refuses the same hostile
/// files), plays it headless and prints one line: verified with the time, version, scene and checks matched; or where
/// it first differs; or why the file is not a counted run. Nothing is opened, stored or sent.
/// </summary>
public static class VerifyCommand
{
    /// <returns>0 for a verified run of the main game that counts, 1 for anything else.</returns>
    public static int Run(string path, TextWriter output)
    {
        RunVerification result;
        try
        {
            result = RunVerifier.Verify(Replay.Load(path), path);
        }
        catch (ReplayCutShortException e)
        {
            result = new RunVerification(RunVerdict.CutShort, e.Message, null, [], null, null, null, 0, false);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            result = new RunVerification(RunVerdict.NotARun, e is FormatException ? e.Message : $"cannot read {path}: {e.Message}", null, [], null, null, null, 0, false);
        }
        output.WriteLine(result.Message);
        return result.Verdict == RunVerdict.Verified && result.Counted ? 0 : 1;
    }
}
