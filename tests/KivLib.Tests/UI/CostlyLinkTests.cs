using KivTesting;

namespace KivLib.Tests;

public sealed class CostlyLinkTests : UITest
{
    private const int Openings = 2_000_000;

    [Fact]
    public void Texts_of_two_million_link_openings_that_nothing_closes_are_read_in_time()
    {
        (bool succeeded, string output, string failure) = ChildRun.Run(
            typeof(CostlyLinkTests), nameof(Reads_two_million_link_openings_that_nothing_closes), 1, 1L << 30);
        Assert.True(succeeded, failure);
        Assert.Contains($"Read {Openings} openings twice.", output);
    }

    /// <summary>
    /// The work of <see cref="Texts_of_two_million_link_openings_that_nothing_closes_are_read_in_time"/>: openings with a
    /// target and no closing, and openings whose target never ends. Each opening that looked for its end over the
    /// rest of the text took the child past its patience.
    /// </summary>
    [Fact(Explicit = true)]
    public void Reads_two_million_link_openings_that_nothing_closes()
    {
        HyperlinkText label = Place<HyperlinkText>("text", 200, 200);
        foreach (string opening in new[] { "<a href=x>", "<a href=" })
        {
            string text = string.Concat(Enumerable.Repeat(opening, Openings));
            Assert.Equal(text, label.GetOutputText(text));
        }

        Console.WriteLine($"Read {Openings} openings twice.");
    }
}
