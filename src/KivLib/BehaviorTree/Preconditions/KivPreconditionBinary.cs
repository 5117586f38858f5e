/*
 * Rejects null operands before adding either, then adds left before right, because Left and Right
 * read children 0 and 1 and leaves are listed in that order.
 */
namespace KivLib;

/// <summary>An operator with two operands.</summary>
public abstract class KivPreconditionBinary : KivPrecondition
{
    protected KivPreconditionBinary(KivPrecondition lpcd, KivPrecondition rpcd)
        : base(maxChildCount: 2)
    {
        ArgumentNullException.ThrowIfNull(lpcd);
        ArgumentNullException.ThrowIfNull(rpcd);
        AddOperand(lpcd);
        AddOperand(rpcd);
    }

    protected KivPrecondition Left => GetChild<KivPrecondition>(0);

    protected KivPrecondition Right => GetChild<KivPrecondition>(1);
}
