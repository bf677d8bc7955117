using System.Buffers.Binary;
using System.Globalization;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Finds functions that a loaded Linux shared library carries but does not export. The native
/// raylib that Raylib-cs ships links GLFW in with hidden symbols; their addresses are still in the
/// library's symbol table, so they are read from the file the process mapped, relative to an
/// exported function whose address the loader gives.
/// </summary>
internal static unsafe class ElfSymbols
{
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTableType = 2;

    /// <summary>
    /// Addresses in this process of hidden functions of the library that exports <paramref name="anchorExport"/>;
    /// null when that is not an ELF64 library with a symbol table holding every name.
    /// </summary>
    public static nint[]? Find(nint anchorAddress, string anchorExport, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || anchorAddress == 0)
        {
            return null;
        }

        string? file = MappedFileHolding(anchorAddress);
        if (file == null)
        {
            return null;
        }

        var wanted = new string[names.Length + 1];
        wanted[0] = anchorExport;
        names.CopyTo(wanted, 1);
        ulong[]? values;
        try
        {
            // Mapped, not read: only the pages of the tables are touched, and no copy of the
            // whole library stays behind in the managed heap.
            using var map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            try
            {
                long length = Math.Min(new FileInfo(file).Length, int.MaxValue);
                values = ReadSymbols(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length), wanted);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (values == null || values[0] == 0)
        {
            return null;
        }

        nint loadBase = anchorAddress - (nint)values[0];
        var addresses = new nint[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (values[i + 1] == 0)
            {
                return null;
            }

            addresses[i] = loadBase + (nint)values[i + 1];
        }

        return addresses;
    }

    /// <summary>The file whose mapping holds an address, from /proc/self/maps.</summary>
    private static string? MappedFileHolding(nint address)
    {
        ulong at = (ulong)address;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                int dash = line.IndexOf('-', StringComparison.Ordinal);
                int space = line.IndexOf(' ', StringComparison.Ordinal);
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (dash <= 0 || space <= dash || slash < 0
                    || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end))
                {
                    continue;
                }

                if (at >= start && at < end)
                {
                    return line[slash..].Trim();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }

    /// <summary>The values of named function symbols in an ELF64 little-endian file (0 where missing); null when it is not one.</summary>
    internal static ulong[]? ReadSymbols(ReadOnlySpan<byte> elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }

        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (entrySize != SectionHeaderSize || sectionTable > (ulong)elf.Length || (ulong)count * SectionHeaderSize > (ulong)elf.Length - sectionTable)
        {
            return null;
        }

        var values = new ulong[names.Length];
        var encoded = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++)
        {
            encoded[i] = Encoding.ASCII.GetBytes(names[i]);
        }

        for (int s = 0; s < count; s++)
        {
            var header = elf.Slice((int)sectionTable + (s * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }

            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (!TrySection(elf, header, out var symbols) || link >= count
                || !TrySection(elf, elf.Slice((int)sectionTable + (link * SectionHeaderSize), SectionHeaderSize), out var strings))
            {
                return null;
            }

            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                int type = symbol[4] & 0xF;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (type != 2 || nameAt >= (uint)strings.Length)
                {
                    continue;
                }

                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int i = 0; i < names.Length; i++)
                {
                    if (values[i] == 0 && name.SequenceEqual(encoded[i]))
                    {
                        values[i] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    }
                }
            }
        }

        return values;
    }

    private static bool TrySection(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> section)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        if (offset > (ulong)elf.Length || size > (ulong)elf.Length - offset)
        {
            section = default;
            return false;
        }

        section = elf.Slice((int)offset, (int)size);
        return true;
    }
}
