/*
 * Pins down how the data folder is chosen from the command line, environment variables and the
 * system's own folders. Resolve receives the two lookups, the system and a create switch as
 * arguments, so the rules of each system can be tested on any machine without touching its real
 * folders. One test uses the short form on a temporary folder to see directories being made.
 */
using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Rows go from the strongest source to the weakest: command line, HINGEBLADE_DATA_DIR,
    /// XDG_DATA_HOME, then HOME. A blank command-line value counts as not given, a relative
    /// XDG_DATA_HOME is passed over, and macOS does not look at XDG at all.
    /// </summary>
    public static TheoryData<string, string?, string, string> Cases => new()
    {
        // os, --data-dir, environment ("NAME=value;..."), expected
        { "Linux", "/srv/saves", "HINGEBLADE_DATA_DIR=/env;XDG_DATA_HOME=/xdg;HOME=/home/p", "/srv/saves" },
        { "Linux", null, "HINGEBLADE_DATA_DIR=/env;XDG_DATA_HOME=/xdg;HOME=/home/p", "/env" },
        { "Linux", "  ", "HINGEBLADE_DATA_DIR=/env;HOME=/home/p", "/env" },
        { "Linux", null, "XDG_DATA_HOME=/xdg;HOME=/home/p", "/xdg/hingeblade" },
        { "Linux", null, "XDG_DATA_HOME=relative/xdg;HOME=/home/p", "/home/p/.local/share/hingeblade" },
        { "Linux", null, "HOME=/home/p", "/home/p/.local/share/hingeblade" },
        { "MacOS", null, "XDG_DATA_HOME=/xdg;HOME=/Users/p", "/Users/p/Library/Application Support/Hingeblade" },
        // A user's folder is the folder itself: nothing is appended, dots are only normalised.
        { "MacOS", "/Volumes/usb/../saves/", "HOME=/Users/p", "/Volumes/saves/" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_source_given_decides_the_folder(string os, string? commandLine, string environment, string expected)
    {
        // Turns "A=1;B=2" into a lookup. Every part needs one '=', and a repeated name would
        // throw.
        var env = environment.Split(';').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);

        // A variable missing from the row reads as null. With create off, paths such as /srv/saves
        // are only computed.
        string resolved = DataFolder.Resolve(commandLine, env.GetValueOrDefault, _ => "", Enum.Parse<HostOs>(os), create: false);

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void Windows_uses_the_roaming_application_data_folder()
    {
        string appData = Path.Combine(Path.GetTempPath(), "AppData", "Roaming");
        // Only ApplicationData gets an answer, so choosing any other special folder would not give
        // the expected path.
        string resolved = DataFolder.Resolve(null, _ => null, f => f == Environment.SpecialFolder.ApplicationData ? appData : "", HostOs.Windows, create: false);
        Assert.Equal(Path.Combine(appData, "Hingeblade"), resolved);
    }

    [Fact]
    public void The_folder_is_created_and_a_relative_path_is_taken_from_the_working_folder()
    {
        using var temp = new TempFolder();
        string nested = Path.Combine(temp.Path, "a", "b");
        // The one-argument form creates the folder, including the missing parent "a".
        Assert.Equal(nested, DataFolder.Resolve(nested));
        Assert.True(Directory.Exists(nested));

        string relative = DataFolder.Resolve("relative-saves", _ => null, _ => "", HostOs.Linux, create: false);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "relative-saves"), relative);
    }

    [Fact]
    public void No_home_and_no_override_is_a_clear_error()
    {
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(null, _ => null, _ => "", HostOs.Linux, create: false));
        // The message must name the option with which a player can get past the error.
        Assert.Contains("--data-dir", e.Message);
    }
}
