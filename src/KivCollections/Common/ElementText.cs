using System.Text;

namespace KivCollections;

/// <summary>The text form that the cores share.</summary>
internal static class ElementText
{
    /// <summary>Puts every element through <paramref name="format"/> and joins the results.</summary>
    public static string Of<T>(IEnumerable<T> elements, string format)
    {
        var text = new StringBuilder();
        foreach (T element in elements)
        {
            text.AppendFormat(format, element);
        }

        return text.ToString();
    }
}
