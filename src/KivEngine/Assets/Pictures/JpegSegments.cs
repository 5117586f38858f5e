using System.Buffers.Binary;

namespace KivEngine;

/// <summary>
/// Walks the segments of a JPEG file before the decoder sees them, to count its scans: the decoder spends on every scan
/// as long as on a whole picture, and a scan's header is a few bytes. A walk that cannot tell what the decoder would
/// make of a file refuses it, since what it cannot see it cannot count: a segment past the end, stray bytes between
/// segments, a marker of no known kind, a frame or scan header that does not add up, or a file that stops before its
/// end. So is a frame of a coding process that the decoder does not read, lossless or hierarchical, so that the reason
/// given is the true one.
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

    /// <summary>Whether the file is a JPEG: fill bytes, then the start of the image.</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> file) =>
        file.IndexOfAnyExcept(Prefix) is >= 1 and int at && file[at] == StartOfImage;

    /// <summary>
    /// Throws unless the segments follow one another up to the end of the image, each of a known kind and whole within
    /// the file, and the scans stay within <see cref="Sprite.MostScans"/> and <see cref="Sprite.MostPixelScans"/>.
    /// </summary>
    /// <returns>Where the image starts, past the fill bytes before it, and the size that its frame claims.</returns>
    public static (int Start, int Width, int Height) Check(ReadOnlySpan<byte> file)
    {
        if (!IsJpeg(file))
        {
            throw new InvalidDataException("It is not a JPEG file.");
        }

        int start = file.IndexOfAnyExcept(Prefix) - 1;
        int at = start + 2;
        var scans = new ScanCount();
        while (true)
        {
            if (at == file.Length)
            {
                throw new InvalidDataException("It ends before the end of its image.");
            }

            if (file[at] != Prefix)
            {
                throw new InvalidDataException("Its segments do not follow one another.");
            }

            // A marker may come after any number of fill bytes.
            if (file[at..].IndexOfAnyExcept(Prefix) is not (>= 0 and int fill))
            {
                throw new InvalidDataException("It ends before the end of its image.");
            }

            at += fill;
            byte marker = file[at++];
            if (marker == EndOfImage)
            {
                scans.End();
                return (start, scans.Width, scans.Height);
            }

            if (marker is Temporary or (>= FirstRestart and <= LastRestart))
            {
                continue;
            }

            if (SegmentKinds.Of(marker) is not { } kind)
            {
                throw new InvalidDataException($"It has a marker of no known kind, 0x{marker:X2}.");
            }

            int length = at + 2 <= file.Length ? BinaryPrimitives.ReadUInt16BigEndian(file[at..]) : 0;
            if (length < 2 || at + length > file.Length)
            {
                throw new InvalidDataException("A segment runs past the end of the file.");
            }

            ReadOnlySpan<byte> segment = file.Slice(at + 2, length - 2);
            at += length;
            switch (kind)
            {
                case SegmentKind.Frame or SegmentKind.ProgressiveFrame:
                    scans.Frame(segment, kind == SegmentKind.ProgressiveFrame);
                    break;
                case SegmentKind.LosslessFrame or SegmentKind.HierarchicalFrame:
                    string process = kind == SegmentKind.LosslessFrame ? "lossless" : "hierarchical";
                    throw new InvalidDataException($"It is a {process} JPEG, which the decoder does not read.");
                case SegmentKind.Scan:
                    scans.Scan(segment);
                    at = EndOfScan(file, at);
                    break;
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
        private bool _hasFrame;
        private int _scans;
        private int _componentsScanned;

        public int Width { get; private set; }

        public int Height { get; private set; }

        public void Frame(ReadOnlySpan<byte> segment, bool isProgressive)
        {
            // Precision, height, width and the number of components, then three bytes for each component.
            if (_hasFrame)
            {
                throw new InvalidDataException("It has more than one frame.");
            }

            if (segment.Length < 6 || segment.Length != 6 + (3 * segment[5]))
            {
                throw new InvalidDataException("Its frame header does not add up.");
            }

            // The decoder reads samples of 8 bits alone; some encoders write 12.
            if (segment[0] != 8)
            {
                throw new InvalidDataException($"Its samples have {segment[0]} bits, and the decoder reads only 8.");
            }

            (Height, Width) = (BinaryPrimitives.ReadUInt16BigEndian(segment[1..]),
                BinaryPrimitives.ReadUInt16BigEndian(segment[3..]));
            Sprite.CheckSize(Width, Height);
            _pixels = (long)Width * Height;
            _components = segment[5];
            _isProgressive = isProgressive;
            _hasFrame = true;
        }

        public void End()
        {
            if (!_hasFrame)
            {
                throw new InvalidDataException("It has no frame.");
            }
        }

        public void Scan(ReadOnlySpan<byte> segment)
        {
            // The number of components, two bytes for each, then three of the spectral selection and approximation.
            if (!_hasFrame)
            {
                throw new InvalidDataException("It has a scan before its frame.");
            }

            if (segment.Length < 1 || segment.Length != 4 + (2 * segment[0]))
            {
                throw new InvalidDataException("A scan header does not add up.");
            }

            _scans++;
            _componentsScanned += segment[0];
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
