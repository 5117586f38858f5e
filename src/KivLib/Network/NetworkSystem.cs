using System.Net.Sockets;
using Google.Protobuf;
using KivEngine;

namespace KivLib;

/// <summary>
/// A TCP client that exchanges framed Protocol Buffers messages. Its owner calls <see cref="Update"/> once a frame on
/// the main thread. It never retries: every failure closes the connection and is reported once.
/// </summary>
public sealed partial class NetworkSystem
{
    private const int FailureId = -1;
    private const int LostId = 100;
    private const string UnexpectedDisconnect = "client disconnect unexpectedly";

    private const float _connectionTimeOut = 5;
    private const int _sendTimeOut = 2000;
    private const int _receiveTimeOut = 2000;

    // Guards which connection is the current one, and all that is received on it. No event is raised under it.
    private readonly Lock _gate = new();
    private readonly MemoryStream _sendStream = new();

    private bool _isInit;
    private string? _ipAddress;
    private int _port;
    private volatile Socket? _tcpClient;
    private volatile PendingConnect? _connecting;

    /// <summary>Raised from <see cref="Update"/>, with null for its arguments.</summary>
    public event ConnectedEventHandler? OnConnected;

    /// <summary>
    /// Raised, after closing, on the thread that met the failure, which may be the receive thread; a read failure that
    /// came after whole frames is raised from <see cref="Update"/>, once they have been delivered.
    /// </summary>
    public event DisconnectedEventHandler? OnDisconnected;

    /// <summary>
    /// Raised from <see cref="Update"/> for each received message, in order. One update delivers those that were
    /// queued when it began, at most <see cref="MaxQueuedMessages"/>; any that arrive meanwhile wait for the next.
    /// </summary>
    public event NetMsgHandler? OnMessage;

    /// <summary>Appends the message's frame to the stream, and returns the stream's whole content.</summary>
    public static byte[] GetSendMessage(int msgId, IMessage protoData, MemoryStream ms)
    {
        byte[] payload = protoData.ToByteArray();
        var frame = new ByteBuffer();
        frame.WriteInt(sizeof(int) + payload.Length);
        frame.WriteInt(msgId);
        frame.WriteBytes(payload);
        ms.Write(frame.ToBytes());
        return ms.ToArray();
    }

    /// <summary>Names the server, by host name or address. <see cref="Update"/> does nothing before this.</summary>
    public void Init(string? ipAddress, int port) => (_ipAddress, _port, _isInit) = (ipAddress, port, true);

    /// <summary>Starts connecting. A connect that cannot even start is reported within this call.</summary>
    public void Connect()
    {
        DisableCheckReceiveTimeout();
        if (_tcpClient is not null || _connecting is not null)
        {
            KivLogger.Log("already connected or connecting");
            return;
        }

        Socket? socket = null;
        try
        {
            socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            _connecting = new PendingConnect(
                socket, socket.ConnectAsync(_ipAddress!, _port), FrameClock.Time + _connectionTimeOut);
        }
        catch (Exception failure)
        {
            socket?.Dispose();
            Report(FailureId, failure.ToString());
        }
    }

    /// <summary>Finishes or times out a connect, delivers messages and notices a lost connection.</summary>
    public void Update()
    {
        if (!_isInit)
        {
            return;
        }

        if (_tcpClient is { } connection)
        {
            // Read first: whatever arrived before the peer closed or the read failed is queued by the time these are set.
            bool isLost = _isClosedByPeer;
            string? readFailure = _lastReadFailure;
            DeliverMessages();
            if (readFailure is not null)
            {
                Drop(connection, FailureId, readFailure);
            }
            else if (isLost)
            {
                Drop(connection, LostId, UnexpectedDisconnect);
            }
        }
        else if (_connecting is { } pending)
        {
            FinishConnecting(pending);
        }
    }

    /// <summary>Writes one message, blocking for at most 2 seconds. Without a connection it is dropped.</summary>
    public void SendMsg(int msgId, IMessage protoData)
    {
        if (_tcpClient is not { } connection)
        {
            return;
        }

        try
        {
            lock (_sendStream)
            {
                _sendStream.SetLength(0);
                connection.Send(GetSendMessage(msgId, protoData, _sendStream));
            }
        }
        catch (Exception failure)
        {
            // The update reports a peer that has closed, or a read that failed, and delivers the last messages first.
            if (!HasLastMessagesToDeliver())
            {
                Drop(connection, LostId, $"client disconnect exception when sendMsg: {failure}");
            }
        }
    }

    /// <summary>Ends the connection without a report, and drops its undelivered messages. A connect goes on.</summary>
    public void Close()
    {
        if (_tcpClient is { } connection)
        {
            TryClose(connection);
        }
    }

    private static void Shut(Socket connection)
    {
        using (connection)
        {
            try
            {
                connection.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException failure)
            {
                KivLogger.Log(failure.ToString());
            }
        }
    }

    private void FinishConnecting(PendingConnect pending)
    {
        bool isLate = FrameClock.Time > pending.Deadline;
        if (!isLate && !pending.Result.IsCompleted)
        {
            return;
        }

        if (!isLate && pending.Result.IsCompletedSuccessfully)
        {
            Establish(pending.Socket);
            return;
        }

        _connecting = null;
        pending.Socket.Dispose();
        Report(FailureId, isLate ? "connection time out" : UnexpectedDisconnect);
    }

    private void Establish(Socket connection)
    {
        _tcpClient = connection;
        _connecting = null;
        try
        {
            connection.NoDelay = true;
            connection.SendTimeout = _sendTimeOut;
            connection.ReceiveTimeout = _receiveTimeOut;
            connection.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);

            // In this order, or an early read failure could announce the connection's end before its beginning.
            OnConnected?.Invoke(this, null);
            StartReceiving(connection);
        }
        catch (Exception failure)
        {
            Drop(connection, FailureId, failure.ToString());
        }
    }

    // Whoever closes a connection reports it. Anyone else who fails on it later finds that it is no longer current.
    private void Drop(Socket connection, int errorId, string errorInfo)
    {
        if (TryClose(connection))
        {
            Report(errorId, errorInfo);
        }
    }

    private bool TryClose(Socket connection)
    {
        lock (_gate)
        {
            if (_tcpClient != connection)
            {
                return false;
            }

            ForgetReceived();
            _tcpClient = null;
        }

        Shut(connection);
        return true;
    }

    private void Report(int errorId, string errorInfo)
    {
        KivLogger.LogError(errorInfo);
        OnDisconnected?.Invoke(this, new DisconnectEventArgs(errorInfo, errorId));
    }

    private sealed record PendingConnect(Socket Socket, Task Result, float Deadline);
}
