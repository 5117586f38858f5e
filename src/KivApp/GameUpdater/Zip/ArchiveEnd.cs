using System.Buffers.Binary;
using ICSharpCode.SharpZipLib.Zip;

namespace KivApp;

/// <summary>
/// The record at an archive's end, read on its own: it says how many entries the directory lists before any of them
/// is read, so that a bound on the count also bounds what reading the directory costs.
/// </summary>
internal static class ArchiveEnd
{
    private const int EndSignature = 0x06054b50;
    private const int LocatorSignature = 0x07064b50;
    private const int LargeEndSignature = 0x06064b50;
    private const int EndLength = 22;
    private const int LocatorLength = 20;
    private const int LargeEndLength = 56;

    // How far before the end record a stray locator is looked for: readers that search for it search a few KiB back.
    private const int SearchedForLocator = 4096 + LocatorLength;

    // The end record is followed by a comment of at most this many bytes.
    private const int MostCommentLength = ushort.MaxValue;

    /// <summary>The most entries that the end record claims. Throws when it cannot be found or read.</summary>
    public static ulong CountOf(Stream archive)
    {
        long length = archive.Length;
        int tailLength = (int)Math.Min(length, EndLength + MostCommentLength);
        byte[] tail = new byte[tailLength];
        archive.Position = length - tailLength;
        archive.ReadExactly(tail);

        // The one nearest the end counts, as it does for the directory's reader.
        int end = tailLength - EndLength;
        while (end >= 0 && BinaryPrimitives.ReadInt32LittleEndian(tail.AsSpan(end)) != EndSignature)
        {
            end--;
        }

        if (end < 0)
        {
            throw new ZipException("The archive has no end record.");
        }

        ReadOnlySpan<byte> record = tail.AsSpan(end, EndLength);
        ushort onDisk = BinaryPrimitives.ReadUInt16LittleEndian(record[8..]);
        ushort total = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
        ulong count = Math.Max(onDisk, total);
        bool mayBeLarge = onDisk == ushort.MaxValue || total == ushort.MaxValue
            || BinaryPrimitives.ReadUInt32LittleEndian(record[12..]) == uint.MaxValue
            || BinaryPrimitives.ReadUInt32LittleEndian(record[16..]) == uint.MaxValue;
        if (!mayBeLarge)
        {
            return count;
        }

        // The format puts the locator just before the end record, but a reader may look for it further back; one found
        // anywhere else would give a count that this check has not read, so such an archive is refused.
        int locator = end - LocatorLength;
        for (int at = locator - 1; at >= Math.Max(0, end - SearchedForLocator); at--)
        {
            if (BinaryPrimitives.ReadInt32LittleEndian(tail.AsSpan(at)) == LocatorSignature)
            {
                throw new ZipException("The archive's 64-bit locator is not just before its end record.");
            }
        }

        return locator >= 0 ? Math.Max(count, LargeCountOf(archive, length - tailLength + locator)) : count;
    }

    // The 64-bit record's count, or 0 when no locator stands just before the end record, where the format puts it.
    // A locator that points at no 64-bit record leaves the count unknown, and unknown is refused.
    private static ulong LargeCountOf(Stream archive, long locatorPosition)
    {
        Span<byte> locator = stackalloc byte[LocatorLength];
        archive.Position = locatorPosition;
        archive.ReadExactly(locator);
        if (BinaryPrimitives.ReadInt32LittleEndian(locator) != LocatorSignature)
        {
            return 0;
        }

        ulong recordPosition = BinaryPrimitives.ReadUInt64LittleEndian(locator[8..]);
        Span<byte> record = stackalloc byte[LargeEndLength];
        if (recordPosition > (ulong)(locatorPosition - LargeEndLength))
        {
            throw new ZipException("The archive's 64-bit end record lies outside it.");
        }

        archive.Position = (long)recordPosition;
        archive.ReadExactly(record);
        if (BinaryPrimitives.ReadInt32LittleEndian(record) != LargeEndSignature)
        {
            throw new ZipException("The archive's 64-bit end record is not where its locator says.");
        }

        return Math.Max(
            BinaryPrimitives.ReadUInt64LittleEndian(record[24..]), BinaryPrimitives.ReadUInt64LittleEndian(record[32..]));
    }
}
