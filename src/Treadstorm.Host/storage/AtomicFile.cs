namespace Treadstorm.Host;

/// <summary>Writes a file so that a crash at any moment leaves the old or the new contents, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>Writes a temporary copy beside <paramref name="path"/>, flushes it to disk and renames
    /// it over the old file. A write that fails (a full disk) removes its temporary copy and throws.
    /// A path that is a symbolic link is written through it: the file it points to is replaced, and
    /// the link stays (a player who keeps the saves elsewhere, linked in, keeps them there).</summary>
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        path = Path.GetFullPath(path);
        if (new FileInfo(path).LinkTarget is not null && new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } target)
            path = target.FullName;
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                fs.Write(contents);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* the error that matters is the one rethrown */ }
            throw;
        }
    }

    /// <summary>Deletes half-written copies left by a game that died mid-save. With the data folder
    /// claimed (<paramref name="folderClaimed"/>) no other game can be writing, so every copy is a
    /// leftover; without the claim only copies whose process is gone are removed.</summary>
    public static void RemoveStaleTemps(string path, bool folderClaimed)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            var prefix = $".{Path.GetFileName(path)}.";
            foreach (var temp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                if (!folderClaimed)
                {
                    var middle = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
                    if (!int.TryParse(middle, out int pid) || pid == Environment.ProcessId || IsRunning(pid)) continue;
                }
                File.Delete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* only tidying */ }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
