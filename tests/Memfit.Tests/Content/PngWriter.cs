/*
 * Builds a PNG in memory: Encode compresses the rows into a zlib stream, then writes the signature
 * and the header, data and end chunks through Chunk. Chunk frames its data with a length and a
 * checksum, using WriteBig for the big-endian numbers PNG requires and Crc for the sum. CrcTable
 * is filled once and only read afterwards.
 */
using System.IO.Compression;

namespace Memfit.Tests.Content;

/// <summary>Writes a picture as an RGBA PNG, so test output can be looked at.</summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(PixelImage image)
    {
        using var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read, which writes out its last
        // bytes; leaveOpen keeps raw usable after that.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[(image.Width * 4) + 1];
            for (var y = 0; y < image.Height; y++)
            {
                // Each PNG row begins with a filter byte, 0 for none, which is why the buffer is
                // one byte longer than the pixels.
                row[0] = 0;
                Buffer.BlockCopy(image.Pixels, y * image.Width * 4, row, 1, image.Width * 4);
                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        WriteBig(header, 0, (uint)image.Width);
        WriteBig(header, 4, (uint)image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum covers type and data, so those two
        // are joined in body.
        WriteBig(len, 0, (uint)data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            body[i] = (byte)type[i];
        }

        Buffer.BlockCopy(data, 0, body, 4, data.Length);
        s.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, Crc(body));
        s.Write(crc);
    }

    private static void WriteBig(byte[] b, int at, uint v)
    {
        // Highest byte first: 320 becomes 0, 0, 1, 64.
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One step per bit, lowest bit first, with the reversed CRC-32 polynomial; Crc can
                // then take a whole byte per lookup.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
