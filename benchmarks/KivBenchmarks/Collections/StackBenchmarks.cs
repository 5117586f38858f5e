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

    protected override void Add(Managed stack, int[] keys)
    {
        foreach (int key in keys)
        {
            stack.Push(key);
        }
    }

    protected override void Add(Native stack, int[] keys)
    {
        foreach (int key in keys)
        {
            stack.Push(key);
        }
    }

    protected override long LookUp(Managed stack, int[] keys)
    {
        return stack.Contains(-1) ? 1 : 0;
    }

    protected override long LookUp(Native stack, int[] keys)
    {
        return stack.Contains(-1) ? 1 : 0;
    }

    protected override long Remove(Managed stack, int[] keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            sum += stack.Pop();
        }

        return sum;
    }

    protected override long Remove(Native stack, int[] keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            sum += stack.Pop();
        }

        return sum;
    }
}
