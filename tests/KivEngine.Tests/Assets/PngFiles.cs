using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace KivEngine.Tests;

/// <summary>Writes PNG files chunk by chunk, sound or not, so that a test can say exactly what a file claims.</summary>
public static class PngFiles
{
    public static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] _crcTable = [.. Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }

        return c;
    })];

    /// <summary>A whole file: the header chunk, the given chunks, and the end.</summary>
    public static byte[] File(int width, int height, int colourType, int depth, params byte[][] chunks)
    {
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = ((byte)depth, (byte)colourType);
        return [.. Signature, .. Chunk("IHDR", header), .. chunks.SelectMany(chunk => chunk), .. Chunk("IEND", [])];
    }

    /// <summary>A chunk whose length field tells the truth.</summary>
    public static byte[] Chunk(string type, byte[] data) => Chunk(type, data, data.Length);

    /// <summary>A chunk whose length field says what it is told to.</summary>
    public static byte[] Chunk(string type, byte[] data, int claimedLength)
    {
        byte[] chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, claimedLength);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    /// <summary>The compressed picture data of rows that are already filtered (each begins with its filter byte).</summary>
    public static byte[] Compressed(byte[] filteredRows)
    {
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize))
        {
            zlib.Write(filteredRows);
        }

        return packed.ToArray();
    }

    /// <summary>Rows of samples of the given depth, packed as the format packs them, each under filter 0.</summary>
    public static byte[] Rows(int[][] samples, int depth)
    {
        using var rows = new MemoryStream();
        foreach (int[] row in samples)
        {
            rows.WriteByte(0);
            int bits = row.Length * depth;
            byte[] packed = new byte[(bits + 7) / 8];
            for (int i = 0; i < row.Length; i++)
            {
                if (depth == 16)
                {
                    BinaryPrimitives.WriteUInt16BigEndian(packed.AsSpan(2 * i), (ushort)row[i]);
                }
                else
                {
                    int bit = i * depth;
                    packed[bit / 8] |= (byte)(row[i] << (8 - depth - (bit % 8)));
                }
            }

            rows.Write(packed);
        }

        return rows.ToArray();
    }

    public static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c = _crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFF;
    }
}
