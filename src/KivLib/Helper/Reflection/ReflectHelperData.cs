namespace KivLib;

/// <summary>The byte counts, as decimal text, of the head and the tail that wrap a code module.</summary>
public static class ReflectHelperData
{
    public static readonly string Front = "32";
    public static readonly string Tail = "16";
}
