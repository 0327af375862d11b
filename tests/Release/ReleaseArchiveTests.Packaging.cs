/*
 * Checks the packaging of the release archives: their contents against the licences, file modes,
 * checksums, repeatable builds, and the metadata inside the Windows and macOS programs. The tests
 * take archive names, entry lists and unpacked folders from the shared _build fixture, then read
 * the raw bytes themselves. TarModes reads modes straight from the tar headers, and
 * MachOMinimumSystem reads the required macOS version from a binary's load commands, so neither
 * depends on the system running the tests.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace CityDrive.Tests.Release;

/// <summary>The archives as a packager checks them: what they ship, how, and that one commit gives them again.</summary>
public sealed partial class ReleaseArchiveTests
{
    private static readonly string[] DebuggerParts = ["createdump", "mscordbi", "mscordaccore", "DiaSymReader", "msquic", "traceptprovider", "clrgc"];

    // Each licence text, and a file that shows what it covers is shipped.
    private static readonly (string Licence, string Covers)[] Licences =
    [
        ("raylib.txt", "raylib"),
        ("Raylib-cs.txt", "Raylib-cs.dll"),
        ("LiteNetLib.txt", "LiteNetLib.dll"),
        ("Jitter2.txt", "Jitter2.dll"),
        ("prometheus-net.txt", "Prometheus"),
        ("DejaVu-fonts.txt", "DejaVuSans.ttf"),
    ];

    /// <summary>
    /// The version is left as {0} because xUnit reads this static member without the fixture, which
    /// alone knows the version. The test fills it in.
    /// </summary>
    public static TheoryData<string> Archives => new()
    {
        "citydrive-{0}-linux-x64.tar.gz", "citydrive-{0}-win-x64.zip", "citydrive-{0}-osx-x64.tar.gz",
        "citydrive-{0}-osx-arm64.tar.gz", "citydrive-server-{0}-linux-x64.tar.gz",
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void NoArchiveShipsTheDebuggerOrALicenceForWhatItLacksAndOnlyProgramsAreExecutable(string pattern)
    {
        string archive = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, _build.Version);
        IReadOnlyList<string> entries = _build.Entries(archive);

        Assert.DoesNotContain(entries, e => DebuggerParts.Any(part => Path.GetFileName(e).Contains(part, StringComparison.Ordinal)));
        foreach ((string licence, string covers) in Licences)
        {
            bool licensed = entries.Any(e => e.EndsWith("/licenses/" + licence, StringComparison.Ordinal));
            // The licences folder is left out, or a licence text could count as the thing it
            // covers. The match is case-sensitive: "raylib" finds libraylib.so and raylib.dll but
            // not Raylib-cs.dll, which has its own entry.
            bool shipped = entries.Any(e => !e.Contains("/licenses/", StringComparison.Ordinal) && Path.GetFileName(e).Contains(covers, StringComparison.Ordinal));
            // The two must agree in both directions: a licence without its library fails just as a
            // library without its licence does.
            Assert.True(licensed == shipped, $"{archive}: {licence} {(licensed ? "without" : "missing for")} {covers}");
        }

        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            // Only the tar archives are checked for modes; the Windows zip is passed over.
            foreach ((string name, UnixFileMode mode) in TarModes(_build.ArchivePath(archive)))
            {
                bool program = Path.GetFileName(name) is "CityDrive" or "CityDrive.RoomServer" or "install-desktop-entry" || name.EndsWith(".so", StringComparison.Ordinal) || name.EndsWith(".dylib", StringComparison.Ordinal);
                // Checks the owner's execute bit both ways, so a text file marked executable fails
                // as well as a program that is not.
                Assert.True(mode.HasFlag(UnixFileMode.UserExecute) == program, $"{name} has mode {mode}");
            }
        }
    }

    [Fact]
    public void TheArchivesOfOneCommitAreTheSameByteForByteAndListedInTheirChecksums()
    {
        string again = _build.BuildAgain("game-linux-x64,game-win-x64");

        foreach (string rid in new[] { "linux-x64.tar.gz", "win-x64.zip" })
        {
            string name = $"citydrive-{_build.Version}-{rid}";
            Assert.True(File.ReadAllBytes(_build.ArchivePath(name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(again, name))), $"{name} differs between two builds");
        }

        string[] sums = File.ReadAllLines(_build.ArchivePath("SHA256SUMS"));
        string[] archives = Directory.GetFiles(_build.Archives).Where(f => !f.EndsWith("SHA256SUMS", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        // Equal counts rule out lines for files that are not there, and the loop then finds a line
        // for each archive. Together they make the list complete and exact.
        Assert.Equal(archives.Length, sums.Length);
        foreach (string archive in archives)
        {
            string hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(archive)));
            // Two spaces separate hash and name, the layout that sha256sum writes and reads.
            Assert.Contains($"{hash}  {Path.GetFileName(archive)}", sums);
        }
    }

    [Fact]
    public void TheWindowsProgramCarriesItsIconManifestAndVersion()
    {
        string folder = _build.Unpack(Game("win-x64") + ".zip");
        byte[] exe = File.ReadAllBytes(Path.Combine(folder, Game("win-x64"), "CityDrive.exe"));
        // Latin-1 maps each byte to one character, so plain text can be searched for in binary
        // data without losing any bytes.
        string ascii = Encoding.Latin1.GetString(exe);
        // UTF-16 text may start at an even or an odd offset, and decoding from the wrong one
        // garbles it. The file is therefore decoded twice, the second time shifted by one byte.
        string wide = Encoding.Unicode.GetString(exe) + Encoding.Unicode.GetString(exe, 1, exe.Length - 1);

        Assert.Contains("\x89PNG", ascii, StringComparison.Ordinal);
        Assert.Contains($"name=\"{AppId}\"", ascii, StringComparison.Ordinal);
        Assert.DoesNotContain("MyApplication.app", ascii, StringComparison.Ordinal);
        Assert.Contains("Copyright (c) 2026 the CityDrive developers", wide, StringComparison.Ordinal);
        Assert.Contains(_build.Version + ".0", wide, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("osx-x64")]
    [InlineData("osx-arm64")]
    public void TheMacBundlesAreGamesWithTheirIconThatAskForTheSystemTheirLibrariesNeed(string rid)
    {
        string contents = Path.Combine(_build.Unpack(Game(rid) + ".tar.gz"), Game(rid), "CityDrive.app", "Contents");
        XElement dict = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!;
        // A plist dict lists each key followed by its value as siblings, so the value is the node
        // after the key. This relies on XDocument.Load dropping the whitespace between elements.
        string Value(string key) => ((XElement)dict.Elements("key").Single(k => k.Value == key).NextNode!).Value;

        Assert.Equal(AppId, Value("CFBundleIdentifier"));
        Assert.EndsWith("-games", Value("LSApplicationCategoryType"), StringComparison.Ordinal);
        Assert.Equal("icns", Encoding.ASCII.GetString(File.ReadAllBytes(Path.Combine(contents, "Resources", Value("CFBundleIconFile") + ".icns"))[..4]));
        // The strictest file decides: if the program asks for 10.15 and a library for 11.0, the
        // bundle has to ask for 11.0. Files that are not 64-bit Mach-O give null and are dropped.
        Version needed = Directory.GetFiles(Path.Combine(contents, "MacOS")).Select(MachOMinimumSystem).Where(v => v is not null).Max()!;
        Assert.Equal(needed, System.Version.Parse(Value("LSMinimumSystemVersion")));
    }

    private static IEnumerable<(string Name, UnixFileMode Mode)> TarModes(string path)
    {
        using FileStream file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var modes = new List<(string, UnixFileMode)>();
        while (tar.GetNextEntry() is { } entry)
        {
            // Directories and links are skipped, since directories normally carry execute bits and
            // would fail the mode check.
            if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
            {
                modes.Add((entry.Name, entry.Mode));
            }
        }

        return modes;
    }

    /// <summary>The macOS version a 64-bit Mach-O file asks for (its build-version or minimum-version command).</summary>
    private static Version? MachOMinimumSystem(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        if (data.Length < 32 || BitConverter.ToUInt32(data, 0) != 0xfeedfacf)
        {
            return null;
        }

        uint? found = null;
        // The load commands start after the 32-byte header, whose field at offset 16 holds their
        // number. Each begins with its type and, 4 bytes on, its own size, which leads to the next
        // one.
        int offset = 32;
        for (uint i = 0, count = BitConverter.ToUInt32(data, 16); i < count; i++)
        {
            uint command = BitConverter.ToUInt32(data, offset);
            found = command switch
            {
                0x32 => BitConverter.ToUInt32(data, offset + 12),
                0x24 => BitConverter.ToUInt32(data, offset + 8),
                _ => found,
            };
            offset += (int)BitConverter.ToUInt32(data, offset + 4);
        }

        // The major version is in the upper 16 bits and the minor in the next 8: 0x000A0F00 gives
        // 10.15. The lowest byte, the patch number, is dropped.
        return found is uint v ? new Version((int)(v >> 16), (int)((v >> 8) & 0xff)) : null;
    }
}
