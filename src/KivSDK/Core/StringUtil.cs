using System.Text;
using KivEngine;

namespace SDK;

/// <summary>Text to and from the standard Base64 of its UTF-8 bytes. Whatever does not convert gives "".</summary>
public static class StringUtil
{
    public static string ToBase64String(string? str) => Convert.ToBase64String(Encoding.UTF8.GetBytes(str ?? ""));

    public static string Base64ToCommonString(string? str)
    {
        try
        {
            return Utf8Text.Decode(Convert.FromBase64String(str ?? ""));
        }
        catch (FormatException)
        {
            return "";
        }
    }
}
