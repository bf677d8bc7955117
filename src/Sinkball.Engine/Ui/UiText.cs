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

    /// <summary>Bytes of <see cref="Utf8Buffer"/> in use, the lines' ends included.</summary>
    internal int Utf8Length => m_utf8.Length;

    /// <summary>Renderer-side widths of the lines in pixels, stamped with the version and pixel size they were measured for.</summary>
    internal float[] MeasuredWidths { get; set; } = new float[1];

    internal int MeasuredVersion { get; set; } = -1;

    internal int MeasuredPixelSize { get; set; }

    /// <summary>Where an input field's caret is drawn: a UTF-8 byte offset into the first line, or -1 for no caret.</summary>
    internal int CaretByte { get; set; } = -1;

    internal Vector4 CaretColor { get; set; }

    /// <summary>Caret width in reference pixels.</summary>
    internal float CaretWidth { get; set; }

    /// <summary>Set by an input field: the renderer measures where each character of the first line starts.</summary>
    internal bool WantsCharacterStops { get; set; }

    /// <summary>
    /// Renderer side: the distance in pixels from the first line's left edge to where the
    /// character at each UTF-8 byte offset starts (the last entry is the end of the line); -1 at
    /// offsets inside a character. Stamped with the version and pixel size it was measured for.
    /// </summary>
    internal float[] CharacterStops { get; set; } = Array.Empty<float>();

    internal int CharacterStopsVersion { get; set; } = -1;

    internal int CharacterStopsPixelSize { get; set; }

    /// <summary>Renderer side: the screen x of the first line's left edge, as last drawn.</summary>
    internal float DrawnLeft { get; set; }

    /// <summary>The UTF-8 byte offset of the character boundary of the first line nearest a screen x, as last drawn; -1 before the text was measured.</summary>
    internal int NearestCharacterByte(float screenX)
    {
        if (CharacterStopsVersion != Version || CharacterStops.Length == 0)
        {
            return -1;
        }

        float x = screenX - DrawnLeft;
        int best = -1;
        float bestDistance = float.MaxValue;
        var stops = CharacterStops;
        for (int i = 0; i < stops.Length; i++)
        {
            if (stops[i] < 0f)
            {
                continue;
            }

            float distance = MathF.Abs(stops[i] - x);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Shows a whole number; formats into the buffer without making a string, and only when it changed.</summary>
    public void SetNumber(int value) => SetNumber(string.Empty, value);

    /// <summary>Shows a one-line label followed by a whole number ("LEVEL 12"), formatted as <see cref="SetNumber(int)"/> is.</summary>
    public void SetNumber(string prefix, int value)
    {
        if (m_utf8.SetNumber(prefix, value))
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
