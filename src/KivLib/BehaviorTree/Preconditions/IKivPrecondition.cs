namespace KivLib;

/// <summary>A test of an agent's working data.</summary>
public interface IKivPrecondition
{
    bool Evaluate(KivWorkingData workingData);
}
