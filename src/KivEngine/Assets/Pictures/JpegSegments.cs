using System.Buffers.Binary;

namespace KivEngine;

/// <summary>
/// Walks the segments of a JPEG file before the decoder sees them, because the decoder never finishes with a file
/// whose segment runs past its end. The decoder passes over stray bytes between segments, so a walk that did too
/// could find other segments than it does: a file with any is refused.
/// </summary>
internal static class JpegSegments
{
    private const byte Prefix = 0xFF;
    private const byte StartOfImage = 0xD8;
    private const byte EndOfImage = 0xD9;
    private const byte StartOfScan = 0xDA;
    private const byte FirstRestart = 0xD0;
    private const byte LastRestart = 0xD7;

    // Stands alone, as the restarts and the start of the image do: no length follows it.
    private const byte Temporary = 0x01;

    /// <summary>
    /// Throws unless the segments follow one another and each lies whole within the file. A file that the decoder
    /// would not take for a JPEG is left to it.
    /// </summary>
    public static void Check(ReadOnlySpan<byte> file)
    {
        // The decoder, too, lets fill bytes stand before the start of the image.
        int at = file.IndexOfAnyExcept(Prefix);
        if (at < 1 || file[at++] != StartOfImage)
        {
            return;
        }

        while (at < file.Length)
        {
            if (file[at] != Prefix)
            {
                throw new InvalidDataException("Its segments do not follow one another.");
            }

            // A marker may come after any number of fill bytes.
            at += file[at..].IndexOfAnyExcept(Prefix) is >= 0 and int fill ? fill : file.Length - at;
            if (at == file.Length || file[at++] is EndOfImage)
            {
                return;
            }

            byte marker = file[at - 1];
            if (marker is Temporary or (>= FirstRestart and <= StartOfImage))
            {
                continue;
            }

            int length = at + 2 <= file.Length ? BinaryPrimitives.ReadUInt16BigEndian(file[at..]) : 0;
            if (length < 2 || at + length > file.Length)
            {
                throw new InvalidDataException("A segment runs past the end of the file.");
            }

            at += length;
            if (marker == StartOfScan)
            {
                at = EndOfScan(file, at);
            }
        }
    }

    // Where the coded data of a scan ends: at the first marker that is neither a restart nor an escaped data byte.
    private static int EndOfScan(ReadOnlySpan<byte> file, int at)
    {
        for (; at + 1 < file.Length; at++)
        {
            if (file[at] == Prefix && file[at + 1] is not 0 and not (>= FirstRestart and <= LastRestart))
            {
                return at;
            }
        }

        return file.Length;
    }
}
