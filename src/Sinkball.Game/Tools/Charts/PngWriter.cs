/*
 * Encodes a raw RGB buffer as a complete PNG stream. Write emits the signature and then the
 * header, pixel and end chunks in the order the format demands, each through WriteChunk, which
 * adds the length and checksum. The checksum comes from Crc32, driven by a table built once when
 * the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Sinkball.Game.Tools.Charts;

/// <summary>Writes 8-bit RGB pictures as PNG files: one IDAT chunk, no filtering, zlib-compressed.</summary>
public static class PngWriter
{
    private static readonly byte[] s_signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_crcTable = MakeCrcTable();

    /// <summary>Writes the picture; <paramref name="rgb"/> holds width x height pixels, 3 bytes each, rows from the top.</summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgb)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Checked before the first byte goes out, so a rejected picture leaves the stream
        // untouched.
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
        {
            throw new ArgumentException($"a {width}x{height} picture needs {width * height * 3} bytes, got {rgb.Length}", nameof(rgb));
        }

        output.Write(s_signature);
        // Bytes 10 to 12 stay zero: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        WriteChunk(output, "IHDR", header);

        // Compressed in memory first, because a chunk's length is written ahead of its data. The
        // inner using must end before ToArray: disposing the zlib stream flushes its last block
        // and checksum.
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 3;
            for (int y = 0; y < height; y++)
            {
                // PNG expects a filter byte ahead of every row, so a picture 2 pixels wide packs 7
                // bytes a row.
                zlib.WriteByte(0); // filter: none
                zlib.Write(rgb.Slice(y * stride, stride));
            }
        }

        WriteChunk(output, "IDAT", packed.ToArray());
        WriteChunk(output, "IEND", []);
    }

    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgb)
    {
        using var file = File.Create(path);
        Write(file, width, height, rgb);
    }

    /// <summary>The CRC-32 a PNG chunk carries (ISO 3309, as zlib computes it).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverted on entry and again on return, so a result can be passed back as crc to continue
        // over more data, as WriteChunk does.
        crc = ~crc;
        foreach (byte b in data)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, while the checksum below covers the type name and the
        // data. An empty chunk such as IEND still carries both.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        byte[] name = Encoding.ASCII.GetBytes(type);
        output.Write(name);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(name)));
        output.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One bit per pass, lowest first, which is why the polynomial appears in its
                // bit-reversed form.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
