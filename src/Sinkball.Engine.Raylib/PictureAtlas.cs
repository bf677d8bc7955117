using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// One texture holding many pictures of one size, each in a cell of its own: pictures of models
/// are made at the size they show at, so they need no mipmaps, and one texture costs the driver
/// far less than one a picture. Pictures are written into their cells as they are made.
/// </summary>
internal sealed unsafe class PictureAtlas : IDisposable
{
    private readonly Texture2D m_texture;
    private bool m_disposed;

    public PictureAtlas(int cellWidth, int cellHeight, int capacity)
    {
        Layout = new AtlasLayout(cellWidth, cellHeight, capacity);
        var image = RaylibApi.GenImageColor(Layout.Width, Layout.Height, new Color(0, 0, 0, 0));
        m_texture = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
        RaylibApi.SetTextureFilter(m_texture, TextureFilter.Bilinear);
        RaylibApi.SetTextureWrap(m_texture, TextureWrap.Clamp);
    }

    public AtlasLayout Layout { get; }

    public Texture2D Texture => m_texture;

    public bool IsValid => m_texture.Id != 0;

    /// <summary>Writes a picture with its border (<see cref="AtlasLayout.Border"/> texels each side, RGBA) into a cell.</summary>
    public void Put(int cell, Image bordered)
    {
        int width = Layout.CellWidth + (2 * AtlasLayout.Border);
        int height = Layout.CellHeight + (2 * AtlasLayout.Border);
        if (bordered.Width != width || bordered.Height != height || bordered.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            throw new ArgumentException($"a cell takes a {width}x{height} RGBA picture, not {bordered.Width}x{bordered.Height} of format {bordered.Format}", nameof(bordered));
        }

        var (x, y) = Layout.Origin(cell);
        RaylibApi.UpdateTextureRec(m_texture, new Rectangle(x - AtlasLayout.Border, y - AtlasLayout.Border, width, height), bordered.Data);
    }

    /// <summary>The cell's picture in the texture, without its border.</summary>
    public Rectangle Source(int cell)
    {
        var (x, y) = Layout.Origin(cell);
        return new Rectangle(x, y, Layout.CellWidth, Layout.CellHeight);
    }

    public void Dispose()
    {
        if (!m_disposed)
        {
            m_disposed = true;
            RaylibApi.UnloadTexture(m_texture);
        }
    }
}
