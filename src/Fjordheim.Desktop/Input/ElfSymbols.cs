/*
 * Resolves function names to callable addresses in a library that is already loaded. TryLocate
 * asks the loader which file an exported anchor function came from and where that file is mapped,
 * then has ReadFunctions parse the file's bytes through Section. Symbol values are offsets, so
 * each address is the load base plus the value. Failures found along the way come back as false
 * with a reason, while errors from reading the file reach the caller as exceptions.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Fjordheim.Desktop.Input;

/// <summary>
/// Finds functions that a loaded shared library keeps to itself, from the symbol
/// table of its file (64-bit little-endian ELF only). Trusted only when an exported
/// function's address, read the same way, matches the one the loader gave.
/// </summary>
internal static unsafe class ElfSymbols
{
    /// <summary>
    /// The full symbol table, which also lists functions that are not exported; a stripped library
    /// lacks it, and the search then ends in null.
    /// </summary>
    private const uint SHT_SYMTAB = 2;
    private const int STT_FUNC = 2;

    /// <summary>
    /// Filled by dladdr, so the field order and pointer sizes must stay those of the native struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);

    /// <param name="anchor">The loader's address of <paramref name="anchorName"/>, an exported function of the same library.</param>
    public static bool TryLocate(nint anchor, string anchorName, string[] names, out nint[] addresses, out string why)
    {
        // Entries stay zero until resolved, so the array is usable only when the method returns
        // true.
        addresses = new nint[names.Length];
        if (dladdr(anchor, out var info) == 0 || info.FileName == 0)
        {
            why = "the loader does not say which file the library came from";
            return false;
        }
        string path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        // The anchor is looked up in the same pass as the wanted names, so its check vouches for
        // the same table.
        var symbols = ReadFunctions(File.ReadAllBytes(path), [anchorName, .. names]);
        if (symbols is null)
        {
            why = "the library has no symbol table";
            return false;
        }
        // With a base of 0x7F0000000000 and a value of 0x1500, the anchor must be 0x7F0000001500.
        // A file replaced on disk since loading would normally fail here.
        if (!symbols.TryGetValue(anchorName, out ulong anchorValue) || info.FileBase + (nint)anchorValue != anchor)
        {
            why = "the library's symbol table does not match the loaded code";
            return false;
        }
        for (int i = 0; i < names.Length; i++)
        {
            // A value of zero marks a symbol that is only referenced, not defined, here.
            if (!symbols.TryGetValue(names[i], out ulong value) || value == 0)
            {
                why = $"the library does not contain {names[i]}";
                return false;
            }
            addresses[i] = info.FileBase + (nint)value;
        }
        why = "";
        return true;
    }

    /// <summary>The values of the named function symbols in an ELF image; null when it has no symbol table.</summary>
    public static Dictionary<string, ulong>? ReadFunctions(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted)
    {
        // Magic, 64-bit class, little-endian data.
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)elf.Length) return null;

        var want = new HashSet<string>(wanted, StringComparer.Ordinal);
        for (int s = 0; s < shnum; s++)
        {
            var table = Section(elf, shoff, shentsize, s, out uint type, out uint link, out ulong entsize);
            // Entries under 24 bytes could not hold the fields read below, and a size of zero
            // would never advance the loop.
            if (type != SHT_SYMTAB || entsize < 24 || link >= shnum) continue;
            var strings = Section(elf, shoff, shentsize, (int)link, out _, out _, out _);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (int at = 0; at + (int)entsize <= table.Length; at += (int)entsize)
            {
                var sym = table.Slice(at, (int)entsize);
                // The low four bits hold the type and the high four the binding, so local (0x02)
                // and global (0x12) functions both pass.
                if ((sym[4] & 0xF) != STT_FUNC) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                // If a name occurs twice, the later entry wins.
                if (want.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return found;
        }
        return null;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ulong shoff, int shentsize, int index, out uint type, out uint link, out ulong entsize)
    {
        var h = elf.Slice((int)shoff + index * shentsize, shentsize);
        type = BinaryPrimitives.ReadUInt32LittleEndian(h[4..]);
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(h[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(h[0x20..]);
        link = BinaryPrimitives.ReadUInt32LittleEndian(h[0x28..]);
        entsize = BinaryPrimitives.ReadUInt64LittleEndian(h[0x38..]);
        // A section reaching past the file's end reads as empty, so its symbols count as not
        // found.
        return offset + size <= (ulong)elf.Length ? elf.Slice((int)offset, (int)size) : default;
    }
}
