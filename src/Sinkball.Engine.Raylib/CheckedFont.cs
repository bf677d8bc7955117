namespace Sinkball.Engine.Raylib;

/// <summary>A font file's bytes that passed <see cref="TrueTypeCheck"/>, with the advances it read on the way.</summary>
internal sealed record CheckedFont(byte[] Data, FontAdvances Advances);
