namespace KivLib;

/// <summary>Content roots by priority, with a cursor that fails over from one to the next. Main thread only.</summary>
public sealed class ServerAddressGroup
{
    private List<ServerAddress> m_ServerAddresses = [];
    private int m_nMaxIndex = -1;
    private int m_nCurrentIndex;

    public ServerAddressGroup()
    {
    }

    /// <inheritdoc cref="Clone"/>
    public ServerAddressGroup(ServerAddressGroup other) => Clone(other);

    /// <summary>The address at the cursor; null in an empty group.</summary>
    public ServerAddress? CurrentAddress => IsValid() ? m_ServerAddresses[m_nCurrentIndex] : null;

    public static int SortAddresslByPriorityDescending(ServerAddress lhs, ServerAddress rhs) =>
        rhs.Priority.CompareTo(lhs.Priority);

    /// <summary>Shares the other group's list, as long as it now is, under a cursor that starts at the top.</summary>
    public void Clone(ServerAddressGroup other)
    {
        m_ServerAddresses = other.m_ServerAddresses;
        m_nMaxIndex = m_ServerAddresses.Count - 1;
        ResetAddressCounter();
    }

    /// <summary>Sorts an address in. The cursor keeps its position, not its address.</summary>
    public void Add(ServerAddress address)
    {
        m_ServerAddresses.Add(address);
        m_ServerAddresses.Sort(SortAddresslByPriorityDescending);
        m_nMaxIndex = m_ServerAddresses.Count - 1;
    }

    /// <summary>Whether the cursor is on an address.</summary>
    public bool IsValid() => m_nCurrentIndex <= m_nMaxIndex;

    /// <summary>The list itself, which copies of the group share.</summary>
    public List<ServerAddress> GetAddresses() => m_ServerAddresses;

    /// <summary>Moves the cursor on. On the last address it stays, and the answer is false.</summary>
    public bool ChangeToNextAddress()
    {
        if (m_nCurrentIndex >= m_nMaxIndex)
        {
            return false;
        }

        m_nCurrentIndex++;
        return true;
    }

    public void ResetAddressCounter() => m_nCurrentIndex = 0;

    /// <summary>The current address's location, or the empty string when there is no current address.</summary>
    public string? GetServerUrl(EServerAddressUrlType urlType) =>
        CurrentAddress is { } address ? address.GetServerUrl(urlType) : "";
}
