namespace KivEngine.Tests;

public sealed class CostlyMarkupTests
{
    private const int Openings = 1_000_000;

    [Fact]
    public void A_text_of_a_million_colour_openings_and_one_closing_is_read_in_time()
    {
        (bool succeeded, string output, string failure) = ChildRun.Run(
            typeof(CostlyMarkupTests), nameof(Reads_a_million_colour_openings_and_one_closing), 1, 1L << 30);
        Assert.True(succeeded, failure);
        Assert.Contains($"Read {Openings} openings.", output);
    }

    /// <summary>
    /// The work of <see cref="A_text_of_a_million_colour_openings_and_one_closing_is_read_in_time"/>. Each opening
    /// that looked for its end over the rest of the text took the child past its patience.
    /// </summary>
    [Fact(Explicit = true)]
    public void Reads_a_million_colour_openings_and_one_closing()
    {
        string text = string.Concat(Enumerable.Repeat("<color=", Openings)) + ">";
        Assert.Equal(text, RichText.DrawnCharacters(text));
        Console.WriteLine($"Read {Openings} openings.");
    }
}
