using System.Buffers.Binary;

namespace KivEngine;

/// <summary>
/// Walks the segments of a JPEG file before the decoder sees them, because the decoder never finishes with a file
/// whose segment runs past its end, and spends on every scan as long as on a whole picture. The decoder passes over
/// stray bytes between segments, so a walk that did too could find other segments than it does: a file with any is
/// refused.
/// </summary>
internal static class JpegSegments
{
    private const byte Prefix = 0xFF;
    private const byte StartOfImage = 0xD8;
    private const byte EndOfImage = 0xD9;
    private const byte StartOfScan = 0xDA;
    private const byte FirstRestart = 0xD0;
    private const byte LastRestart = 0xD7;
    private const byte Baseline = 0xC0;
    private const byte Extended = 0xC1;
    private const byte Progressive = 0xC2;

    // Stands alone, as the restarts and the start of the image do: no length follows it.
    private const byte Temporary = 0x01;

    /// <summary>Whether the decoder would take the file for a JPEG: fill bytes, then the start of the image.</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> file) =>
        file.IndexOfAnyExcept(Prefix) is >= 1 and int at && file[at] == StartOfImage;

    /// <summary>
    /// Throws unless the segments follow one another and each lies whole within the file, and the scans stay within
    /// <see cref="Sprite.MostScans"/> and <see cref="Sprite.MostPixelScans"/>. A file that the decoder would not take
    /// for a JPEG is left to it.
    /// </summary>
    public static void Check(ReadOnlySpan<byte> file)
    {
        if (!IsJpeg(file))
        {
            return;
        }

        // The decoder, too, lets fill bytes stand before the start of the image.
        int at = file.IndexOfAnyExcept(Prefix) + 1;
        var scans = new ScanCount();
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

            ReadOnlySpan<byte> segment = file.Slice(at + 2, length - 2);
            at += length;
            if (marker is Baseline or Extended or Progressive)
            {
                scans.Frame(segment, marker == Progressive);
            }
            else if (marker == StartOfScan)
            {
                scans.Scan(segment);
                at = EndOfScan(file, at);
            }
        }
    }

    // Where the coded data of a scan ends: at the first marker that is neither a restart nor an escaped data byte.
    // Fill bytes may stand before a restart as before any marker, and the decoder reads them as nothing.
    private static int EndOfScan(ReadOnlySpan<byte> file, int at)
    {
        while (file[at..].IndexOf(Prefix) is >= 0 and int data)
        {
            at += data;
            if (file[at..].IndexOfAnyExcept(Prefix) is not (>= 0 and int fill))
            {
                break;
            }

            if (file[at + fill] is not 0 and not (>= FirstRestart and <= LastRestart))
            {
                return at;
            }

            at += fill + 1;
        }

        return file.Length;
    }

    /// <summary>
    /// The decoder's work on the scans, each of which it spends on as on a whole picture. A sequential frame codes
    /// each component in one scan; a progressive one refines them in a few more, as many as encoders make.
    /// </summary>
    private sealed class ScanCount
    {
        private long _pixels;
        private int _components;
        private bool _isProgressive;
        private int _scans;
        private int _componentsScanned;

        public void Frame(ReadOnlySpan<byte> segment, bool isProgressive)
        {
            // Precision, height, width and the number of components; a frame too short is the decoder's to refuse.
            if (segment.Length >= 6)
            {
                _pixels = (long)BinaryPrimitives.ReadUInt16BigEndian(segment[1..])
                    * BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
                _components = segment[5];
                _isProgressive = isProgressive;
            }
        }

        public void Scan(ReadOnlySpan<byte> segment)
        {
            _scans++;
            _componentsScanned += segment.Length > 0 ? segment[0] : 0;
            if (_scans > Sprite.MostScans)
            {
                throw new AssetBudgetException($"It has more than {Sprite.MostScans} scans.");
            }

            if (!_isProgressive && _componentsScanned > _components)
            {
                throw new InvalidDataException("Its scans code a component more than once.");
            }

            if (_pixels * _scans > Sprite.MostPixelScans)
            {
                throw new AssetBudgetException(
                    $"It has {_scans} scans of {_pixels} pixels, and its pixels times its scans may be at most " +
                    $"{Sprite.MostPixelScans}.");
            }
        }
    }
}
