namespace KivLib;

/// <summary>An expression that guards a behaviour. Its children are its operands; it holds no agent's state.</summary>
public abstract class KivPrecondition(int maxChildCount) : KivTreeNode(maxChildCount), IKivPrecondition
{
    protected readonly List<KivPrecondition> internalPreconditions = [];

    /// <summary>A text for a subclass's own use.</summary>
    protected string expressions = "";

    public virtual bool Evaluate(KivWorkingData workingData) => true;

    /// <summary>Lists a leaf, unless that very object is listed already.</summary>
    public virtual void AddInternalPrecondition(KivPrecondition condition)
    {
        // Not Contains: a game's leaves may define an equality of their own.
        if (!internalPreconditions.Exists(listed => ReferenceEquals(listed, condition)))
        {
            internalPreconditions.Add(condition);
        }
    }

    public virtual void ClearInternalPreconditions() => internalPreconditions.Clear();

    /// <summary>The expression's distinct leaves from left to right: the list itself, not a copy.</summary>
    public virtual List<KivPrecondition> GetInternalPreconditions() => internalPreconditions;

    /// <summary>Appends an operand and lists the leaves that it has now.</summary>
    private protected void AddOperand(KivPrecondition operand)
    {
        AddChild(operand);
        operand.GetInternalPreconditions().ForEach(AddInternalPrecondition);
    }
}
