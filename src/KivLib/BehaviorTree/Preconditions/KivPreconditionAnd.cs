namespace KivLib;

/// <summary>True when both operands are. The right one is asked only if the left one is true.</summary>
public class KivPreconditionAnd(KivPrecondition lpcd, KivPrecondition rpcd) : KivPreconditionBinary(lpcd, rpcd)
{
    public override bool Evaluate(KivWorkingData workingData) =>
        Left.Evaluate(workingData) && Right.Evaluate(workingData);
}
