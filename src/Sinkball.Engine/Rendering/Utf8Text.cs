using System.Globalization;
using System.Text;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// A text kept as NUL-terminated UTF-8 for the renderers, made only when the text changes, so
/// drawing it allocates nothing; a whole number is formatted straight into it without a string.
/// The owner may rewrite the bytes in place (lines split at NULs) as long as the text stays.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] m_bytes = new byte[16];
    private string m_text = string.Empty;
    private bool m_textStale;

    /// <summary>The bytes, NUL-terminated; valid until the text next changes.</summary>
    public byte[] Bytes => m_bytes;

    /// <summary>Bytes in use, without the closing NUL.</summary>
    public int Length { get; private set; }

    /// <summary>Goes up whenever the text changes.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get
        {
            if (m_textStale)
            {
                m_text = Encoding.UTF8.GetString(m_bytes, 0, Length);
                m_textStale = false;
            }

            return m_text;
        }
    }

    /// <summary>Stores a text; false, and nothing done, when it is the one held.</summary>
    public bool Set(string? value)
    {
        value ??= string.Empty;
        if (string.Equals(value, Text, StringComparison.Ordinal))
        {
            return false;
        }

        EnsureCapacity(Encoding.UTF8.GetByteCount(value) + 1);
        Length = Encoding.UTF8.GetBytes(value, 0, value.Length, m_bytes, 0);
        m_bytes[Length] = 0;
        m_text = value;
        m_textStale = false;
        Version++;
        return true;
    }

    /// <summary>Stores a whole number's digits; false, and nothing done, when they are the bytes held.</summary>
    public bool SetNumber(int value) => SetNumber(string.Empty, value);

    /// <summary>
    /// Stores a short text of letters, digits and spaces followed by a whole number's digits
    /// ("LEVEL 12"), without making a string; false, and nothing done, when they are the bytes held.
    /// </summary>
    public bool SetNumber(string prefix, int value)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        if (prefix.Length > 40)
        {
            throw new ArgumentException("a label before a number is kept short", nameof(prefix));
        }

        Span<byte> digits = stackalloc byte[4 * 40 + 12];
        int written = Encoding.UTF8.GetBytes(prefix, digits);
        value.TryFormat(digits[written..], out int number, default, CultureInfo.InvariantCulture);
        written += number;
        if (written == Length && digits[..written].SequenceEqual(m_bytes.AsSpan(0, written)))
        {
            return false;
        }

        EnsureCapacity(written + 1);
        digits[..written].CopyTo(m_bytes);
        Length = written;
        m_bytes[written] = 0;
        m_textStale = true;
        Version++;
        return true;
    }

    /// <summary>Shortens the bytes in use after the owner rewrote them in place; the text is unchanged.</summary>
    public void Truncate(int length)
    {
        Length = length;
        m_bytes[length] = 0;
    }

    private void EnsureCapacity(int bytes)
    {
        if (m_bytes.Length < bytes)
        {
            m_bytes = new byte[Math.Max(bytes, m_bytes.Length * 2)];
        }
    }
}
