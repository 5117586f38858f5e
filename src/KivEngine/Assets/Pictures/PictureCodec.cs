using System.Runtime.InteropServices;
using SkiaSharp;

namespace KivEngine;

/// <summary>
/// Decodes a PNG or JPEG file into RGBA pixels, not premultiplied, as a <see cref="Texture"/> holds them. The size is
/// read and checked before a pixel is decoded, and the pixels go into a buffer of exactly that size.
/// </summary>
internal static class PictureCodec
{
    // What each failure of the decoder means for the file; a result that is not here is the decoder's own fault.
    private static readonly Dictionary<SKCodecResult, string> _reasons = new()
    {
        // Said too of data that goes wrong before the first row, which the decoder does not tell apart.
        [SKCodecResult.IncompleteInput] = "Its data ends, or goes wrong, before the picture does.",
        [SKCodecResult.ErrorInInput] = "Its data goes wrong before the picture ends.",
        [SKCodecResult.InvalidInput] = "Its data is not that of a picture.",
        [SKCodecResult.Unimplemented] = "It is of a kind of its format that the decoder does not read.",
    };

    /// <summary>
    /// The pixels of the file, which is of the given format or else refused, and of the size that a walk of the file
    /// found, where one was made: its budgets held for that size and no other.
    /// </summary>
    public static Texture Decode(ReadOnlySpan<byte> file, SKEncodedImageFormat format, (int Width, int Height)? walked)
    {
        using SKData data = SKData.CreateCopy(file)
            ?? throw new InvalidOperationException("The decoder took no copy of the file.");

        // The codec owns the stream from here, whether or not it comes about.
        SKCodec? made = SKCodec.Create(new SKMemoryStream(data), out SKCodecResult opened);
        using SKCodec codec = made ?? throw new InvalidDataException(Reason(opened, "its header"));
        if (opened != SKCodecResult.Success)
        {
            throw new InvalidDataException(Reason(opened, "its header"));
        }

        // The signature chose the format, and the codec reads the bytes itself: the two must agree.
        if (codec.EncodedFormat != format)
        {
            throw new InvalidDataException($"It begins as a {format} file, and the decoder reads it as another kind.");
        }

        SKImageInfo claimed = codec.Info;
        Sprite.CheckSize(claimed.Width, claimed.Height);

        if (walked is { } size && size != (claimed.Width, claimed.Height))
        {
            throw new InvalidDataException(
                $"Its frame claims {size.Width} by {size.Height} pixels, and the decoder reads {claimed.Width} by " +
                $"{claimed.Height}.");
        }

        // No colour space, so that the values come as they are stored: the engine draws them as they stand.
        var wanted = new SKImageInfo(claimed.Width, claimed.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] pixels = new byte[claimed.Width * claimed.Height * 4];
        SKCodecResult decoded;
        GCHandle pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            decoded = codec.GetPixels(wanted, pinned.AddrOfPinnedObject(), claimed.Width * 4, SKCodecOptions.Default);
        }
        finally
        {
            pinned.Free();
        }

        if (decoded != SKCodecResult.Success)
        {
            throw new InvalidDataException(Reason(decoded, "its pixels"));
        }

        return new Texture(claimed.Width, claimed.Height, pixels);
    }

    private static string Reason(SKCodecResult result, string what) =>
        _reasons.GetValueOrDefault(result, $"The decoder fails on {what} ({result}).");
}
