/*
 * Checks the arithmetic that decides how many pixels a picture gets, without opening a window.
 * AtlasLayout shares a texture out into equal cells, which are taken and given back by number.
 * UiRenderer and PictureFit turn the size at which something is shown into a pixel size, or into a
 * number of mipmap levels to leave out when a file is loaded, each level halving both sides. The
 * common rule is to keep no more texels than the screen needs while not magnifying what is kept.
 */
using Raylib_cs;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;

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
        // Takes just the number of cells asked for; the grid may hold more.
        for (int i = 0; i < capacity; i++)
        {
            Assert.True(layout.TryTake(out int cell));
            var (x, y) = layout.Origin(cell);
            // The origin is the corner of the picture itself, with the border outside it, so a
            // border's width must stay free on every side of the texture.
            Assert.InRange(x, AtlasLayout.Border, layout.Width - width - AtlasLayout.Border);
            Assert.InRange(y, AtlasLayout.Border, layout.Height - height - AtlasLayout.Border);
            // Two cells are apart if, along one axis at least, their origins differ by a picture's
            // size and two borders, one for each cell.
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

    /// <summary>
    /// 18 fills 6 by 3 exactly. 17 takes the same grid with one cell spare, not a strip of 17 by 1,
    /// while 5 takes a single row, where 3 by 2 would waste a cell.
    /// </summary>
    [Theory]
    [InlineData(18, 6, 3)]
    [InlineData(17, 6, 3)]
    [InlineData(16, 4, 4)]
    [InlineData(20, 5, 4)]
    [InlineData(5, 5, 1)]
    [InlineData(1, 1, 1)]
    public void An_atlas_grid_leaves_as_few_cells_spare_as_it_can_near_square(int capacity, int columns, int rows)
    {
        var layout = new AtlasLayout(110, 110, capacity);
        Assert.Equal((columns, rows), (layout.Columns, layout.Rows));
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
        // Giving the same cell back twice must count once: 3 stay in use, not 2. Otherwise one
        // cell could be handed out to two pictures.
        layout.Give(2);
        layout.Give(2);
        Assert.Equal(3, layout.Used);
        Assert.True(layout.TryTake(out int again));
        Assert.Equal(2, again);
    }

    /// <summary>
    /// The size times the scale, to whole pixels: 220 at 0.2614 is 57.5 and becomes 58. The scale
    /// counts for 2 at most, so 7.6 still gives 440; NaN counts as 1, and the result is at least
    /// one pixel.
    /// </summary>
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

    /// <summary>
    /// A level goes each time the scale reaches another half: 0.5 drops one, 0.25 two, and 0.1
    /// three, as it lies between an eighth and a sixteenth. At 0.51 one level less would already be
    /// too small, so none goes.
    /// </summary>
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
        // The 2 is what the file's sides were divided by, and it applies to the source border too:
        // 40 pixels of the file are 20 texels here. A corner shown at 20 is therefore not
        // magnified, and one shown at 21 is, though the whole picture is shown smaller than it is.
        Assert.Equal(larger, UiRenderer.ShownLarger(texture, 2, new Rectangle(0, 0, destWidth, destHeight), sourceBorder, destBorder));
    }

    [Theory]
    // A 256x256 file shown whole at 64 pixels keeps 64x64; a little larger, 128; within half a pixel, still 64.
    [InlineData(256, 256, 64f, 64f, 0f, 0f, 8, 2)]
    [InlineData(256, 256, 64.5f, 64f, 0f, 0f, 8, 2)]
    [InlineData(256, 256, 64.6f, 10f, 0f, 0f, 8, 1)]
    [InlineData(256, 256, 10f, 200f, 0f, 0f, 8, 0)]
    [InlineData(256, 256, 12f, 12f, 0f, 0f, 8, 4)]
    // Never more than asked, nor past one texel.
    [InlineData(256, 256, 12f, 12f, 0f, 0f, 1, 1)]
    [InlineData(256, 256, 0f, 0f, 0f, 0f, 8, 8)]
    [InlineData(720, 176, 325f, 80f, 0f, 0f, 8, 1)]
    // A nine-slice keeps its corners' texels: 40-texel corners shown at 20 pixels allow one level, at 10 two.
    [InlineData(256, 256, 50f, 50f, 40f, 20f, 8, 1)]
    [InlineData(256, 256, 50f, 50f, 40f, 10f, 8, 2)]
    [InlineData(256, 256, 50f, 50f, 40f, 21f, 8, 0)]
    public void A_picture_file_leaves_out_the_levels_above_the_size_it_is_shown_at(int width, int height, float shownWidth, float shownHeight, float sourceBorder, float destBorder, int maxDrop, int drop)
    {
        // The side that needs more decides: at 10 by 200 the height rules out even 128, so nothing
        // is dropped. For 720 by 176 shown at 325 by 80, one level leaves 360 by 88, which covers
        // it, and a second would leave 180 by 44.
        Assert.Equal(drop, new PictureFit(shownWidth, shownHeight, sourceBorder, destBorder, maxDrop).DropFor(width, height));
    }

    [Fact]
    public void A_picture_drawn_smaller_than_at_rest_is_loaded_for_its_resting_size_and_one_drawn_larger_for_where_it_is()
    {
        // A 96-pixel icon on a screen at half the reference size, popping in at a tenth of its size.
        var popping = UiRenderer.DrawFit(new Rectangle(0, 0, 4.8f, 4.8f), 0f, 0.05f, 0.5f, PictureFit.AnyDrop);
        // The size at rest is the drawn size divided by the current scale and multiplied by the
        // resting one: 4.8 / 0.05 * 0.5 = 48. Two levels leave 64 texels for it; going by the 4.8
        // pixels drawn now would load a file far too coarse for the icon once it has grown.
        Assert.Equal(48f, popping.Width, 3);
        Assert.Equal(2, popping.DropFor(256, 256));

        // Swelling past its size, it needs what it covers now.
        var swelling = UiRenderer.DrawFit(new Rectangle(0, 0, 72f, 72f), 0f, 0.75f, 0.5f, PictureFit.AnyDrop);
        // At rest this would be 48 as well, but the larger of the two sizes counts, and 72 needs
        // the 128 level.
        Assert.Equal(72f, swelling.Width, 3);
        Assert.Equal(1, swelling.DropFor(256, 256));

        // A nine-slice squeezed on a press keeps its corners as they are at rest.
        var squeezed = UiRenderer.DrawFit(new Rectangle(0, 0, 92f, 46f), 40f, 0.46f, 0.5f, PictureFit.AnyDrop);
        // The corner is 40 * 0.5 = 20, not the 18.4 that the squeezed scale of 0.46 would give.
        Assert.Equal(20f, squeezed.DestBorder, 3);
    }

    /// <summary>
    /// A size of zero means none was given, and the screen's scale alone decides. Otherwise the
    /// size is multiplied by the scale: 67.3 at 0.5 is about 34, for which 64 texels are enough and
    /// 32 are not, so two levels go. A scale of NaN drops nothing, even where a scale of 1 would
    /// drop a level.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 1)]
    [InlineData(0f, 0f, 1f, 0)]
    [InlineData(67.3f, 67.3f, 0.5f, 2)]
    [InlineData(67.3f, 67.3f, 1f, 1)]
    [InlineData(312f, 312f, 0.5f, 0)]
    [InlineData(67.3f, 67.3f, float.NaN, 0)]
    public void A_picture_loaded_ahead_is_loaded_for_the_size_it_is_said_to_be_shown_at_or_else_for_the_screen(float shownWidth, float shownHeight, float scale, int drop)
    {
        // A 256x256 icon file.
        Assert.Equal(drop, UiRenderer.AheadFit(new System.Numerics.Vector2(shownWidth, shownHeight), scale).DropFor(256, 256));
    }

    /// <summary>
    /// The left and top edges round down, the right and bottom ones up, so no part of the content
    /// is cut. At 66 pixels the scale is 0.3: left 4.8 becomes 4 and right 61.8 becomes 62, a width
    /// of 58. Rounding the width by itself would give 57 and lose the last column.
    /// </summary>
    [Theory]
    [InlineData(110, 8, 18, 95, 77)]
    [InlineData(220, 16, 36, 190, 154)]
    [InlineData(66, 4, 10, 58, 47)]
    public void A_picture_of_a_model_keeps_the_whole_pixels_that_cover_its_content(int pixels, int left, int top, int width, int height)
    {
        var picture = new ModelPicture("Prefabs/Ball", 220, 220, static s => s.CreateObject("Stage")) { Content = new UiRect(16f, 36f, 190f, 154f) };
        Assert.Equal((left, top, width, height), UiRenderer.ContentPixels(picture, pixels, pixels));

        // Without a content, all of it.
        var whole = new ModelPicture("Prefabs/Ball", 220, 220, static s => s.CreateObject("Stage"));
        Assert.Equal((0, 0, pixels, pixels), UiRenderer.ContentPixels(whole, pixels, pixels));
    }
}
