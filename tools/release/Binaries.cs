/*
 * Reads a built program's headers as raw bytes and returns a list of sentences saying what does
 * not fit its target; an empty list means nothing was found. Pe.Check follows the Windows headers
 * and asks ResourceTypes for the resource ids, while MachO.Check walks a macOS program's load
 * commands. Neither keeps state, and ReleaseTool.Check adds their sentences to its own.
 */
namespace Vantics.Release;

/// <summary>What a Windows program must be: 64-bit x86, the window (GUI) subsystem, the icon among its resources.</summary>
public static class Pe
{
    public const ushort GuiSubsystem = 2, ConsoleSubsystem = 3;
    const int RtIcon = 3, RtGroupIcon = 14;

    public static List<string> Check(byte[] b)
    {
        var problems = new List<string>();
        if (b.Length < 0x40 || b[0] != 'M' || b[1] != 'Z') { problems.Add("vantics.exe is not a PE file"); return problems; }
        // The four bytes at 0x3C give the offset of the PE header; the 24 bytes asked for are the
        // signature (4) and the COFF header (20) read below.
        int pe = BitConverter.ToInt32(b, 0x3C);
        if (pe < 0 || pe + 24 > b.Length || BitConverter.ToUInt32(b, pe) != 0x00004550) { problems.Add("vantics.exe has no PE header"); return problems; }
        if (BitConverter.ToUInt16(b, pe + 4) != 0x8664) problems.Add("vantics.exe is not for x64");
        int sections = BitConverter.ToUInt16(b, pe + 6), optSize = BitConverter.ToUInt16(b, pe + 20), opt = pe + 24;
        if (BitConverter.ToUInt16(b, opt) != 0x20B) { problems.Add("vantics.exe is not PE32+"); return problems; }
        ushort subsystem = BitConverter.ToUInt16(b, opt + 68);
        if (subsystem != GuiSubsystem) problems.Add($"vantics.exe has subsystem {subsystem}, not the window subsystem ({GuiSubsystem}): a console would open beside the game");
        // In PE32+ the data directories start 112 bytes into the optional header, 8 bytes each, so
        // entry 2 lies at opt + 128; the section table follows the optional header.
        var types = ResourceTypes(b, opt + 112 + 2 * 8, opt + optSize, sections);
        if (!types.Contains(RtIcon) || !types.Contains(RtGroupIcon)) problems.Add("vantics.exe carries no icon resource");
        return problems;
    }

    /// <summary>The type ids at the root of the resource directory (data directory 2).</summary>
    public static HashSet<int> ResourceTypes(byte[] b, int dataDir, int sectionTable, int sections)
    {
        var types = new HashSet<int>();
        uint rva = BitConverter.ToUInt32(b, dataDir);
        if (rva == 0) return types;
        int root = -1;
        // The address is one in the loaded image, and the section covering it gives the file
        // offset: rva 0x5010 with va 0x5000 and raw data at 0x3000 gives root 0x3010.
        for (int i = 0; i < sections; i++)
        {
            int s = sectionTable + 40 * i;
            uint va = BitConverter.ToUInt32(b, s + 12), size = Math.Max(BitConverter.ToUInt32(b, s + 8), BitConverter.ToUInt32(b, s + 16));
            if (rva >= va && rva < va + size) { root = (int)(rva - va + BitConverter.ToUInt32(b, s + 20)); break; }
        }
        if (root < 0 || root + 16 > b.Length) return types;
        int named = BitConverter.ToUInt16(b, root + 12), ids = BitConverter.ToUInt16(b, root + 14);
        // Named entries come before numbered ones: with 1 named and 3 ids, entries 1 to 3 are
        // read.
        for (int i = named; i < named + ids; i++)
        {
            int e = root + 16 + 8 * i;
            if (e + 8 <= b.Length) types.Add((int)BitConverter.ToUInt32(b, e));
        }
        return types;
    }
}

/// <summary>What a macOS program must be: a 64-bit Mach-O for the target's processor, signed (Apple silicon runs nothing unsigned).</summary>
public static class MachO
{
    public const uint X64 = 0x01000007, Arm64 = 0x0100000C;
    const uint LcCodeSignature = 0x1D;

    public static List<string> Check(byte[] b, uint cpu)
    {
        var problems = new List<string>();
        if (b.Length < 32 || BitConverter.ToUInt32(b, 0) != 0xFEEDFACF) { problems.Add("vantics is not a 64-bit Mach-O program"); return problems; }
        uint type = BitConverter.ToUInt32(b, 4);
        if (type != cpu) problems.Add($"vantics is built for CPU type 0x{type:X8}, not 0x{cpu:X8}");
        int n = (int)BitConverter.ToUInt32(b, 16);
        bool signed = false;
        for (int i = 0, at = 32; i < n && at + 8 <= b.Length; i++)
        {
            uint cmd = BitConverter.ToUInt32(b, at), size = BitConverter.ToUInt32(b, at + 4);
            if (cmd == LcCodeSignature) signed = true;
            // A load command holds at least its own 8 header bytes; a size of 0 would never move
            // the walk on.
            if (size < 8) break;
            at += (int)size;
        }
        if (cpu == Arm64 && !signed) problems.Add("vantics carries no code signature: Apple silicon would refuse to start it");
        return problems;
    }
}
