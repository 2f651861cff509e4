namespace Treadstorm.Host;

/// <summary>What the game may ask of the application around it.</summary>
public interface IAppServices
{
    void Quit();
    bool QuitRequested { get; }

    /// <summary>Opens an http or https address in the desktop's browser; anything else is refused and logged.</summary>
    bool OpenUrl(string url);

    /// <summary>True while the game-services backend can be reached.</summary>
    bool IsNetworkReachable { get; }

    void CollectMemory();
    void Log(string line);
}
