/*
 * Fixes the shop's colours as shared constants, built once from hex numbers: ShopPrefabs paints
 * the panel's parts with them, SkinPage outlines its titles, and SkinPanel recolours the page
 * dots.
 */
using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Game.Shop;

/// <summary>The skin shop's colours, beside the interface's own.</summary>
public static class ShopLook
{
    public static readonly Vector4 Backdrop = Colors.FromHex(0x1E2A44, 0.62f);
    public static readonly Vector4 Card = Colors.FromHex(0xF6F9FE);
    public static readonly Vector4 Well = Colors.FromHex(0xE9EFF8);
    public static readonly Vector4 Unlock = Colors.FromHex(0x3CC68A);
    public static readonly Vector4 Video = Colors.FromHex(0x8C7BFF);
    public static readonly Vector4 Close = Colors.FromHex(0xFF7A6B);
    public static readonly Vector4 DotOn = Colors.FromHex(0x5B9DFF);
    public static readonly Vector4 DotOff = Colors.FromHex(0xC9D3E3);
    public static readonly Vector4 Mask = Colors.FromHex(0xF6F9FE, 0.82f);
    public static readonly Vector4 Warning = Colors.FromHex(0xFF5A4E);
    /// <summary>
    /// SkinPage.InitPage picks one of these three edges by skin type to outline the ribbon's text;
    /// any type but rare and legendary gets this one.
    /// </summary>
    public static readonly Vector4 CommonEdge = Colors.FromHex(0x1F5AAE);
    public static readonly Vector4 RareEdge = Colors.FromHex(0x5531B0);
    public static readonly Vector4 LegendaryEdge = Colors.FromHex(0xB86E0D);
}
