namespace KivLib;

/// <summary>One agent's side of a tree. A game derives from it to hand its own data to actions and tests.</summary>
/// <remarks>Agents that share a tree may be ticked on different threads, but each on one thread at a time.</remarks>
public class KivWorkingData
{
    // A table made with its agent lies beside it in memory, so a crowd ticks with fewer cache misses than if each
    // table had grown later. This is enough for a small tree; the table still grows for a larger one.
    private const int InitialContextCapacity = 16;

    /// <summary>The run state of every node that this agent has reached, by node id.</summary>
    public Dictionary<int, IKivTreeNodeContext> Context { get; } = new(InitialContextCapacity);

    /// <summary>A hook for a game's diagnostics; the tree never calls it.</summary>
    public virtual void LogStatus()
    {
    }
}
