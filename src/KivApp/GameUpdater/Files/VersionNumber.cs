using System.Globalization;

namespace KivApp;

/// <summary>Versions written as decimal numbers with dots between them.</summary>
internal static class VersionNumber
{
    /// <summary>-1, 0 or 1, over the parts that both have; null when a part that matters is no number.</summary>
    public static int? Compare(string? left, string? right)
    {
        foreach ((int? leftPart, int? rightPart) in PartsOf(left).Zip(PartsOf(right)))
        {
            if (leftPart is null || rightPart is null)
            {
                return null;
            }

            if (leftPart != rightPart)
            {
                return leftPart < rightPart ? -1 : 1;
            }
        }

        return 0;
    }

    public static bool IsWellFormed(string? version) => PartsOf(version).All(part => part is not null);

    private static IEnumerable<int?> PartsOf(string? version) => (version ?? "").Split('.').Select(part =>
        int.TryParse(part, CultureInfo.InvariantCulture, out int number) ? number : (int?)null);
}
