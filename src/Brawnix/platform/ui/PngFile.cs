using System.Buffers.Binary;
using System.IO.Compression;
using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>
/// Writes a picture as a PNG file without a graphics device: 8-bit RGBA, one zlib stream, no filters.
/// Used for the icon an install puts beside the program (painted by the game's own art code).
/// </summary>
public static class PngFile
{
    static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Writes <paramref name="pixels"/> (straight-alpha RGBA rows from the top) as a PNG.</summary>
    public static void Write(Stream output, Color[] pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"a {width} × {height} picture needs {width * height} pixels, not {pixels.Length}", nameof(pixels));
        output.Write(signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGBA
        Chunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];   // filter byte 0 (none), then the row
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    var c = pixels[y * width + x];
                    int i = 1 + x * 4;
                    row[i] = c.R; row[i + 1] = c.G; row[i + 2] = c.B; row[i + 3] = c.A;
                }
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", packed.ToArray());
        Chunk(output, "IEND", []);
    }

    /// <summary>Writes the picture to a file (its folder made if missing).</summary>
    public static void Write(string path, Color[] pixels, int width, int height)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        Write(fs, pixels, width, height);
    }

    /// <summary>Writes a square picture of at most 256 pixels as a Windows icon file holding it as a PNG
    /// (the program's icon on Windows).</summary>
    public static void WriteIcon(Stream output, Color[] pixels, int size)
    {
        if (size <= 0 || size > 256) throw new ArgumentOutOfRangeException(nameof(size), "an icon is 1 to 256 pixels");
        using var png = new MemoryStream();
        Write(png, pixels, size, size);
        var head = new byte[22];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);                  // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), 1);                  // one picture
        head[6] = (byte)(size == 256 ? 0 : size);                                     // 0 means 256
        head[7] = head[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(10), 1);                 // planes
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(12), 32);                // bits per pixel
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(14), (int)png.Length);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(18), head.Length);       // where the picture starts
        output.Write(head);
        png.Position = 0;
        png.CopyTo(output);
    }

    static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = new byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    static readonly uint[] crcTable = MakeTable();

    static uint[] MakeTable()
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

    static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
