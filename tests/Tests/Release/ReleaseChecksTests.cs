/*
 * Feeds the release checks with the smallest inputs that reach each verdict, so no real build is
 * needed. Exe and MachOFile write only the header fields a check has to follow, and Pe.Check and
 * MachO.Check return a list of problems that is empty when all is well. The other two tests give
 * ReleaseTool a bundle directory and a piece of build output. In the theories a null problem means
 * that nothing may be reported.
 */
using System.Buffers.Binary;
using Vantics.Release;

namespace Vantics.Tests.Release;

/// <summary>The release command's checks of what it built, on small made-up programs and bundles.</summary>
public sealed class ReleaseChecksTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vantics-release").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A PE32+ header with one section holding a resource directory of the given type ids.</summary>
    static byte[] Exe(ushort subsystem, params int[] resourceTypes)
    {
        // The headers take the first 0x200 bytes and the section's data the rest. Fields not
        // written stay 0.
        var b = new byte[0x400];
        b[0] = (byte)'M'; b[1] = (byte)'Z';
        // The field at 0x3C points to the PE signature at 0x40. The file header follows at 0x44,
        // with the machine type, one section and an optional header of 240 bytes, which starts at
        // 0x58.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(0x3C), 0x40);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(0x40), 0x00004550);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x44), 0x8664);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x46), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x54), 240);
        int opt = 0x58;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(opt), 0x20B);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(opt + 68), subsystem);
        // In PE32+ the data directories start 112 bytes into the optional header, 8 bytes each.
        // The third, at +16, is for resources: an address, then a size.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(opt + 112 + 16), 0x1000);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(opt + 112 + 20), 0x100);
        int sec = opt + 240;
        // The section is loaded at 0x1000 and stored at 0x200. A reader must map the resource
        // address through this header, so 0x1000 leads to file offset 0x200; changing one of these
        // numbers means changing the others.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(sec + 8), 0x100);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(sec + 12), 0x1000);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(sec + 16), 0x200);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(sec + 20), 0x200);
        // A resource directory has a 16-byte header, whose count of numbered entries is at 14,
        // then 8 bytes per entry. Only the ids are filled in.
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x200 + 14), (ushort)resourceTypes.Length);
        for (int i = 0; i < resourceTypes.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(0x200 + 16 + 8 * i), (uint)resourceTypes[i]);
        return b;
    }

    /// <summary>
    /// Types 3 and 14 are an icon and an icon group. The last case leaves both out and has only
    /// other resources.
    /// </summary>
    [Theory]
    [InlineData(Pe.GuiSubsystem, new[] { 3, 14, 16 }, null)]
    [InlineData(Pe.ConsoleSubsystem, new[] { 3, 14, 16 }, "not the window subsystem")]
    [InlineData(Pe.GuiSubsystem, new[] { 16, 24 }, "no icon resource")]
    public void The_windows_program_must_be_a_window_program_with_the_icon(ushort subsystem, int[] resources, string problem)
    {
        var found = Pe.Check(Exe(subsystem, resources));
        if (problem == null) Assert.Empty(found);
        else Assert.Contains(found, p => p.Contains(problem, StringComparison.Ordinal));
    }

    static byte[] MachOFile(uint cpu, bool signed)
    {
        var b = new byte[64];
        // A 64-bit Mach-O header is 32 bytes long: the magic, the processor at 4 and the number of
        // load commands at 16. The single command follows at 32, its kind first and its size at
        // 36. Kind 0x1D is the code signature, 0x19 an ordinary segment.
        BinaryPrimitives.WriteUInt32LittleEndian(b, 0xFEEDFACF);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), cpu);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(32), signed ? 0x1Du : 0x19u);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(36), 16);
        return b;
    }

    /// <summary>
    /// An unsigned program passes for X64 but not for Arm64. In the last case the signature is
    /// there, so only the processor is wrong.
    /// </summary>
    [Theory]
    [InlineData(MachO.Arm64, true, MachO.Arm64, null)]
    [InlineData(MachO.X64, false, MachO.X64, null)]
    [InlineData(MachO.Arm64, false, MachO.Arm64, "no code signature")]
    [InlineData(MachO.X64, true, MachO.Arm64, "CPU type")]
    public void The_mac_program_must_be_for_the_targets_processor_and_signed_on_arm(uint built, bool signed, uint wanted, string problem)
    {
        var found = MachO.Check(MachOFile(built, signed), wanted);
        if (problem == null) Assert.Empty(found);
        else Assert.Contains(found, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_bundles_plist_must_name_a_program_and_an_icon_that_are_there()
    {
        string macos = Directory.CreateDirectory(Path.Combine(_dir, "MacOS")).FullName, res = Directory.CreateDirectory(Path.Combine(_dir, "Resources")).FullName;
        string plist = Path.Combine(_dir, "Info.plist");
        File.WriteAllText(plist, ReleaseTool.InfoPlist("1.2.3"));
        // Both problems come back in one call, the program before the icon, and not just the first
        // one met.
        Assert.Equal(new[] { "Info.plist names a program that is not in MacOS/: vantics", "Info.plist names an icon that is not in Resources/: vantics.icns" }, ReleaseTool.CheckPlist(plist, macos, res));
        // Empty files will do, since the check asks only whether the named files exist.
        File.WriteAllText(Path.Combine(macos, "vantics"), "");
        File.WriteAllText(Path.Combine(res, "vantics.icns"), "");
        Assert.Empty(ReleaseTool.CheckPlist(plist, macos, res));
        // The tags are left open, so the list cannot be read. That is the single problem reported,
        // with nothing said about names.
        File.WriteAllText(plist, "<plist><dict><key>CFBundleName</key>");
        Assert.StartsWith("Info.plist is not well-formed", Assert.Single(ReleaseTool.CheckPlist(plist, macos, res)));
    }

    [Fact]
    public void A_target_that_lacks_a_runtime_pack_is_named_with_what_is_missing()
    {
        string output = """
              Determining projects to restore...
            /r/src/Game/Game.csproj : error NU1101: Unable to find package Microsoft.NETCore.App.Runtime.osx-arm64. No packages exist with this id in source(s): nuget [/r/src/Game/Game.csproj]
            Build FAILED.
            """;
        var missing = ReleaseTool.Missing(output);
        Assert.StartsWith("missing Microsoft.NETCore.App.Runtime.osx-arm64 (could not be fetched", missing);
        // An ordinary compile error has to give null, or a broken source file would be reported as
        // a missing pack.
        Assert.Null(ReleaseTool.Missing("/r/src/Game/Foo.cs(3,1): error CS1002: ; expected [/r/src/Game/Game.csproj]"));
    }
}
