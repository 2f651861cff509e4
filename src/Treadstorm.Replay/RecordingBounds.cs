using System.IO.Compression;
using System.Text;

namespace Treadstorm.Replay;

/// <summary>
/// A check made before a recording from someone else is read whole: a few kilobytes may deflate
/// to gigabytes, so the body is inflated into nothing, counting, and refused past a bound.
/// </summary>
internal static class RecordingBounds
{
    /// <summary>Throws <see cref="RecordingException"/> when the body inflates to more than <paramref name="maxBodyBytes"/>.</summary>
    public static void CheckInflatedSize(byte[] bytes, long maxBodyBytes, string name)
    {
        var input = new MemoryStream(bytes, writable: false);
        try
        {
            var header = new BinaryReader(input, Encoding.UTF8);
            if (!header.ReadBytes(RecordingFormat.Magic.Length).AsSpan().SequenceEqual(RecordingFormat.Magic))
                throw new RecordingException($"{name} is not a Treadstorm recording");
            header.ReadUInt16();
            header.ReadString();
            header.ReadString();
        }
        catch (EndOfStreamException)
        {
            throw new RecordingException($"{name} is not a Treadstorm recording (it ends inside its header)");
        }
        try
        {
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long total = 0;
            int n;
            while ((n = deflate.Read(buffer)) > 0)
            {
                total += n;
                if (total > maxBodyBytes)
                    throw new RecordingException($"{name} unpacks to more than {maxBodyBytes / 1024} KiB, more than a recording may hold");
            }
        }
        catch (InvalidDataException)
        {
            throw new RecordingException($"{name} is damaged or incomplete; it cannot be replayed");
        }
    }
}
