using System.Buffers.Binary;

namespace KivEngine.Tests;

/// <summary>
/// A sound JPEG taken apart into its segments, so that a test can repeat, resize or reorder them. A scan's segment
/// holds its coded data too, up to the next marker that is not a restart.
/// </summary>
public sealed class JpegParts
{
    public const byte StartOfScan = 0xDA;

    public JpegParts(byte[] file)
    {
        int at = 2;
        while (at < file.Length && file[at + 1] != 0xD9)
        {
            int end = at + 2 + BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + 2));
            if (file[at + 1] == StartOfScan)
            {
                while (file[end] != 0xFF || file[end + 1] == 0 || file[end + 1] is >= 0xD0 and <= 0xD7)
                {
                    end++;
                }
            }

            Segments.Add(file[at..end]);
            at = end;
        }
    }

    /// <summary>Each segment with its marker, in order; the start and end of the image are left out.</summary>
    public List<byte[]> Segments { get; } = [];

    public IEnumerable<byte[]> Scans => Segments.Where(segment => segment[1] == StartOfScan);

    public static byte Marker(byte[] segment) => segment[1];

    /// <summary>The start of frame, of whichever coding.</summary>
    public byte[] Frame => Segments.First(segment => segment[1] is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xCC);

    /// <summary>The file that the segments of another make once they are changed.</summary>
    public static byte[] Dressed(byte[] file, Action<JpegParts> change)
    {
        var parts = new JpegParts(file);
        change(parts);
        return parts.File();
    }

    /// <summary>Puts bytes, a segment or anything else, before the first scan.</summary>
    public JpegParts BeforeScans(byte[] bytes)
    {
        Segments.Insert(Segments.FindIndex(segment => segment[1] == StartOfScan), bytes);
        return this;
    }

    /// <summary>The file that the segments make now.</summary>
    public byte[] File() => [0xFF, 0xD8, .. Segments.SelectMany(segment => segment), 0xFF, 0xD9];

    /// <summary>Makes the frame claim another size.</summary>
    public JpegParts Claiming(int width, int height)
    {
        byte[] frame = Frame;
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(7), (ushort)width);
        return this;
    }

    /// <summary>
    /// Keeps the first scan alone and repeats it until the file has that many. The first scan of a progressive file
    /// holds the lowest bits of every component, so the file still decodes.
    /// </summary>
    public JpegParts WithScans(int count)
    {
        int first = Segments.FindIndex(segment => segment[1] == StartOfScan);
        byte[] scan = Segments[first];
        Segments.RemoveRange(first, Segments.Count - first);
        Segments.AddRange(Enumerable.Repeat(scan, count));
        return this;
    }

    /// <summary>Takes the coded data out of every scan, which leaves a decoder to read zeros.</summary>
    public JpegParts WithoutData()
    {
        for (int i = 0; i < Segments.Count; i++)
        {
            if (Segments[i][1] == StartOfScan)
            {
                Segments[i] = Segments[i][..(2 + BinaryPrimitives.ReadUInt16BigEndian(Segments[i].AsSpan(2)))];
            }
        }

        return this;
    }
}
