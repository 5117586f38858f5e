/*
 * Drives a priority and a non-priority (sticky) selector over the scripted actions a, b and c and
 * compares the trace of each tick. The shared agent starts with a blocked, so a first tick settles
 * on b; a test then changes the blocked names and ticks again to see whether b keeps its hold. In
 * a trace, exit status 2 marks a child that was interrupted, not one that finished.
 */
using static KivLib.KivRunningStatus;

namespace KivLib.Tests;

public class SelectorTests
{
    private readonly TracingAgent _agent = new() { Blocked = "a" };

    /// <summary>
    /// With nothing blocked, the first row lets a displace b, which exits with 2, while the sticky
    /// second row goes on with b and does not enter it again.
    /// </summary>
    [Theory]
    [InlineData(false, "", "-b(2) +a a => 0")]
    [InlineData(true, "", "b => 100")]
    [InlineData(false, "ab", "-b(2) +c c => 0")]
    [InlineData(true, "b", "-b(2) +a a => 0")]
    [InlineData(false, "abc", "refused")]
    [InlineData(true, "abc", "refused")]
    public void A_running_child_gives_way_to_an_earlier_one_or_if_sticky_only_when_it_fails(
        bool sticky, string blocked, string expected)
    {
        KivBTTreeNodeBase selector = Selector(sticky, USER_EXECUTING);
        _agent.Expect(selector, "+b b => 100", "b => 100");
        Assert.DoesNotContain('c', _agent.Evaluated);

        _agent.Blocked = blocked;

        _agent.Expect(selector, expected);
    }

    [Theory]
    [InlineData(USER_FINISHED)]
    [InlineData(-5)]
    public void A_child_that_finishes_passes_its_status_on_and_loses_its_hold(int status)
    {
        KivBTTreeNodeBase selector = Selector(sticky: true, status);
        _agent.Expect(selector, $"+b b -b({status}) => {status}");

        _agent.Blocked = "";

        _agent.Expect(selector, "+a a => 0");
    }

    [Fact]
    public void A_transition_interrupts_the_running_child_and_ends_its_hold()
    {
        KivBTTreeNodeBase selector = Selector(sticky: true, EXECUTING);
        _agent.Tick(selector);

        Assert.Equal("-b(2)", _agent.Abandon(selector));

        _agent.Blocked = "";
        _agent.Expect(selector, "+a a => 0");
    }

    /// <summary>
    /// In the second tick the selector could choose a, but the blocked x makes the parallel node
    /// refuse, so nothing is updated. The third trace shows b without "+b", which proves that
    /// evaluation alone did not end its run.
    /// </summary>
    [Fact]
    public void A_choice_that_got_no_update_does_not_displace_a_running_child_that_passes_again()
    {
        KivBTTreeNodeBase root = new KivParallelNode()
            .AddChild(Selector(sticky: true, EXECUTING))
            .AddChild(new ScriptedAction('x', EXECUTING));
        _agent.Expect(root, "+b b +x x => 0");

        _agent.Blocked = "bx";
        _agent.Expect(root, "refused");

        _agent.Blocked = "a";
        _agent.Expect(root, "b x => 0");
    }

    [Fact]
    public void A_selector_that_has_chosen_nothing_is_finished() =>
        Assert.Equal(FINISHED, Selector(sticky: false, EXECUTING).Update(_agent));

    private static KivBTTreeNodeBase Selector(bool sticky, int statusOfB) =>
        (sticky ? new KivNonPrioritySelector() : new KivPrioritySelector())
            .AddChild(new ScriptedAction('a', EXECUTING))
            .AddChild(new ScriptedAction('b', statusOfB))
            .AddChild(new ScriptedAction('c', EXECUTING));
}
