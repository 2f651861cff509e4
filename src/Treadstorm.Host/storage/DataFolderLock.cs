namespace Treadstorm.Host;

/// <summary>The data folder cannot be used: it is not a folder, cannot be created or written, or
/// another copy of the game is using it. The message says which, in one sentence.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>
/// Claims the data folder for one running game. Two games writing the same files would each replace
/// the other's scores and achievements without a word, so the second one is refused. The claim is an
/// exclusive lock on <see cref="FileName"/>, which the system drops when the process ends however it
/// ends, so a crashed game never leaves the folder claimed. While the claim is held, a half-written
/// save in the folder cannot belong to a live game, whatever process id its name carries.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".treadstorm.lock";

    // What .NET reports when another handle holds the file exclusively: a sharing violation on
    // Windows, the lock's "would block" (EWOULDBLOCK) on Linux and macOS.
    private static bool HeldElsewhere(IOException ex) =>
        ex.HResult == unchecked((int)0x80070020)
        || (OperatingSystem.IsLinux() && ex.HResult == 11)
        || (OperatingSystem.IsMacOS() && ex.HResult == 35);

    private readonly FileStream _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>The folder's full path.</summary>
    public string Folder { get; }

    /// <summary>Makes sure <paramref name="folder"/> is a folder this game can write, creating it if
    /// need be, and claims it; throws <see cref="DataFolderException"/> when it cannot.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        switch (FileKinds.Of(full))
        {
            case FileKind.Regular:
            case FileKind.Device:
            case FileKind.Pipe:
            case FileKind.Other:
                throw new DataFolderException($"the data folder {full} is not a folder");
            case FileKind.Missing:
                try { Directory.CreateDirectory(full); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    throw new DataFolderException($"the data folder {full} cannot be created: {Reason(ex)}");
                }
                break;
        }
        var lockPath = Path.Combine(full, FileName);
        try
        {
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            try
            {
                ProveWritable(full);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            return new DataFolderLock(full, stream);
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            throw new DataFolderException($"the data folder {full} is in use by another Treadstorm that is running; " +
                "close it first, or give this one a folder of its own with --data-dir");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {full} cannot be written: {Reason(ex)}");
        }
    }

    /// <summary>A lock file that can be opened says nothing about the folder: one that already holds
    /// it may still refuse new files, and every save is a new file renamed into place. So a file is
    /// made and removed here, before the player plays a session that could not be kept.</summary>
    private static void ProveWritable(string folder)
    {
        var probe = Path.Combine(folder, $".treadstorm.write-test.{Environment.ProcessId}");
        try
        {
            using var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        // A full disk is not a folder that refuses files: the game plays on and says at exit what it could not keep.
        catch (IOException ex) when (DiskFull(ex)) { }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {folder} cannot be written: {Reason(ex)}");
        }
    }

    // ENOSPC and EDQUOT where the system's number is the error, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static bool DiskFull(IOException ex) =>
        ex.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027)
        || (OperatingSystem.IsLinux() && ex.HResult == 122)
        || (OperatingSystem.IsMacOS() && ex.HResult == 69);

    // The system's own sentence, without its full stop: ours follows it.
    private static string Reason(Exception ex) => ex.Message.TrimEnd('.', ' ');

    public void Dispose() => _stream.Dispose();
}
