using System.Diagnostics;

namespace Treadstorm.Host;

/// <summary>
/// The desktop's application services: links go to the system opener as a single argument
/// (never through a shell), log lines go to standard error and to a log file in the data folder.
/// </summary>
public class SystemAppServices : IAppServices, IDisposable
{
    /// <summary>The log's name inside the data folder.</summary>
    public const string LogFileName = "treadstorm.log";

    /// <summary>A log that grows past this (at start or while the game runs) is moved to
    /// treadstorm.log.old and a new one begun, so a long soak keeps at most twice this on disk.</summary>
    public const long MaxLogBytes = 4 * 1024 * 1024;

    private StreamWriter? _logFile;
    private long _logBytes;
    private readonly object _gate = new();
    private readonly bool _toConsole;
    private bool _logFailed;

    public SystemAppServices(string? logPath = null) : this(logPath, toConsole: true) { }

    protected SystemAppServices(string? logPath, bool toConsole)
    {
        _toConsole = toConsole;
        if (logPath is null) return;
        // Opening a named pipe nobody reads waits forever: the game would never start.
        if (FileKinds.Of(logPath) == FileKind.Pipe)
        {
            Console.Error.WriteLine($"log file {logPath} is a pipe or a socket, not a file; log lines go to standard error only");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logPath))!);
            var info = new FileInfo(logPath);
            if (info.Exists && info.Length > MaxLogBytes) File.Move(logPath, logPath + ".old", overwrite: true);
            _logFile = OpenLog(logPath);
            _logBytes = _logFile.BaseStream.CanSeek ? _logFile.BaseStream.Length : 0;
            LogPath = logPath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {logPath} cannot be opened: {ex.Message}");
        }
    }

    // Unbuffered below the writer: a line that meets a full disk is dropped then and there,
    // instead of lingering in a buffer that fails again when the log is closed.
    private static StreamWriter OpenLog(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0)) { AutoFlush = true };

    /// <summary>Moves the full log aside and begins a new one; on failure the old one goes on.</summary>
    private void Rotate()
    {
        try
        {
            _logFile!.Dispose();
            File.Move(LogPath!, LogPath + ".old", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* the next open appends to what is there */ }
        try
        {
            _logFile = OpenLog(LogPath!);
            _logBytes = _logFile.BaseStream.CanSeek ? _logFile.BaseStream.Length : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _logFile = null;
            Console.Error.WriteLine($"log file {LogPath} cannot be opened again after it was moved aside ({ex.Message}); later lines are not kept in it");
        }
    }

    /// <summary>Services that log to standard error and to <see cref="LogFileName"/> in <paramref name="dataFolder"/>.</summary>
    public static SystemAppServices ForDataFolder(string dataFolder) => new(Path.Combine(dataFolder, LogFileName));

    /// <summary>The log file being written, or null when there is none.</summary>
    public string? LogPath { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Whether the network is there at all; the game-services backend's offline switch counts too.</summary>
    public bool NetworkReachable { get; set; } = true;

    public bool IsNetworkReachable => NetworkReachable && !(Backend?.Offline ?? false);

    /// <summary>The world's game-services backend, set by the world that uses these services.</summary>
    internal LocalGameServices? Backend { get; set; }

    /// <summary>Lines written so far; handy in tests and in the exit summary.</summary>
    public int LinesLogged { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Log($"refused to open '{Printable(url)}': only http and https addresses are opened");
            return false;
        }
        return Launch(url);
    }

    /// <summary>True for absolute http and https addresses with a host and nothing unprintable in them.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }

    // A refused address may hold anything; keep the log line on one line.
    private static string Printable(string? s)
    {
        if (s is null) return "";
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>Hands the address to the desktop's opener as its one argument; no shell sees it.</summary>
    protected virtual bool Launch(string url)
    {
        try
        {
            using var p = Process.Start(OpenerFor(url));
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log($"could not open '{url}': {ex.Message}");
            return false;
        }
    }

    /// <summary>The process that opens <paramref name="url"/>: the platform opener, no shell, the address as one argument.</summary>
    public static ProcessStartInfo OpenerFor(string url)
    {
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    /// <summary>
    /// A full collection, run in the background: the game thread is held up only while it starts
    /// (about 0.3 ms on the crowded stress heap, where a blocking full collection takes 2.7 ms with
    /// 1,000 obstacles and shells and 7 ms with 3,000; see the forced-collection benchmark). The
    /// whole heap is still collected, as asked, alongside the frames that follow.
    /// </summary>
    public void CollectMemory()
    {
        MemoryCollections++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>Forced collections so far.</summary>
    public int MemoryCollections { get; private set; }

    public virtual void Log(string line) => Write(line, _toConsole);

    /// <summary>Writes a line to the log file only: for what was already told on standard error in
    /// words (a stack trace, a long list), so that it is not printed twice.</summary>
    public void LogToFileOnly(string line) => Write(line, toConsole: false);

    private void Write(string line, bool toConsole)
    {
        lock (_gate)
        {
            LinesLogged++;
            var stamped = $"{DateTime.UtcNow:HH:mm:ss.fff} {line}";
            if (toConsole) Console.Error.WriteLine(stamped);
            try
            {
                if (_logFile is not null)
                {
                    _logFile.WriteLine(stamped);
                    _logBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
                    if (_logBytes > MaxLogBytes) Rotate();
                }
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A full disk must not stop the game; say so once, where the player can still read it.
                if (!_logFailed) Console.Error.WriteLine($"log file {LogPath} cannot be written ({ex.Message}); later lines are not kept in it");
                _logFailed = true;
            }
        }
    }

    /// <summary>Closes the log; never throws, as a full disk at exit must not turn a clean exit into a crash.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try { _logFile?.Dispose(); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { /* what could not be written is lost either way */ }
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Application services for tests and the headless host: links are recorded, not opened,
/// and log lines are kept in memory (also written to standard error when <c>echo</c> is on, and to
/// the log file when one is given).</summary>
public sealed class HeadlessAppServices : SystemAppServices
{
    private readonly bool _toBase;

    public HeadlessAppServices(bool echo = false, string? logPath = null) : base(logPath, toConsole: echo)
    {
        _toBase = echo || logPath is not null;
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
        if (_toBase) base.Log(line);
    }
}
