using System.Security.Cryptography;

namespace KivApp;

/// <summary>The detached signature of a code module: ECDSA on the curve P-256 over the module's SHA-256.</summary>
public static class ModuleSignature
{
    /// <summary>A module's signature is the asset at the module's own path with this added.</summary>
    public const string Suffix = ".sig";

    /// <summary>The curve that a signing key must be on.</summary>
    public static ECCurve Curve => ECCurve.NamedCurves.nistP256;

    /// <exception cref="ArgumentException">The key is not on <see cref="Curve"/>.</exception>
    public static byte[] Sign(byte[] module, ECDsa privateKey) => IsOnCurve(privateKey)
        ? privateKey.SignData(module, HashAlgorithmName.SHA256)
        : throw new ArgumentException("A module is signed with a P-256 key.", nameof(privateKey));

    /// <summary>Whether the signature fits the module and the key. Nothing verifies under a damaged key.</summary>
    /// <param name="publicKey">A SubjectPublicKeyInfo in base 64, as in <see cref="BuildSettings"/>.</param>
    public static bool Verify(byte[] module, byte[]? signature, string? publicKey)
    {
        if (signature is null || string.IsNullOrEmpty(publicKey))
        {
            return false;
        }

        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            return IsOnCurve(key) && key.VerifyData(module, signature, HashAlgorithmName.SHA256);
        }
        catch (Exception failure) when (failure is FormatException or CryptographicException)
        {
            return false;
        }
    }

    private static bool IsOnCurve(ECDsa key) =>
        key.ExportParameters(includePrivateParameters: false).Curve.Oid?.Value == Curve.Oid.Value;
}
