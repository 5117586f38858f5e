/*
 * Evaluation walks the children in order and only records the first that passes in the agent's
 * context. The update then compares that choice with the running child, transitions the old one if
 * they differ, and runs the new one. A choice that gets no update therefore interrupts nothing.
 */
namespace KivLib;

/// <summary>Runs the first child that passes, interrupting a later one that was running.</summary>
public class KivPrioritySelector() : KivBTTreeNodeBase(Unbounded)
{
    protected override bool InternalEvalute(KivWorkingData wData)
    {
        PrioritySelectorContext context = GetContext<PrioritySelectorContext>(wData);
        for (int i = 0; i < GetChildCount(); i++)
        {
            if (Child(i).Evaluate(wData))
            {
                context.newSelectIndex = i;
                return true;
            }
        }

        // The earlier choice stays in the context, so an update must follow only an evaluation
        // that passed.
        return false;
    }

    protected override int OnUpdate(KivWorkingData wData)
    {
        PrioritySelectorContext context = GetContext<PrioritySelectorContext>(wData);
        // If child 2 is running and child 0 now passes, child 2 is transitioned before child 0
        // gets its first update.
        if (context.newSelectIndex != context.lastSelectIndex)
        {
            ChildOrNull(context.lastSelectIndex)?.Transition(wData);
            context.lastSelectIndex = context.newSelectIndex;
        }

        int status = ChildOrNull(context.newSelectIndex)?.Update(wData) ?? KivRunningStatus.FINISHED;
        // Forgetting a finished child keeps the next switch from transitioning it.
        if (KivRunningStatus.IsFinished(status))
        {
            context.lastSelectIndex = NoChild;
        }

        return status;
    }

    protected override void OnTransition(KivWorkingData wData)
    {
        PrioritySelectorContext context = GetContext<PrioritySelectorContext>(wData);
        ChildOrNull(context.lastSelectIndex)?.Transition(wData);
        context.lastSelectIndex = NoChild;
    }

    public sealed class PrioritySelectorContext : IKivTreeNodeContext
    {
        /// <summary>The child that is running, or -1.</summary>
        public int lastSelectIndex = NoChild;

        /// <summary>The child that the next update runs, or -1.</summary>
        public int newSelectIndex = NoChild;
    }
}
