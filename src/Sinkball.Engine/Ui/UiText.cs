using System.Globalization;
using System.Numerics;
using System.Text;

namespace Sinkball.Engine.Ui;

/// <summary>
/// Text in the game font, in its rectangle: aligned left, centred or right, and centred
/// vertically; a newline starts another line. The text is kept as a UTF-8 buffer, one
/// NUL-terminated run per line, made when it changes, so drawing it allocates nothing;
/// <see cref="SetNumber"/> writes digits straight into it and does nothing when they are the same.
/// </summary>
public sealed class UiText : Graphic
{
    private byte[] m_utf8 = new byte[16];
    private int[] m_lineStarts = new int[1];
    private int m_lineCount;
    private string m_text = string.Empty;
    private bool m_textStale;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get
        {
            if (m_textStale)
            {
                m_text = m_lineCount == 0 ? string.Empty : Encoding.UTF8.GetString(m_utf8, 0, Array.IndexOf(m_utf8, (byte)0));
                m_textStale = false;
            }

            return m_text;
        }

        set
        {
            value ??= string.Empty;
            if (string.Equals(value, Text, StringComparison.Ordinal))
            {
                return;
            }

            Store(value);
        }
    }

    /// <summary>Line height in reference pixels.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public Vector4 OutlineColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Outline width in reference pixels; 0 draws none.</summary>
    public float Outline { get; set; }

    /// <summary>Goes up whenever the text changes (renderers re-measure then).</summary>
    public int Version { get; private set; }

    public int LineCount => m_lineCount;

    /// <summary>The lines as UTF-8, each NUL-terminated; valid until the text next changes.</summary>
    internal byte[] Utf8Buffer => m_utf8;

    internal int LineStart(int line) => m_lineStarts[line];

    /// <summary>Renderer-side widths of the lines in pixels, stamped with the version and pixel size they were measured for.</summary>
    internal float[] MeasuredWidths { get; set; } = new float[1];

    internal int MeasuredVersion { get; set; } = -1;

    internal int MeasuredPixelSize { get; set; }

    /// <summary>Shows a whole number; formats into the buffer without making a string, and only when it changed.</summary>
    public void SetNumber(int value)
    {
        Span<byte> digits = stackalloc byte[12];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        if (m_lineCount == 1 && m_utf8[written] == 0 && digits[..written].SequenceEqual(m_utf8.AsSpan(0, written)))
        {
            return;
        }

        EnsureCapacity(written + 1);
        digits[..written].CopyTo(m_utf8);
        m_utf8[written] = 0;
        m_lineStarts[0] = 0;
        m_lineCount = 1;
        m_textStale = true;
        Version++;
    }

    private void Store(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        EnsureCapacity(count + 1);
        int length = Encoding.UTF8.GetBytes(value, 0, value.Length, m_utf8, 0);
        m_utf8[length] = 0;

        // Lines end in NUL so that each can be handed to the renderer as it is; carriage returns go.
        int lines = length == 0 ? 0 : 1;
        int write = 0;
        for (int read = 0; read < length; read++)
        {
            byte b = m_utf8[read];
            if (b == (byte)'\r')
            {
                continue;
            }

            if (b == (byte)'\n')
            {
                m_utf8[write++] = 0;
                AddLineStart(lines++, write);
                continue;
            }

            m_utf8[write++] = b;
        }

        m_utf8[write] = 0;
        if (lines > 0)
        {
            m_lineStarts[0] = 0;
        }

        m_lineCount = lines;
        m_text = value;
        m_textStale = false;
        Version++;
    }

    private void AddLineStart(int line, int start)
    {
        if (m_lineStarts.Length <= line)
        {
            Array.Resize(ref m_lineStarts, Math.Max(line + 1, m_lineStarts.Length * 2));
        }

        m_lineStarts[line] = start;
    }

    private void EnsureCapacity(int bytes)
    {
        if (m_utf8.Length < bytes)
        {
            m_utf8 = new byte[Math.Max(bytes, m_utf8.Length * 2)];
        }
    }
}
