using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Game.Shop;

/// <summary>The skin shop's colours, beside the interface's own.</summary>
public static class ShopLook
{
    public static readonly Vector4 Backdrop = Palette.FromHex(0x1E2A44, 0.62f);
    public static readonly Vector4 Card = Palette.FromHex(0xF6F9FE);
    public static readonly Vector4 Well = Palette.FromHex(0xE9EFF8);
    public static readonly Vector4 Unlock = Palette.FromHex(0x3CC68A);
    public static readonly Vector4 Video = Palette.FromHex(0x8C7BFF);
    public static readonly Vector4 Close = Palette.FromHex(0xFF7A6B);
    public static readonly Vector4 DotOn = Palette.FromHex(0x5B9DFF);
    public static readonly Vector4 DotOff = Palette.FromHex(0xC9D3E3);
    public static readonly Vector4 Mask = Palette.FromHex(0xF6F9FE, 0.82f);
    public static readonly Vector4 Warning = Palette.FromHex(0xFF5A4E);
    public static readonly Vector4 CommonEdge = Palette.FromHex(0x1F5AAE);
    public static readonly Vector4 RareEdge = Palette.FromHex(0x5531B0);
    public static readonly Vector4 LegendaryEdge = Palette.FromHex(0xB86E0D);
}
