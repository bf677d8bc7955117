/*
 * Decodes a PNG into plain bytes so that tests can compare screenshots by colour. Load walks the
 * chunks, gathers the compressed data, inflates it and hands the result to Unfilter, which
 * rebuilds each row from its neighbours with Paeth as one of the predictors. The counting methods
 * then read the finished pixels through Rgb, so alpha plays no part in them. ReadSize stands apart
 * and reads only the start of the file.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>Just enough of a PNG reader to check the game's screenshots: 8-bit grey, RGB and RGBA.</summary>
public sealed class PngImage
{
    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>Rows top to bottom, <see cref="Channels"/> bytes a pixel, filters undone.</summary>
    public byte[] Pixels { get; }

    /// <summary>The size from the header alone, without decoding.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        using var file = File.OpenRead(path);
        // Signature in bytes 0 to 7, chunk length in 8 to 11, type in 12 to 15, width in 16 to 19,
        // height in 20 to 23; a shorter file makes ReadExactly throw.
        var head = new byte[24];
        file.ReadExactly(head);
        Assert.True(head.AsSpan(0, 8).SequenceEqual(s_signature), $"{path} is not a PNG");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(head, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    public static PngImage Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        Assert.True(data.AsSpan(0, 8).SequenceEqual(s_signature), $"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Only 8 bits a sample and no interlacing are accepted, because Unfilter takes one
                // byte per channel and rows in plain order.
                Assert.Equal(8, body[8]);
                Assert.Equal(0, body[12]);
                channels = body[9] switch
                {
                    0 => 1,
                    2 => 3,
                    4 => 2,
                    6 => 4,
                    _ => throw new NotSupportedException($"PNG colour type {body[9]}"),
                };
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so the bodies are joined
                // in file order before inflating.
                compressed.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Length, type and checksum take 4 bytes each around the body; the checksum is
            // skipped, not verified.
            at += 12 + length;
        }

        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries a filter byte in front: a 2 by 2 RGB picture has a stride of 6 and
        // inflates to 14 bytes.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        return new PngImage(width, height, channels, Unfilter(raw, width, height, channels));
    }

    /// <summary>The colour of a pixel as 0xRRGGBB, alpha left out.</summary>
    public int Rgb(int x, int y)
    {
        int i = ((y * Width) + x) * Channels;
        // Grey is spread over all three colour bytes, so 0x80 becomes 0x808080 and compares equal
        // to the same grey stored as RGB.
        return Channels < 3
            ? Pixels[i] * 0x010101
            : (Pixels[i] << 16) | (Pixels[i + 1] << 8) | Pixels[i + 2];
    }

    public int CountDistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                seen.Add(Rgb(x, y));
            }
        }

        return seen.Count;
    }

    /// <summary>How many pixels differ in colour from the other picture of the same size.</summary>
    public int CountDifferentPixels(PngImage other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int count = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (Rgb(x, y) != other.Rgb(x, y))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Rows must run top to bottom and bytes left to right, since a, b and c (left, above, above
    /// left) are read from output already rebuilt; outside the picture they count as 0.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = (y * (stride + 1)) + 1;
            int row = y * stride;
            int up = row - stride;
            for (int x = 0; x < stride; x++)
            {
                int a = x >= bpp ? pixels[row + x - bpp] : 0;
                int b = y > 0 ? pixels[up + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[up + x - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG row {y} has filter {filter}"),
                };
                // The cast keeps the low eight bits, as PNG filters work modulo 256: 200 + 100
                // gives 44.
                pixels[row + x] = (byte)(raw[src + x] + predicted);
            }
        }

        return pixels;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
