/*
 * Checks a parallel node, which updates its children in order within one update. One relationship
 * decides how many children must pass evaluation, the other how many must finish before the run
 * ends. The traces show which children entered, executed or exited, and
 * QuickFailureBesideSlowSuccess supplies the usual pair: a ends at once with -5, b needs three
 * updates.
 */
using static KivLib.KivParallelNode;
using static KivLib.KivParallelNode.ECHILDREN_RELATIONSHIP;
using static KivLib.KivRunningStatus;

namespace KivLib.Tests;

public class ParallelNodeTests
{
    private readonly TracingAgent _agent = new();

    /// <summary>
    /// With no relationship chosen, evaluation stops at the first refusal, so c is not asked once b
    /// is blocked. OR asks all three even after a has passed, because the answers also decide which
    /// children run.
    /// </summary>
    [Theory]
    [InlineData(null, "", "abc", "+a a +b b +c c => 0")]
    [InlineData(null, "b", "ab", "refused")]
    [InlineData(OR, "b", "abc", "+a a +c c => 0")]
    [InlineData(OR, "abc", "abc", "refused")]
    public void All_children_must_pass_unless_one_is_enough_and_only_those_that_pass_run(
        ECHILDREN_RELATIONSHIP? evaluation, string blocked, string evaluated, string expected)
    {
        var parallel = new KivParallelNode();
        foreach (char name in "abc")
        {
            parallel.AddChild(new ScriptedAction(name, USER_EXECUTING));
        }

        _agent.Blocked = blocked;

        _agent.Expect(evaluation is { } chosen ? parallel.SetEvaluationRelationship(chosen) : parallel, expected);
        Assert.Equal(evaluated, _agent.Evaluated);
    }

    /// <summary>
    /// In the second update a enters afresh, while b goes on without an enter because it was not
    /// exited.
    /// </summary>
    [Fact]
    public void By_default_the_first_child_to_finish_ends_the_run_and_the_others_are_left_running() =>
        _agent.Expect(QuickFailureBesideSlowSuccess(), "+a a -a(-5) +b b => 1", "+a a -a(-5) b => 1");

    [Fact]
    public void While_waiting_for_all_children_a_finished_one_rests_until_the_next_run() =>
        _agent.Expect(
            QuickFailureBesideSlowSuccess().SetRunningStatusRelationship(AND),
            "+a a -a(-5) +b b => 0", "b => 0", "b -b(1000) => 1", "+a a -a(-5) +b b => 0");

    [Fact]
    public void A_child_that_stops_passing_is_not_waited_for()
    {
        KivParallelNode parallel =
            QuickFailureBesideSlowSuccess().SetEvaluationRelationship(OR).SetRunningStatusRelationship(AND);
        _agent.Tick(parallel);

        _agent.Blocked = "b";

        // The finished a is at rest and b is no longer updated, so nothing is traced, not even an
        // exit of b, and the run counts as complete.
        _agent.Expect(parallel, "=> 1");
    }

    [Fact]
    public void A_transition_interrupts_every_running_child_and_forgets_the_finished_ones()
    {
        KivBTTreeNodeBase parallel = QuickFailureBesideSlowSuccess()
            .SetRunningStatusRelationship(AND)
            .AddChild(new ScriptedAction('c', EXECUTING));
        _agent.Tick(parallel);

        // Only b and c were running. The finished a has already exited and gets no second exit.
        Assert.Equal("-b(2) -c(2)", _agent.Abandon(parallel));

        _agent.Expect(parallel, "+a a -a(-5) +b b +c c => 0");
    }

    [Theory]
    [InlineData(OR, EXECUTING)]
    [InlineData(AND, FINISHED)]
    public void Without_children_none_has_finished_and_all_have(ECHILDREN_RELATIONSHIP running, int expected)
    {
        KivParallelNode parallel = new KivParallelNode().SetRunningStatusRelationship(running);

        Assert.False(parallel.Evaluate(_agent));
        // Update is called although evaluation failed, to show the result on an empty list: OR
        // finds no finished child, AND finds no unfinished one.
        Assert.Equal(expected, parallel.Update(_agent));
    }

    private static KivParallelNode QuickFailureBesideSlowSuccess() => (KivParallelNode)new KivParallelNode()
        .AddChild(new ScriptedAction('a', -5))
        .AddChild(new ScriptedAction('b', EXECUTING, USER_EXECUTING, USER_FINISHED));
}
