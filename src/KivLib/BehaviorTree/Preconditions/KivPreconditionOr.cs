namespace KivLib;

/// <summary>True when either operand is. The right one is asked only if the left one is false.</summary>
public class KivPreconditionOr(KivPrecondition lpcd, KivPrecondition rpcd) : KivPreconditionBinary(lpcd, rpcd)
{
    public override bool Evaluate(KivWorkingData workingData) =>
        Left.Evaluate(workingData) || Right.Evaluate(workingData);
}
