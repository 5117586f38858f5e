using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace KivEngine.Tests;

/// <summary>
/// Pictures built on purpose to cost the most that a picture may, or to pass a limit by a little or by far: sizes at
/// and past the largest, lengths that lie, parts repeated, and other formats under a picture's name.
/// </summary>
public static class CostlyPictures
{
    private const int Largest = Sprite.LongestSide;

    /// <summary>Each picture's file name, whether it loads, and how to make its bytes.</summary>
    public static readonly (string Name, bool Loads, Func<byte[]> Bytes)[] All =
    [
        // The largest picture in its costliest forms: every row filtered by the costliest filter, and interlaced.
        ("largest-rgba.png", true, () => Png(Largest, Largest, colourType: 6, depth: 8, interlaced: false)),
        ("largest-rgba16.png", true, () => Png(Largest, Largest, colourType: 6, depth: 16, interlaced: false)),
        ("largest-interlaced.png", true, () => Png(Largest, Largest, colourType: 6, depth: 16, interlaced: true)),
        ("one-wider.png", false, () => Png(Largest + 1, 1, colourType: 0, depth: 8, interlaced: false)),
        ("one-taller.png", false, () => Png(1, Largest + 1, colourType: 0, depth: 8, interlaced: false)),
        ("no-width.png", false, () => PngFiles.File(0, 1, 0, 8, Data(new byte[2]))),
        ("widest-claimed.png", false, () => PngFiles.File(int.MaxValue, int.MaxValue, 0, 8, Data(new byte[2]))),
        ("negative-width.png", false, () => PngFiles.File(int.MinValue, 1, 0, 8, Data(new byte[2]))),

        // Data that goes on far past what the picture needs, and data split into the most chunks.
        // The decoder reads no more of the data than the rows need, so the rest costs nothing.
        ("endless-data.png", true, () => PngFiles.File(1, 1, 0, 8, Data(new byte[2], zeros: 1536 << 20))),
        ("twice-the-data.png", true, () =>
            PngFiles.File(64, 64, 0, 8, Data(new byte[65 * 64], zeros: (65 * 64) + 4096))),
        ("data-in-bytes.png", true, () => PngFiles.File(64, 64, 0, 8,
            [.. PngFiles.Compressed(new byte[65 * 64]).Select(one => PngFiles.Chunk("IDAT", [one]))])),
        ("chunk-past-the-end.png", false, () =>
            PngFiles.File(1, 1, 0, 8, PngFiles.Chunk("IDAT", PngFiles.Compressed(new byte[2]), int.MaxValue))),
        ("many-chunks.png", true, () => PngFiles.File(1, 1, 0, 8,
            [.. Enumerable.Repeat(PngFiles.Chunk("tEXt", "k\0v"u8.ToArray()), 100_000), Data(new byte[2])])),

        // The scans of a JPEG: as many as it may have at the largest size and at a small one, and one more.
        ("largest-most-scans.jpg", true, () => Jpeg("track-progressive.jpg", Largest, Largest, scans: 16)),
        ("largest-one-scan-more.jpg", false, () => Jpeg("track-progressive.jpg", Largest, Largest, scans: 17)),
        ("small-most-scans.jpg", true, () => Jpeg("track-progressive.jpg", 1024, 1024, scans: Sprite.MostScans)),
        ("small-one-scan-more.jpg", false, () => Jpeg("track-progressive.jpg", 64, 56, Sprite.MostScans + 1)),
        ("baseline-scan-again.jpg", false, () => Jpeg("track.jpg", Largest, Largest, scans: 1000)),
        ("no-height.jpg", false, () => Jpeg("track.jpg", 64, 0, scans: 1)),
        ("one-wider-jpeg.jpg", false, () => Jpeg("track.jpg", Largest + 1, 56, scans: 1)),
        ("many-comments.jpg", true, () =>
            [0xFF, 0xD8, .. Enumerable.Repeat<byte[]>([0xFF, 0xFE, 0, 2], 100_000).SelectMany(comment => comment),
                .. Samples.Read("Pictures", "track.jpg")[2..]]),
        ("much-fill.jpg", true, () => [.. Enumerable.Repeat((byte)0xFF, 1 << 20), .. Samples.Read("Pictures", "track.jpg")]),
        ("comment-past-the-end.jpg", false, () => [0xFF, 0xD8, 0xFF, 0xFE, 0xFF, 0xFF, 0, 0]),

        // One scan more than the largest picture may have, dressed where a walk over the segments could lose count:
        // coded otherwise, after fill, behind a marker of no known kind, after a second frame of a small size; and as
        // many as it may have, with no end for the walk to reach.
        ("arithmetic-one-scan-more.jpg", false, () =>
            Jpeg("arithmetic-progressive.jpg", Largest, Largest, scans: 17, folder: "KnownPictures")),
        ("one-scan-more-after-fill.jpg", false, () =>
            [0xFF, 0xFF, 0xFF, .. Jpeg("track-progressive.jpg", Largest, Largest, scans: 17)]),
        ("scans-behind-a-marker-of-no-known-kind.jpg", false, () => JpegParts.Dressed(
            Jpeg("track-progressive.jpg", Largest, Largest, scans: 17), parts => parts.BeforeScans([0xFF, 0x02, 0, 2]))),
        ("scans-after-a-small-frame.jpg", false, () => JpegParts.Dressed(
            Jpeg("track-progressive.jpg", Largest, Largest, scans: 17),
            parts => parts.BeforeScans([.. new JpegParts(Jpeg("track-progressive.jpg", 64, 56, 1)).Frame]))),
        ("most-scans-without-an-end.jpg", false, () => Jpeg("track-progressive.jpg", Largest, Largest, scans: 16)[..^2]),
        ("lossless-scans.jpg", false, () =>
            Jpeg("lossless.jpg", Largest, Largest, scans: 1000, folder: "KnownPictures")),

        // Other formats under a picture's name, each claiming a size that would cost gigabytes.
        ("top-down-bitmap.png", false, () => Bitmap(4000, -131_000)),
        ("bitmap.jpg", false, () => Bitmap(4000, 131_000)),
        ("gif.png", false, () => [.. "GIF89a"u8, 0xFF, 0xFF, 0xFF, 0xFF, 0x80, 0, 0, .. new byte[6], 0x3B]),
        ("pixmap.jpg", false, () => Encoding.ASCII.GetBytes("P6\n65535 65535\n255\n")),
        ("radiance.png", false, () => Encoding.ASCII.GetBytes("#?RADIANCE\nFORMAT=32-bit_rle_rgbe\n\n-Y 65535 +X 65535\n")),
        ("targa.jpg", false, () => [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 32, 0x28]),
        ("photoshop.png", false, () =>
            [.. "8BPS"u8, 0, 1, 0, 0, 0, 0, 0, 0, 0, 3, 0, 0x01, 0, 0, 0, 0x01, 0, 0, 0, 8, 0, 3, .. new byte[12]]),
    ];

    /// <summary>
    /// One-pixel pictures with a chunk that costs far more than the rows. First the data, inflating to 2 GiB, dressed so
    /// that a check in front of the decoder could not measure it: a chunk after the end that claims bytes past the end
    /// of the file, or a compression header that names a window larger than a stream may have. The first is a sound
    /// picture to a decoder that reads no more than the rows need; the second is refused at its header, where an
    /// inflater that passed over the window inflated all of it. Then chunks that the decoder reads whole, wherever
    /// they stand: long, or inflating to 2 GiB.
    /// </summary>
    public static readonly (string Name, bool Loads, Func<byte[]> Bytes)[] CostlyChunks =
    [
        ("inflating-then-chunk-past-the-end.png", true, () =>
            [.. PngFiles.File(1, 1, 0, 8, InflatingData(largeWindow: false)), .. PngFiles.Chunk("tEXt", [], 100_000)]),
        ("inflating-behind-a-large-window.png", false, () => PngFiles.File(1, 1, 0, 8, InflatingData(largeWindow: true))),
        ("long-profile.png", true, () => PngFiles.File(1, 1, 0, 8,
            PngFiles.Chunk("iCCP", [.. "profile\0\0"u8, .. new byte[16 << 20]]), Data(new byte[2]))),
        ("long-chunk-of-no-known-kind.png", true, () => PngFiles.File(1, 1, 0, 8,
            PngFiles.Chunk("abCd", new byte[16 << 20]), Data(new byte[2]))),
        ("long-text-after-the-data.png", true, () => PngFiles.File(1, 1, 0, 8,
            Data(new byte[2]), PngFiles.Chunk("tEXt", [.. "Comment\0"u8, .. new byte[16 << 20]]))),
        ("inflating-text.png", true, () => PngFiles.File(1, 1, 0, 8,
            PngFiles.Chunk("zTXt", [.. "Comment\0\0"u8, .. ZerosTo2GiB()]), Data(new byte[2]))),
        ("long-transparency.png", false, () => PngFiles.File(1, 1, 0, 8,
            PngFiles.Chunk("tRNS", new byte[16 << 20]), Data(new byte[2]))),
    ];

    // 2 GiB of zeros, whose first two bytes are the one row of a black pixel. A window of 64 KiB is what the header's
    // first byte says at 0x88, and 0x1C makes the pair's check sound.
    private static byte[] InflatingData(bool largeWindow)
    {
        byte[] data = ZerosTo2GiB();
        if (largeWindow)
        {
            (data[0], data[1]) = (0x88, 0x1C);
        }

        return PngFiles.Chunk("IDAT", data);
    }

    // 2 GiB of zeros, compressed to 2 MB: ten times smaller than the fastest level makes them, as fast.
    private static byte[] ZerosTo2GiB() => Compressed(
        zlib =>
        {
            byte[] nothing = new byte[1 << 20];
            for (int left = 2 << 10; left > 0; left--)
            {
                zlib.Write(nothing);
            }
        },
        CompressionLevel.Optimal);

    // A PNG of the largest cost for its size: rows of zeros that each take the filter that costs the most to undo.
    private static byte[] Png(int width, int height, int colourType, int depth, bool interlaced)
    {
        int bytesEach = (colourType == 6 ? 4 : 1) * depth / 8;
        (int X, int Y, int StepX, int StepY)[] passes = interlaced
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        byte[] data = Compressed(zlib =>
        {
            foreach ((int x, int y, int stepX, int stepY) in passes)
            {
                byte[] row = new byte[1 + ((width - x + stepX - 1) / stepX * bytesEach)];
                row[0] = 4;
                for (int rows = (height - y + stepY - 1) / stepY; rows > 0; rows--)
                {
                    zlib.Write(row);
                }
            }
        });
        byte[] file = PngFiles.File(width, height, colourType, depth, PngFiles.Chunk("IDAT", data));
        file[8 + 8 + 12] = interlaced ? (byte)1 : (byte)0;

        // The header's check covers the interlace byte.
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8 + 8 + 13), PngFiles.Crc(file.AsSpan(8 + 4, 4 + 13)));
        return file;
    }

    // The data chunk of rows, with as many zeros after them as asked.
    private static byte[] Data(byte[] rows, int zeros = 0) => PngFiles.Chunk("IDAT", Compressed(zlib =>
    {
        zlib.Write(rows);
        byte[] nothing = new byte[1 << 20];
        for (int left = zeros; left > 0; left -= nothing.Length)
        {
            zlib.Write(nothing, 0, Math.Min(left, nothing.Length));
        }
    }));

    // Written as it goes, so that making a large picture takes little memory.
    private static byte[] Compressed(Action<Stream> write, CompressionLevel level = CompressionLevel.Fastest)
    {
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, level))
        {
            write(zlib);
        }

        return packed.ToArray();
    }

    private static byte[] Jpeg(string sample, int width, int height, int scans, string folder = "Pictures") =>
        new JpegParts(Samples.Read(folder, sample)).Claiming(width, height).WithScans(scans).WithoutData().File();

    // A bitmap's headers, which put a negative height for one kept top-down, and a single row.
    private static byte[] Bitmap(int width, int height)
    {
        byte[] file = new byte[54 + (width * 3)];
        "BM"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(2), file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(28), 24);
        return file;
    }
}
