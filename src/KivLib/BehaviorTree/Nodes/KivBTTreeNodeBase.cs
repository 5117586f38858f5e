namespace KivLib;

/// <summary>A behaviour. It keeps all run state in the agent's working data, so one tree serves every agent.</summary>
/// <remarks>
/// To tick an agent, call <see cref="Evaluate"/> on the root and, only if that passes, <see cref="Update"/>: the
/// evaluation makes the choices that the update carries out. <see cref="Transition"/> abandons what is running.
/// </remarks>
public abstract class KivBTTreeNodeBase(int maxChildCount) : KivTreeNode(maxChildCount)
{
    /// <summary>The child index that says nothing is selected or running.</summary>
    protected const int NoChild = -1;

    private static readonly Lock UIdLock = new();
    private static int UniqueIdCount;

    private readonly int _uniqueId = GenUniqueId();
    private KivPrecondition? _precondition;

    /// <summary>A label for the game's own use.</summary>
    public string? Name { get; set; }

    /// <summary>Takes the next node id. Ids start at 1 and wrap to 0.</summary>
    public static int GenUniqueId()
    {
        lock (UIdLock)
        {
            UniqueIdCount = UniqueIdCount == int.MaxValue ? 0 : UniqueIdCount + 1;
            return UniqueIdCount;
        }
    }

    /// <summary>Appends a child and returns this node as a behaviour, so that a chain of calls needs no cast.</summary>
    public new KivBTTreeNodeBase AddChild(KivTreeNode node) => (KivBTTreeNodeBase)base.AddChild(node);

    /// <summary>Guards this node, or with null lifts the guard, and returns this node.</summary>
    public KivBTTreeNodeBase SetPrecondition(KivPrecondition? precondition)
    {
        _precondition = precondition;
        return this;
    }

    public KivPrecondition? GetPrecondition() => _precondition;

    /// <summary>Whether the node can run for this agent: its precondition is asked first, then its own test.</summary>
    public bool Evaluate(KivWorkingData wData) =>
        (_precondition is null || _precondition.Evaluate(wData)) && InternalEvalute(wData);

    /// <summary>Runs one step after an evaluation that passed, and gives a <see cref="KivRunningStatus"/>.</summary>
    public int Update(KivWorkingData wData) => OnUpdate(wData);

    /// <summary>Abandons whatever the agent was doing in this node.</summary>
    public void Transition(KivWorkingData wData) => OnTransition(wData);

    /// <summary>This node's run state for the agent, created on first use.</summary>
    public T GetContext<T>(KivWorkingData wData)
        where T : class, IKivTreeNodeContext, new()
    {
        if (!wData.Context.TryGetValue(_uniqueId, out IKivTreeNodeContext? context))
        {
            context = new T();
            wData.Context.Add(_uniqueId, context);
        }

        return (T)context;
    }

    /// <summary>A hook for a game's diagnostics; the tree never calls it.</summary>
    public virtual string GetDescription(KivWorkingData wData) => "";

    /// <summary>The node's id, which is its key in <see cref="KivWorkingData.Context"/>.</summary>
    public override int GetHashCode() => _uniqueId;

    /// <summary>The node's own test, asked once the precondition has passed.</summary>
    protected virtual bool InternalEvalute(KivWorkingData wData) => true;

    protected virtual int OnUpdate(KivWorkingData wData) => KivRunningStatus.FINISHED;

    protected virtual void OnTransition(KivWorkingData wData)
    {
    }

    private protected KivBTTreeNodeBase Child(int index) => GetChild<KivBTTreeNodeBase>(index);

    private protected KivBTTreeNodeBase? ChildOrNull(int index) => TryGetChild<KivBTTreeNodeBase>(index);
}
