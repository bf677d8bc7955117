namespace Sinkball.Engine.Platform;

/// <summary>The size of the drawing surface in pixels, kept up to date by the host.</summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Raised after the size changed (window resize).</summary>
    public event Action? Resized;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height))
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
