/*
 * Puts the same pushes, searches and pops through the base library's stack of integers and the
 * KivCollections one, in paired overloads that must stay alike to be comparable. The values of the
 * keys matter only to Add; Remove uses just their count.
 */
using Managed = System.Collections.Generic.Stack<int>;
using Native = KivCollections.Stack<int>;

namespace KivBenchmarks;

/// <summary>Looks up by searching the whole stack for an absent element.</summary>
public class StackBenchmarks : CollectionBenchmarks<Managed, Native>
{
    private protected override int RemovedMillions => 8;

    protected override Managed CreateManaged() => new(FirstCapacity);

    protected override Native CreateNative() => new(FirstCapacity);

    protected override void Clear(Managed stack) => stack.Clear();

    protected override void Clear(Native stack) => stack.Clear();

    protected override void Add(Managed stack, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            stack.Push(key);
        }
    }

    protected override void Add(Native stack, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            stack.Push(key);
        }
    }

    protected override long LookUp(Managed stack, ReadOnlySpan<int> keys)
    {
        // With no -1 pushed, the search visits every element and gives 0; a pushed -1 would end it
        // early.
        return stack.Contains(-1) ? 1 : 0;
    }

    protected override long LookUp(Native stack, ReadOnlySpan<int> keys)
    {
        return stack.Contains(-1) ? 1 : 0;
    }

    protected override long Remove(Managed stack, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            // Pop throws on an empty stack, so it must hold at least keys.Length elements. After
            // pushes of 1, 2, 3, two keys give 3 + 2 = 5.
            sum += stack.Pop();
        }

        return sum;
    }

    protected override long Remove(Native stack, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            sum += stack.Pop();
        }

        return sum;
    }
}
