namespace KivLib;

/// <summary>Runs its child a number of times, whether it succeeds or fails.</summary>
/// <remarks>Only a transition resets the count, so a loop that has finished does not pass again until then.</remarks>
public class KivLoopNode(int maxLoopCount) : KivBTTreeNodeBase(maxChildCount: 1)
{
    /// <summary>The count of a loop that never finishes.</summary>
    public const int INFINITY = -1;

    private int _maxLoopCount = maxLoopCount;

    public KivLoopNode SetMaxLoopCount(int count)
    {
        _maxLoopCount = count;
        return this;
    }

    protected override bool InternalEvalute(KivWorkingData wData) =>
        ChildOrNull(0) is { } child && HasRunsLeft(GetContext<KivLoopNodeContext>(wData)) && child.Evaluate(wData);

    protected override int OnUpdate(KivWorkingData wData)
    {
        if (ChildOrNull(0) is not { } child)
        {
            return KivRunningStatus.FINISHED;
        }

        int status = child.Update(wData);
        if (KivRunningStatus.IsExecuting(status))
        {
            return status;
        }

        KivLoopNodeContext context = GetContext<KivLoopNodeContext>(wData);
        context.currentLoopCount++;
        return HasRunsLeft(context) ? KivRunningStatus.EXECUTING : KivRunningStatus.FINISHED;
    }

    protected override void OnTransition(KivWorkingData wData)
    {
        ChildOrNull(0)?.Transition(wData);
        GetContext<KivLoopNodeContext>(wData).currentLoopCount = 0;
    }

    private bool HasRunsLeft(KivLoopNodeContext context) =>
        _maxLoopCount == INFINITY || context.currentLoopCount < _maxLoopCount;

    public sealed class KivLoopNodeContext : IKivTreeNodeContext
    {
        /// <summary>How often the child has finished since the last transition.</summary>
        public int currentLoopCount;
    }
}
