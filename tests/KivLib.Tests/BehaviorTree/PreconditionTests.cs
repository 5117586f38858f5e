/*
 * Checks the preconditions that guard nodes: the results of the operators, the order in which they
 * ask their operands, and the list of leaves they gather when built. Leaf gives a fixed answer and
 * adds its name to the agent's Evaluated string, which therefore records who was asked and in what
 * order.
 */
using static KivLib.KivPreconditionHelper;

namespace KivLib.Tests;

public class PreconditionTests
{
    private readonly TracingAgent _agent = new();

    /// <summary>
    /// And stops after a false left operand and Or after a true one, so r is missing from the trace
    /// there. Xor cannot decide from one side and asks both; not takes only l.
    /// </summary>
    [Theory]
    [InlineData("and", false, true, false, "l")]
    [InlineData("and", true, false, false, "lr")]
    [InlineData("and", true, true, true, "lr")]
    [InlineData("or", true, false, true, "l")]
    [InlineData("or", false, true, true, "lr")]
    [InlineData("or", false, false, false, "lr")]
    [InlineData("xor", false, false, false, "lr")]
    [InlineData("xor", false, true, true, "lr")]
    [InlineData("xor", true, false, true, "lr")]
    [InlineData("xor", true, true, false, "lr")]
    [InlineData("not", true, true, false, "l")]
    [InlineData("not", false, true, true, "l")]
    public void An_operator_asks_from_the_left_only_the_operands_it_needs(
        string name, bool left, bool right, bool expected, string asked)
    {
        Leaf l = new('l', left), r = new('r', right);
        KivPrecondition expression = name switch
        {
            "and" => And(l, r),
            "or" => Or(l, r),
            "xor" => new KivPreconditionXOR(l, r),
            _ => Not(l),
        };

        Assert.Equal(expected, expression.Evaluate(_agent));
        Assert.Equal(asked, _agent.Evaluated);
    }

    [Fact]
    public void A_simple_leaf_without_a_function_is_false() =>
        Assert.False(new KivPreconditionSimpleLeaf(null).Evaluate(_agent));

    /// <summary>
    /// The leaves appear as b, a, a, a, c and are listed as "bac". A comparison with Equals would
    /// find them all the same and keep only b.
    /// </summary>
    [Fact]
    public void An_expression_lists_each_leaf_object_once_in_order_of_first_appearance()
    {
        Leaf a = new('a'), b = new('b'), c = new('c');

        KivPrecondition expression = new KivPreconditionXOR(Not(And(b, a)), Or(And(a, a), c));

        Assert.Equal("bac", LeavesOf(expression));
    }

    [Fact]
    public void The_list_of_leaves_is_copied_when_the_operator_is_built()
    {
        var leaf = new Leaf('a');
        KivPrecondition earlier = Not(leaf);

        // A leaf's own list holds the leaf itself. Replacing it with b must not reach the operator
        // built before, but does show in one built afterwards.
        leaf.ClearInternalPreconditions();
        leaf.GetInternalPreconditions().Add(new Leaf('b'));

        Assert.Equal("a", LeavesOf(earlier));
        Assert.Equal("b", LeavesOf(Not(leaf)));
    }

    [Fact]
    public void A_missing_operand_fails_at_construction_and_leaves_the_other_one_alone()
    {
        var leaf = new Leaf('a');

        Assert.Throws<ArgumentNullException>(() => Not(null!));
        Assert.Throws<ArgumentNullException>(() => Or(null!, leaf));
        Assert.Throws<ArgumentNullException>(() => And(leaf, null!));
        // The leaf was the valid operand of two failed constructions and still has no parent, so
        // operands are checked before any is attached.
        Assert.Null(leaf.GetParent());
    }

    private static string LeavesOf(KivPrecondition expression) => string.Concat(expression.GetInternalPreconditions());

    // All leaves claim to be equal, so that only a comparison by identity tells them apart.
    private sealed class Leaf(char name, bool answer = true) : KivPreconditionLeaf
    {
        public override bool Evaluate(KivWorkingData workingData)
        {
            ((TracingAgent)workingData).Evaluated += name;
            // The answer does not depend on the agent, so the outcome of an expression rests on
            // its operators alone.
            return answer;
        }

        public override bool Equals(object? obj) => obj is Leaf;

        public override int GetHashCode() => 0;

        public override string ToString() => $"{name}";
    }
}
