using System.Buffers.Binary;
using System.IO.Compression;

namespace KivEngine;

/// <summary>
/// Measures the compressed data of a PNG file before the decoder sees it, because the decoder inflates all of it
/// into memory whatever the picture's size: a file of a megabyte that claims one pixel can hold a gigabyte of data.
/// A file that is not whole is left to the decoder, which refuses it.
/// </summary>
internal static class PngData
{
    private const int HeaderLength = 13;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> file) => file.StartsWith(Signature);

    /// <summary>
    /// Throws when the data inflates to more than twice what the picture's rows need, and a little more: some encoders
    /// write a few bytes too many, which the decoder passes over.
    /// </summary>
    public static void Check(ReadOnlySpan<byte> file)
    {
        if (!IsPng(file) || Chunks(file) is not ({ } header, { } data))
        {
            return;
        }

        long most = (2 * RowBytes(header)) + 4096;
        long inflated = 0;
        byte[] buffer = new byte[64 << 10];
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
            for (int read; inflated <= most && (read = zlib.Read(buffer)) > 0;)
            {
                inflated += read;
            }
        }
        catch (InvalidDataException)
        {
            // Damaged data is the decoder's to refuse.
            return;
        }

        if (inflated > most)
        {
            throw new AssetBudgetException($"Its data inflates to more than {most} bytes, twice what its size needs.");
        }
    }

    // The header's fields, and the data of all the data chunks in order; nothing when a chunk runs past the end.
    private static (byte[]? Header, byte[]? Data) Chunks(ReadOnlySpan<byte> file)
    {
        (byte[]? header, List<byte> data) = (null, []);
        for (int at = Signature.Length; at + 12 <= file.Length;)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > file.Length - at - 12)
            {
                return (null, null);
            }

            ReadOnlySpan<byte> type = file.Slice(at + 4, 4);
            ReadOnlySpan<byte> content = file.Slice(at + 8, (int)length);
            if (type.SequenceEqual("IHDR"u8) && content.Length == HeaderLength)
            {
                header ??= content.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                data.AddRange(content);
            }

            at += 12 + (int)length;
        }

        return (header, [.. data]);
    }

    // What the filtered rows of the picture take, in all the passes of an interlaced one.
    private static long RowBytes(byte[] header)
    {
        long width = BinaryPrimitives.ReadUInt32BigEndian(header);
        long height = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4));
        int channels = header[9] switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        long bitsEach = channels * header[8];
        (int X, int Y, int StepX, int StepY)[] passes = header[12] == 1
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        return passes.Sum(pass =>
        {
            long columns = Math.Max(0, (width - pass.X + pass.StepX - 1) / pass.StepX);
            long rows = Math.Max(0, (height - pass.Y + pass.StepY - 1) / pass.StepY);
            return columns == 0 ? 0 : rows * (1 + (((columns * bitsEach) + 7) / 8));
        });
    }
}
