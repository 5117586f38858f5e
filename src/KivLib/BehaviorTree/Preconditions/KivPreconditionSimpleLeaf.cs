namespace KivLib;

/// <summary>A test given as a function. Without a function it is false.</summary>
public class KivPreconditionSimpleLeaf(Func<KivWorkingData, bool>? func) : KivPreconditionLeaf
{
    public Func<KivWorkingData, bool>? EvaluateFunc { get; set; } = func;

    public override bool Evaluate(KivWorkingData workingData) => EvaluateFunc?.Invoke(workingData) ?? false;
}
