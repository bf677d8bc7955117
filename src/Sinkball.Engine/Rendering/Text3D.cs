using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// A line of text in the world, centred on its object (a shooter's ball count). The text is kept
/// as a UTF-8 buffer made when it changes, so drawing it costs no allocation; set it only when
/// the value changes, or use <see cref="SetNumber"/>, which formats without making a string.
/// </summary>
public sealed class Text3D : Component
{
    private readonly Utf8Text m_utf8 = new();

    public string Text
    {
        get => m_utf8.Text;
        set => m_utf8.Set(value);
    }

    /// <summary>World height of a line of text.</summary>
    public float Size { get; set; } = 0.5f;

    public Vector4 Color { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>A ring drawn round the glyphs, so the text reads over light and dark alike.</summary>
    public Vector4 OutlineColor { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>Outline width as a share of the text's height; 0 draws none.</summary>
    public float Outline { get; set; }

    /// <summary>Turned to face the camera; otherwise it lies flat, facing the object's up, reading along its right.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>Where the text's centre sits in the object's local frame.</summary>
    public Vector3 Offset { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>Goes up whenever the text changes.</summary>
    public int Version => m_utf8.Version;

    /// <summary>The text as UTF-8, NUL-terminated; valid until the text next changes.</summary>
    internal byte[] Utf8Buffer => m_utf8.Bytes;

    internal int Utf8Length => m_utf8.Length;

    /// <summary>Renderer-side measure of the text, stamped with the version it was made for.</summary>
    internal float MeasuredWidth { get; set; }

    internal int MeasuredVersion { get; set; } = -1;

    /// <summary>Shows a whole number; formats straight into the buffer and does nothing if it is unchanged.</summary>
    public void SetNumber(int value) => m_utf8.SetNumber(value);

    protected internal override void OnEnable() => Scene.Renderables.Add(this);

    protected internal override void OnDisable() => Scene.Renderables.Remove(this);
}
