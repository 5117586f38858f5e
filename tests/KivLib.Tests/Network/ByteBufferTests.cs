/*
 * Pins the byte layout of ByteBuffer from both sides: one test writes values and compares them
 * with a fixed hexadecimal string, another reads that string back. The others cover the longest
 * string and counts that exceed the data.
 */
namespace KivLib.Tests;

public sealed class ByteBufferTests
{
    private const string Encoded =
        "07" + "3412" + "FEFFFFFF" + "0100000000000000" + "3F800000" + "C000000000000000" + "04006FE7BBB4"
        + "02000000ABCD";

    [Fact]
    public void Integers_are_written_little_endian_and_floats_big_endian()
    {
        var buffer = new ByteBuffer();
        buffer.WriteByte(7);
        buffer.WriteShort(0x1234);
        buffer.WriteInt(-2);
        buffer.WriteLong(1);
        buffer.WriteFloat(1);
        buffer.WriteDouble(-2);
        buffer.WriteString("o维");
        // WriteBytes adds no count of its own, whereas ReadBytes expects one, so the caller writes
        // it first. WriteString puts its two-byte length in front itself.
        buffer.WriteInt(2);
        buffer.WriteBytes([0xAB, 0xCD]);

        Assert.Equal(Encoded, Convert.ToHexString(buffer.ToBytes()));
    }

    [Fact]
    public void The_same_bytes_read_back()
    {
        var data = new ByteBuffer(Convert.FromHexString(Encoded));

        Assert.Equal<long>([7, 0x1234, -2, 1], [data.ReadByte(), data.ReadShort(), data.ReadInt(), data.ReadLong()]);
        Assert.Equal((1f, -2d, "o维"), (data.ReadFloat(), data.ReadDouble(), data.ReadString()));
        Assert.Equal([0xAB, 0xCD], data.ReadBytes());
    }

    [Fact]
    public void A_string_of_more_than_65535_bytes_fails_with_nothing_written()
    {
        // The character takes three bytes in UTF-8, so 21,845 of them make exactly 65,535 bytes,
        // and one more "x" is too much.
        string longest = new('维', 65_535 / 3);
        var buffer = new ByteBuffer();

        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.WriteString(longest + "x"));
        buffer.WriteString(longest);

        // Reading the string from the start proves that the failed write left no bytes before it.
        Assert.Equal(longest, new ByteBuffer(buffer.ToBytes()).ReadString());
    }

    /// <summary>
    /// The data holds two bytes, but the counts claim 3, 3, 1,073,741,824 and -1. The limit on
    /// allocation leaves room for the exception and catches a buffer made to the claimed size.
    /// </summary>
    [Theory]
    [InlineData("03006F6B", true)]
    [InlineData("030000006F6B", false)]
    [InlineData("000000406F6B", false)]
    [InlineData("FFFFFFFF6F6B", false)]
    public void A_count_that_the_data_does_not_hold_fails_without_being_allocated(string bytes, bool isString)
    {
        var data = new ByteBuffer(Convert.FromHexString(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<EndOfStreamException>(() => isString ? data.ReadString() : (object)data.ReadBytes());
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 1_000_000);
    }
}
