using System.Text;

namespace Treadstorm.Host;

/// <summary>A file from outside the game that is refused before it is read: not a plain file, or
/// larger than its kind may be. The message says why in a few words.</summary>
public sealed class FileRefusedException(string message) : IOException(message);

/// <summary>
/// Reads a file that comes from outside the game (content, stores, recordings) without trusting
/// it: only a plain file is opened, because opening a pipe waits for a writer forever and a device
/// such as /dev/zero never ends; its size is checked before any byte is read, so a sparse file of
/// gigabytes costs nothing; and reading stops one byte past the bound, for a file that grows while
/// it is read.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole file; throws <see cref="FileRefusedException"/> when it is not a plain file or
    /// is longer than <paramref name="maxBytes"/>, and the usual IO exceptions when it cannot be read.</summary>
    public static byte[] Read(string path, int maxBytes)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"there is no file {path}", path);
        if (!FileKinds.Readable(kind)) throw new FileRefusedException(FileKinds.Describe(kind));
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (fs.CanSeek && fs.Length > maxBytes) throw TooLong(fs.Length, maxBytes);
        var buffer = new byte[fs.CanSeek ? (int)fs.Length + 1 : Math.Min(64 * 1024, maxBytes + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLong(null, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLong(null, maxBytes);
        return buffer[..total];
    }

    /// <summary>The file as text (UTF-8, a byte-order mark dropped), under the same rules as <see cref="Read"/>.</summary>
    public static string ReadText(string path, int maxBytes)
    {
        var bytes = Read(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>True when <paramref name="path"/> names a plain file (links followed): one that can be opened without waiting.</summary>
    public static bool IsPlainFile(string path) => FileKinds.Of(path) == FileKind.Regular;

    private static FileRefusedException TooLong(long? length, int maxBytes) =>
        new(length is { } n ? $"it is {n} bytes, more than the {maxBytes} it may be" : $"it is more than the {maxBytes} bytes it may be");
}
