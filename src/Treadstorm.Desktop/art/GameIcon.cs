using System.Buffers.Binary;
using System.IO.Compression;
using Treadstorm.Game.Names;

namespace Treadstorm.Desktop.Art;

/// <summary>
/// The game's icon: the title screen's emblem, painted like every other picture. The window wears it,
/// and release builds write it as a PNG for the desktop's menu entry.
/// </summary>
internal static class GameIcon
{
    public const int Size = 256;

    /// <summary>The emblem as RGBA8 pixels, <see cref="Size"/> pixels square.</summary>
    public static byte[] Paint()
    {
        var piece = ArtCatalogue.All.First(p => p.Name == Sprites.Logo);
        var canvas = new PixelCanvas(piece.Width, piece.Height);
        piece.Paint(canvas);
        return canvas.ToBytes();
    }

    /// <summary>Writes the icon as a PNG file, or as a Windows icon when the name ends in .ico
    /// (through a temporary file, so a reader never sees half of it).</summary>
    public static void WritePng(string path)
    {
        byte[] png = EncodePng(Paint(), Size, Size);
        if (path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)) png = EncodeIco(png);
        string full = Path.GetFullPath(path);
        string tmp = full + ".tmp";
        File.WriteAllBytes(tmp, png);
        File.Move(tmp, full, overwrite: true);
    }

    /// <summary>A Windows icon holding the one PNG image (the form Windows has read since Vista;
    /// Explorer scales it down for its smaller views).</summary>
    public static byte[] EncodeIco(ReadOnlySpan<byte> png)
    {
        var ico = new byte[6 + 16 + png.Length];
        var s = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], 1); // one image
        // Width and height 0 mean 256; no palette; one plane of 32-bit colour.
        BinaryPrimitives.WriteUInt16LittleEndian(s[10..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(s[14..], (uint)png.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[18..], 22);
        png.CopyTo(s[22..]);
        return ico;
    }

    /// <summary>The smallest PNG writer that will do: 8-bit RGBA, one zlib stream, no filtering.</summary>
    public static byte[] EncodePng(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size", nameof(rgba));
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // filter type: none
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        Chunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
