using System.Text;

namespace SDK;

/// <summary>Text to and from the standard Base64 of its UTF-8 bytes. Whatever does not convert gives "".</summary>
public static class StringUtil
{
    // Strict both ways, and keeping a leading U+FEFF as text, so that decoding gives back exactly what was encoded.
    private static readonly UTF8Encoding _exactUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string ToBase64String(string? str)
    {
        try
        {
            return Convert.ToBase64String(_exactUtf8.GetBytes(str ?? ""));
        }
        catch (EncoderFallbackException)
        {
            return "";
        }
    }

    public static string Base64ToCommonString(string? str)
    {
        try
        {
            return _exactUtf8.GetString(Convert.FromBase64String(str ?? ""));
        }
        catch (Exception failure) when (failure is FormatException or DecoderFallbackException)
        {
            return "";
        }
    }
}
