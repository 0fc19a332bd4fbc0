using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// Finds functions that the raylib library links in but does not export (its window system's),
/// by name in the library's own ELF symbol table, placed where the loaded library sits: the
/// distance between an exported function's address and its table entry. Linux only; 0 elsewhere
/// or when the table is stripped.
/// </summary>
internal static class NativeSymbols
{
    private const string LIBRARY = "raylib";
    private const string ANCHOR = "GetWindowHandle";
    private const uint SHT_SYMTAB = 2;
    private const int SECTION_HEADER_SIZE = 64;
    private const int SYMBOL_SIZE = 24;

    public static nint Find(string name)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LIBRARY, typeof(Raylib_cs.Raylib).Assembly, null, out var handle)
            || !NativeLibrary.TryGetExport(handle, ANCHOR, out var anchor) || LoadedPath() is not { } path)
            return 0;
        try
        {
            var symbols = ReadSymbols(File.ReadAllBytes(path), ANCHOR, name);
            if (symbols[0] == 0 || symbols[1] == 0)
                return 0;
            return anchor - (nint)symbols[0] + (nint)symbols[1];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    // The mapped file that holds the library, from the process's own memory map.
    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash >= 0 && Path.GetFileName(line.AsSpan(slash)).StartsWith("lib" + LIBRARY + ".so", StringComparison.Ordinal))
                return line[slash..];
        }

        return null;
    }

    // The values of the named symbols in the ELF64 file's symbol table, 0 where absent.
    private static ulong[] ReadSymbols(byte[] elf, params string[] names)
    {
        var values = new ulong[names.Length];
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2)
            return values;
        var sectionsAt = (long)BitConverter.ToUInt64(elf, 0x28);
        var sectionCount = BitConverter.ToUInt16(elf, 0x3c);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = (int)(sectionsAt + s * SECTION_HEADER_SIZE);
            if (BitConverter.ToUInt32(elf, header + 4) != SHT_SYMTAB)
                continue;
            var tableAt = (long)BitConverter.ToUInt64(elf, header + 0x18);
            var tableSize = (long)BitConverter.ToUInt64(elf, header + 0x20);
            var stringsHeader = (int)(sectionsAt + BitConverter.ToUInt32(elf, header + 0x28) * SECTION_HEADER_SIZE);
            var stringsAt = (long)BitConverter.ToUInt64(elf, stringsHeader + 0x18);
            for (var entry = tableAt; entry + SYMBOL_SIZE <= tableAt + tableSize; entry += SYMBOL_SIZE)
            {
                var nameAt = (int)(stringsAt + BitConverter.ToUInt32(elf, (int)entry));
                var end = Array.IndexOf(elf, (byte)0, nameAt);
                var symbol = Encoding.ASCII.GetString(elf, nameAt, end - nameAt);
                var index = Array.IndexOf(names, symbol);
                if (index >= 0)
                    values[index] = BitConverter.ToUInt64(elf, (int)entry + 8);
            }
        }

        return values;
    }
}
