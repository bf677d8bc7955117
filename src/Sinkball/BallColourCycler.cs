/*
 * Gives all the Materials the next colour of a fixed palette in each update where the input
 * reports the pointer down or Space pressed.
 */
using System.Numerics;
using Sinkball.Engine.Input;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scene;

namespace Sinkball;

/// <summary>Recolours the placeholder balls on a tap or Space, so input can be seen working.</summary>
internal sealed class BallColourCycler : Component
{
    private static readonly Vector4[] s_colours = { Palette.Coral, Palette.Mint, Palette.Lavender, Palette.Sunny, Palette.Aqua };

    private int m_index;

    public IReadOnlyList<Material> Materials { get; set; } = Array.Empty<Material>();

    protected override void OnUpdate()
    {
        var input = Scene.Input;
        if (!input.PointerDown && !input.WasKeyPressed(Key.Space))
        {
            return;
        }

        // Steps before painting, so the first press shows Mint, at index 1; after Aqua, (4 + 1) %
        // 5 leads back to Coral.
        m_index = (m_index + 1) % s_colours.Length;
        for (int i = 0; i < Materials.Count; i++)
        {
            Materials[i].Color = s_colours[m_index];
        }
    }
}
