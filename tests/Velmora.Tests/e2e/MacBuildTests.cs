/*
 * Checks the published macOS zips by parsing their files directly. The theory runs once per
 * processor: it takes the build from SystemArchive.Get, turns Info.plist into a map with
 * ReadPlist, and looks up the executable, minimum system and icon there. ReadMachO then reads each
 * binary's header, and its answers are compared with the theory's processor value and the plist.
 * Binaries are read little-endian and the icon big-endian, so the reads are not interchangeable.
 */
using System.Buffers.Binary;
using System.Xml;
using System.Xml.Linq;
using Xunit.Abstractions;

namespace Velmora.Tests.E2e;

/// <summary>
/// The macOS apps, checked from Linux without a Mac: the bundle's layout, its Info.plist, every
/// binary's processor and minimum system, the icon, and the executable bits the zip keeps.
/// </summary>
[Collection(OtherSystemsCollection.Name)]
public sealed class MacBuildTests(ITestOutputHelper output)
{
    private const string Contents = "Velmora.app/Contents/";
    private const uint MachO64 = 0xFEEDFACF;
    /// <summary>
    /// Either of the first two commands can carry the minimum system, at different offsets; the
    /// third only has to be present.
    /// </summary>
    private const uint LcBuildVersion = 0x32, LcVersionMinMacOS = 0x24, LcCodeSignature = 0x1D;

    [PublishTheory]
    [InlineData("osx-arm64", 0x0100000Cu)]
    [InlineData("osx-x64", 0x01000007u)]
    public async Task The_mac_zip_holds_an_app_whose_plist_names_its_executable_and_the_system_every_binary_needs(string profile, uint cpu)
    {
        var build = await SystemArchive.Get(profile);
        output.WriteLine($"{build.Zip}: {new FileInfo(build.Zip).Length} bytes, published in {build.BuildTime.TotalSeconds:0.0} s");
        Assert.All(build.Entries.Keys, e => Assert.StartsWith(Contents, e));
        Assert.DoesNotContain(build.Entries.Keys, e => e.EndsWith(".pdb", StringComparison.Ordinal) || e.EndsWith(".xml", StringComparison.Ordinal));

        var plist = ReadPlist(Path.Combine(build.Unpacked, Contents, "Info.plist"));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        string exe = Contents + "MacOS/" + plist["CFBundleExecutable"];
        Assert.True(build.Entries.TryGetValue(exe, out var mode), $"{exe} is not in the zip");
        // HasFlag with a combined value needs all three execute bits, so mode 0744 would fail.
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute), $"{exe} mode {mode}");
        Assert.Contains(Contents + "MacOS/libraylib.dylib", build.Entries.Keys);
        foreach (var font in SystemArchive.SourceFonts())
        {
            Assert.Contains(Contents + "Resources/fonts/" + font, build.Entries.Keys);
        }

        // Every binary is for this processor, and none needs a newer system than the plist asks for.
        var minimum = Version.Parse(plist["LSMinimumSystemVersion"]);
        var needs = new Dictionary<string, Version>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(build.Unpacked, Contents, "MacOS")))
        {
            var bytes = File.ReadAllBytes(file);
            // 32 bytes is the 64-bit header's size; testing the length first keeps the magic read
            // from throwing on a tiny file.
            if (bytes.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != MachO64)
            {
                continue;
            }
            var (fileCpu, minOs, signed) = ReadMachO(bytes);
            string name = Path.GetFileName(file);
            Assert.True(fileCpu == cpu, $"{name} is for processor 0x{fileCpu:X8}, not 0x{cpu:X8}");
            Assert.True(minOs is not null, $"{name} names no minimum system");
            Assert.True(minOs <= minimum, $"{name} needs macOS {minOs}, the plist says {minimum}");
            // Apple silicon runs no unsigned code; an ad-hoc signature is enough for a local build.
            Assert.True(cpu != 0x0100000Cu || signed, $"{name} carries no signature");
            needs[name] = minOs!;
        }
        // Files without the magic were skipped, so this proves the main executable was really
        // among the binaries checked.
        Assert.Contains(plist["CFBundleExecutable"], needs.Keys);
        // raylib's library sets the floor: the plist says no less.
        Assert.Equal(new Version(15, 0), needs["libraylib.dylib"]);
        // Version equality counts components: a plist saying 15.0.0 would not equal 15.0.
        Assert.Equal(new Version(15, 0), minimum);

        // The icon named by the plist holds a picture of at least 128 px.
        var icns = File.ReadAllBytes(Path.Combine(build.Unpacked, Contents, "Resources", plist["CFBundleIconFile"]));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The header's total includes its own 8 bytes, so a truncated file fails here.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int largest = 0;
        for (int at = 8; at + 8 <= icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its 8-byte header. The lower bound keeps the loop
            // advancing, the upper one keeps the slice inside the file.
            Assert.InRange(length, 8, icns.Length - at);
            var body = icns.AsSpan(at + 8, length - 8);
            if (body.Length > 24 && body[1..4].SequenceEqual("PNG"u8))
            {
                // A PNG's width follows its 8-byte signature and the first chunk's length and
                // type: 8 + 4 + 4 = 16.
                largest = Math.Max(largest, BinaryPrimitives.ReadInt32BigEndian(body[16..]));
            }
            at += length;
        }
        Assert.True(largest >= 128, $"largest icon {largest} px");
    }

    private static Dictionary<string, string> ReadPlist(string path)
    {
        // The reader's default setting throws on a DOCTYPE, which property lists normally carry.
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        var root = XDocument.Load(reader).Root!;
        Assert.Equal("plist", root.Name.LocalName);
        var items = root.Element("dict")!.Elements().ToList();
        var map = new Dictionary<string, string>();
        for (int i = 0; i + 1 < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            // Keys and values alternate as siblings. A boolean is an empty element, so its tag
            // name is stored; a repeated key makes Add throw.
            map.Add(items[i].Value, items[i + 1].Name.LocalName is "true" or "false" ? items[i + 1].Name.LocalName : items[i + 1].Value);
        }
        return map;
    }

    /// <summary>
    /// The caller must have checked the magic and length. MinOs stays null when no version command
    /// is found.
    /// </summary>
    private static (uint Cpu, Version? MinOs, bool Signed) ReadMachO(byte[] b)
    {
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4));
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        Version? minOs = null;
        bool signed = false;
        int at = 32;
        for (uint i = 0; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            if (cmd == LcBuildVersion || cmd == LcVersionMinMacOS)
            {
                // X.Y.Z as xxxx.yy.zz nibbles; LC_BUILD_VERSION's platform 1 is macOS.
                Assert.True(cmd != LcBuildVersion || BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 8)) == 1, "built for another Apple platform");
                // The platform field pushes the version to offset 12 in the newer command. For
                // example, 0x000A0F00 gives 10.15; the lowest byte is dropped.
                uint v = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + (cmd == LcBuildVersion ? 12 : 8)));
                minOs = new Version((int)(v >> 16), (int)((v >> 8) & 0xFF));
            }
            signed |= cmd == LcCodeSignature;
            // The size covers the whole command, so unknown kinds are stepped over too.
            at += size;
        }
        return (cpu, minOs, signed);
    }
}
