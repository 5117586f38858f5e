namespace SDK;

public static class VeyraConstants
{
    /// <summary>The "code" of a successful answer.</summary>
    public const int SUCCESS = 1;
}
