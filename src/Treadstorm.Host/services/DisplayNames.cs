using System.Globalization;
using System.Text;

namespace Treadstorm.Host;

/// <summary>
/// Display names: 3 to 20 letters, digits, single spaces, '-', '_' or '.', starting with a letter or
/// a digit. Nothing that draws as markup or moves the cursor gets onto a shared table. Two names
/// that differ only in case (or in how the same letters are composed) are the same name. The
/// server and the game's name entry check with this one rule, so the game refuses at once what the
/// server would.
/// </summary>
public static class DisplayNames
{
    public const int MinLength = 3, MaxLength = 20;

    /// <summary>Null when <paramref name="name"/> is fine; otherwise the sentence saying why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a name is needed";
        if (!name.IsNormalized(NormalizationForm.FormC)) name = name.Normalize(NormalizationForm.FormC);
        var letters = new StringInfo(name).LengthInTextElements;
        if (letters < MinLength || letters > MaxLength) return $"a name has {MinLength} to {MaxLength} characters";
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsLetterOrDigit(rune)) continue;
            if (rune.Value is ' ' or '-' or '_' or '.') continue;
            var cat = Rune.GetUnicodeCategory(rune);
            // Accents that combine with the letter before them are part of that letter.
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark) continue;
            return "a name holds only letters, digits, spaces and - _ .";
        }
        if (!Rune.IsLetterOrDigit(Rune.GetRuneAt(name, 0))) return "a name starts with a letter or a digit";
        if (name[^1] == ' ') return "a name does not end with a space";
        if (name.Contains("  ", StringComparison.Ordinal)) return "a name has single spaces";
        return null;
    }

    public static string Clean(string name) => name.Normalize(NormalizationForm.FormC);

    /// <summary>The key two names are compared by.</summary>
    public static string Key(string name) => name.Normalize(NormalizationForm.FormKC).ToUpperInvariant();
}
