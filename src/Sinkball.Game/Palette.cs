/*
 * Converts fixed hex literals into shared Vector4 colours once, when the type is initialised; the
 * fields are readonly, so a variant such as another alpha has to be made on a copy.
 */
using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Game;

/// <summary>The game's bright, soft colours; the board and interface looks pick from them.</summary>
public static class Palette
{
    /// <summary>
    /// VideoCard spells out this same value, 0xDCEEFB, for its picture's background, so a change
    /// here does not reach the card.
    /// </summary>
    public static readonly Vector4 Sky = Colors.FromHex(0xDCEEFB);
    public static readonly Vector4 Cream = Colors.FromHex(0xFFF6E9);
    public static readonly Vector4 Sand = Colors.FromHex(0xF3E3C8);
    /// <summary>
    /// Coral, Sunny, Mint and Blue have the same hex values as VideoCard's four ball colours, which
    /// are separate literals and must be changed there too.
    /// </summary>
    public static readonly Vector4 Coral = Colors.FromHex(0xFF8A80);
    public static readonly Vector4 Peach = Colors.FromHex(0xFFB38A);
    public static readonly Vector4 Sunny = Colors.FromHex(0xFFD966);
    public static readonly Vector4 Mint = Colors.FromHex(0x7EDDB5);
    public static readonly Vector4 Aqua = Colors.FromHex(0x6CCFF6);
    public static readonly Vector4 Blue = Colors.FromHex(0x6FA8FF);
    public static readonly Vector4 Lavender = Colors.FromHex(0xB39DFF);
    public static readonly Vector4 Rose = Colors.FromHex(0xFF9EC7);
    public static readonly Vector4 White = Colors.FromHex(0xFFFFFF);
    public static readonly Vector4 Ink = Colors.FromHex(0x3D4A66);
}
