using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

/// <summary>The remainder of a hash code by a table's length, by two multiplications in place of a division.</summary>
/// <remarks>
/// A division is the slowest step of every lookup, and the processor has one unit for it, which takes one at a time:
/// a run of removals then waits on that unit rather than on memory. For a divisor d, the multiplier
/// m = ⌊(2⁶⁴ − 1) / d⌋ + 1 holds 1 / d to 64 bits. The low 64 bits of m × n are then the fraction of n / d, exact
/// enough that their top 32 bits times d, shifted down by 32, are n mod d for every 32-bit n and every d up to 2³¹.
/// </remarks>
internal static class BucketRemainder
{
    /// <summary>The multiplier for a table of <paramref name="divisor"/> buckets, from 1 to 2³¹ − 1.</summary>
    public static ulong MultiplierOf(uint divisor) => (ulong.MaxValue / divisor) + 1;

    /// <summary>Answers <paramref name="value"/> mod <paramref name="divisor"/>, given the two halves of its multiplier.</summary>
    /// <remarks>
    /// The halves are joined before they multiply. Joining them does not wait on the value, and it keeps a lookup to
    /// two multiplications: lookups that do not wait on one another queue for the multiplier, so a third would cost
    /// every one of them its share.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Of(uint value, uint divisor, uint multiplierLow, uint multiplierHigh)
    {
        ulong multiplier = ((ulong)multiplierHigh << 32) | multiplierLow;
        ulong fraction = multiplier * value;
        return (uint)((((fraction >> 32) + 1) * divisor) >> 32);
    }
}
