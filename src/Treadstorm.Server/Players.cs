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
