using System.Security.Cryptography;
using KivApp;

namespace KivDev;

/// <summary>The key pair that code modules are signed with. Installed applications accept no other.</summary>
public static class SigningKey
{
    /// <summary>A new key, which lives in memory until it is saved.</summary>
    public static ECDsa Create() => ECDsa.Create(ModuleSignature.Curve);

    /// <exception cref="InvalidDataException">The file holds no private P-256 key.</exception>
    public static ECDsa Load(string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            ModuleSignature.Sign([], key);
            return key;
        }
        catch (Exception failure) when (failure is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException($"{path} does not hold a private P-256 key.", failure);
        }
    }

    /// <summary>Writes the private key to a new file that only its owner may read.</summary>
    public static void Save(ECDsa key, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var file = new StreamWriter(path, options);
        file.Write(key.ExportPkcs8PrivateKeyPem());
    }

    /// <summary>The public half, for whoever wants to check a signature by hand.</summary>
    public static void SavePublic(ECDsa key, string path) =>
        File.WriteAllText(path, key.ExportSubjectPublicKeyInfoPem());

    /// <summary>The public half as the build settings hold it.</summary>
    public static string PublicOf(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
