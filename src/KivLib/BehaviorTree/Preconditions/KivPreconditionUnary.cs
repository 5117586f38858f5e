/*
 * Rejects a null operand, then adds it as child 0, where Operand reads it, and lists its leaves.
 */
namespace KivLib;

/// <summary>An operator with one operand.</summary>
public abstract class KivPreconditionUnary : KivPrecondition
{
    protected KivPreconditionUnary(KivPrecondition pcd)
        : base(maxChildCount: 1)
    {
        ArgumentNullException.ThrowIfNull(pcd);
        AddOperand(pcd);
    }

    protected KivPrecondition Operand => GetChild<KivPrecondition>(0);
}
