/*
 * Supplies the queue loops for both sides. Only adding reads the keys; peeking and dequeuing use
 * their number as a count of calls. The sums of what comes out serve as results.
 */
using Managed = System.Collections.Generic.Queue<int>;
using Native = KivCollections.Queue<int>;

namespace KivBenchmarks;

/// <summary>Looks up by peeking, as the queue has no search.</summary>
public class QueueBenchmarks : CollectionBenchmarks<Managed, Native>
{
    /// <summary>
    /// A dequeue is short, so one timing drains 8,000 queues of 1,000 elements, or 8 of a million.
    /// </summary>
    private protected override int RemovedMillions => 8;

    protected override Managed CreateManaged() => new(FirstCapacity);

    protected override Native CreateNative() => new(FirstCapacity);

    protected override void Clear(Managed queue) => queue.Clear();

    protected override void Clear(Native queue) => queue.Clear();

    protected override void Add(Managed queue, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            queue.Enqueue(key);
        }
    }

    protected override void Add(Native queue, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            queue.Enqueue(key);
        }
    }

    protected override long LookUp(Managed queue, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            // Peeking leaves the queue as it is, so every pass reads the same front element, and
            // the queue must not be empty.
            sum += queue.Peek();
        }

        return sum;
    }

    protected override long LookUp(Native queue, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            sum += queue.Peek();
        }

        return sum;
    }

    protected override long Remove(Managed queue, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            // One dequeue for each key added leaves the queue empty; one more would throw.
            sum += queue.Dequeue();
        }

        return sum;
    }

    protected override long Remove(Native queue, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            // Elements come out in the order they went in, so this adds up the same keys as the
            // managed loop.
            sum += queue.Dequeue();
        }

        return sum;
    }
}
