using System.Diagnostics;

namespace Treadstorm.Host;

/// <summary>
/// The desktop's application services: links go to the system opener as a single argument
/// (never through a shell), log lines go to standard error and to a log file in the data folder.
/// </summary>
public class SystemAppServices : IAppServices, IDisposable
{
    private readonly StreamWriter? _logFile;
    private readonly object _gate = new();

    public SystemAppServices(string? logPath = null)
    {
        if (logPath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logPath)!);
            _logFile = new StreamWriter(new FileStream(logPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {logPath} cannot be opened: {ex.Message}");
        }
    }

    public bool QuitRequested { get; private set; }
    public bool NetworkReachable { get; set; } = true;
    public bool IsNetworkReachable => NetworkReachable;

    /// <summary>Lines written so far; handy in tests and in the exit summary.</summary>
    public int LinesLogged { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Log($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        return Launch(url);
    }

    /// <summary>True for absolute http and https addresses only.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    protected virtual bool Launch(string url)
    {
        try
        {
            var psi = new ProcessStartInfo
            {
                FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log($"could not open '{url}': {ex.Message}");
            return false;
        }
    }

    public void CollectMemory() => GC.Collect();

    public virtual void Log(string line)
    {
        lock (_gate)
        {
            LinesLogged++;
            var stamped = $"{DateTime.UtcNow:HH:mm:ss.fff} {line}";
            Console.Error.WriteLine(stamped);
            _logFile?.WriteLine(stamped);
        }
    }

    public void Dispose()
    {
        _logFile?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Application services for tests and the headless host: links are recorded, not opened,
/// and log lines are kept in memory (and echoed to standard error when asked).</summary>
public sealed class HeadlessAppServices : SystemAppServices
{
    private readonly bool _echo;
    private readonly bool _toFile;

    public HeadlessAppServices(bool echo = false, string? logPath = null) : base(logPath)
    {
        _echo = echo;
        _toFile = logPath is not null;
    }

    public List<string> OpenedUrls { get; } = new();
    public List<string> Lines { get; } = new();

    protected override bool Launch(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public override void Log(string line)
    {
        lock (Lines)
        {
            Lines.Add(line);
            if (Lines.Count > 10_000) Lines.RemoveRange(0, 5_000);
        }
        if (_echo || _toFile) base.Log(line);
    }
}
