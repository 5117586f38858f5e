namespace KivLib.Tests;

public sealed class ABRandomMakerTests
{
    // An independent implementation of the generator gave these keys.
    [Theory]
    [InlineData(1, "93e41c6e20911b9b")]
    [InlineData(7, "def01482f82929a7")]
    [InlineData(40000, "72e213b9fa463f02")]
    [InlineData(0, null)]
    [InlineData(-7, null)]
    public void The_key_follows_from_the_version(int version, string? key) =>
        Assert.Equal(key, ABRandomMaker.KeyForVersion(version));

    [Fact]
    public void An_unseeded_generator_starts_at_zero_and_equal_bounds_take_no_draw()
    {
        var maker = new ABRandomMaker();

        int[] draws = [maker.FastRand(), maker.FastRand(5, 5), maker.FastRand(), maker.FastRand(100, 110)];

        Assert.Equal([0, 5, 41, 107], draws);
    }
}
