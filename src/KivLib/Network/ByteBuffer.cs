using System.Buffers.Binary;
using System.Text;

namespace KivLib;

/// <summary>
/// A binary writer or, when made over data, a reader. Integers are little-endian, but floats and doubles big-endian,
/// as the servers expect. Reading past the end is an <see cref="EndOfStreamException"/>.
/// </summary>
public sealed class ByteBuffer
{
    private readonly MemoryStream _stream;
    private readonly BinaryWriter? _writer;
    private readonly BinaryReader? _reader;

    public ByteBuffer()
        : this(null)
    {
    }

    /// <summary>A reader over the data; with null, a writer.</summary>
    public ByteBuffer(byte[]? data)
    {
        if (data is null)
        {
            _stream = new MemoryStream();
            _writer = new BinaryWriter(_stream);
        }
        else
        {
            _stream = new MemoryStream(data);
            _reader = new BinaryReader(_stream);
        }
    }

    private BinaryWriter Writer => _writer ?? throw new InvalidOperationException("This buffer is a reader.");

    private BinaryReader Reader => _reader ?? throw new InvalidOperationException("This buffer is a writer.");

    public void WriteByte(byte value) => Writer.Write(value);

    public void WriteShort(ushort value) => Writer.Write(value);

    public void WriteInt(int value) => Writer.Write(value);

    public void WriteLong(long value) => Writer.Write(value);

    public void WriteFloat(float value) =>
        WriteInt(BinaryPrimitives.ReverseEndianness(BitConverter.SingleToInt32Bits(value)));

    public void WriteDouble(double value) =>
        WriteLong(BinaryPrimitives.ReverseEndianness(BitConverter.DoubleToInt64Bits(value)));

    /// <summary>Writes a 16-bit count and the UTF-8 bytes. More than 65,535 fail, with nothing written.</summary>
    public void WriteString(string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bytes.Length, ushort.MaxValue, nameof(value));
        WriteShort((ushort)bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>Writes the bytes alone, without the count that <see cref="ReadBytes"/> expects.</summary>
    public void WriteBytes(byte[] value) => Writer.Write(value);

    public byte ReadByte() => Reader.ReadByte();

    public ushort ReadShort() => Reader.ReadUInt16();

    public int ReadInt() => Reader.ReadInt32();

    public long ReadLong() => Reader.ReadInt64();

    public float ReadFloat() => BitConverter.Int32BitsToSingle(BinaryPrimitives.ReverseEndianness(ReadInt()));

    public double ReadDouble() => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReverseEndianness(ReadLong()));

    public string ReadString() => Encoding.UTF8.GetString(ReadCounted(ReadShort()));

    /// <summary>Reads a 32-bit count and then that many bytes.</summary>
    public byte[] ReadBytes() => ReadCounted(ReadInt());

    /// <summary>A copy of everything that has been written.</summary>
    public byte[] ToBytes()
    {
        Flush();
        return _stream.ToArray();
    }

    public void Flush() => _writer?.Flush();

    /// <summary>Ends all reading and writing.</summary>
    public void Close() => _stream.Dispose();

    // The count comes from a peer, so it is checked before anything of that size is allocated.
    private byte[] ReadCounted(int count) => count >= 0 && count <= _stream.Length - _stream.Position
        ? Reader.ReadBytes(count)
        : throw new EndOfStreamException($"The data does not hold the {count} bytes that it announces.");
}
