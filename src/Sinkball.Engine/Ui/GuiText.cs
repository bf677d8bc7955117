using System.Text;

namespace Sinkball.Engine.Ui;

/// <summary>
/// The text of an immediate-mode label, kept as one NUL-terminated UTF-8 run, so drawing it
/// every frame allocates nothing; its owner writes it again only when what it says changes.
/// </summary>
public sealed class GuiText
{
    private byte[] m_utf8 = new byte[32];
    private int m_length;
    private string? m_text = string.Empty;

    /// <summary>Goes up whenever the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>The text (made as a string when asked, once per change).</summary>
    public string Text => m_text ??= Encoding.UTF8.GetString(m_utf8, 0, m_length);

    /// <summary>The UTF-8 bytes followed by a NUL; valid until the text next changes.</summary>
    internal byte[] Utf8Buffer => m_utf8;

    /// <summary>Writes the text; nothing happens (and nothing is allocated) when it is the same.</summary>
    public void Set(ReadOnlySpan<char> text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        if (count == m_length)
        {
            Span<byte> probe = count <= 256 ? stackalloc byte[count] : new byte[count];
            Encoding.UTF8.GetBytes(text, probe);
            if (probe.SequenceEqual(m_utf8.AsSpan(0, count)))
            {
                return;
            }
        }

        if (m_utf8.Length < count + 1)
        {
            m_utf8 = new byte[Math.Max(count + 1, m_utf8.Length * 2)];
        }

        m_length = Encoding.UTF8.GetBytes(text, m_utf8);
        m_utf8[m_length] = 0;
        m_text = null;
        Version++;
    }
}
