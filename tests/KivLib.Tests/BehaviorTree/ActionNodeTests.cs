/*
 * Checks the life of an action node: enter, execute, exit. TracingAgent.Expect updates a node once
 * per expected string, in which +a is an enter, a an execution, -a(n) an exit with status n, and
 * => n the result of the update. ScriptedAction gives the listed statuses in turn, and Abandon
 * returns the trace of a transition.
 */
using static KivLib.KivRunningStatus;

namespace KivLib.Tests;

public class ActionNodeTests
{
    private readonly TracingAgent _agent = new();

    [Theory]
    [InlineData(FINISHED)]
    [InlineData(USER_FINISHED)]
    [InlineData(-5)]
    public void An_action_that_ends_at_once_enters_executes_and_exits_in_every_update(int status)
    {
        var action = new ScriptedAction('a', status);
        string wholeRun = $"+a a -a({status}) => {status}";

        // The same trace twice shows that an ended action enters again on the next update.
        _agent.Expect(action, wholeRun, wholeRun);

        Assert.True(action.IsReady(_agent));
        Assert.Empty(_agent.Abandon(action));
    }

    [Fact]
    public void An_interrupted_action_exits_once_and_then_starts_afresh()
    {
        var action = new ScriptedAction('a', USER_EXECUTING);
        _agent.Expect(action, "+a a => 100", "a => 100");
        Assert.True(action.IsRunning(_agent));

        // An exit forced by a transition gets status 2, and the second call finds nothing left to
        // exit.
        Assert.Equal("-a(2)", _agent.Abandon(action));
        Assert.Empty(_agent.Abandon(action));
        _agent.Expect(action, "+a a => 100");
    }

    /// <summary>
    /// The same node serves both agents. The second one starts at 100 although the first has
    /// already been given 101, so phase and script position belong to the agent.
    /// </summary>
    [Fact]
    public void Agents_keep_their_own_phase_and_user_data()
    {
        var action = new ScriptedAction('a', 100, 101, FINISHED);
        var other = new TracingAgent();

        _agent.Expect(action, "+a a => 100", "a => 101");
        other.Expect(action, "+a a => 100");
        _agent.Expect(action, "a -a(1) => 1");
        other.Expect(action, "a => 101");
    }

    [Fact]
    public void An_action_marked_finished_between_updates_exits_without_executing()
    {
        var action = new ScriptedAction('a', EXECUTING);
        _agent.Tick(action);

        action.GetContext<KivActionNode.ActionNodeContext>(_agent).status = KivActionNode.ACTION_FINISHED;

        Assert.True(action.IsFinished(_agent));
        _agent.Expect(action, "-a(1) => 1", "+a a => 0");
    }

    /// <summary>
    /// A status of 100 would otherwise keep the action running. The mark set during execution wins,
    /// yet 100 is still what the exit and the caller receive.
    /// </summary>
    [Fact]
    public void An_action_marked_finished_as_it_executes_exits_with_the_status_it_gave() =>
        _agent.Expect(new SelfEndingAction(), "exit(100) => 100");

    private sealed class SelfEndingAction : KivActionNode
    {
        protected override int OnExecute(KivWorkingData wData)
        {
            GetContext<ActionNodeContext>(wData).status = ACTION_FINISHED;
            return USER_EXECUTING;
        }

        protected override void OnExit(KivWorkingData wData, int runningStatus) =>
            ((TracingAgent)wData).Note($"exit({runningStatus})");
    }
}
