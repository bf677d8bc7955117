using Raylib_cs;
using Sinkball.Engine.Raylib;

namespace Sinkball.Desktop.Tests;

/// <summary>How pictures are sized and laid out for the screen: atlas cells, the pixel size of a picture of a model, and the mipmap levels a screen never reads.</summary>
public sealed class PictureSizingTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(110, 110, 18)]
    [InlineData(220, 220, 18)]
    [InlineData(30, 17, 5)]
    public void Atlas_cells_lie_inside_the_texture_apart_from_each_other_with_their_border(int width, int height, int capacity)
    {
        var layout = new AtlasLayout(width, height, capacity);
        Assert.True(layout.Capacity >= capacity);
        var taken = new List<(int X, int Y)>();
        for (int i = 0; i < capacity; i++)
        {
            Assert.True(layout.TryTake(out int cell));
            var (x, y) = layout.Origin(cell);
            Assert.InRange(x, AtlasLayout.Border, layout.Width - width - AtlasLayout.Border);
            Assert.InRange(y, AtlasLayout.Border, layout.Height - height - AtlasLayout.Border);
            foreach (var (ox, oy) in taken)
            {
                // Cells with their borders never overlap.
                bool apart = x >= ox + width + (2 * AtlasLayout.Border) || ox >= x + width + (2 * AtlasLayout.Border)
                    || y >= oy + height + (2 * AtlasLayout.Border) || oy >= y + height + (2 * AtlasLayout.Border);
                Assert.True(apart, $"cell at {x},{y} overlaps the one at {ox},{oy}");
            }

            taken.Add((x, y));
        }

        Assert.Equal(capacity, layout.Used);
    }

    [Fact]
    public void A_cell_given_back_is_taken_again_and_a_full_atlas_takes_no_more()
    {
        var layout = new AtlasLayout(10, 10, 4);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(layout.TryTake(out _));
        }

        Assert.False(layout.TryTake(out int none));
        Assert.Equal(-1, none);
        layout.Give(2);
        layout.Give(2);
        Assert.Equal(3, layout.Used);
        Assert.True(layout.TryTake(out int again));
        Assert.Equal(2, again);
    }

    [Theory]
    [InlineData(220, 0.5f, 110)]
    [InlineData(220, 1f, 220)]
    [InlineData(220, 0.3f, 66)]
    [InlineData(220, 0.2614f, 58)]
    [InlineData(220, 2f, 440)]
    [InlineData(220, 7.6f, 440)]
    [InlineData(220, float.NaN, 220)]
    [InlineData(1, 0.01f, 1)]
    public void A_picture_of_a_model_is_made_at_the_whole_pixels_its_reference_size_covers(int size, float scale, int pixels)
    {
        Assert.Equal(pixels, UiRenderer.PicturePixels(size, scale));
    }

    [Theory]
    [InlineData(2f, 0)]
    [InlineData(1f, 0)]
    [InlineData(0.51f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.1f, 3)]
    [InlineData(float.NaN, 0)]
    public void A_screen_leaves_out_one_mipmap_level_of_picture_files_for_each_halving_of_the_reference(float scale, int levels)
    {
        Assert.Equal(levels, UiRenderer.DropLevels(scale));
    }

    [Theory]
    [InlineData(160f, 160f, 0f, 0f, false)]
    [InlineData(156f, 100f, 0f, 0f, false)]
    [InlineData(161f, 100f, 0f, 0f, true)]
    [InlineData(100f, 161f, 0f, 0f, true)]
    [InlineData(100f, 100f, 40f, 20f, false)]
    [InlineData(100f, 100f, 40f, 21f, true)]
    public void A_texture_loaded_smaller_is_shown_larger_when_it_would_be_magnified(float destWidth, float destHeight, float sourceBorder, float destBorder, bool larger)
    {
        // A 320x320 file loaded at half its size: 160x160 texels.
        var texture = new Texture2D { Width = 160, Height = 160 };
        Assert.Equal(larger, UiRenderer.ShownLarger(texture, 2, new Rectangle(0, 0, destWidth, destHeight), sourceBorder, destBorder));
    }
}
