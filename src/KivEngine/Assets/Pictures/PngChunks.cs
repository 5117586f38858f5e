using System.Buffers.Binary;
using System.Text;

namespace KivEngine;

/// <summary>
/// Walks the chunks of a PNG file before the decoder sees them, and hands it only those that make the pixels: the
/// header, the palette, the transparency and the data. The decoder spends about a second on every megabyte of a colour
/// profile, or of a chunk of no known kind, before the data, and a tenth of that on a text or on any chunk after the
/// data, however small the picture; the engine uses none of them. A walk that cannot see every chunk whole refuses the
/// file, since it cannot tell what the decoder would read.
/// </summary>
internal static class PngChunks
{
    private const int SignatureLength = 8;

    // Length, type, then the check after the data.
    private const int Framing = 12;

    // The chunks that are handed on, each with the most that a sound one holds: a palette has at most 256 entries of
    // three bytes, and the transparency at most one byte for each of them.
    private static readonly Dictionary<uint, int> _kept = new()
    {
        [Type("IHDR"u8)] = 13,
        [Type("PLTE"u8)] = 256 * 3,
        [Type("tRNS"u8)] = 256,
        [Type("IDAT"u8)] = int.MaxValue,
    };

    private static readonly uint _end = Type("IEND"u8);

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // An end chunk, which holds nothing, with its check.
    private static ReadOnlySpan<byte> EndChunk => [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    public static bool IsPng(ReadOnlySpan<byte> file) => file.StartsWith(Signature);

    /// <summary>
    /// The file with only the chunks that make its pixels, and the end. Throws when a chunk runs past the end of the
    /// file or holds more than a sound one can, or the file ends before its end chunk.
    /// </summary>
    public static byte[] Kept(ReadOnlySpan<byte> file)
    {
        using var kept = new MemoryStream(file.Length);
        kept.Write(file[..SignatureLength]);
        for (int at = SignatureLength; ;)
        {
            if (file.Length - at < Framing)
            {
                throw new InvalidDataException("It ends before its end chunk.");
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > (uint)(file.Length - at - Framing))
            {
                throw new InvalidDataException("A chunk runs past the end of the file.");
            }

            ReadOnlySpan<byte> chunk = file.Slice(at, Framing + (int)length);
            uint type = BinaryPrimitives.ReadUInt32BigEndian(chunk[4..]);
            at += chunk.Length;
            if (type == _end)
            {
                kept.Write(EndChunk);
                return kept.ToArray();
            }

            if (_kept.TryGetValue(type, out int most))
            {
                if (length > most)
                {
                    throw new InvalidDataException(
                        $"Its {Encoding.ASCII.GetString(chunk.Slice(4, 4))} chunk holds {length} bytes, " +
                        $"and a sound one at most {most}.");
                }

                kept.Write(chunk);
            }
        }
    }

    private static uint Type(ReadOnlySpan<byte> name) => BinaryPrimitives.ReadUInt32BigEndian(name);
}
