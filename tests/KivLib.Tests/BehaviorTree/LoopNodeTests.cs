/*
 * Checks how a loop node counts the runs of its child, when it refuses to go on and what resets
 * its count. A child's running status is passed on, while a finish yields 0 until the last
 * permitted one yields 1. In the expected strings "refused" stands for an update that evaluation
 * did not allow.
 */
using static KivLib.KivRunningStatus;

namespace KivLib.Tests;

public class LoopNodeTests
{
    private readonly TracingAgent _agent = new();

    [Theory]
    [InlineData(0, new[] { 1 }, "refused")]
    [InlineData(-2, new[] { 1 }, "refused")]
    [InlineData(2, new[] { -5 }, "+a a -a(-5) => 0", "+a a -a(-5) => 1", "refused")]
    [InlineData(2, new[] { 100, 1000 }, "+a a => 100", "a -a(1000) => 0", "+a a => 100", "a -a(1000) => 1", "refused")]
    [InlineData(KivLoopNode.INFINITY, new[] { 1 }, "+a a -a(1) => 0", "+a a -a(1) => 0", "+a a -a(1) => 0")]
    public void A_loop_counts_each_time_its_child_finishes(int count, int[] statuses, params string[] ticks) =>
        _agent.Expect(new KivLoopNode(count).AddChild(new ScriptedAction('a', statuses)), ticks);

    [Fact]
    public void The_count_survives_until_a_transition_which_also_interrupts_the_child()
    {
        var loop = new KivLoopNode(1);
        loop.AddChild(new ScriptedAction('a', EXECUTING, FINISHED));
        _agent.Expect(loop, "+a a => 0", "a -a(1) => 1", "refused", "refused");
        // The count is still 1, so a limit of 2 leaves room for one more run.
        _agent.Expect(loop.SetMaxLoopCount(2), "+a a => 0");

        Assert.Equal("-a(2)", _agent.Abandon(loop));

        // Two full runs are needed again, so the transition set the count back to 0.
        _agent.Expect(loop, "+a a => 0", "a -a(1) => 0", "+a a => 0", "a -a(1) => 1");
    }

    [Fact]
    public void A_loop_needs_a_child_that_passes()
    {
        var loop = new KivLoopNode(KivLoopNode.INFINITY);
        _agent.Expect(loop, "refused");
        Assert.Equal(FINISHED, loop.Update(_agent));
        Assert.Empty(_agent.Abandon(loop));

        _agent.Blocked = "a";
        _agent.Expect(loop.AddChild(new ScriptedAction('a', FINISHED)), "refused");
    }
}
