using System.Buffers.Binary;

namespace KivEngine.Tests;

/// <summary>
/// Damages a sound PNG or JPEG where the walk over its chunks or segments must decide: a length that lies, a part of
/// a kind it does not hand on or does not know, a part repeated, moved or taken out, stray or fill bytes between
/// parts, a frame of another coding, and a file cut at or near a boundary. Each copy has one or two such changes.
/// </summary>
public static class PictureSurgery
{
    private static readonly byte[] _pngKinds = [.. "IHDRPLTEtRNSIDATIENDiCCPzTXtabCdacTLfcTL"u8];

    // Markers of every sort: frames of every coding, tables, restarts, the end, reserved ones and none at all.
    private static readonly byte[] _markers =
        [0xC0, 0xC2, 0xC3, 0xC5, 0xC8, 0xC9, 0xCA, 0xC4, 0xCC, 0xDA, 0xDB, 0xDC, 0xDD, 0xDE, 0xD0, 0xD8, 0xD9, 0xE1, 0xFE,
            0x01, 0x02, 0xBF, 0xF0, 0x00];

    public static byte[] Damaged(byte[] file, Random random)
    {
        bool isPng = file.AsSpan().StartsWith(PngFiles.Signature);
        List<byte[]> parts = isPng ? PngChunks(file) : new JpegParts(file).Segments;
        for (int changes = random.Next(1, 3); changes > 0; changes--)
        {
            Change(parts, random, isPng);
        }

        byte[] whole = isPng
            ? [.. PngFiles.Signature, .. parts.SelectMany(part => part)]
            : [0xFF, 0xD8, .. parts.SelectMany(part => part), 0xFF, 0xD9];
        return random.Next(4) == 0 ? Cut(whole, parts, random, isPng ? PngFiles.Signature.Length : 2) : whole;
    }

    private static void Change(List<byte[]> parts, Random random, bool isPng)
    {
        int at = random.Next(parts.Count);
        switch (parts.Count == 0 ? 1 : random.Next(6))
        {
            case 0 when parts[at].Length >= (isPng ? 12 : 4):
                // The length says a little more or less, or far more.
                byte[] lying = [.. parts[at]];
                Span<byte> field = isPng ? lying.AsSpan(0, 4) : lying.AsSpan(2, 2);
                int length = isPng ? BinaryPrimitives.ReadInt32BigEndian(field) : BinaryPrimitives.ReadUInt16BigEndian(field);
                int claimed = random.Next(3) switch
                {
                    0 => length + random.Next(1, 9),
                    1 => length - random.Next(1, 9),
                    _ => random.Next(),
                };
                if (isPng)
                {
                    BinaryPrimitives.WriteInt32BigEndian(field, claimed);
                }
                else
                {
                    BinaryPrimitives.WriteUInt16BigEndian(field, (ushort)claimed);
                }

                parts[at] = lying;
                break;
            case 1:
                parts.Insert(at, isPng ? NewChunk(random) : NewSegment(random));
                break;
            case 2:
                parts.Insert(random.Next(parts.Count), parts[at]);
                break;
            case 3:
                parts.RemoveAt(at);
                break;
            case 4:
                (parts[at], parts[random.Next(parts.Count)]) = (parts[random.Next(parts.Count)], parts[at]);
                break;
            default:
                // Stray bytes or fill before a part, or, in a JPEG, its frame made one of another coding.
                int frame = parts.FindIndex(part => !isPng && part.Length > 1 && part[1] is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xCC);
                if (frame >= 0 && random.Next(2) == 0)
                {
                    parts[frame] = [0xFF, _markers[random.Next(9)], .. parts[frame][2..]];
                }
                else
                {
                    parts.Insert(at, [.. Enumerable.Repeat(random.Next(2) == 0 ? (byte)0xFF : (byte)random.Next(256), random.Next(1, 4))]);
                }

                break;
        }
    }

    // At a boundary between parts, or a few bytes either side of one.
    private static byte[] Cut(byte[] whole, List<byte[]> parts, Random random, int head)
    {
        int boundary = head + parts.Take(random.Next(parts.Count + 1)).Sum(part => part.Length);
        int at = Math.Clamp(boundary + random.Next(-4, 5), 0, whole.Length);
        return whole[..at];
    }

    private static byte[] NewChunk(Random random)
    {
        string type = System.Text.Encoding.ASCII.GetString(_pngKinds, 4 * random.Next(_pngKinds.Length / 4), 4);
        byte[] data = new byte[random.Next(3) == 0 ? random.Next(300, 1000) : random.Next(0, 20)];
        random.NextBytes(data);
        return PngFiles.Chunk(type, data);
    }

    private static byte[] NewSegment(Random random)
    {
        byte marker = _markers[random.Next(_markers.Length)];
        byte[] data = new byte[random.Next(0, 20)];
        random.NextBytes(data);
        return marker is 0x01 or 0xD8 or 0xD9 or (>= 0xD0 and <= 0xD7)
            ? [0xFF, marker]
            : [0xFF, marker, 0, (byte)(data.Length + 2), .. data];
    }

    private static List<byte[]> PngChunks(byte[] file)
    {
        List<byte[]> chunks = [];
        for (int at = PngFiles.Signature.Length; at + 12 <= file.Length;)
        {
            int end = at + 12 + BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            chunks.Add(file[at..end]);
            at = end;
        }

        return chunks;
    }
}
