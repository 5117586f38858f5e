using System.Net.Sockets;
using System.Runtime.CompilerServices;
using KivEngine;

namespace KivLib;

// The receive thread, one for each connection, and the queue that it fills.
public sealed partial class NetworkSystem
{
    /// <summary>The seconds of silence after which <see cref="OnReceiveTimeout"/> is called.</summary>
    public const float MaxReceiveTimeOut = 30;

    /// <summary>The most messages that wait for delivery; past them, the socket is not read.</summary>
    public const int MaxQueuedMessages = 16_384;

    private const int PollMilliseconds = 30;
    private const string ReceiveTimeout = "client receive timeout";

    /// <summary>Called on the receive thread, at most once for a connection, which stays open.</summary>
    public DisconnectedEventHandler? OnReceiveTimeout;

    /// <summary>True while the check for silence is off: connecting, disabled, or already fired.</summary>
    public volatile bool IsTriggerReceiveTimeout;

    private readonly FrameCutter _frames = new();
    private readonly ReceiveQueue _receiveDataQueue = new();
    private volatile bool _isClosedByPeer;

    // A read failure met while whole frames were still queued, which the update reports once it has delivered them.
    private volatile string? _lastReadFailure;
    private DateTimeOffset m_LastReceiveTime;

    /// <summary>Switches the check for silence off until the next connection is established.</summary>
    public void DisableCheckReceiveTimeout() => IsTriggerReceiveTimeout = true;

    private static void Receive(WeakReference<NetworkSystem> owner, Socket connection)
    {
        while (PollIfOwned(owner, connection))
        {
            Thread.Sleep(PollMilliseconds);
        }
    }

    // The thread holds its client only during a poll, so a client that is dropped while connected can be reclaimed.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool PollIfOwned(WeakReference<NetworkSystem> owner, Socket connection)
    {
        try
        {
            if (owner.TryGetTarget(out NetworkSystem? client))
            {
                return client.Poll(connection);
            }

            connection.Dispose();
        }
        catch (Exception failure)
        {
            // A disconnect handler has failed, which on this thread would end the process.
            EngineLog.Error(failure);
        }

        return false;
    }

    private void StartReceiving(Socket connection)
    {
        // A connected handler may have closed it already.
        if (_tcpClient != connection)
        {
            return;
        }

        m_LastReceiveTime = Engine.Time.GetUtcNow();
        IsTriggerReceiveTimeout = false;
        var owner = new WeakReference<NetworkSystem>(this);
        new Thread(() => Receive(owner, connection)) { IsBackground = true, Name = "Kiv socket receiver" }.Start();
    }

    /// <summary>Reads what has arrived and checks for silence. False when the thread's work is over.</summary>
    private bool Poll(Socket connection)
    {
        try
        {
            // The read never blocks, so it can stay under the lock that keeps an old thread off the shared buffer.
            lock (_gate)
            {
                if (_tcpClient != connection || !TryReadAvailable(connection))
                {
                    return false;
                }

                TimeSpan silence = Engine.Time.GetUtcNow() - m_LastReceiveTime;
                if (IsTriggerReceiveTimeout || silence.TotalSeconds < MaxReceiveTimeOut)
                {
                    return true;
                }

                DisableCheckReceiveTimeout();
            }

            KivLogger.LogError(ReceiveTimeout);
            OnReceiveTimeout?.Invoke(this, new DisconnectEventArgs(ReceiveTimeout, FailureId));
            return true;
        }
        catch (Exception failure)
        {
            if (!TryLeaveFailureToUpdate(connection, $"read error :{failure}"))
            {
                Drop(connection, FailureId, $"read error :{failure}");
            }

            return false;
        }
    }

    /// <summary>True when frames that arrived before the failure wait for delivery, which the report must follow.</summary>
    private bool TryLeaveFailureToUpdate(Socket connection, string errorInfo)
    {
        lock (_gate)
        {
            if (_tcpClient != connection || _receiveDataQueue.Count == 0)
            {
                return false;
            }

            _lastReadFailure = errorInfo;
            return true;
        }
    }

    /// <summary>False when the peer has closed its side.</summary>
    private bool TryReadAvailable(Socket connection)
    {
        // Frames held back by a full queue go first. While it stays full the socket is left alone, and its buffers
        // fill and stop the peer; a peer that waits on us is not silent.
        _frames.Cut(0, _receiveDataQueue);
        if (_receiveDataQueue.IsFull)
        {
            m_LastReceiveTime = Engine.Time.GetUtcNow();
            return true;
        }

        if (!connection.Poll(0, SelectMode.SelectRead))
        {
            return true;
        }

        int count = connection.Receive(_frames.FreeSpace);
        if (count == 0)
        {
            _isClosedByPeer = true;
            return false;
        }

        m_LastReceiveTime = Engine.Time.GetUtcNow();
        _frames.Cut(count, _receiveDataQueue);
        return true;
    }

    // Only what was queued when the delivery began, so that a peer that never pauses cannot keep one update going.
    private void DeliverMessages()
    {
        int due;
        lock (_gate)
        {
            due = _receiveDataQueue.Count;
        }

        for (; due > 0 && TakeMessage() is { } message; due--)
        {
            OnMessage?.Invoke(message.MsgId, message.MsgData);
        }
    }

    private MessageData? TakeMessage()
    {
        lock (_gate)
        {
            return _receiveDataQueue.TryDequeue(out MessageData? message) ? message : null;
        }
    }

    private bool HasLastMessagesToDeliver()
    {
        lock (_gate)
        {
            return (_isClosedByPeer || _lastReadFailure is not null) && _receiveDataQueue.Count > 0;
        }
    }

    private void ForgetReceived()
    {
        _frames.Clear();
        _receiveDataQueue.Clear();
        _isClosedByPeer = false;
        _lastReadFailure = null;
    }
}
