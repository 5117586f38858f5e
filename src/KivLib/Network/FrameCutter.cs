using System.Buffers.Binary;

namespace KivLib;

/// <summary>
/// Holds received bytes until they make whole frames. A frame is a 32-bit length, which counts what follows it, a
/// 32-bit message id and the payload; both integers are little-endian.
/// </summary>
internal sealed class FrameCutter
{
    private const int BufferSize = 2 * 1024 * 1024;
    private const int LengthSize = sizeof(int);
    private const int IdSize = sizeof(int);

    private readonly byte[] _recvBuffer = new byte[BufferSize];
    private int _recvPos;

    /// <summary>
    /// Where the next read goes. Never empty once <see cref="Cut"/> has left room in the queue, since a full buffer
    /// always holds a whole frame.
    /// </summary>
    public Span<byte> FreeSpace => _recvBuffer.AsSpan(_recvPos);

    public void Clear() => _recvPos = 0;

    /// <summary>
    /// Takes in bytes that were read into <see cref="FreeSpace"/>, and queues whole frames until the queue is full.
    /// The rest stays held for the next call, which may take in no bytes.
    /// </summary>
    /// <exception cref="InvalidDataException">A length is impossible, and so the frame boundaries are lost.</exception>
    public void Cut(int receivedCount, ReceiveQueue messages)
    {
        _recvPos += receivedCount;
        ReadOnlySpan<byte> held = _recvBuffer.AsSpan(0, _recvPos);
        while (held.Length >= LengthSize + IdSize && !messages.IsFull)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(held);
            int msgId = BinaryPrimitives.ReadInt32LittleEndian(held[LengthSize..]);
            CheckLength(length, msgId);
            int end = LengthSize + length;
            if (held.Length < end)
            {
                break;
            }

            messages.Enqueue(new MessageData(msgId, held[(LengthSize + IdSize)..end].ToArray()));
            held = held[end..];
        }

        if (held.Length < _recvPos)
        {
            held.CopyTo(_recvBuffer);
            _recvPos = held.Length;
        }
    }

    private static void CheckLength(int length, int msgId)
    {
        bool isTooLong = length > BufferSize - LengthSize;
        if (isTooLong)
        {
            KivLogger.LogError($"can't parse messagetype = {msgId}len = {length}");
        }

        if (isTooLong || length < IdSize)
        {
            throw new InvalidDataException($"Message {msgId} announces the impossible length {length}.");
        }
    }
}
