namespace SDK.Tests;

public class KivSingletonTests
{
    [Fact]
    public void Threads_that_ask_at_once_share_one_instance()
    {
        var seen = new Slow[8];
        Thread[] threads = [.. seen.Select((_, i) => new Thread(() => seen[i] = Slow.Instance))];

        Array.ForEach(threads, thread => thread.Start());
        Array.ForEach(threads, thread => thread.Join());

        Assert.All(seen, instance => Assert.Same(Slow.Instance, instance));
    }

    [Fact]
    public void A_failing_constructor_reaches_the_caller_and_is_tried_again()
    {
        Assert.Throws<IOException>(() => FailsOnce.Instance);
        Assert.NotNull(FailsOnce.Instance);
    }

    private sealed class Slow : KivSingleton<Slow>
    {
        public Slow() => Thread.Sleep(20);
    }

    private sealed class FailsOnce : KivSingleton<FailsOnce>
    {
        private static int _attempts;

        public FailsOnce()
        {
            if (_attempts++ == 0)
            {
                throw new IOException();
            }
        }
    }
}
