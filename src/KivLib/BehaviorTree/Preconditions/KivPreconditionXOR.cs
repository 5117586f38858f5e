namespace KivLib;

/// <summary>True when exactly one operand is. Both are always asked, the left one first.</summary>
public class KivPreconditionXOR(KivPrecondition lpcd, KivPrecondition rpcd) : KivPreconditionBinary(lpcd, rpcd)
{
    public override bool Evaluate(KivWorkingData workingData) =>
        Left.Evaluate(workingData) ^ Right.Evaluate(workingData);
}
