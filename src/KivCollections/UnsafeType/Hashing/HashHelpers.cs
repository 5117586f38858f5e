namespace KivCollections.UnsafeType;

/// <summary>The capacities of the hash tables: primes, because hash codes are used as they come.</summary>
internal static class HashHelpers
{
    public const int HashPrime = 101;
    public const int MaxPrimeArrayLength = 2_147_483_587;

    /// <summary>Each about 1.2 times the one before, so that a requested capacity wastes little.</summary>
    public static ReadOnlySpan<int> Primes =>
    [
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 359, 431, 521, 631, 757, 907, 1_087,
        1_307, 1_567, 1_889, 2_267, 2_719, 3_271, 3_919, 4_721, 5_657, 6_793, 8_161, 9_811, 11_779, 14_149, 17_011,
        20_431, 24_533, 29_473, 35_407, 42_533, 51_109, 61_381, 73_751, 88_589, 106_417, 127_843, 153_589, 184_511,
        221_653, 266_269, 319_883, 384_277, 461_639, 554_573, 666_229, 800_351, 961_487, 1_155_053, 1_387_597,
        1_666_991, 2_002_577, 2_405_729, 2_890_061, 3_471_899, 4_166_287, 4_999_559, 5_999_471, 7_199_369,
    ];

    /// <summary>The first usable prime that is at least <paramref name="min"/>.</summary>
    public static int GetPrime(int min)
    {
        if (min < 0)
        {
            throw new ArgumentException("SR.Arg_HTCapacityOverflow");
        }

        if (min <= Primes[^1])
        {
            int index = Primes.BinarySearch(min);
            return Primes[index >= 0 ? index : ~index];
        }

        int odd = min | 1;
        while (odd < int.MaxValue && ((odd - 1) % HashPrime == 0 || !IsPrime(odd)))
        {
            odd += 2;
        }

        return odd < int.MaxValue ? odd : min;
    }

    /// <summary>The capacity that a full table grows to.</summary>
    public static int ExpandPrime(int oldSize) =>
        2L * oldSize > MaxPrimeArrayLength && oldSize < MaxPrimeArrayLength
            ? MaxPrimeArrayLength
            : GetPrime(2 * oldSize);

    public static bool IsPrime(int number)
    {
        if (int.IsEvenInteger(number))
        {
            return number == 2;
        }

        int divisor = 3;
        while (divisor <= number / divisor && number % divisor != 0)
        {
            divisor += 2;
        }

        return divisor > number / divisor;
    }
}
