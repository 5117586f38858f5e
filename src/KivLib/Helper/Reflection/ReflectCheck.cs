using System.Security.Cryptography;
using System.Text;

namespace KivLib;

public static class ReflectCheck
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes, as 32 lower-case hexadecimal digits.</summary>
    public static string GetMd5(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));
}
