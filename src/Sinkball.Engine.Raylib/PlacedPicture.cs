namespace Sinkball.Engine.Raylib;

/// <summary>
/// Where a picture of a model was put: its atlas and cell, made for this many pixels, of which the
/// cell holds the part from (<paramref name="Left"/>, <paramref name="Top"/>), as large as the atlas's cells.
/// </summary>
internal readonly record struct PlacedPicture(PictureAtlas Atlas, int Cell, int Width, int Height, int Left = 0, int Top = 0);
