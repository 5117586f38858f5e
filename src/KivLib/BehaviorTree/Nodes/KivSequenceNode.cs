namespace KivLib;

/// <summary>Runs its children one after another, at most one in an update. Only the current one must pass.</summary>
public class KivSequenceNode() : KivBTTreeNodeBase(Unbounded)
{
    private bool _continueIfErrorOccurs;

    /// <summary>Whether to go on to the next child after an error. By default an error ends the sequence.</summary>
    public KivSequenceNode SetContinueIfErrorOccurs(bool continueIfErrorOccurs)
    {
        _continueIfErrorOccurs = continueIfErrorOccurs;
        return this;
    }

    protected override bool InternalEvalute(KivWorkingData wData)
    {
        KivSequenceContext context = GetContext<KivSequenceContext>(wData);
        if (GetChildCount() == 0)
        {
            return false;
        }

        if (!IsIndexValid(context.runningChild))
        {
            context.runningChild = 0;
        }

        return Child(context.runningChild).Evaluate(wData);
    }

    protected override int OnUpdate(KivWorkingData wData)
    {
        KivSequenceContext context = GetContext<KivSequenceContext>(wData);
        int status = Child(context.runningChild).Update(wData);
        if (KivRunningStatus.IsExecuting(status))
        {
            return status;
        }

        bool mayGoOn = KivRunningStatus.IsOK(status) || _continueIfErrorOccurs;
        if (mayGoOn && IsIndexValid(context.runningChild + 1))
        {
            context.runningChild++;
            return KivRunningStatus.EXECUTING;
        }

        context.runningChild = NoChild;
        return status;
    }

    protected override void OnTransition(KivWorkingData wData)
    {
        KivSequenceContext context = GetContext<KivSequenceContext>(wData);
        ChildOrNull(context.runningChild)?.Transition(wData);
        context.runningChild = NoChild;
    }

    public sealed class KivSequenceContext : IKivTreeNodeContext
    {
        /// <summary>The child whose turn it is, or -1.</summary>
        public int runningChild = NoChild;
    }
}
