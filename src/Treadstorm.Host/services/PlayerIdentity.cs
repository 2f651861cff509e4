using System.Security.Cryptography;
using System.Text.Json;

namespace Treadstorm.Host;

/// <summary>A player identity file that cannot be used: damaged, or not the player's alone to read.</summary>
public sealed class PlayerIdentityException(string message) : Exception(message);

/// <summary>
/// Who this player is to a leaderboard server: an anonymous id and a secret, made at the first
/// launch that talks to one and kept in player.json in the data folder, readable by the player
/// alone. The secret is never logged or shown: <see cref="ToString"/> leaves it out.
/// </summary>
public sealed class PlayerIdentity
{
    public const string FileName = "player.json";
    private const int MaxBytes = 4096;

    public string PlayerId { get; }
    public string Secret { get; }

    private PlayerIdentity(string playerId, string secret)
    {
        PlayerId = playerId;
        Secret = secret;
    }

    public override string ToString() => $"player {PlayerId}";

    /// <summary>
    /// The identity in <paramref name="dataFolder"/>, made there when there is none. A damaged file
    /// is never replaced (the scores on the server belong to the identity in it): it is reported
    /// with <see cref="PlayerIdentityException"/> and left for the player to mend or remove.
    /// </summary>
    public static PlayerIdentity LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return Create(path);
        var info = new FileInfo(path);
        if (info.Length > MaxBytes) throw new PlayerIdentityException($"{path} is larger than an identity file; remove it to start a new identity");
        if (!OperatingSystem.IsWindows())
        {
            // Written by hand or copied with wider rights: it is the player's alone again.
            const UnixFileMode own = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            if ((File.GetUnixFileMode(path) & ~own) != 0) File.SetUnixFileMode(path, own);
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var id = root.GetProperty("player_id").GetString();
            var secret = root.GetProperty("secret").GetString();
            if (id is null || !Guid.TryParse(id, out _) || secret is null || secret.Length < 16 || secret.Length > 128)
                throw new PlayerIdentityException($"{path} does not hold a player id and secret; remove it to start a new identity");
            return new PlayerIdentity(id, secret);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new PlayerIdentityException($"{path} is damaged ({ex.GetType().Name}); remove it to start a new identity");
        }
    }

    private static PlayerIdentity Create(string path)
    {
        var identity = new PlayerIdentity(Guid.NewGuid().ToString("N"), Base64Url(RandomNumberGenerator.GetBytes(32)));
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("player_id", identity.PlayerId);
            w.WriteString("secret", identity.Secret);
            w.WriteEndObject();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Made readable by the player alone from its first byte, never opened up and then narrowed.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(path, options))
        {
            fs.Write(ms.ToArray());
            fs.Flush(flushToDisk: true);
        }
        return identity;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
