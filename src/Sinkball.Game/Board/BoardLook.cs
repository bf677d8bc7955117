using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Game.Board;

/// <summary>The colours and sizes the board is drawn with, in one place.</summary>
public static class BoardLook
{
    public const float BALL_RADIUS = 0.3f;

    public static readonly Vector4 FloorTile = Colors.FromHex(0xC9D8EA);
    public static readonly Vector4 FlatCell = Colors.FromHex(0xFFFFFF);
    public static readonly Vector4 HoleTile = Colors.FromHex(0xFFF6E9);
    public static readonly Vector4 HoleInside = Colors.FromHex(0x2F3A56);
    public static readonly Vector4 HoleRim = Colors.FromHex(0xC9D3E3);
    /// <summary>
    /// The ground beyond the board and the sky behind it: one flat colour, so that no window
    /// shape shows where the ground ends, and no seam or edge of its pieces catches the light.
    /// </summary>
    public static readonly Vector4 Surround = Colors.FromHex(0xCBECFF);
    public static readonly Vector4 Rim = Colors.FromHex(0x8FB4DA);
    public static readonly Vector4 Ball = Colors.FromHex(0xFDFDFD);
    public static readonly Vector4 Pillar = Colors.FromHex(0xF3F5FA);

    /// <summary>Each shooter and its track share one colour, so the player can tell the paths apart.</summary>
    private static readonly Vector4[] s_shooterColors =
    {
        Palette.Coral, Palette.Aqua, Palette.Mint, Palette.Sunny, Palette.Lavender, Palette.Rose, Palette.Peach, Palette.Blue,
    };

    public static Vector4 ShooterColor(int index) => s_shooterColors[index % s_shooterColors.Length];

    public static Vector4 TrackColor(int index)
    {
        var c = ShooterColor(index);
        return new Vector4(Mix(c.X), Mix(c.Y), Mix(c.Z), 1f);

        static float Mix(float v) => (v * 0.8f) + 0.2f;
    }
}
