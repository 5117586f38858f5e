namespace KivEngine;

/// <summary>A file as it stands: texts, settings, code modules.</summary>
public sealed class TextAsset(byte[] bytes) : Asset
{
    public byte[] Bytes { get; } = bytes;

    public string Text => field ??= Utf8Text.Decode(Bytes);
}
