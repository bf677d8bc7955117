namespace Sinkball.Engine.Raylib;

/// <summary>How far each character moves the pen, in font units, and the line height those units are scaled by to a pixel height.</summary>
internal sealed record FontAdvances(int LineHeight, IReadOnlyDictionary<int, int> Units)
{
    /// <summary>The advance of a character at a pixel height, to the nearest pixel; -1 when the font does not say.</summary>
    public int Pixels(int codepoint, int pixelHeight) =>
        Units.TryGetValue(codepoint, out int units) ? (int)MathF.Round(units * pixelHeight / (float)LineHeight) : -1;
}
