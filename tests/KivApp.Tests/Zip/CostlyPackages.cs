using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace KivApp.Tests;

/// <summary>
/// Packages built on purpose to cost the most that an unzip may, or to break a rule: lengths that lie, a bomb, many
/// entries, long and deep names, names that leave the folder or fall on a record, names given twice, and a directory
/// that lies about its count or its offsets. Each is written byte by byte, so that any header may say what it likes.
/// </summary>
internal static class CostlyPackages
{
    // The one file of each package that installs, beside whatever the case adds.
    private const string Game = "Bundles/game";

    /// <summary>
    /// Each case's package, and whether it installs. One that installs must leave <see cref="Game"/> and the new
    /// version; one that does not must fail the unzip. The escaping cases are given the
    /// folder that holds the content folder, to name it absolutely.
    /// </summary>
    public static readonly (string Name, bool Installs, Func<string, byte[]> Package)[] All =
    [
        // Lengths that lie: far more data than the headers say, or far less, up to sizes that no disk holds.
        ("more data than its size", false, _ => Write(Lying(Zeros(64 << 20), size: 1000))),
        ("less data than its size", false, _ => Write(Lying(Zeros(1000), size: 64 << 20))),
        ("a size of 2^40", false, _ => Write(Lying(Zeros(1000), size: 1L << 40))),
        ("a size of long.MaxValue", false, _ => Write(Lying(Zeros(1000), size: long.MaxValue))),
        ("a size of -1", false, _ => Write(Lying(Zeros(1000), size: -1))),
        ("a stored entry of more data than its size", false,
            _ => Write(Entry(Game, Zeros(64 << 20), deflated: false) with { Size = 1000 })),
        ("a compressed size past the file", false, _ => Write(Lying(Zeros(1000), compressedSize: 1 << 30))),

        // A bomb: a package of 130 KB that inflates a thousandfold, to 128 MiB. It is honest, so it installs.
        ("a bomb", true, _ => Write(Bomb(128))),

        // Many entries: files, each of which takes a frame, and folders, which take none.
        ("many files", true, _ => Write(
            [.. Enumerable.Range(0, 200).Select(i => Entry($"Bundles/many/{i}", [(byte)i])), Entry(Game, [1])])),
        ("many folders", true, _ => Write(
            [.. Enumerable.Range(0, 1000).Select(i => Entry($"Bundles/folders/{i}/", [])), Entry(Game, [1])])),
        ("as many entries as a package may hold", true, _ => Write(Folders(ZipReader.MostEntries - 1))),
        ("more entries than a package may hold", false, _ => Write(Folders(ZipReader.MostEntries))),
        ("one folder many times", true,
            _ => Write([.. Enumerable.Repeat(Entry("Bundles/", []), 60_000), Entry(Game, [1])])),

        // Names as long and as deep as a path may be, and past what a file system takes.
        ("a deep name", true, _ => BesideGame(Entry(Deep(100) + "x", [2]))),
        ("a name too deep", false, _ => BesideGame(Entry(Deep(2100) + "x", [2]))),
        ("a name too long", false, _ => BesideGame(Entry(new string('n', 300), [2]))),

        // Names that leave the folder.
        ("a name with ..", false, _ => BesideGame(Entry("../escape", [2]))),
        ("a name with .. deep inside", false, _ => BesideGame(Entry("Bundles/../../escape", [2]))),
        ("a name with backslashes and ..", false, _ => BesideGame(Entry("Bundles\\..\\..\\escape", [2]))),
        ("an absolute name", false, data => BesideGame(Entry($"{data}/escape", [2]))),
        ("a drive's name", false, _ => BesideGame(Entry("C:\\escape", [2]))),
        ("a name of backslashes", true, _ => Write(Entry("Bundles\\game", [1]))),

        // Names that fall on a record or below one, in any case. They are left out, and the install goes on.
        ("the version record", true, _ => BesideGame(Entry("ResSetting.json", """{"ResVersion": "9"}"""u8.ToArray()))),
        ("the version record in another case", true, _ => BesideGame(Entry("resSetting.json", [2]))),
        ("a file below the version record", true, _ => BesideGame(Entry("ResSetting.json/x", [2]))),
        ("a file below the record in another case", true, _ => BesideGame(Entry("RESSETTING.JSON/x", [2]))),
        ("a folder at the version record", true, _ => BesideGame(Entry("ressetting.json/", []))),
        ("the version record by a detour", true, _ => BesideGame(Entry("Bundles/../ResSetting.json/x", [2]))),
        ("the version record as itself", true, _ => BesideGame(Entry("ResSetting.json/.", []))),
        ("a folder by its attributes at the manifest", true,
            _ => BesideGame(Entry("UpdaterManifest.json", []) with { IsFolderByAttributes = true })),
        ("a folder by its attributes at the version record", true,
            _ => BesideGame(Entry("ResSetting.json", []) with { IsFolderByAttributes = true })),
        ("a file below the manifest", true, _ => BesideGame(Entry("updatermanifest.json/x", [2]))),

        // Names that fall on the package itself, which the unzip is reading, or on the files on their way.
        ("an entry at the package's own place", false, _ => BesideGame(Entry("update.zip", [2]))),
        ("an entry at the package's place in another case", false, _ => BesideGame(Entry("UPDATE.ZIP", [2]))),
        ("an entry below the package's own place", false, _ => BesideGame(Entry("update.zip/x", [2]))),
        ("an entry among the files on their way", true, _ => BesideGame(Entry(".downloading/0.part", [2]))),

        // Names given twice: the last one stands.
        ("a name twice", true, _ => BesideGame(Entry(Game, [2]))),
        ("a name as a file and a folder", false, _ => BesideGame(Entry($"{Game}/x", [2]))),

        // A directory that lies about its count or its offsets.
        ("a count too high", false, _ => Write([Entry(Game, [1]), Entry("b", [2])], count: 3)),
        ("a count too low", false, _ => Write([Entry(Game, [1]), Entry("b", [2])], count: 1)),
        ("a count of the most", false, _ => Write([Entry(Game, [1]), Entry("b", [2])], count: ushort.MaxValue)),
        ("a count past 32 bits", false, _ => Write([Entry(Game, [1])], count: int.MaxValue)),
        ("a count of 2^62", false, _ => Write([Entry(Game, [1])], count: 1L << 62)),
        ("a directory offset past the end", false, _ => Write([Entry(Game, [1])], directoryOffset: 1 << 20)),
        ("a 64-bit end record outside the archive", false,
            _ => Write([Entry(Game, [1])], count: ushort.MaxValue, largeRecordOffset: 1L << 40)),
        ("a 64-bit end record where its locator stands", false,
            _ => Write([Entry(Game, [1])], count: ushort.MaxValue, largeRecordOffset: -1)),
        ("a 64-bit locator away from the end record", false,
            _ => Write([Entry(Game, [1])], count: ushort.MaxValue, gapBeforeEnd: 100)),
        ("a directory offset too early", false, _ => Write([Entry(Game, [1]), Entry("b", [2])], directoryOffset: 10)),
        ("an entry offset past the end", false, _ => Write(Entry(Game, [1]) with { LocalOffset = 1 << 20 })),
        ("two entries at one offset", true, _ => Write(Entry(Game, [1]), Entry("b", [1]) with { LocalOffset = 0 })),

        // Entries that say they are what they are not.
        ("an entry that says it is encrypted", false, _ => Write(Entry(Game, [1]) with { Flags = 0x0801 })),
        ("an entry of another method", false, _ => Write(Entry(Game, Zeros(1000)) with { Method = 12 })),
        ("an entry of an unknown method", false, _ => Write(Entry(Game, Zeros(1000)) with { Method = 99 })),
    ];

    /// <summary>A package of one folder listed many times and the game, whose directory may claim another count.</summary>
    public static byte[] Listing(int entries, long? count = null, int gapBeforeEnd = 0) =>
        Write(Folders(entries - 1), count, gapBeforeEnd: gapBeforeEnd);

    // One folder many times over, all but the first at the first one's header, and the game after them.
    private static RawEntry[] Folders(int count) =>
        [Entry("Bundles/", []), .. Enumerable.Repeat(Entry("Bundles/", []) with { LocalOffset = 0 }, count - 1),
            Entry(Game, [1])];

    private static byte[] BesideGame(RawEntry entry) => Write(Entry(Game, [1]), entry);

    private static string Deep(int depth) => string.Concat(Enumerable.Repeat("d/", depth));

    private static byte[] Zeros(int length) => new byte[length];

    // Zeros in the one entry, a mebibyte at a time, for they would not fit in memory whole.
    private static RawEntry Bomb(int mebibytes)
    {
        byte[] zeros = new byte[1 << 20];
        var crc = new Crc32();
        using var packed = new MemoryStream();
        using (var deflater = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int i = 0; i < mebibytes; i++)
            {
                deflater.Write(zeros);
                crc.Append(zeros);
            }
        }

        return new RawEntry(Game, packed.ToArray(), crc.GetCurrentHashAsUInt32(), (long)mebibytes << 20);
    }

    private static RawEntry Entry(string name, byte[] content, bool deflated = true)
    {
        bool isFolder = name.EndsWith('/');
        if (isFolder || !deflated)
        {
            return new RawEntry(name, content, Crc32.HashToUInt32(content), content.Length) { Method = 0 };
        }

        using var packed = new MemoryStream();
        using (var deflater = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflater.Write(content);
        }

        return new RawEntry(name, packed.ToArray(), Crc32.HashToUInt32(content), content.Length);
    }

    // An entry whose headers give other sizes than its data has; its CRC is that of the data.
    private static RawEntry Lying(byte[] content, long? size = null, long? compressedSize = null)
    {
        RawEntry entry = Entry(Game, content);
        return entry with { Size = size ?? entry.Size, CompressedSize = compressedSize };
    }

    private static byte[] Write(params RawEntry[] entries) => Write(entries, count: null);

    // An entry given an offset of its own has no header at the place of its own, and the directory may count them
    // past what 16 bits hold, as the format's 64-bit extension does.
    // A 64-bit end record may be said to lie elsewhere than it does; -1 names the locator's own place.
    private static byte[] Write(
        RawEntry[] entries,
        long? count = null,
        long? directoryOffset = null,
        long? largeRecordOffset = null,
        int gapBeforeEnd = 0)
    {
        using var zip = new MemoryStream();
        var writer = new BinaryWriter(zip);
        long[] offsets = new long[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            offsets[i] = entries[i].LocalOffset ?? zip.Position;
            if (entries[i].LocalOffset is null)
            {
                WriteHeader(writer, entries[i], central: false, 0);
                writer.Write(entries[i].Data);
            }
        }

        long directory = zip.Position;
        for (int i = 0; i < entries.Length; i++)
        {
            WriteHeader(writer, entries[i], central: true, offsets[i]);
        }

        long directorySize = zip.Position - directory;
        long listed = count ?? entries.Length;
        if (listed >= ushort.MaxValue)
        {
            long record = zip.Position;
            writer.Write(0x06064b50);
            writer.Write(44L);
            writer.Write((ushort)45);
            writer.Write((ushort)45);
            writer.Write(0L);
            writer.Write(listed);
            writer.Write(listed);
            writer.Write(directorySize);
            writer.Write(directoryOffset ?? directory);
            writer.Write(0x07064b50);
            writer.Write(0);
            writer.Write(largeRecordOffset == -1 ? zip.Position - 8 : largeRecordOffset ?? record);
            writer.Write(1);
        }

        writer.Write(new byte[gapBeforeEnd]);
        writer.Write(0x06054b50);
        writer.Write(0);
        writer.Write((ushort)Math.Min(listed, ushort.MaxValue));
        writer.Write((ushort)Math.Min(listed, ushort.MaxValue));
        writer.Write((uint)directorySize);
        writer.Write((uint)(directoryOffset ?? directory));
        writer.Write((ushort)0);
        writer.Flush();
        return zip.ToArray();
    }

    // Sizes past 32 bits go in the extra field, as the format's 64-bit extension has them.
    private static void WriteHeader(BinaryWriter writer, RawEntry entry, bool central, long offset)
    {
        long compressed = entry.CompressedSize ?? entry.Data.Length;
        bool isLarge = (ulong)entry.Size >= uint.MaxValue || (ulong)compressed >= uint.MaxValue;
        byte[] name = Encoding.UTF8.GetBytes(entry.Name);
        byte[] extra = [];
        if (isLarge)
        {
            extra = new byte[20];
            BinaryPrimitives.WriteUInt16LittleEndian(extra, 1);
            BinaryPrimitives.WriteUInt16LittleEndian(extra.AsSpan(2), 16);
            BinaryPrimitives.WriteInt64LittleEndian(extra.AsSpan(4), entry.Size);
            BinaryPrimitives.WriteInt64LittleEndian(extra.AsSpan(12), compressed);
        }

        writer.Write(central ? 0x02014b50 : 0x04034b50);
        if (central)
        {
            writer.Write((ushort)(entry.IsFolderByAttributes ? 0x0014 : 0x031E));
        }

        writer.Write((ushort)(isLarge ? 45 : 20));
        writer.Write(entry.Flags);
        writer.Write(entry.Method);
        writer.Write(0x5A210000);
        writer.Write(entry.Crc);
        writer.Write(isLarge ? uint.MaxValue : (uint)compressed);
        writer.Write(isLarge ? uint.MaxValue : (uint)entry.Size);
        writer.Write((ushort)name.Length);
        writer.Write((ushort)extra.Length);
        if (central)
        {
            writer.Write((ushort)0);
            writer.Write((ushort)0);
            writer.Write((ushort)0);
            writer.Write(entry.Name.EndsWith('/') || entry.IsFolderByAttributes ? 0x10 : 0);
            writer.Write((uint)offset);
        }

        writer.Write(name);
        writer.Write(extra);
    }

    /// <summary>An entry as it is written, whose headers may give other sizes than its data has.</summary>
    private sealed record RawEntry(string Name, byte[] Data, uint Crc, long Size)
    {
        public ushort Method { get; init; } = 8;

        public ushort Flags { get; init; } = 0x0800;

        /// <summary>Whether the entry is a folder by its attributes, as a system that keeps them says.</summary>
        public bool IsFolderByAttributes { get; init; }

        public long? CompressedSize { get; init; }

        public long? LocalOffset { get; init; }
    }
}
