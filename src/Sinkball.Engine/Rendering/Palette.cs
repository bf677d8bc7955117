/*
 * Colours are Vector4 values holding red, green, blue and alpha in X, Y, Z and W. The named ones
 * are computed once, at type initialisation, through the same hex conversion that callers can use.
 */
using System.Numerics;

namespace Sinkball.Engine.Rendering;

/// <summary>The game's bright, soft colours, and a way to write others in hex.</summary>
public static class Palette
{
    public static readonly Vector4 Sky = FromHex(0xDCEEFB);
    public static readonly Vector4 Cream = FromHex(0xFFF6E9);
    public static readonly Vector4 Sand = FromHex(0xF3E3C8);
    public static readonly Vector4 Coral = FromHex(0xFF8A80);
    public static readonly Vector4 Peach = FromHex(0xFFB38A);
    public static readonly Vector4 Sunny = FromHex(0xFFD966);
    public static readonly Vector4 Mint = FromHex(0x7EDDB5);
    public static readonly Vector4 Aqua = FromHex(0x6CCFF6);
    public static readonly Vector4 Blue = FromHex(0x6FA8FF);
    public static readonly Vector4 Lavender = FromHex(0xB39DFF);
    public static readonly Vector4 Rose = FromHex(0xFF9EC7);
    public static readonly Vector4 White = FromHex(0xFFFFFF);
    public static readonly Vector4 Ink = FromHex(0x3D4A66);

    /// <summary>An opaque colour from 0xRRGGBB.</summary>
    public static Vector4 FromHex(uint rgb) => FromHex(rgb, 1f);

    /// <summary>
    /// Each shift and mask isolates one byte, and dividing by 255 maps 0..255 onto 0..1: 0xFF8A80
    /// gives (1, 0.541, 0.502). Bits above the low 24 are dropped, so alpha comes only from the
    /// parameter, which is passed on unclamped.
    /// </summary>
    public static Vector4 FromHex(uint rgb, float alpha) => new(
        ((rgb >> 16) & 0xFF) / 255f,
        ((rgb >> 8) & 0xFF) / 255f,
        (rgb & 0xFF) / 255f,
        alpha);

    /// <summary>The colour with a different alpha.</summary>
    public static Vector4 WithAlpha(Vector4 color, float alpha) => new(color.X, color.Y, color.Z, alpha);
}
