namespace Hingeblade.Leaderboard.Tests;

public class PlayerNamesTests
{
    [Theory]
    [InlineData("Runner", "Runner")]
    [InlineData("speed_runner-42", "speed_runner-42")]
    [InlineData("剑客", null)]                           // two letters: too short
    [InlineData("剑客小明", "剑客小明")]
    [InlineData("Ｒｕｎｎｅｒ", "Runner")]               // full-width letters fold to their plain form
    [InlineData("नमस्ते", "नमस्ते")]                    // a script written with combining marks
    [InlineData("ab", null)]
    [InlineData("abcdefghijklmnopqrstu", null)]          // 21
    [InlineData("two words", null)]
    [InlineData("x'); DROP TABLE players;--", null)]
    [InlineData("<b>bold</b>", null)]
    [InlineData("name\u0000", null)]
    [InlineData("a\u200Bbc", null)]                     // an invisible joiner would make look-alike names
    [InlineData("\u0301abc", null)]                     // a mark with no letter to sit on
    public void A_name_is_letters_and_digits_of_any_script_with_underscore_and_dash(string raw, string? shown)
    {
        bool ok = PlayerNames.TryNormalise(raw, out string name, out string reason);
        Assert.Equal(shown is not null, ok);
        if (ok) Assert.Equal(shown, name);
        else Assert.NotEmpty(reason);
    }

    [Theory]
    [InlineData("Runner", "RUNNER")]
    [InlineData("Runner", "ｒｕｎｎｅｒ")]
    [InlineData("Strasse", "STRASSE")]
    [InlineData("Ωmega", "ωMEGA")]
    public void Names_that_differ_only_in_case_or_width_are_one_name(string a, string b)
    {
        Assert.True(PlayerNames.TryNormalise(a, out var na, out _));
        Assert.True(PlayerNames.TryNormalise(b, out var nb, out _));
        Assert.Equal(PlayerNames.Key(na), PlayerNames.Key(nb));
    }
}
