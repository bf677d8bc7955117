using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Raylib;

namespace Sinkball.Quality.Fuzzing.Targets;

/// <summary>
/// The game's font, damaged where the loader looks: the table directory, the small tables, the
/// character map, glyph locations and outlines. Each mutant goes through the check the game runs
/// before raylib sees a font; afterwards the mutants it let through are loaded by raylib's own
/// loader in a child process, where a crash cannot take the run down, and must all load.
/// </summary>
internal sealed class FontTarget : IFuzzTarget
{
    private readonly byte[] m_font = File.ReadAllBytes(QualityAssets.File("Fonts/Comfortaa-Bold.ttf"));
    private readonly List<(int Offset, int Length)> m_hotSpots = new();
    private readonly ConcurrentBag<byte[]> m_passed = new();
    private readonly ConcurrentBag<byte[]> m_refused = new();

    public FontTarget()
    {
        Seeds = new[] { m_font };
        int tables = BinaryPrimitives.ReadUInt16BigEndian(m_font.AsSpan(4));
        m_hotSpots.Add((0, 12 + (16 * tables)));
        for (int i = 0; i < tables; i++)
        {
            var record = m_font.AsSpan(12 + (16 * i));
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (tag is "head" or "hhea" or "maxp" or "cmap" or "loca" or "hmtx" or "glyf")
            {
                m_hotSpots.Add((offset, Math.Min(length, m_font.Length - offset)));
            }
        }
    }

    public string Name => "fonts";

    public string FileName => "font";

    public bool HasLines => false;

    public IReadOnlyList<byte[]> Seeds { get; }

    /// <summary>How many mutants the check let through, and were loaded natively.</summary>
    public int Loaded { get; private set; }

    public IReadOnlyList<string> Run(byte[] input)
    {
        string? problem = TrueTypeCheck.FindProblem(input, FontFile.Codepoints);
        if (problem == null)
        {
            m_passed.Add(input);
            return Array.Empty<string>();
        }

        m_refused.Add(input);
        return new[] { "font: " + problem };
    }

    public byte[] Mutate(Random random)
    {
        var data = (byte[])m_font.Clone();
        int rounds = 1 + random.Next(3);
        for (int r = 0; r < rounds; r++)
        {
            var (offset, length) = m_hotSpots[random.Next(m_hotSpots.Count)];
            int at = offset + random.Next(Math.Max(1, length));
            if (at >= data.Length)
            {
                continue;
            }

            switch (random.Next(6))
            {
                case 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    data[at] = (byte)random.Next(256);
                    break;
                case 2 when at + 1 < data.Length:
                    // A 16-bit field set to a value readers trip on.
                    BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(at), (ushort)new[] { 0, 1, 0x7FFF, 0x8000, 0xFFFF, random.Next(65536) }[random.Next(6)]);
                    break;
                case 3 when at + 3 < data.Length:
                    BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), new uint[] { 0, 0xFFFFFFFF, (uint)data.Length, (uint)data.Length - 2, (uint)random.Next() }[random.Next(5)]);
                    break;
                case 4:
                    return data[..at];
                default:
                    data[at] = 0;
                    break;
            }
        }

        return data;
    }

    public string? Judge(string message, byte[] input) => message.Length > "font: ".Length ? null : "says nothing";

    public int Finish(bool quick, TextWriter report)
    {
        var passed = m_passed.ToArray();
        var refused = m_refused.ToArray();
        using var folder = new TempDirectory("sinkball-fuzz-fonts");

        // Every mutant the check let through must load; a sample of the refused ones shows what it saves the game from.
        var load = quick ? passed.Take(150).ToArray() : passed;
        var sample = refused.Take(quick ? 30 : 300).ToArray();
        var (loadCrashes, loadHangs) = FontLoadChild.LoadAll(folder.Path, "checked", load, report);
        var (sampleCrashes, sampleHangs) = FontLoadChild.LoadAll(folder.Path, "refused", sample, report, keepQuiet: true);
        Loaded = load.Length;
        report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  fonts: {load.Length} mutants the check let through loaded by raylib in a child: {loadCrashes} crashed, {loadHangs} hung"));
        report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  fonts: {sample.Length} mutants the check refused, loaded anyway to see why: {sampleCrashes} crashed the loader, {sampleHangs} hung it"));
        foreach (var (i, kind) in FontLoadChild.Faults)
        {
            string saved = FuzzFaults.Save("fonts", i, load[i]);
            report.WriteLine($"  FAULT fonts: a mutant the check let through {kind} raylib's loader; saved as {saved}");
        }

        return loadCrashes + loadHangs;
    }
}
