namespace KivApp;

/// <summary>One file of an <see cref="UpdaterManifest"/>.</summary>
public sealed class UpdateFileEntity
{
    /// <summary>An <see cref="EUpdateFileType"/>.</summary>
    public int FileType;

    /// <summary>The path below the folder that files of its type live in.</summary>
    public string? FileName;

    public long FileSize;
    public string? MD5;

    /// <summary>Identifies the file's version; also a bundle's name on the server.</summary>
    public string? FileHash;
}
