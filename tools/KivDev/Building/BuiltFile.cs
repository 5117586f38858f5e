using System.Security.Cryptography;
using System.Text;
using KivApp;
using KivLib;

namespace KivDev;

/// <summary>One file that a device keeps: a bundle, or a configuration file such as the table.</summary>
public sealed record BuiltFile(EUpdateFileType Type, string Name, byte[] Bytes)
{
    public string MD5 { get; } = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Bytes));

    /// <summary>Tells this version of the file from others. On the server it is a bundle's name.</summary>
    public string Hash { get; } = Convert.ToHexStringLower(SHA256.HashData(Bytes).AsSpan(..16));

    /// <summary>Where it lies below a device's content folder.</summary>
    public string DevicePath =>
        Type == EUpdateFileType.Config ? Name : $"{ServerAddress.SERVER_BUNDLES_DIRECTORY}/{Name}";

    /// <summary>A configuration file that holds a record.</summary>
    public static BuiltFile Json(string name, object record) =>
        new(EUpdateFileType.Config, name, Encoding.UTF8.GetBytes(JsonHelper.Serialize(record, prettyPrint: true)));
}
