namespace KivLib;

/// <summary>One agent's side of a tree. A game derives from it to hand its own data to actions and tests.</summary>
/// <remarks>Agents that share a tree may be ticked on different threads, but each on one thread at a time.</remarks>
public class KivWorkingData
{
    /// <summary>The run state of every node that this agent has reached, by node id.</summary>
    public Dictionary<int, IKivTreeNodeContext> Context { get; } = [];

    /// <summary>A hook for a game's diagnostics; the tree never calls it.</summary>
    public virtual void LogStatus()
    {
    }
}
