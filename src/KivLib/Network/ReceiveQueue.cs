namespace KivLib;

/// <summary>
/// The received messages that wait for delivery, in order. It is full at a bound of messages or of payload bytes, so
/// that a peer that sends faster than the game takes is held back by the socket instead of by memory.
/// </summary>
internal sealed class ReceiveQueue
{
    // Twice the receive buffer: a frame as long as the buffer always finds room behind a queue short of the bound.
    private const long MaxPayloadBytes = 4 << 20;

    private readonly Queue<MessageData> _messages = new();
    private long _payloadBytes;

    public int Count => _messages.Count;

    public bool IsFull => _messages.Count >= NetworkSystem.MaxQueuedMessages || _payloadBytes >= MaxPayloadBytes;

    public void Enqueue(MessageData message)
    {
        _messages.Enqueue(message);
        _payloadBytes += message.MsgData.Length;
    }

    public bool TryDequeue(out MessageData? message)
    {
        if (!_messages.TryDequeue(out message))
        {
            return false;
        }

        _payloadBytes -= message.MsgData.Length;
        return true;
    }

    public void Clear()
    {
        _messages.Clear();
        _payloadBytes = 0;
    }
}
