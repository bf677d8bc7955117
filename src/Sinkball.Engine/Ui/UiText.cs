using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Engine.Ui;

/// <summary>
/// Text in the game font, in its rectangle: aligned left, centred or right, and centred
/// vertically; a newline starts another line. The text is kept as a UTF-8 buffer, one
/// NUL-terminated run per line, made when it changes, so drawing it allocates nothing;
/// <see cref="SetNumber"/> writes digits straight into it and does nothing when they are the same.
/// </summary>
public sealed class UiText : Graphic
{
    private readonly Utf8Text m_utf8 = new();
    private int[] m_lineStarts = new int[1];
    private int m_lineCount;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => m_utf8.Text;
        set
        {
            if (m_utf8.Set(value))
            {
                SplitLines();
            }
        }
    }

    /// <summary>Line height in reference pixels.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public Vector4 OutlineColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Outline width in reference pixels; 0 draws none.</summary>
    public float Outline { get; set; }

    /// <summary>Goes up whenever the text changes (renderers re-measure then).</summary>
    public int Version => m_utf8.Version;

    public int LineCount => m_lineCount;

    /// <summary>The lines as UTF-8, each NUL-terminated; valid until the text next changes.</summary>
    internal byte[] Utf8Buffer => m_utf8.Bytes;

    internal int LineStart(int line) => m_lineStarts[line];

    /// <summary>Renderer-side widths of the lines in pixels, stamped with the version and pixel size they were measured for.</summary>
    internal float[] MeasuredWidths { get; set; } = new float[1];

    internal int MeasuredVersion { get; set; } = -1;

    internal int MeasuredPixelSize { get; set; }

    /// <summary>Shows a whole number; formats into the buffer without making a string, and only when it changed.</summary>
    public void SetNumber(int value)
    {
        if (m_utf8.SetNumber(value))
        {
            m_lineStarts[0] = 0;
            m_lineCount = 1;
        }
    }

    /// <summary>Ends every line in NUL, so that each can be handed to the renderer as it is; carriage returns go.</summary>
    private void SplitLines()
    {
        var bytes = m_utf8.Bytes;
        int length = m_utf8.Length;
        int lines = length == 0 ? 0 : 1;
        int write = 0;
        for (int read = 0; read < length; read++)
        {
            byte b = bytes[read];
            if (b == (byte)'\r')
            {
                continue;
            }

            if (b == (byte)'\n')
            {
                bytes[write++] = 0;
                AddLineStart(lines++, write);
                continue;
            }

            bytes[write++] = b;
        }

        m_utf8.Truncate(write);
        if (lines > 0)
        {
            m_lineStarts[0] = 0;
        }

        m_lineCount = lines;
    }

    private void AddLineStart(int line, int start)
    {
        if (m_lineStarts.Length <= line)
        {
            Array.Resize(ref m_lineStarts, Math.Max(line + 1, m_lineStarts.Length * 2));
        }

        m_lineStarts[line] = start;
    }
}
