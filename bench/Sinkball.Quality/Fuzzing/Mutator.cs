/*
 * Turns seed inputs into damaged ones at byte level, so a mutant need not be valid UTF-8 or JSON.
 * Mutate copies a seed into a list and passes it through Once one to four times, while
 * MutateGently makes a single mild change; both share the helpers that replace a number or shuffle
 * lines. The helpers edit the list in place and leave it alone when they find nothing to change.
 * Nothing is kept between calls and every choice comes from the caller's Random, so the same
 * generator state and seeds give the same mutant.
 */
using System.Text;

namespace Sinkball.Quality.Fuzzing;

/// <summary>
/// Damages a good input a few ways at once: bytes flipped, cut, doubled or spliced in from
/// another seed; lines moved or dropped; numbers and strings swapped for the values that break
/// readers (zero, negatives, the integer limits, huge and non-numbers, "..", very long text).
/// </summary>
internal static class Mutator
{
    /// <summary>No mutant grows past this; readers have size limits of their own that are tried as well.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>
    /// Mostly the punctuation and digits of JSON and plain text. The bytes added after them upset
    /// UTF-8 decoding: 0x80 and 0xBF are continuation bytes, 0xC3, 0xE2 and 0xF0 open sequences of
    /// two, three and four bytes, and 0xFF is never valid.
    /// </summary>
    private static readonly byte[] s_bytes = Encoding.ASCII.GetBytes("\0\n\r\t \"'{}[],:-+.#0123456789eE\\/=x")
        .Concat(new byte[] { 0x7F, 0x80, 0xBF, 0xC3, 0xE2, 0xF0, 0xFF }).ToArray();

    /// <summary>
    /// Several sit just past a limit: 2147483648 is one more than an int holds, 4294967296 is 2^32,
    /// and 1e309 is beyond a double. NaN, Infinity, 0x10 and 007 aren't JSON numbers at all.
    /// </summary>
    private static readonly string[] s_numbers =
    {
        "0", "-1", "1", "-0", "2", "10", "11", "255", "65536", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "4294967296", "99999999999999999999", "1e308", "1e309", "-1e309", "0.5", "1.0", "1e-320", "NaN", "Infinity", "0x10", "007",
    };

    private static readonly string[] s_strings =
    {
        string.Empty, "..", "../x", "/etc/passwd", "Audio/../../x", "Audio//Win", "C:\\x", "Audio\\Win", "\u0000", "发射",
        "Level_1", "A", "#", " ", new string('a', 5000), "Audio/Win", "Audio/NotThere", "é\u0301", "\ud800",
    };

    /// <summary>
    /// Needs at least one seed, as an empty list fails on the index. The seed is copied, so later
    /// calls still start from the undamaged bytes.
    /// </summary>
    public static byte[] Mutate(Random random, IReadOnlyList<byte[]> seeds)
    {
        var data = new List<byte>(seeds[random.Next(seeds.Count)]);
        int rounds = 1 + random.Next(4);
        for (int r = 0; r < rounds; r++)
        {
            Once(random, data, seeds);
            // Checked after each round rather than once at the end, so a later round never starts
            // from an oversized list. The tail is what gets lost.
            if (data.Count > MaxBytes)
            {
                data.RemoveRange(MaxBytes, data.Count - MaxBytes);
            }
        }

        return data.ToArray();
    }

    /// <summary>
    /// One small change that keeps the input readable as a whole (a number, a character of a
    /// string, a line moved), so that it gets past the reader's first checks and into the game.
    /// </summary>
    public static byte[] MutateGently(Random random, IReadOnlyList<byte[]> seeds)
    {
        var data = new List<byte>(seeds[random.Next(seeds.Count)]);
        switch (random.Next(4))
        {
            case 0:
                ReplaceToken(random, data, IsNumberByte, random.Next(-1, 13).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case 1:
                MoveLines(random, data);
                break;
            case 2:
            {
                // A character inside a string: a cell of a board, a letter of a name.
                int open = data.IndexOf((byte)'"', random.Next(Math.Max(1, data.Count)));
                // The search starts anywhere, so the first quote found may be a closing one; the
                // span is then the text between two strings. The test below also skips an empty
                // string, which has no byte to overwrite.
                int close = open < 0 ? -1 : data.IndexOf((byte)'"', open + 1);
                if (close > open + 1)
                {
                    data[open + 1 + random.Next(close - open - 1)] = (byte)"O#. ABCDEx"[random.Next(10)];
                }

                break;
            }

            default:
                // Each call picks its own starting place, so both may land on the same number.
                ReplaceToken(random, data, IsNumberByte, random.Next(0, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
                ReplaceToken(random, data, IsNumberByte, random.Next(0, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }

        return data.ToArray();
    }

    /// <summary>
    /// Makes one random change. A case whose guard fails on empty data falls to the default, which
    /// then does nothing; empty data can still grow through inserted bytes, a spliced seed or a
    /// doubled line.
    /// </summary>
    private static void Once(Random random, List<byte> data, IReadOnlyList<byte[]> seeds)
    {
        // Stays 0 for empty data, which is still a valid place to insert.
        int at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(13))
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = s_bytes[random.Next(s_bytes.Length)];
                break;
            case 2 when data.Count > 0:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16)));
                break;
            case 3 when data.Count > 0:
            {
                // Lengths are clamped to what is left after the chosen place, since GetRange and
                // RemoveRange throw when they run past the end.
                int length = Math.Min(data.Count - at, 1 + random.Next(64));
                var copy = data.GetRange(at, length);
                data.InsertRange(random.Next(data.Count + 1), copy);
                break;
            }

            case 4:
                for (int i = random.Next(1, 9); i > 0; i--)
                {
                    data.Insert(at, s_bytes[random.Next(s_bytes.Length)]);
                }

                break;
            case 5 when data.Count > 0:
                data.RemoveRange(at, data.Count - at);
                break;
            case 6:
                ReplaceToken(random, data, IsNumberByte, s_numbers[random.Next(s_numbers.Length)]);
                break;
            case 7:
                ReplaceString(random, data, s_strings[random.Next(s_strings.Length)]);
                break;
            case 8:
                MoveLines(random, data);
                break;
            case 9:
            {
                var other = seeds[random.Next(seeds.Count)];
                if (other.Length > 0)
                {
                    int from = random.Next(other.Length);
                    int length = Math.Min(other.Length - from, 1 + random.Next(128));
                    // Up to 31 bytes give way to as many as 128 from the other seed, so a splice
                    // can overwrite, insert or do both.
                    int cut = data.Count == 0 ? 0 : Math.Min(data.Count - at, random.Next(32));
                    data.RemoveRange(at, cut);
                    data.InsertRange(at, other.AsSpan(from, length).ToArray());
                }

                break;
            }

            case 10 when data.Count > 0:
            {
                // Many copies of a small piece: deep nesting, long lines, big counts.
                int length = Math.Min(data.Count - at, 1 + random.Next(8));
                var piece = data.GetRange(at, length);
                int copies = random.Next(10, 2000);
                // At most 1999 copies of 8 bytes, about 16 KB. The size test comes before each
                // insert, so the list can pass the limit by a few bytes, which Mutate trims.
                for (int i = 0; i < copies && data.Count < MaxBytes; i++)
                {
                    data.InsertRange(at, piece);
                }

                break;
            }

            case 11:
                ReplaceToken(random, data, IsNumberByte, random.Next(-3, 130).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                if (data.Count > 0)
                {
                    data.Insert(at, (byte)random.Next(256));
                }

                break;
        }
    }

    /// <summary>
    /// Wide enough to take -12.5e+3 as one token. The letter e counts too, so one that touches a
    /// number is replaced along with it.
    /// </summary>
    private static bool IsNumberByte(byte b) => b is (>= (byte)'0' and <= (byte)'9') or (byte)'-' or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+';

    /// <summary>Replaces a run of bytes of one kind (a number) found from a random place.</summary>
    private static void ReplaceToken(Random random, List<byte> data, Func<byte, bool> part, string with)
    {
        if (data.Count == 0)
        {
            return;
        }

        int start = random.Next(data.Count);
        // Looks for a digit rather than any number byte, otherwise the e of "true" would pass for
        // a number. The search doesn't wrap round, so a start after the last digit changes
        // nothing.
        while (start < data.Count && !(data[start] is >= (byte)'0' and <= (byte)'9'))
        {
            start++;
        }

        if (start == data.Count)
        {
            return;
        }

        // The digit found may be in the middle: landing on the 2 of -12.5 steps back to the minus
        // sign, and the loop after this runs on past the 5, so the whole number is swapped.
        while (start > 0 && part(data[start - 1]))
        {
            start--;
        }

        int end = start;
        while (end < data.Count && part(data[end]))
        {
            end++;
        }

        data.RemoveRange(start, end - start);
        data.InsertRange(start, Encoding.UTF8.GetBytes(with));
    }

    /// <summary>Replaces the inside of a quoted string found from a random place, or a word of a line.</summary>
    private static void ReplaceString(Random random, List<byte> data, string with)
    {
        if (data.Count == 0)
        {
            return;
        }

        int open = data.IndexOf((byte)'"', random.Next(data.Count));
        int close = open < 0 ? -1 : data.IndexOf((byte)'"', open + 1);
        // Also true when a file has strings but fewer than two quotes follow the random start.
        if (close < 0)
        {
            // No strings here (a sheet or a script): a word between spaces, commas or line ends instead.
            int start = random.Next(data.Count);
            // The start may fall inside a word, and only the rest of it goes: from the i of "10
            // click 270" the result is "10 cl", the new text, then " 270". On a separator nothing
            // is removed and the text is just inserted.
            int end = start;
            while (end < data.Count && data[end] is not ((byte)' ' or (byte)',' or (byte)'\n'))
            {
                end++;
            }

            data.RemoveRange(start, end - start);
            data.InsertRange(start, Encoding.UTF8.GetBytes(with));
            return;
        }

        // Both quotes stay, and quotes in the new text are escaped so that it can't end the string
        // early.
        data.RemoveRange(open + 1, close - open - 1);
        data.InsertRange(open + 1, Encoding.UTF8.GetBytes(with.Replace("\"", "\\\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Swaps two lines, doubles one or drops one. The two picks may be the same line, in which case
    /// a swap changes nothing.
    /// </summary>
    private static void MoveLines(Random random, List<byte> data)
    {
        var lines = SplitLines(data);
        if (lines.Count == 0)
        {
            return;
        }

        int a = random.Next(lines.Count);
        int b = random.Next(lines.Count);
        switch (random.Next(3))
        {
            case 0:
                (lines[a], lines[b]) = (lines[b], lines[a]);
                break;
            case 1:
                lines.Insert(b, lines[a]);
                break;
            default:
                lines.RemoveAt(a);
                break;
        }

        // Clearing is possible because the lines are copies, not views of the list.
        data.Clear();
        for (int i = 0; i < lines.Count; i++)
        {
            data.AddRange(lines[i]);
            if (i < lines.Count - 1)
            {
                data.Add((byte)'\n');
            }
        }
    }

    /// <summary>
    /// Runs one step past the last byte to close the final line, so empty data gives one empty line
    /// and "a\n" gives "a" and an empty one. That empty line is how MoveLines restores a trailing
    /// newline. A \r stays with its line.
    /// </summary>
    private static List<byte[]> SplitLines(List<byte> data)
    {
        var lines = new List<byte[]>();
        int start = 0;
        for (int i = 0; i <= data.Count; i++)
        {
            if (i == data.Count || data[i] == (byte)'\n')
            {
                lines.Add(data.GetRange(start, i - start).ToArray());
                start = i + 1;
            }
        }

        return lines;
    }
}
