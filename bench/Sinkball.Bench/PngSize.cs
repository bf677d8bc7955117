using System.Buffers.Binary;

namespace Sinkball.Bench;

/// <summary>The pixel size of a PNG file, read from its header, for laying out pictures without a GL context.</summary>
internal static class PngSize
{
    public static (int Width, int Height) Read(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        stream.ReadExactly(header);

        // Signature (8 bytes), IHDR length and type (8), then width and height, big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
