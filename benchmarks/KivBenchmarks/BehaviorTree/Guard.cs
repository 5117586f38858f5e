/*
 * Builds one behaviour tree and the agents that run through it. Each guard passes itself to the
 * tree on every tick, so the preconditions read that guard's clock and the countdowns come from
 * its own context data.
 */
using KivLib;
using static KivLib.KivPreconditionHelper;

namespace KivBenchmarks;

/// <summary>An agent whose day takes it through every kind of node: it patrols, fights and flees.</summary>
internal sealed class Guard(int startTime) : KivWorkingData
{
    public const int DayLength = 50;

    private int _time = startTime % DayLength;

    public static KivBTTreeNodeBase BuildTree()
    {
        // Each holds from its time to the day's end, so they nest: none from 0 to 29, all three
        // from 45 to 49.
        KivPrecondition seesEnemy = From(30), enemyIsNear = From(35), isHurt = From(45);

        KivBTTreeNodeBase flee = new Work(3).SetPrecondition(And(seesEnemy, isHurt));
        KivBTTreeNodeBase fight = new KivParallelNode()
            .SetPrecondition(seesEnemy)
            .AddChild(new Work(4))
            .AddChild(new KivNonPrioritySelector()
                .AddChild(new Work(2).SetPrecondition(Not(enemyIsNear)))
                .AddChild(new Work(3)));
        KivBTTreeNodeBase patrol = new KivLoopNode(KivLoopNode.INFINITY)
            .AddChild(new KivSequenceNode().AddChild(new Work(5)).AddChild(new Work(1)).AddChild(new Work(2)));

        // Order is priority: at 45 the conditions of both flee and fight hold, and flee comes
        // first.
        return new KivPrioritySelector().AddChild(flee).AddChild(fight).AddChild(patrol);
    }

    public void Tick(KivBTTreeNodeBase tree)
    {
        _time = (_time + 1) % DayLength;
        if (tree.Evaluate(this))
        {
            tree.Update(this);
        }
    }

    private static KivPreconditionSimpleLeaf From(int time) => new(data => ((Guard)data)._time >= time);

    // It only counts, so that what is measured is the tree.
    private sealed class Work(int ticks) : KivActionNode
    {
        protected override void OnEnter(KivWorkingData wData) => GetUserContextData<Countdown>(wData).Left = ticks;

        /// <summary>
        /// The decrement comes before the test, so Work(3) is still executing at 2 and 1 and
        /// finishes at 0, on its third call.
        /// </summary>
        protected override int OnExecute(KivWorkingData wData) =>
            --GetUserContextData<Countdown>(wData).Left > 0 ? KivRunningStatus.EXECUTING : KivRunningStatus.FINISHED;
    }

    private sealed class Countdown
    {
        public int Left;
    }
}
