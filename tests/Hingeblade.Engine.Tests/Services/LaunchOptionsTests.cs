/*
 * Feeds argument lists, written as one string split at '|', to the launch option parser and checks
 * what it takes, what it passes on and how many errors it counts.
 */
namespace Hingeblade.Engine.Tests.Services;

public class LaunchOptionsTests
{
    /// <summary>
    /// In "--data-dir|--dev" the second option is not swallowed as the folder: the missing value is
    /// one error and --dev still counts.
    /// </summary>
    [Theory]
    [InlineData("--data-dir|/saves|--dev", "/saves", true, "", 0)]
    [InlineData("--data-dir=/my saves", "/my saves", false, "", 0)]
    [InlineData("--level|3|--data-dir|/a", "/a", false, "--level|3", 0)]
    [InlineData("--data-dir", null, false, "", 1)]
    [InlineData("--data-dir|--dev", null, true, "", 1)]
    [InlineData("--data-dir=", null, false, "", 1)]
    public void Engine_options_are_picked_out_and_the_rest_is_left_to_the_host(string args, string? dataDir, bool dev, string unknown, int errors)
    {
        var options = LaunchOptions.Parse(args.Split('|'));

        Assert.Equal(dataDir, options.DataDir);
        Assert.Equal(dev, options.IsDevelopment);
        // Splitting an empty string gives one empty element, so the empty case needs its own
        // branch.
        Assert.Equal(unknown.Length == 0 ? [] : unknown.Split('|'), options.Unknown);
        Assert.Equal(errors, options.Errors.Count);
    }
}
