using System.Text.Json;
using KivLib;

namespace KivApp;

internal static class JsonRecord
{
    /// <summary>The record in a text; null when the text is missing, empty or holds anything else.</summary>
    public static T? Parse<T>(string? text)
        where T : class
    {
        try
        {
            return string.IsNullOrEmpty(text) ? null : JsonHelper.Deserialize<T>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
