using System.Globalization;
using System.Text.Json;

namespace Treadstorm.Host;

/// <summary>What became of a store file at start-up.</summary>
public enum StoreLoad
{
    /// <summary>There was no file: a first launch, or the file was removed.</summary>
    Missing,

    /// <summary>The file was read.</summary>
    Loaded,

    /// <summary>The file could not be read and was moved aside; the store starts empty.</summary>
    SetAside,

    /// <summary>The file could not be read nor moved aside; the store starts empty and never writes over it.</summary>
    Kept,

    /// <summary>A newer version of the game wrote the file: what this one knows of it was read, and
    /// the file is never written over (so running an older game after a newer one loses nothing).</summary>
    Newer,
}

/// <summary>Counts what a store file holds, so an absurdly large one is refused instead of read.</summary>
public sealed class StoreEntryBudget
{
    private int _left = StoreFile.MaxEntries;

    public void Take()
    {
        if (--_left < 0) throw new FormatException($"it holds more than {StoreFile.MaxEntries} entries");
    }
}

/// <summary>
/// Reads the player's store files (settings.json, services.json) one way: only a regular file, at
/// most <see cref="MaxBytes"/>, UTF-8 with or without a byte-order mark, every number finite and
/// every value the kind it should be. Anything else is moved aside as <c>name.unreadable-time</c>,
/// logged, and the store starts empty; a file that cannot be moved aside is never written over.
/// Every file the game keeps in the data folder is read through here.
/// </summary>
public static class StoreFile
{
    /// <summary>A real file is a few kilobytes; this is far beyond it.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The most keys, achievements or scores one file may hold.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>The file version this game writes; a file whose "version" is higher is read, never written.</summary>
    public const int Version = 1;

    /// <summary>Loads <paramref name="path"/>: <paramref name="read"/> takes the top-level object and
    /// throws on anything it does not accept; <paramref name="clear"/> empties what it filled so far.
    /// <paramref name="maxBytes"/> lowers the size bound for a file known to be small;
    /// <paramref name="allowComments"/> lets a file a player edits by hand carry // comments;
    /// <paramref name="version"/> is the version this game writes for a file that keeps its own count.</summary>
    public static StoreLoad Load(string path, string what, Action<string> log, Action<JsonElement, StoreEntryBudget> read, Action clear,
        int maxBytes = MaxBytes, bool allowComments = false, int version = Version)
    {
        string reason;
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return StoreLoad.Missing;
        if (!FileKinds.Readable(kind))
        {
            reason = FileKinds.Describe(kind);
        }
        else
        {
            try
            {
                var bytes = BoundedFile.Read(path, Math.Min(maxBytes, MaxBytes));
                var options = new JsonDocumentOptions { CommentHandling = allowComments ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow };
                using var doc = JsonDocument.Parse(WithoutByteOrderMark(bytes), options);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
                read(doc.RootElement, new StoreEntryBudget());
                if (doc.RootElement.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number
                    && (!v.TryGetInt64(out long written) || written > version))
                {
                    log($"{what} file {path} was written by a newer version of the game (file version {v.GetRawText()}); " +
                        "this one reads what it knows of it and does not write over it, so this session's progress is not kept there");
                    return StoreLoad.Newer;
                }
                return StoreLoad.Loaded;
            }
            catch (FileNotFoundException) { return StoreLoad.Missing; }
            catch (DirectoryNotFoundException) { return StoreLoad.Missing; }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                reason = ex.Message;
            }
        }

        clear();
        try
        {
            var aside = SetAside(path, kind == FileKind.Directory);
            log($"{what} file {path} could not be read ({reason}); kept as {aside}, starting empty");
            return StoreLoad.SetAside;
        }
        catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
        {
            log($"{what} file {path} could not be read ({reason}) nor set aside ({moveEx.Message}); starting empty, and it will not be written over");
            return StoreLoad.Kept;
        }
    }

    // Some editors start a UTF-8 file with a byte-order mark; the JSON reader refuses it.
    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    /// <summary>Moves an unreadable file (or folder, pipe, link) aside so that it is kept, and returns where it went.</summary>
    internal static string SetAside(string path, bool isDirectory = false)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        if (isDirectory) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: false);
        return aside;
    }

    /// <summary>A number that must be finite: 1e400 reads as infinity, which no later save could write.</summary>
    internal static double Finite(JsonElement e)
    {
        double d = e.GetDouble();
        if (!double.IsFinite(d)) throw new FormatException($"{Excerpt(e)} is not a finite number");
        return d;
    }

    internal static long Whole(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long v))
            throw new FormatException($"{Excerpt(e)} is not a whole number");
        return v;
    }

    private static string Excerpt(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
