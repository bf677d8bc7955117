namespace Sinkball.Engine.Raylib;

/// <summary>Where a picture of a model was put: its atlas and cell, made for this many pixels.</summary>
internal readonly record struct PlacedPicture(PictureAtlas Atlas, int Cell, int Width, int Height);
