namespace KivApp;

/// <summary>A ZIP archive that brings the content from one resource version to another.</summary>
public sealed class PackageFileEntity
{
    public string? FromVersion;
    public string? ToVersion;
    public string? FileName;
    public long FileSize;

    /// <summary>In upper-case hexadecimal: the comparison is exact.</summary>
    public string? MD5;

    /// <summary>The number of entries in the archive, folders included.</summary>
    public int FileCount;
}
