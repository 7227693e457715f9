/*
 * Reads a shared library's ELF file to learn where its functions sit, including those it does not
 * export. TryFindLoadedObject turns an address inside a loaded library into its file path and load
 * address; FindFunctions then scans that file's symbol table for the wanted names. A caller adds
 * the load address to a returned value to get a callable address, as GlfwEventHooks does after
 * checking one exported function that way.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace AnvilRider.Platform.Raylib.Input;

/// <summary>
/// Finds functions a loaded shared library keeps to itself (local symbols in its ELF symbol table):
/// the drawing library links its windowing layer in without exporting it. Returns nothing when the
/// file has no symbol table (a stripped build) or is not a 64-bit little-endian ELF file.
/// </summary>
public static class ElfSymbols
{
    /// <summary>
    /// Marks the full symbol table; the dynamic one, which holds only the names used in linking at
    /// load time, has another type and is passed over.
    /// </summary>
    private const uint SHT_SYMTAB = 2;
    private const int STT_FUNC = 2;

    /// <summary>The file offsets (st_value) of the named functions; names not found are left out.</summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // Read errors are not caught here; they reach the caller, and GlfwEventHooks.Install turns
        // them into its reason text.
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> f = file;
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F') return found;
        if (f[4] != 2 || f[5] != 1) return found; // 64-bit, little-endian only

        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        // A 64-bit section header takes 64 bytes; larger entries are accepted because entrySize is
        // the stride.
        if (entrySize < 64 || sectionTable + (ulong)(entrySize * count) > (ulong)f.Length) return found;

        for (int i = 0; i < count; i++)
        {
            var header = f.Slice((int)sectionTable + i * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SHT_SYMTAB) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong symbolSize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // The link field is the index of the section with the symbols' names. A symbol takes
            // 24 bytes, and refusing less also rules out a zero stride, which would keep the loop
            // below from ending.
            if (link >= count || symbolSize < 24 || offset + size > (ulong)f.Length) return found;
            var strings = f.Slice((int)sectionTable + link * entrySize, entrySize);
            ulong stringsOffset = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsOffset + stringsSize > (ulong)f.Length) return found;
            var table = f.Slice((int)stringsOffset, (int)stringsSize);

            // A trailing partial entry is ignored: size 50 with 24-byte symbols reads those at 0
            // and 24 and stops at 48.
            for (ulong s = 0; s + symbolSize <= size; s += symbolSize)
            {
                var symbol = f.Slice((int)(offset + s), (int)symbolSize);
                // The type is in the low four bits and the binding in the high ones, so local 0x02
                // and global 0x12 both pass as functions.
                if ((symbol[4] & 0xF) != STT_FUNC) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Zero marks a function the library only imports, which has no address in this
                // file.
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= table.Length) continue;
                var rest = table[nameAt..];
                int end = rest.IndexOf((byte)0);
                // Skips empty names (0) and names with no terminator before the table ends (-1).
                if (end <= 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                // If a name occurs more than once, the last entry wins.
                if (names.Contains(name)) found[name] = value;
            }
            return found;
        }
        return found;
    }

    /// <summary>The file and load address of the shared object that holds <paramref name="address"/>.</summary>
    public static bool TryFindLoadedObject(IntPtr address, out string path, out IntPtr loadAddress)
    {
        path = "";
        loadAddress = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // dladdr returns zero when no loaded object holds the address.
            if (dladdr(address, out var info) == 0 || info.FileName == IntPtr.Zero) return false;
            path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            loadAddress = info.BaseAddress;
            // The out values count only when this is true; a failed check can leave one of them
            // filled.
            return path.Length > 0 && loadAddress != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Field order and sizes must match the C library's Dl_info, since dladdr writes straight into
    /// it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr BaseAddress;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
