/*
 * Covers what the nodes share beneath their behaviour: children and parents, preconditions, the
 * contexts kept per agent and the ids that serve as context keys. The id tests work on one static
 * counter, which one of them sets directly through an accessor.
 */
using System.Runtime.CompilerServices;
using static KivLib.KivRunningStatus;

namespace KivLib.Tests;

public class TreeNodeTests
{
    /// <summary>
    /// The maximum passed to the constructor does not stop additions: a node made with 0 takes the
    /// same child twice. A child remembers one parent only, the one it was added to last.
    /// </summary>
    [Fact]
    public void Children_are_shared_and_not_limited_by_the_maximum()
    {
        var child = new KivTreeNode(0);
        KivTreeNode first = new KivTreeNode(0).AddChild(child).AddChild(child);
        KivTreeNode second = new KivTreeNode(-1).AddChild(child);

        Assert.Equal(2, first.GetChildCount());
        Assert.Same(child, first.GetChild<KivTreeNode>(1));
        Assert.Same(second, child.GetParent());
    }

    [Fact]
    public void Trying_for_a_child_forgives_a_wrong_index_but_not_a_wrong_type()
    {
        KivTreeNode parent = new KivTreeNode(1).AddChild(new KivSequenceNode());

        Assert.Null(parent.TryGetChild<KivSequenceNode>(-1));
        Assert.Null(parent.TryGetChild<KivSequenceNode>(1));
        Assert.Throws<InvalidCastException>(() => parent.TryGetChild<KivLoopNode>(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild<KivSequenceNode>(1));
    }

    /// <summary>
    /// The precondition rejects this one agent, and the empty evaluation record proves that the
    /// action itself was not asked. Other agents pass it but can still be refused by the action's
    /// own evaluation.
    /// </summary>
    [Fact]
    public void A_failing_precondition_keeps_the_node_from_being_asked_until_it_is_lifted()
    {
        var agent = new TracingAgent();
        KivBTTreeNodeBase node = new ScriptedAction('a', EXECUTING)
            .SetPrecondition(new KivPreconditionSimpleLeaf(data => data != agent));

        agent.Expect(node, "refused");
        Assert.Empty(agent.Evaluated);
        new TracingAgent().Expect(node, "+a a => 0");
        new TracingAgent { Blocked = "a" }.Expect(node, "refused");

        agent.Expect(node.SetPrecondition(null), "+a a => 0");
    }

    [Fact]
    public void A_context_is_stored_under_the_node_id_and_keeps_its_type()
    {
        var agent = new KivWorkingData();
        var node = new KivLoopNode(1);

        var context = node.GetContext<KivLoopNode.KivLoopNodeContext>(agent);

        Assert.Same(context, agent.Context[node.GetHashCode()]);
        Assert.Throws<InvalidCastException>(() => node.GetContext<KivSequenceNode.KivSequenceContext>(agent));
    }

    /// <summary>
    /// Starting one below the largest integer, three new nodes get 2147483647, 0 and 1, so the id
    /// never turns negative.
    /// </summary>
    [Fact]
    public void Ids_wrap_to_zero()
    {
        int before = IdCounter(null);
        // The counter is static and serves the other nodes too, so its value must be put back even
        // when the assertion fails.
        try
        {
            IdCounter(null) = int.MaxValue - 1;
            Assert.Equal([int.MaxValue, 0, 1], Enumerable.Range(0, 3).Select(_ => new KivLoopNode(1).GetHashCode()));
        }
        finally
        {
            IdCounter(null) = before;
        }
    }

    [Fact]
    public void Ids_taken_on_several_threads_are_distinct()
    {
        int[] ids = new int[200_000];

        Parallel.For(0, ids.Length, i => ids[i] = KivBTTreeNodeBase.GenUniqueId());

        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    /// <summary>
    /// For a static field the argument only tells the runtime which type to search, which is why
    /// callers pass null.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "UniqueIdCount")]
    private static extern ref int IdCounter(KivBTTreeNodeBase? owner);
}
