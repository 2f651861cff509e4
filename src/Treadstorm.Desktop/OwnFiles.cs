namespace Treadstorm.Desktop;

/// <summary>
/// Where the command line may have the game write a file of the player's choosing (a recording, a
/// screenshot): never inside the data folder, whose files the game keeps and renames itself, nor
/// among the game's own files, and never over an existing file that is not already one of that
/// kind. So a slip of the keyboard cannot replace the player's saves with a recording.
/// </summary>
internal static class OwnFiles
{
    public static ReadOnlySpan<byte> PngMagic => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Why <paramref name="path"/> may not be written (a sentence that follows the option's
    /// name), or null when it may. <paramref name="magic"/> is how a file of the kind begins.</summary>
    public static string? Problem(string? path, string dataDir, ReadOnlySpan<byte> magic, string kind)
    {
        if (path is null) return null;
        var full = Path.GetFullPath(path);
        var names = new List<string> { full };
        if (Resolved(full) is { } target) names.Add(target);
        foreach (var (folder, what) in new[] { (dataDir, "the data folder"), (AppContext.BaseDirectory, "the game's own folder") })
        {
            var folders = new List<string> { Path.GetFullPath(folder) };
            if (Resolved(folders[0]) is { } real) folders.Add(real);
            foreach (var f in folders)
                foreach (var n in names)
                    if (Inside(n, f)) return $"{path} is inside {what} {folders[0]}, which holds the game's own files; choose a place outside it";
        }
        if (File.Exists(full) && !(Treadstorm.Host.BoundedFile.IsPlainFile(full) && StartsWith(full, magic)))
            return $"{path} is an existing file that is not a {kind}; it is not written over (remove it, or choose another name)";
        return null;
    }

    /// <summary>Why the PNG at <paramref name="path"/> is not whole (missing, cut short, not a PNG), or null when it is:
    /// it begins with the PNG signature and ends with the image-end chunk.</summary>
    public static string? PngProblem(string path)
    {
        ReadOnlySpan<byte> end = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        try
        {
            if (!Treadstorm.Host.BoundedFile.IsPlainFile(path)) return "no file was written";
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            if (fs.Length < PngMagic.Length + end.Length) return $"the file holds only {fs.Length} bytes";
            Span<byte> head = stackalloc byte[8];
            fs.ReadExactly(head);
            if (!head.SequenceEqual(PngMagic)) return "the file is not a PNG";
            Span<byte> tail = stackalloc byte[12];
            fs.Seek(-tail.Length, SeekOrigin.End);
            fs.ReadExactly(tail);
            return tail.SequenceEqual(end) ? null : $"the file stops after {fs.Length} bytes, before the picture's end (a full disk?)";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    private static bool Inside(string path, string folder)
    {
        var dir = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return path.StartsWith(dir, comparison);
    }

    // The real place behind a link, the links along its folders followed too; null when it is the same.
    private static string? Resolved(string full)
    {
        try
        {
            var dir = Path.GetDirectoryName(full);
            string real = full;
            if (dir is not null && Directory.Exists(dir))
            {
                real = Path.Combine(RealFolder(dir), Path.GetFileName(full));
            }
            if (File.Exists(real) || Directory.Exists(real))
                real = new FileInfo(real).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? real;
            return real == full ? null : real;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    // A folder's path with every link on the way to it followed, from the root down.
    private static string RealFolder(string dir)
    {
        var parent = Path.GetDirectoryName(dir);
        if (parent is null) return dir;
        var here = Path.Combine(RealFolder(parent), Path.GetFileName(dir));
        return new DirectoryInfo(here).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? here;
    }

    private static bool StartsWith(string path, ReadOnlySpan<byte> magic)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            Span<byte> head = stackalloc byte[16];
            int n = fs.ReadAtLeast(head[..magic.Length], magic.Length, throwOnEndOfStream: false);
            return n == magic.Length && head[..n].SequenceEqual(magic);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
