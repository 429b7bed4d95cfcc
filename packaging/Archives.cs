#:property PublishAot=false

// Packs the published builds into the release's archives, and lists what an archive holds.
// Run by packaging/release and .ci/check-release through `dotnet run packaging/Archives.cs`,
// so making a release needs nothing beyond the .NET SDK (no zip program).
//
//   pack OUT VERSION DESKTOP_FILE ICON   OUT/<rid>/ for each system -> OUT/spree-VERSION-<rid>.zip
//                                        or .tar.gz, and OUT/spree-VERSION-SHA256SUMS
//   list ARCHIVE                         one line per file: mode, kind, size, path
//
// Every archive holds one folder, spree-VERSION-<rid>/, with the published build in it (and, for
// Linux, the .desktop file and the icon). Native programs and libraries are stored as 0755 and
// everything else as 0644, in the tar headers and in the zip entries' Unix attributes alike, so
// `spree` can be run where the archive is unpacked.
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

string[] rids = ["linux-x64", "win-x64", "osx-arm64"];

try
{
    switch (args)
    {
        case ["pack", string outDir, string version, string desktopFile, string icon]:
            Pack(outDir, version, desktopFile, icon);
            return 0;
        case ["list", string archive]:
            List(archive);
            return 0;
        default:
            Console.Error.WriteLine("usage: Archives.cs pack OUT VERSION DESKTOP_FILE ICON | list ARCHIVE");
            return 64;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine($"archives: {e.Message}");
    return 1;
}

void Pack(string outDir, string version, string desktopFile, string icon)
{
    var sums = new StringBuilder();
    foreach (string rid in rids)
    {
        string build = Path.Combine(outDir, rid);
        if (!Directory.Exists(build))
        {
            throw new IOException($"there is no published build in {build}");
        }
        string top = $"spree-{version}-{rid}";
        var files = Directory.GetFiles(build, "*", SearchOption.AllDirectories)
            .Select(f => (Name: top + "/" + Path.GetRelativePath(build, f).Replace('\\', '/'), Source: f))
            .ToList();
        bool linux = rid.StartsWith("linux", StringComparison.Ordinal);
        if (linux)
        {
            files.Add((top + "/spree.desktop", desktopFile));
            files.Add((top + "/spree.png", icon));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));

        string archive = Path.Combine(outDir, top + (linux ? ".tar.gz" : ".zip"));
        string partial = archive + ".partial";
        if (linux)
        {
            WriteTarGz(partial, files);
        }
        else
        {
            WriteZip(partial, top, files);
        }
        File.Move(partial, archive, overwrite: true);
        sums.Append(Sha256(archive)).Append("  ").Append(Path.GetFileName(archive)).Append('\n');
        Console.WriteLine($"{Path.GetFileName(archive)}: {files.Count} files, {new FileInfo(archive).Length:N0} bytes");
    }
    string sumsFile = Path.Combine(outDir, $"spree-{version}-SHA256SUMS");
    File.WriteAllText(sumsFile, sums.ToString());
    Console.WriteLine(Path.GetFileName(sumsFile));
}

void WriteTarGz(string path, List<(string Name, string Source)> files)
{
    using FileStream file = File.Create(path);
    using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
    using var tar = new TarWriter(gzip, TarEntryFormat.Ustar);
    var folders = new HashSet<string>(StringComparer.Ordinal);
    foreach ((string name, string source) in files)
    {
        // Each folder before the first file in it, as tar programs expect.
        for (int slash = name.IndexOf('/'); slash >= 0; slash = name.IndexOf('/', slash + 1))
        {
            string folder = name[..(slash + 1)];
            if (folders.Add(folder))
            {
                tar.WriteEntry(new UstarTarEntry(TarEntryType.Directory, folder)
                {
                    Mode = Executable,
                    ModificationTime = File.GetLastWriteTimeUtc(source),
                });
            }
        }
        using FileStream data = File.OpenRead(source);
        tar.WriteEntry(new UstarTarEntry(TarEntryType.RegularFile, name)
        {
            Mode = ModeOf(source),
            ModificationTime = File.GetLastWriteTimeUtc(source),
            DataStream = data,
        });
    }
}

void WriteZip(string path, string top, List<(string Name, string Source)> files)
{
    using FileStream file = File.Create(path);
    using var zip = new ZipArchive(file, ZipArchiveMode.Create);
    // The upper half of the external attributes is the Unix st_mode: the file type and its permissions.
    const int RegularFile = 0x8000;
    const int Folder = 0x4000;
    ZipArchiveEntry root = zip.CreateEntry(top + "/");
    root.ExternalAttributes = (Folder | (int)Executable) << 16;
    foreach ((string name, string source) in files)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
        entry.LastWriteTime = File.GetLastWriteTime(source);
        entry.ExternalAttributes = (RegularFile | (int)ModeOf(source)) << 16;
        using Stream into = entry.Open();
        using FileStream data = File.OpenRead(source);
        data.CopyTo(into);
    }
}

void List(string archive)
{
    if (archive.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
    {
        using ZipArchive zip = ZipFile.OpenRead(archive);
        foreach (ZipArchiveEntry e in zip.Entries)
        {
            if (e.FullName.EndsWith('/'))
            {
                continue;
            }
            using Stream s = e.Open();
            int mode = (e.ExternalAttributes >> 16) & 0xFFF;
            Console.WriteLine($"{Convert.ToString(mode, 8).PadLeft(4, '0')} {KindOf(s)} {e.Length} {e.FullName}");
        }
    }
    else
    {
        using FileStream file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile))
            {
                continue;
            }
            string kind = e.DataStream is { } s ? KindOf(s) : "empty";
            Console.WriteLine($"{Convert.ToString((int)e.Mode, 8).PadLeft(4, '0')} {kind} {e.Length} {e.Name}");
        }
    }
}

// What a file is, from its first bytes: a native program or library for which system and
// processor, or data. A Mach-O file says whether it carries a code signature, which Apple-silicon
// Macs need before they run native code.
static string KindOf(Stream s)
{
    byte[] head = new byte[64 * 1024];
    int n = 0;
    for (int got; n < head.Length && (got = s.Read(head, n, head.Length - n)) > 0;)
    {
        n += got;
    }
    ReadOnlySpan<byte> b = head.AsSpan(0, n);
    if (b.Length >= 20 && b[..4].SequenceEqual("\u007fELF"u8))
    {
        return BinaryPrimitives.ReadUInt16LittleEndian(b[18..]) switch
        {
            0x3E => "elf-x86_64",
            0xB7 => "elf-aarch64",
            ushort m => $"elf-0x{m:x}",
        };
    }
    if (b.Length >= 0x40 && b[0] == 'M' && b[1] == 'Z')
    {
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b[0x3C..]);
        if (pe > 0 && pe + 6 <= b.Length && b.Slice(pe, 4).SequenceEqual("PE\0\0"u8))
        {
            return BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 4)..]) switch
            {
                0x8664 => "pe-x64",
                0xAA64 => "pe-arm64",
                0x14C => "pe-x86",
                ushort m => $"pe-0x{m:x}",
            };
        }
    }
    if (b.Length >= 32 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
    {
        string cpu = BinaryPrimitives.ReadUInt32LittleEndian(b[4..]) switch
        {
            0x0100000C => "arm64",
            0x01000007 => "x86_64",
            uint c => $"0x{c:x}",
        };
        return $"macho-{cpu}{(MachOSigned(b) ? "-signed" : "")}";
    }
    if (b.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE)
    {
        return "macho-universal";
    }
    return "data";
}

// Walks a 64-bit Mach-O header's load commands for LC_CODE_SIGNATURE.
static bool MachOSigned(ReadOnlySpan<byte> b)
{
    const uint CodeSignature = 0x1D;
    uint count = BinaryPrimitives.ReadUInt32LittleEndian(b[16..]);
    int at = 32;
    for (uint i = 0; i < count && at + 8 <= b.Length; i++)
    {
        uint command = BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
        int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
        if (command == CodeSignature)
        {
            return true;
        }
        if (size <= 0)
        {
            break;
        }
        at += size;
    }
    return false;
}

static string Sha256(string path)
{
    using FileStream f = File.OpenRead(path);
    return Convert.ToHexStringLower(SHA256.HashData(f));
}

// Native code (an ELF or Mach-O program or library) is executable; the rest is data. Windows
// programs need no mode, and the runtime's managed libraries are read, not run.
static UnixFileMode ModeOf(string path)
{
    using FileStream f = File.OpenRead(path);
    Span<byte> magic = stackalloc byte[4];
    int n = f.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
    bool native = n == 4 && (magic.SequenceEqual("\u007fELF"u8)
        || BinaryPrimitives.ReadUInt32LittleEndian(magic) == 0xFEEDFACF
        || BinaryPrimitives.ReadUInt32BigEndian(magic) == 0xCAFEBABE);
    return native ? Executable : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
}

internal partial class Program
{
    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
}
