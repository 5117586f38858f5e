using System.Security.Cryptography;
using System.Text;

namespace KivEngine;

/// <summary>
/// Wraps one block of a bundle as nonce, content and tag: AES-GCM under a key, and without one the plain content
/// with a digest around it, so that damage shows either way.
/// </summary>
internal sealed class BundleSeal(string? key)
{
    public const int Overhead = NonceSize + TagSize;

    private const int NonceSize = 12;
    private const int TagSize = 16;

    private readonly byte[]? _key = string.IsNullOrEmpty(key) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(key));

    public byte[] Seal(ReadOnlySpan<byte> content)
    {
        byte[] block = new byte[content.Length + Overhead];
        Span<byte> nonce = block.AsSpan(..NonceSize);
        Span<byte> body = block.AsSpan(NonceSize..^TagSize);
        Span<byte> tag = block.AsSpan(^TagSize..);
        if (_key is null)
        {
            content.CopyTo(body);
            ReadOnlySpan<byte> digest = SHA256.HashData(content);
            digest[..NonceSize].CopyTo(nonce);
            digest[^TagSize..].CopyTo(tag);
            return block;
        }

        // The nonce follows from the content: an unchanged bundle is rebuilt to the same bytes, and so stays cached.
        HMACSHA256.HashData(_key, content).AsSpan(..NonceSize).CopyTo(nonce);
        using var cipher = new AesGcm(_key, TagSize);
        cipher.Encrypt(nonce, content, body, tag);
        return block;
    }

    public byte[] Open(ReadOnlySpan<byte> block)
    {
        ReadOnlySpan<byte> body = block[NonceSize..^TagSize];
        if (_key is null)
        {
            return block.SequenceEqual(Seal(body)) ? body.ToArray() : throw Broken();
        }

        byte[] content = new byte[body.Length];
        using var cipher = new AesGcm(_key, TagSize);
        try
        {
            cipher.Decrypt(block[..NonceSize], body, block[^TagSize..], content);
        }
        catch (AuthenticationTagMismatchException)
        {
            throw Broken();
        }

        return content;
    }

    private static InvalidDataException Broken() => new("Its seal is broken, or was made with another key.");
}
