/*
 * Builds a PNG in memory from the signature and three chunks: IHDR, one IDAT and IEND. Encode
 * compresses the pixel rows first, because a chunk begins with the length of its data. Chunk
 * frames each part and takes its checksum from Crc32, which works a byte at a time through
 * CrcTable.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using DinoOrbs.Engine;

namespace DinoOrbs;

/// <summary>Encodes a texture as an RGBA PNG, with no native library (packaging runs it without a window).</summary>
public static class PngFile
{
    public static byte[] Encode(Texture2D tex)
    {
        using var raw = new MemoryStream();
        // The inner block closes the zlib stream before raw is read, since closing writes the last
        // data and checksum; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            int stride = tex.width * 4;
            for (int y = 0; y < tex.height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(tex.Pixels, y * stride, stride);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, tex.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), tex.height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        // The checksum covers type and data but not the length, so those two are joined first.
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        s.Write(four);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
