/*
 * Checks how a sequence moves through two scripted actions, one child per tick, by comparing
 * traces. A child that finishes before the last one yields 0, since the sequence as a whole is
 * still executing; the last child's status is passed on and the next tick begins at a again. The
 * agent keeps its context between ticks, so the order of the expected traces matters.
 */
using static KivLib.KivRunningStatus;

namespace KivLib.Tests;

public class SequenceNodeTests
{
    private readonly TracingAgent _agent = new();

    /// <summary>
    /// Status 100 still executes, so a is not entered twice. In the third row -5 is an error, so
    /// the sequence ends with -5 at once and b never gets a turn.
    /// </summary>
    [Theory]
    [InlineData(100, 1, "+a a => 100", "a => 100")]
    [InlineData(1, 1000, "+a a -a(1) => 0", "+b b -b(1000) => 1000", "+a a -a(1) => 0")]
    [InlineData(-5, 1, "+a a -a(-5) => -5", "+a a -a(-5) => -5")]
    [InlineData(1000, -5, "+a a -a(1000) => 0", "+b b -b(-5) => -5", "+a a -a(1000) => 0")]
    public void Children_run_in_turn_and_the_end_or_an_error_starts_the_sequence_over(
        int statusOfA, int statusOfB, params string[] ticks) =>
        _agent.Expect(Sequence(statusOfA, statusOfB), ticks);

    [Fact]
    public void A_sequence_that_continues_after_errors_reports_only_that_of_its_last_child() =>
        _agent.Expect(
            Sequence(-5, -6).SetContinueIfErrorOccurs(true),
            "+a a -a(-5) => 0", "+b b -b(-6) => -6", "+a a -a(-5) => 0");

    [Fact]
    public void Only_the_current_child_must_pass_and_the_sequence_waits_for_it()
    {
        KivSequenceNode sequence = Sequence(FINISHED, EXECUTING);

        _agent.Blocked = "b";
        _agent.Expect(sequence, "+a a -a(1) => 0", "refused");

        _agent.Blocked = "a";
        _agent.Expect(sequence, "+b b => 0");
    }

    /// <summary>
    /// The first transition comes before any tick and leaves an empty trace, because no child has
    /// been entered yet.
    /// </summary>
    [Fact]
    public void A_transition_interrupts_the_current_child_and_starts_the_sequence_over()
    {
        KivSequenceNode sequence = Sequence(FINISHED, EXECUTING);
        Assert.Empty(_agent.Abandon(sequence));
        _agent.Expect(sequence, "+a a -a(1) => 0", "+b b => 0");

        Assert.Equal("-b(2)", _agent.Abandon(sequence));

        _agent.Expect(sequence, "+a a -a(1) => 0");
    }

    [Fact]
    public void An_empty_sequence_does_not_pass() => _agent.Expect(new KivSequenceNode(), "refused");

    private static KivSequenceNode Sequence(int statusOfA, int statusOfB) => (KivSequenceNode)new KivSequenceNode()
        .AddChild(new ScriptedAction('a', statusOfA))
        .AddChild(new ScriptedAction('b', statusOfB));
}
