namespace Treadstorm.Host;

/// <summary>How a world is set up: its seed, where it keeps files, and which outside services it talks to.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Folder for settings.json, services.json and the log; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The claim on <see cref="DataDirectory"/> when the caller took it already (to refuse an
    /// unusable folder before anything else); the world owns it from then on. Null: the world claims
    /// the folder itself and throws <see cref="DataFolderException"/> when it cannot.</summary>
    public DataFolderLock? FolderLock { get; init; }

    /// <summary>Start with the game-services backend unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>Quit, links, reachability and logging; null uses <see cref="HeadlessAppServices"/>.</summary>
    public IAppServices? App { get; init; }

    /// <summary>Tests want a fault in a hook to fail loudly; the game logs it and plays on.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>How the store files are written; tests put a stuck or failing disk here.</summary>
    internal SaveWorker.FileWriter? SaveWriter { get; init; }

    /// <summary>Screen size in pixels before a front end reports one.</summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}
