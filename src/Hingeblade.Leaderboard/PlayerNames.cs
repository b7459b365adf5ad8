using System.Globalization;
using System.Text;

namespace Hingeblade.Leaderboard;

/// <summary>
/// The rules for a name on the board: 3 to 20 characters after compatibility normalisation (NFKC), letters and digits
/// of any script (with the combining marks some scripts write them with), '_' and '-'. Two names are the same name
/// when their keys match: NFKC, then case-folded, so "Ｒｕｎｎｅｒ", "RUNNER" and "runner" are one name.
/// </summary>
public static class PlayerNames
{
    public const int MinLength = 3;
    public const int MaxLength = 20;

    /// <summary>The name as it is shown, or why it is not a name.</summary>
    public static bool TryNormalise(string? raw, out string name, out string reason)
    {
        name = "";
        if (string.IsNullOrEmpty(raw)) { reason = "a name is needed"; return false; }
        // Anything far too long is refused before normalising, which can grow a string.
        if (raw.Length > MaxLength * 4) { reason = $"a name has at most {MaxLength} characters"; return false; }
        if (!raw.IsNormalized(NormalizationForm.FormKC)) raw = raw.Normalize(NormalizationForm.FormKC);
        int count = 0;
        bool previousWasLetter = false;
        foreach (var rune in raw.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            bool letter = Rune.IsLetter(rune) || category == UnicodeCategory.DecimalDigitNumber;
            bool mark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            if (mark && previousWasLetter) { count++; continue; }
            if (!letter && rune.Value != '_' && rune.Value != '-')
            {
                reason = $"a name holds letters, digits, '_' and '-' only (not '{Printable(rune)}')";
                return false;
            }
            previousWasLetter = letter;
            count++;
        }
        if (count < MinLength || count > MaxLength)
        {
            reason = $"a name has {MinLength} to {MaxLength} characters";
            return false;
        }
        name = raw;
        reason = "";
        return true;
    }

    /// <summary>The key two names are compared by; only for a name <see cref="TryNormalise"/> took.</summary>
    public static string Key(string name)
    {
        // .NET has no full case folding; upper then lower invariant folds the pairs that differ (ß, ς, ﬁ after NFKC).
        string folded = name.ToUpperInvariant().ToLowerInvariant();
        return folded.Normalize(NormalizationForm.FormKC);
    }

    private static string Printable(Rune rune) =>
        Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) ? $"U+{rune.Value:X4}" : rune.ToString();
}
