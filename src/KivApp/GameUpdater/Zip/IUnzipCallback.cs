using ICSharpCode.SharpZipLib.Zip;

namespace KivApp;

/// <summary>Follows an unzip of the <see cref="ZIPManager"/>.</summary>
public interface IUnzipCallback
{
    /// <summary>Asked before an entry is extracted; false skips it.</summary>
    bool OnPreUnzip(ZipEntry entry);

    /// <summary>A file has been written.</summary>
    void OnPostUnzip(ZipEntry entry);

    void OnFinishedUnzip(bool result);

    /// <summary>The per-frame unzip has come to an entry, counted from 1. Folders and skipped entries count.</summary>
    void OnProgressUnzip(ZipEntry entry, int nIndex);
}
