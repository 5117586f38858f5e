/*
 * Runs random operations on a stack and a queue beside a model of each, and compares their answers
 * and counts as it goes. The other tests pin down growth, equality and errors; the growth test
 * reads the cores' fields through Layouts. Leaks and writes past a block come to light after each
 * test, in the base class.
 */
namespace KivCollections.Tests;

public unsafe class StackAndQueueTests : HeapTest
{
    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_stack_follows_its_model(int seed)
    {
        using var stack = new Stack<int>();
        var model = new Model.Stack<int>();
        var random = new Random(seed);
        for (int step = 0; step < 5000; step++)
        {
            int item = random.Next(500);
            // True at steps 1499, 2999 and 4499, so the stack is also used again after a clearing.
            if (step % 1500 == 1499)
            {
                stack.Clear();
                model.Clear();
            }
            else if (ShouldAdd(random, step))
            {
                stack.Push(item);
                model.Push(item);
            }
            else if (model.Count > 0 && item % 2 == 0)
            {
                // Tuple parts run from left to right, so the peek comes before the pop and both
                // must give the same item.
                Assert.Equal((model.Peek(), model.Pop()), (stack.Peak(), stack.Pop()));
            }
            else
            {
                // Reached with an odd item or an empty model, so failing pops are covered too;
                // both sides then give false and 0.
                Assert.Equal((model.TryPop(out int expected), expected), (stack.TryPop(out int actual), actual));
            }

            Assert.Equal((model.Count, model.Contains(item)), (stack.Count, stack.Contains(item)));
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_queue_follows_its_model_as_it_wraps_and_grows(int seed)
    {
        // Capacities 0, 1 and 2 make the queue grow from next to nothing.
        using var queue = new Queue<int>(seed - 1);
        var model = new Model.Queue<int>();
        var random = new Random(seed);
        // Step 0 would go to the clearing branch, so the run starts at 1. The step is also the
        // element, so each value is new and a wrong order shows.
        for (int step = 1; step < 5000; step++)
        {
            if (step % 1500 == 0)
            {
                queue.Clear();
                model.Clear();
            }
            else if (ShouldAdd(random, step))
            {
                queue.Enqueue(step);
                model.Enqueue(step);
            }
            else if (model.Count > 0 && step % 2 == 0)
            {
                Assert.Equal((model.Peek(), model.Dequeue()), (queue.Peek(), queue.Dequeue()));
            }
            else
            {
                Assert.Equal((model.TryDequeue(out int wanted), wanted), (queue.TryDequeue(out int taken), taken));
            }

            Assert.Equal(model.Count, queue.Count);
            Assert.Equal((model.TryPeek(out int expected), expected), (queue.TryPeek(out int actual), actual));
        }
    }

    [Fact]
    public void An_element_of_a_full_stack_or_queue_can_be_added_to_it_again()
    {
        UnsafeType.Stack<int>* stack = Own(UnsafeType.Stack<int>.Create());
        UnsafeType.Queue<int>* queue = Own(UnsafeType.Queue<int>.Create());
        for (int item = 1; item <= 10; item++)
        {
            stack->Push(item);
            queue->Enqueue(item);
        }

        // Moves the head to slot 1 and puts 1 into the freed slot 0, so the full queue is wrapped
        // when it next has to grow.
        queue->Enqueue(queue->Dequeue());
        var s = (Layouts.Stack*)stack;
        var q = (Layouts.Queue*)queue;
        // The argument refers into the block that growing replaces. The test heap fills a released
        // block with junk, so a push that read the value too late would not add 3.
        stack->Push(in s->Array[2]);
        queue->Enqueue(in q->Array[2]);
        Assert.Equal((3, 11, 11), (stack->Peak(), s->Count, s->Version));
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9, 10, 1, 3], new Span<int>(q->Array, q->Count).ToArray());
        // Growth straightens the queue, with the head back at 0. Eleven enqueues before the last
        // one and its own, with one dequeue, make 13 calls; the expected version is one higher.
        Assert.Equal((0, 11, 14), (q->Head, q->Tail, q->Version));
    }

    [Fact]
    public void A_stack_compares_a_type_without_an_equality_field_by_field()
    {
        using var stack = new Stack<Plain>();
        stack.Push(new Plain(1, 2));
        Assert.Equal((true, false), (stack.Contains(new Plain(1, 2)), stack.Contains(new Plain(1, 3))));
    }

    [Fact]
    public void Misuse_is_reported_under_its_key()
    {
        using var stack = new Stack<int>();
        using var queue = new Queue<int>(0);
        AssertFails<InvalidOperationException>("Stack Empty", () => stack.Pop());
        AssertFails<InvalidOperationException>("Stack Empty", () => stack.Peak());
        AssertFails<InvalidOperationException>("EmptyQueue", () => queue.Dequeue());
        AssertFails<InvalidOperationException>("EmptyQueue", () => queue.Peek());
        // For this kind of error AssertFails compares the parameter name: none for the stack,
        // Capacity<0 for the queue.
        AssertFails<ArgumentOutOfRangeException>(null, () => _ = new Stack<int>(-1));
        AssertFails<ArgumentOutOfRangeException>("Capacity<0", () => _ = new Queue<int>(-1));
        Assert.Equal((0, 0), (stack.Count, queue.Count));
    }

    /// <summary>
    /// Aligning the long to 8 bytes leaves seven bytes of padding after the byte, which must not
    /// decide equality.
    /// </summary>
    private readonly struct Plain(byte first, long second)
    {
        public byte First { get; } = first;

        public long Second { get; } = second;
    }
}
