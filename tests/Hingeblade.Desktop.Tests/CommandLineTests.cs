/*
 * Pins down the contract of CommandLine.Parse, which returns options and an error: good arguments
 * give options and a null error, bad ones give null options and a reason.
 */
using Hingeblade.Desktop;

namespace Hingeblade.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_lands_in_the_options()
    {
        var (o, error) = CommandLine.Parse(["--data-dir", "d", "--dev", "--scene", "Stage1", "--windowed", "--seed", "42", "--frames", "90", "--screenshot", "s.png", "--replay", "r.txt", "--lang", "zh"]);
        Assert.Null(error);
        // Compares the whole object by value, so an option that lands in the wrong property fails
        // too. Map and Verify are checked separately below because they cannot be combined with
        // --scene and --replay.
        Assert.Equal(new HostOptions { DataDir = "d", Dev = true, Scene = "Stage1", Fullscreen = false, Seed = 42, Frames = 90, Screenshot = "s.png", Replay = "r.txt", Language = "zh" }, o);
        Assert.True(CommandLine.Parse(["--fullscreen"]).Options!.Fullscreen);
        // Fullscreen has three states: true, false from --windowed, and null when neither option
        // is given.
        Assert.Null(CommandLine.Parse([]).Options!.Fullscreen);
        Assert.Equal("maps/FirstMap.tmj", CommandLine.Parse(["--map", "maps/FirstMap.tmj"]).Options!.Map);
        Assert.Equal("run.replay", CommandLine.Parse(["--verify", "run.replay"]).Options!.Verify);
    }

    [Fact]
    public void The_region_service_option_takes_an_https_base_address()
    {
        Assert.Equal("https://127.0.0.1:8443", CommandLine.Parse(["--region-service", "https://127.0.0.1:8443"]).Options!.RegionService);
        Assert.Null(CommandLine.Parse([]).Options!.RegionService);
    }

    /// <summary>
    /// Covers unknown options, stray words, missing or blank values, numbers out of range, an
    /// option standing where a value belongs, and pairs that exclude each other.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "-1")]
    [InlineData("--data-dir", "--dev")]
    [InlineData("--region-service")]
    [InlineData("--region-service", "http://127.0.0.1:8443")]
    [InlineData("--lang", "fr")]
    [InlineData("--map")]
    [InlineData("--map", "a.tmj", "--scene", "Practice")]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot", " ")]
    [InlineData("--verify")]
    [InlineData("--verify", "a.replay", "--replay", "b.replay")]
    public void Mistakes_give_a_reason_and_no_options(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
