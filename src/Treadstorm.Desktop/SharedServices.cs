using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>
/// The game's side of a leaderboard server (--services): the player's identity, the session
/// recorded into the outbox as it is played, and the client that sends finished sessions and
/// fetches the shared board in the background. Nothing here runs without --services, or with
/// --offline: then the game plays exactly as it does alone.
/// </summary>
internal sealed class SharedServices : IDisposable
{
    private readonly LeaderboardClient _client;
    private readonly string? _recordingPart;
    private readonly bool _autoplay;

    private SharedServices(LeaderboardClient client, string? recordingPart, bool autoplay)
    {
        _client = client;
        _recordingPart = recordingPart;
        _autoplay = autoplay;
    }

    /// <summary>Where this session is recorded for the server while it is played; null when it is
    /// not sent (the game plays itself, or the player records it elsewhere with --record).</summary>
    public string? RecordingPath => _recordingPart;

    /// <summary>The shared services --services asks for, or null (said in the log) when it did not,
    /// the game is offline, or the player's identity cannot be used.</summary>
    public static SharedServices? Start(LaunchOptions options, string dataDir, SystemAppServices app)
    {
        if (options.Services is null || options.Offline || options.Replay is not null) return null;
        PlayerIdentity who;
        try
        {
            who = PlayerIdentity.LoadOrCreate(dataDir);
        }
        catch (Exception ex) when (ex is PlayerIdentityException or IOException or UnauthorizedAccessException)
        {
            app.Log($"shared leaderboard off: {ex.Message}");
            return null;
        }
        var outbox = Path.Combine(dataDir, "outbox");
        Directory.CreateDirectory(outbox);
        // The data folder is claimed: a half-written recording here is a crashed session's, which no server would take.
        foreach (var stale in Directory.GetFiles(outbox, "*.part"))
        {
            try { File.Delete(stale); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* tried again next launch */ }
        }
        var server = new Uri(options.Services.EndsWith('/') ? options.Services : options.Services + "/");
        var client = new LeaderboardClient(server, who, outbox, app.Log);
        string? part = options.Autoplay || options.Record is not null ? null
            : Path.Combine(outbox, $"session-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}.part");
        app.Log($"shared leaderboard: {server} as {who}; {client.Pending} session(s) waiting to be sent");
        client.Start();
        if (options.PlayerName is { } name) client.AskForName(name);
        return new SharedServices(client, part, options.Autoplay);
    }

    public void Attach(World world) => world.Services.Shared = _client;

    /// <summary>
    /// After the session: its recording goes into the outbox when a run was played (a launch that
    /// only visited the menus has nothing to prove), and one round of sending is waited for a
    /// moment, so the run usually reaches the server before the game closes; otherwise it goes
    /// at the next launch.
    /// </summary>
    public void SessionFinished(World world, string? recordedTo)
    {
        bool played = false;
        foreach (var (key, value) in Treadstorm.Game.GameBoot.Summary(world))
            if (key == "runs" && value is int runs && runs > 0) played = true;
        try
        {
            if (_recordingPart is not null && File.Exists(_recordingPart))
            {
                if (played) File.Move(_recordingPart, Path.ChangeExtension(_recordingPart, LeaderboardClient.RecordingExtension));
                else File.Delete(_recordingPart);
            }
            else if (played && recordedTo is not null && File.Exists(recordedTo) && !_autoplay)
            {
                File.Copy(recordedTo, Path.Combine(_client.Outbox, $"session-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}{LeaderboardClient.RecordingExtension}"));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log($"shared leaderboard: the session could not be queued: {ex.Message}");
            return;
        }
        _client.Flush(TimeSpan.FromMilliseconds(800));
    }

    public void Dispose() => _client.Dispose();
}
