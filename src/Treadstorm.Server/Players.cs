using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Treadstorm.Server;

/// <summary>
/// A player's secret is kept as HMAC-SHA256 keyed with a random salt of the player's own. The
/// game makes each secret from 32 random bytes, so there is no weak password to guess and a slow
/// hash would only make every submission cost a slow hash's CPU (an easy way to tire the server);
/// the salt still keeps two stores' hashes, or two players', from being compared.
/// </summary>
internal static class Secrets
{
    public const int MinLength = 16, MaxLength = 128;

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(16);

    public static byte[] Hash(byte[] salt, string secret) => HMACSHA256.HashData(salt, Encoding.UTF8.GetBytes(secret));

    public static bool Matches(PlayerRow player, string secret) =>
        CryptographicOperations.FixedTimeEquals(Hash(player.Salt, secret), player.SecretHash);

    /// <summary>Player ids are the game's own: a GUID in its plain 32-digit form or with hyphens.</summary>
    public static bool IsPlayerId(string? id) => id is { Length: <= 36 } && Guid.TryParse(id, out _);

    public static bool IsSecret(string? s)
    {
        if (s is null || s.Length < MinLength || s.Length > MaxLength) return false;
        foreach (var ch in s)
            if (ch <= ' ' || ch > '~') return false;
        return true;
    }
}

/// <summary>
/// Display names: 3 to 20 letters, digits, single spaces, '-', '_' or '.', starting with a letter or
/// a digit. Nothing that draws as markup or moves the cursor gets onto a shared table. Two names
/// that differ only in case (or in how the same letters are composed) are the same name.
/// </summary>
internal static class DisplayNames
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
