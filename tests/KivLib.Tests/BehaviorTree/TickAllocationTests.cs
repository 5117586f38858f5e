/*
 * Measures the bytes that ticking a mixed tree allocates on the current thread, first while the
 * contexts are being created and then after that. The captured tick counter drives both
 * preconditions, and it carries on from one measurement to the next.
 */
using static KivLib.KivPreconditionHelper;
using static KivLib.KivRunningStatus;

namespace KivLib.Tests;

public class TickAllocationTests
{
    [Fact]
    public void Ticking_allocates_nothing_once_the_contexts_exist()
    {
        int tick = 0;
        // True on every tenth tick, so the first child of the root takes over from the loop at
        // ticks 0 and 10. Both happen within the warm-up of 20 ticks, which therefore reaches both
        // branches.
        var alarm = new KivPreconditionSimpleLeaf(_ => tick % 10 == 0);
        var even = new KivPreconditionSimpleLeaf(_ => tick % 2 == 0);
        var work = new CountingAction();
        KivBTTreeNodeBase root = new KivPrioritySelector()
            .AddChild(new CountingAction().SetPrecondition(And(alarm, Or(Not(even), even))))
            .AddChild(new KivLoopNode(KivLoopNode.INFINITY).AddChild(new KivSequenceNode()
                .AddChild(new KivParallelNode().AddChild(new CountingAction()).AddChild(new CountingAction()))
                .AddChild(new KivNonPrioritySelector().AddChild(work))));
        var agent = new KivWorkingData();

        long BytesToTickUntil(int end)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (; tick < end && root.Evaluate(agent); tick++)
            {
                root.Update(agent);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A nonzero result here shows that the measurement does notice the contexts being made.
        Assert.NotEqual(0, BytesToTickUntil(20));
        int stepsBefore = work.GetUserContextData<Counter>(agent).Steps;

        Assert.Equal(0, BytesToTickUntil(200));
        // The loop above stops early if the root refuses, so this guards against a zero that
        // merely means no work was done.
        Assert.True(work.GetUserContextData<Counter>(agent).Steps > stepsBefore);
    }

    private sealed class Counter
    {
        public int Steps;
    }

    private sealed class CountingAction : KivActionNode
    {
        protected override int OnExecute(KivWorkingData wData) =>
            ++GetUserContextData<Counter>(wData).Steps % 2 == 0 ? FINISHED : EXECUTING;
    }
}
