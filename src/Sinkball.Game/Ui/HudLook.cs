/*
 * Gives the interface one shared set of colours, computed once when the class is first used and
 * read-only afterwards. White and Ink are taken from Palette, so a change there carries over here;
 * the others are built from hex values.
 */
using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Game.Ui;

/// <summary>The interface's colours: soft, bright, readable over the board.</summary>
public static class HudLook
{
    public static readonly Vector4 White = Palette.White;
    public static readonly Vector4 Ink = Palette.Ink;
    public static readonly Vector4 SoftInk = Colors.FromHex(0x6B7896);
    public static readonly Vector4 Chip = Colors.FromHex(0xFFFFFF, 0.92f);
    /// <summary>
    /// Shadow, Dim and Veil share one hex colour and differ only in the second argument: 0.18, 0.45
    /// and 0.16.
    /// </summary>
    public static readonly Vector4 Shadow = Colors.FromHex(0x1E2A44, 0.18f);
    public static readonly Vector4 Dim = Colors.FromHex(0x1E2A44, 0.45f);
    public static readonly Vector4 Veil = Colors.FromHex(0x1E2A44, 0.16f);
    public static readonly Vector4 Go = Colors.FromHex(0x3CC68A);
    public static readonly Vector4 Retry = Colors.FromHex(0xFF7A6B);
    public static readonly Vector4 Video = Colors.FromHex(0x8C7BFF);
    public static readonly Vector4 Accent = Colors.FromHex(0x5B9DFF);
    public static readonly Vector4 Gold = Colors.FromHex(0xF5B82E);
    public static readonly Vector4 GoldText = Colors.FromHex(0xD9930D);
    public static readonly Vector4 Toggle = Colors.FromHex(0xEEF3FA);
}
