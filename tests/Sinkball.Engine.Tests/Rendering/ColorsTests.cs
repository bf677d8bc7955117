/*
 * Checks that Colors reads red, green and blue bytes as fractions of 255, so 0x66, which is 102,
 * gives 0.4.
 */
using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Engine.Tests.Rendering;

public sealed class ColorsTests
{
    [Fact]
    public void Hex_colours_read_as_red_green_blue_with_the_alpha_given()
    {
        Assert.Equal(new Vector4(1f, 0.4f, 0f, 1f), Colors.FromHex(0xFF6600));
        Assert.Equal(new Vector4(0f, 0.2f, 1f, 0.25f), Colors.FromHex(0x0033FF, 0.25f));
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0f), Colors.WithAlpha(new Vector4(0.2f, 0.4f, 0.6f, 1f), 0f));
    }
}
