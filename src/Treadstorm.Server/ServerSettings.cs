namespace Treadstorm.Server;

/// <summary>
/// What the server is told at start (the "Treadstorm" section of its configuration: appsettings.json,
/// TREADSTORM__* environment variables or --Treadstorm:Name=value on the command line).
/// </summary>
internal sealed class ServerSettings
{
    /// <summary>Where it listens when --urls (or ASPNETCORE_URLS) says nothing: this machine only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The SQLite file; relative paths are beside the server.</summary>
    public string Database { get; set; } = "treadstorm-server.db";

    /// <summary>A PostgreSQL connection string; when set it is the store and <see cref="Database"/> is unused.</summary>
    public string? Postgres { get; set; }

    /// <summary>The largest recording accepted, in bytes (an hour of play takes about 200 KiB).</summary>
    public long MaxUploadBytes { get; set; } = 1024 * 1024;

    /// <summary>The most a recording may unpack to, in bytes (about a byte a frame).</summary>
    public long MaxUnpackedBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>The most frames a recording may hold (60 a second).</summary>
    public long MaxFrames { get; set; } = 60L * 60 * 60 * 2;

    /// <summary>Wall-clock seconds one replay may take.</summary>
    public double ReplaySeconds { get; set; } = 120;

    /// <summary>MiB one replay may allocate before it is stopped.</summary>
    public long ReplayMemoryMiB { get; set; } = 4096;

    /// <summary>Runs a player may submit in a minute.</summary>
    public int SubmissionsPerMinute { get; set; } = 6;

    /// <summary>Runs waiting for a replay at most; past it a submission is refused until one is done.</summary>
    public int QueueCapacity { get; set; } = 64;

    /// <summary>Replays run side by side; 0 is one fewer than the machine's cores (at least one).</summary>
    public int Workers { get; set; }

    /// <summary>Whether a run the game played by itself (its automatic pilot) may go on the board. Never for a shared table.</summary>
    public bool AcceptAutoplay { get; set; }

    public int WorkerCount => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount - 1);
}
