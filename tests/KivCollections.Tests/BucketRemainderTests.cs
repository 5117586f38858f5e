/*
 * Compares BucketRemainder's multiplication with the % operator, for each prime of the table and
 * some larger divisors, on values chosen by Values.
 */
using KivCollections.UnsafeType;

namespace KivCollections.Tests;

public sealed class BucketRemainderTests
{
    public static TheoryData<int> TablePrimes => [.. HashHelpers.Primes.ToArray()];

    [Theory]
    [MemberData(nameof(TablePrimes))]
    [InlineData(7_199_371)] // Past the table.
    [InlineData(HashHelpers.MaxPrimeArrayLength)]
    [InlineData(int.MaxValue)]
    public void The_multiplication_gives_the_remainder_of_a_division(int capacity)
    {
        uint divisor = (uint)capacity;
        ulong multiplier = BucketRemainder.MultiplierOf(divisor);
        // Of takes the 64-bit multiplier as its low and high halves, in that order.
        Assert.All(Values(divisor), value => Assert.Equal(value % divisor, BucketRemainder.Of(value, divisor, (uint)multiplier, (uint)(multiplier >> 32))));
    }

    // Where a remainder comes back to 0: around multiples of the divisor, from the bottom to the top of the range.
    private static IEnumerable<uint> Values(uint divisor)
    {
        // The step is a multiple of the divisor, so each stop stays on one: for 7 it is 2,147,481,
        // about 2,000 stops.
        ulong step = Math.Max(divisor, uint.MaxValue / 2_000 / divisor * divisor);
        for (ulong multiple = 0; multiple <= uint.MaxValue; multiple += step)
        {
            // At multiple 0 the offset -1 wraps round to uint.MaxValue, still a valid value.
            for (long offset = -1; offset <= 1; offset++)
            {
                yield return (uint)(multiple + (ulong)offset);
            }
        }

        // Takes up to three top multiples. Max keeps the unsigned subtraction from wrapping: for
        // int.MaxValue the quotient is 2, giving 2 and 1.
        for (uint quotient = uint.MaxValue / divisor; quotient > Math.Max(uint.MaxValue / divisor, 3) - 3; quotient--)
        {
            yield return quotient * divisor;
            yield return (quotient * divisor) - 1;
        }

        yield return uint.MaxValue;
        // Seeding with the divisor makes a failure repeatable.
        var random = new Random((int)divisor);
        for (int index = 0; index < 2_000; index++)
        {
            yield return (uint)random.NextInt64(uint.MaxValue + 1L);
        }
    }
}
