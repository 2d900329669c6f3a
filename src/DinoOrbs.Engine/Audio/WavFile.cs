/*
 * Writes mono 16-bit WAV files by way of a temporary file beside the target. The span overload
 * wraps its samples in a callback and hands over to the streaming one, which writes the 44-byte
 * header, then pulls, converts and writes blocks of up to 4096 samples. The finished file is moved
 * onto the target path last, so an exception while rendering leaves an earlier file there
 * untouched.
 */
using System.Buffers.Binary;

namespace DinoOrbs.Engine;

/// <summary>Writes mono 16-bit PCM WAV files, from a whole clip or from a source read in pieces.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        // A lambda cannot capture a span, so the samples go into an array first.
        var copy = samples.ToArray();
        Write(path, copy.Length, sampleRate, (pos, dest) => copy.AsSpan((int)pos, dest.Length).CopyTo(dest));
    }

    /// <summary>Writes <paramref name="length"/> samples that <paramref name="render"/> gives piece by piece (position, destination).</summary>
    public static void Write(string path, long length, int sampleRate, RenderAt render)
    {
        // Keeps the sizes below within an int: the longest length, 1073741801, gives 2147483602
        // data bytes, and adding 36 still fits.
        if (length < 0 || length > (int.MaxValue - 44) / 2) throw new ArgumentOutOfRangeException(nameof(length));
        string tmp = path + ".tmp";
        using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            Span<byte> header = stackalloc byte[44];
            int dataBytes = (int)length * 2;
            "RIFF"u8.CopyTo(header);
            // RIFF counts the bytes after its first 8: 36 of header plus the data.
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
            "WAVEfmt "u8.CopyTo(header[8..]);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
            BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
            BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1); // mono
            BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2);
            BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
            BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
            "data"u8.CopyTo(header[36..]);
            BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
            file.Write(header);

            var block = new float[4096];
            var bytes = new byte[block.Length * 2];
            for (long pos = 0; pos < length; pos += block.Length)
            {
                // The last block may be short: 5000 samples go out as 4096, then 904.
                int n = (int)Math.Min(block.Length, length - pos);
                render(pos, block.AsSpan(0, n));
                for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), Pcm16.From(block[i]));
                file.Write(bytes, 0, n * 2);
            }
            // Pushes the data through the system's buffers to disk before the rename makes it the
            // real file.
            file.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Must fill the whole destination: the buffer is reused, so skipped samples would repeat the
    /// previous block.
    /// </summary>
    public delegate void RenderAt(long position, Span<float> destination);
}
