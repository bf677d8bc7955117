namespace Sinkball.Game.Tools.Charts;

/// <summary>A colour of a chart, 8 bits a channel.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb FromHex(int hex) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    /// <summary>This colour moved a share of the way (0 to 1) towards another.</summary>
    public Rgb Towards(Rgb other, float share) => new(Mix(R, other.R, share), Mix(G, other.G, share), Mix(B, other.B, share));

    private static byte Mix(byte a, byte b, float share) => (byte)MathF.Round(a + ((b - a) * share));
}
