namespace KivLib;

/// <summary>
/// The linear congruential generator behind the bundle keys. Stored bundles rely on its exact sequence; the keys hide
/// content from a casual look and are no secret.
/// </summary>
public sealed class ABRandomMaker
{
    private const string DECRYPT_KEY_DEFINE = "0123456789abcdef";
    private const int DECRYPT_KEY_COUNT = 16;
    private const int m_nConstantA = 214013;
    private const int m_nConstantB = 2531011;
    private const int m_nConstantM = 0x7FFF;

    private int m_nCurrentSeed = 1;

    /// <summary>An unseeded generator, whose first draw is 0.</summary>
    public ABRandomMaker()
    {
    }

    public ABRandomMaker(int nSeed) => InitState(nSeed);

    /// <summary>The key of the bundles built for a table version; none for a version of 0 or less.</summary>
    public static string? KeyForVersion(int version) => version > 0 ? new ABRandomMaker(version).GenDecryptKey() : null;

    /// <summary>Starts the sequence anew. Only the seed's low 15 bits count.</summary>
    public void InitState(int nSeed) => m_nCurrentSeed = Advance(nSeed & m_nConstantM);

    /// <summary>The next number from 0 to 32767.</summary>
    public int FastRand()
    {
        int draw = (m_nCurrentSeed >> 16) & m_nConstantM;
        m_nCurrentSeed = Advance(m_nCurrentSeed);
        return draw;
    }

    /// <summary>The next number from min up to but without max. Equal bounds give that number without a draw.</summary>
    public int FastRand(int min, int max) => min == max ? max : min + (FastRand() % (max - min));

    /// <summary>The next 16 draws as lower-case hexadecimal digits.</summary>
    public string GenDecryptKey()
    {
        Span<char> key = stackalloc char[DECRYPT_KEY_COUNT];
        foreach (ref char digit in key)
        {
            digit = DECRYPT_KEY_DEFINE[FastRand(0, DECRYPT_KEY_DEFINE.Length)];
        }

        return new string(key);
    }

    private static int Advance(int state) => unchecked((state * m_nConstantA) + m_nConstantB);
}
