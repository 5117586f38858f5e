namespace KivLib;

/// <summary>True when its operand is false.</summary>
public class KivPreconditionNot(KivPrecondition pcd) : KivPreconditionUnary(pcd)
{
    public override bool Evaluate(KivWorkingData workingData) => !Operand.Evaluate(workingData);
}
