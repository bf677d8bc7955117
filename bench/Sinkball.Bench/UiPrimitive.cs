using System.Numerics;
using Raylib_cs;

namespace Sinkball.Bench;

/// <summary>One Raylib call of the interface, ready to make: a rectangle, a picture part or one DrawTextEx.</summary>
internal struct UiPrimitive
{
    public UiItemKind Kind;
    public Texture2D Texture;
    public Rectangle Source;
    public Rectangle Dest;
    public Color Color;
    public int Font;
    public int Utf8;
    public Vector2 At;
    public int PixelSize;
}
